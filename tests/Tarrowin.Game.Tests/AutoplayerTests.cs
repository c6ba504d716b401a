using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The autoplayer's hands on the screens, and its pace figure.</summary>
[Collection(GameCoreCollection.Name)]
public class AutoplayerTests
{
    private static void Play(WorldRun run, Autoplayer pilot, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / GameRun.Frame); i < n; i++)
        {
            pilot.BeforeFrame(run.World);
            run.World.RunFrame(GameRun.Frame);
        }
    }

    private static bool Shows(string name) => GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name)) != null;

    [Fact]
    public void ADialogIsAnsweredThroughThePointerAndACoveredButtonIsNotPressed()
    {
        using var run = new WorldRun();
        Global.Instance.InvestigationGuideStep = 1;
        GameEvents.StealSucced.Raise(null);
        run.Seconds(0.5f);
        var hire = (HireReconnoiterUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName))!.Logic;
        var before = GamePlayManager.Instance.InvestState;

        // Something drawn over the hire button takes the press: the autoplayer waits, as a mouse would have to.
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(hire.Transform, false);
        cover.AddComponent<RectTransform>().StretchToParent();
        cover.AddComponent<Image>();
        var pilot = new Autoplayer(stay: true);
        Play(run, pilot, 2f);
        Assert.True(Shows(HireReconnoiterUI.FormName));
        Assert.Equal(before, GamePlayManager.Instance.InvestState);

        run.World.Destroy(cover);
        Play(run, pilot, 2f);
        Assert.False(Shows(HireReconnoiterUI.FormName));
        Assert.NotEqual(before, GamePlayManager.Instance.InvestState); // the detective comes
        Assert.Equal(1, AutoplayFigures.Taps("HireReconnoiterUI." + hire.BtnHire!.SceneObject.Name));
    }

    [Theory]
    // purchases (game seconds), now: the longest wait in the first 900 s and the purchases in them
    [InlineData(new float[] { 10, 70, 200 }, 1000, 700, 3)]     // the wait after the last purchase runs to the window's end
    [InlineData(new float[] { 10, 100, 890, 950 }, 1000, 790, 3)] // a purchase after the window does not end the wait in it
    [InlineData(new float[] { 30, 90 }, 120, 60, 2)]            // a run short of the window: up to now
    [InlineData(new float[] { }, 50, 50, 0)]                    // nothing bought yet: from the start
    public void TheLongestWaitBetweenPurchasesIsMeasuredInTheFirstQuarterHour(float[] purchases, float now, float longest, int count)
    {
        var (l, c) = AutoplayFigures.PurchaseWaits(purchases, AutoplayFigures.PaceWindowSeconds, now);
        Assert.Equal(longest, l, 3);
        Assert.Equal(count, c);
    }
}
