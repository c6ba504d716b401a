/*
 * Checks how the stage dance screen rates taps, when it accepts them, and what closing does to the
 * player. The rating test calls CheckClickStatus directly; the others open the form in a running
 * world and step time through the countdown, the sweep and the pause after a tap. Perfect, Good
 * and Fault are static counters, so the tests compare them with a value taken beforehand and not
 * with zero. One test starts the show through the stage's pad on map 2 and follows the player off
 * the dance spot and back.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

/// <summary>The stage dance screen: its zones from the template's widths, the rating, and what a tap does when.</summary>
[Collection(GameCoreCollection.Name)]
public class StageDanceScreenTests
{
    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    /// <summary>
    /// A width is cut to a whole number, then halved as a whole number, and both edges count as
    /// inside. Around 50 a perfect width of 10 covers 45 to 55. A width of 9.9 becomes 9 and then
    /// 4, covering 46 to 54, so 45.5 is only good. At 70, 15.9 becomes 15 and then 7, so perfect
    /// begins at 63.
    /// </summary>
    [Fact]
    public void TapsAreRatedByTheZonesCutToWholePercentsAndHalved()
    {
        // (cursor, trigger, perfect width, good width, rating)
        var cases = new (float, float, float, float, ClickStatus)[]
        {
            (45f, 50, 10, 30, ClickStatus.perfect), (55f, 50, 10, 30, ClickStatus.perfect), (50f, 50, 10, 30, ClickStatus.perfect),
            (44.99f, 50, 10, 30, ClickStatus.good), (55.01f, 50, 10, 30, ClickStatus.good), (35f, 50, 10, 30, ClickStatus.good), (65f, 50, 10, 30, ClickStatus.good),
            (34.99f, 50, 10, 30, ClickStatus.fault), (65.01f, 50, 10, 30, ClickStatus.fault), (0f, 50, 10, 30, ClickStatus.fault),
            (46f, 50, 9.9f, 30, ClickStatus.perfect), (54f, 50, 9.9f, 30, ClickStatus.perfect), (45.5f, 50, 9.9f, 30, ClickStatus.good),
            (62f, 70, 15.9f, 30, ClickStatus.good), (63f, 70, 15.9f, 30, ClickStatus.perfect),
        };
        foreach (var (cursor, trigger, p, g, rating) in cases)
            Assert.True(rating == StagePlayForm.CheckClickStatus(cursor, trigger, p, g), $"{cursor} at {trigger} ({p}/{g})");
    }

    [Fact]
    public void ThePerfectTapPaysOneHundredAndTapsOutsideTheSweepDoNothing()
    {
        using var run = new WorldRun();
        BrenvoGames.Game.OpenForm(StagePlayForm.FormName, "Default");
        var form = (StagePlayForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(StagePlayForm.FormName))!.Logic;
        Assert.Equal(10f, form.PerfectWidth, 3); // the template's zone children: 90 and 270 of a 900-wide track
        Assert.Equal(30f, form.GoodWidth, 3);
        Assert.True(GamePlayManager.Instance.IsPlaying);
        Assert.False(MainScreenDebugCommands.CurrentMainForm()!.Content!.ActiveSelf);
        // Taken before the first tap, so that ignored taps show as an unchanged sum.
        int taps = StagePlayForm.Perfect + StagePlayForm.Good + StagePlayForm.Fault;

        form.OnDownFunc(); // before the start button
        form.Btn_Start!.OnClick.Invoke();
        run.Seconds(2.9f);
        form.OnDownFunc(); // during the 3-2-1
        Assert.Equal(StagePlayStatus.SP_NONE, form.Status);
        Assert.Equal(0f, form.CursorValue);
        // Together with the 2.9 seconds above this makes 3.05, just past the three-second
        // countdown.
        run.Seconds(0.15f);
        Assert.Equal(StagePlayStatus.SP_START, form.Status);
        Assert.Equal(taps, StagePlayForm.Perfect + StagePlayForm.Good + StagePlayForm.Fault);

        int cash = Cash;
        // Steps one frame at a time until the cursor is within 1 of the trigger point, well inside
        // the perfect zone's 5 on either side. The limit of 600 frames, ten seconds, keeps a stuck
        // cursor from looping forever.
        for (int i = 0; i < 600 && form.CursorValue < form.Row!.TriggerPoint - 1; i++) run.Seconds(1f / 60);
        form.OnDownFunc();
        Assert.Equal(ClickStatus.perfect, StagePlayForm.LastRating);
        Assert.Equal(StagePlayStatus.SP_COMPELETED, form.Status);
        float stopped = form.CursorValue;
        run.Seconds(0.5f);
        form.OnDownFunc(); // during the second after a tap
        Assert.Equal(stopped, form.CursorValue);
        // Now 1.1 seconds have passed since the rated tap, so the one-second pause is over and the
        // sweep runs again.
        run.Seconds(0.6f);
        Assert.Equal(StagePlayStatus.SP_START, form.Status);
        // Exactly one more than at the start: the tap made during the pause was not rated.
        Assert.Equal(taps + 1, StagePlayForm.Perfect + StagePlayForm.Good + StagePlayForm.Fault);
        run.Seconds(3f); // the coins fly into the wallet
        Assert.Equal(cash + StagePlayForm.PerfectTip, Cash);

        form.Btn_Close!.OnClick.Invoke();
        Assert.Null(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset(StagePlayForm.FormName)));
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.True(MainScreenDebugCommands.CurrentMainForm()!.Content!.ActiveSelf);
    }
    [Fact]
    public void TheCloseButtonSetsThePlayerDownOffTheDanceSpotAndTheScreenStaysShut()
    {
        using var run = PlayTimingTests.Map2();
        var stage = GamePlayManager.Instance.TheStage!;
        var player = run.Scene.GetPlayer()!;
        // Calls the pad's success action directly, so the player need not walk to it and wait.
        stage.Pad!.TrrigerSuccessAction!();
        run.Seconds(0.5f);
        var form = (StagePlayForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(StagePlayForm.FormName))!.Logic;

        form.Btn_Close!.OnClick.Invoke();
        run.Seconds(3f); // far past the dance spot's half second
        Assert.True(stage.IsShowRunning);
        Assert.Null(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset(StagePlayForm.FormName)));
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.False(player.SpecialWorkState);
        var stepDown = stage.StepDown!.Position;
        // Only X and Z are compared, so a difference in height does not count; 0.2 is the allowed
        // distance on the ground.
        Assert.True(Vector2.Distance(new(player.GetRoot()!.Position.X, player.GetRoot()!.Position.Z), new(stepDown.X, stepDown.Z)) < 0.2f, $"the player stands at {player.GetRoot()!.Position}, the step-down point is {stepDown}");

        // Walking back onto the spot rejoins the show.
        player.SetPosition(stage.SceneObject.Transform.Find("DanceSpot")!.Position);
        // Longer than the dance spot's half second, so standing there must have opened the screen
        // again.
        run.Seconds(1f);
        Assert.NotNull(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset(StagePlayForm.FormName)));
    }
}
