/*
 * Plays the fishing mini-game through its panel in a running world and checks how a cast, its
 * reward card and the whole play end. OpenAtPier has to come first: it unlocks the pier, stands
 * the player there and opens the panel. Cast then starts a throw and waits until taps count, after
 * which a test taps to a win, lets the countdown run out or closes the panel. Outcomes are read
 * from the panel's state, the pier's stock, the card and GamePlayManager.IsPlaying. The waits run
 * slightly past the delay they cover, such as 2.05 s for two seconds.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The fishing mini-game on map 1's pier: the draw, a cast won and lost, and the panel closed mid-cast.</summary>
[Collection(GameCoreCollection.Name)]
public class FishingScreenTests
{
    /// <summary>
    /// Null means that no panel is open. The tests look it up again after reopening, as the earlier
    /// reference may be to another panel.
    /// </summary>
    private static FishPlayUIPanel? Panel() =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(FishPlayUIPanel.FormName))?.Logic as FishPlayUIPanel;

    /// <summary>
    /// Null means that no card is showing, which several tests assert before the card is due or
    /// after it has closed.
    /// </summary>
    private static FishRewardUI? Card() =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(FishRewardUI.FormName))?.Logic as FishRewardUI;

    /// <summary>Builds the pier, puts the player on its post and opens the panel with the main screen's button.</summary>
    private static (FishingFarm farm, FishPlayUIPanel panel) OpenAtPier(WorldRun run)
    {
        // The pier is looked for only after this unlock has had a second to run.
        run.Scene.GMUnlockById(10008);
        run.Seconds(1f);
        var farm = run.Scene.Root!.FindDeep("FishingPier")!.SceneObject.GetComponent<FishingFarm>()!;
        run.Scene.GetPlayer()!.GetRoot()!.Position = farm.WorkPonit!.Position;
        // Waits up to 600 frames, ten seconds, for the game to notice the player at the pier. The
        // loop itself does not fail on running out; the Same check after it does.
        for (int i = 0; i < 600 && GamePlayManager.Instance.FishBuild == null; i++) run.Seconds(1f / 60);
        Assert.Same(farm, GamePlayManager.Instance.FishBuild);
        MainScreenDebugCommands.CurrentMainForm()!.FishPlay!.OnClick.Invoke();
        var panel = Panel()!;
        Assert.True(GamePlayManager.Instance.IsPlaying);
        run.Seconds(2.05f);
        Assert.True(panel.StateOne!.ActiveSelf);
        // The tests count the basket: the hired carrier must not empty it meanwhile.
        var spawner = SpawnerManager.Instance;
        // ToArray copies the carriers first, because the loop removes them from the spawner while
        // OfType would still be reading its list.
        foreach (var carrier in spawner.AllNpc.OfType<Carrier>().ToArray()) { carrier.Destroy(); spawner.RemoveNpc(carrier); }
        return (farm, panel);
    }

    /// <summary>
    /// Starts a throw and returns once taps count. For the first two seconds the state is already
    /// Fishing but clicks are refused. On return the text is the row's plain Time, without the "s"
    /// that the running countdown adds.
    /// </summary>
    private static void Cast(WorldRun run, FishPlayUIPanel panel)
    {
        panel.StartBtn!.OnClick.Invoke();
        Assert.Equal(FishState.Fishing, panel.State);
        Assert.False(panel.IsCanClick);
        run.Seconds(2.05f);
        Assert.True(panel.IsCanClick);
        Assert.Equal(panel.CurrentRow!.Time.ToString(), panel.TimeText!.Text);
    }

    [Fact]
    public void TheFishIsDrawnByWeightInTableOrder()
    {
        // Time doubles as the row's place, 1 to 3, so that a drawn row can be recognised.
        var rows = new[] { 1f, 2f, 7f }.Select((w, i) => new TBFishing { Time = i + 1, Weight = w }).ToList();
        using var run = new EconomyRun();
        var panel = new SceneObject("p").AddComponent<FishPlayUIPanel>();
        // (draw, the row's place from 1; 0 none)
        foreach (var (draw, id) in new[] { (0, 1), (1, 2), (2, 2), (3, 3), (9, 3), (10, 0), (-1, 0) })
            Assert.Equal(id, panel.RandomFish(rows, draw)?.Time ?? 0);
        Assert.Null(panel.RandomFish([]));
        // Indexed by Time from 1 to 3, so slot 0 stays unused.
        var counts = new int[4];
        for (int i = 0; i < 2000; i++) counts[panel.RandomFish(rows)!.Time]++;
        // Of 2000 draws about 1400 should be the third row and 200 the first. The bounds lie some
        // six or more standard deviations away, so chance alone will hardly break them.
        Assert.InRange(counts[3], 1250, 1550); // 7 in 10
        Assert.InRange(counts[1], 120, 290);   // 1 in 10
    }

    [Fact]
    public void ACastIsWonByTapsAndLostWhenTheCountdownRunsOut()
    {
        using var run = new WorldRun();
        var (farm, panel) = OpenAtPier(run);
        int basket = farm.Stock.Count;

        Cast(run, panel);
        var row = panel.CurrentRow!;
        // Each tap adds FishUpSpeed towards 100, rounded up to whole taps: a speed of 30 would
        // need 100 / 30 = 3.3, so 4. One tap fewer must leave the cast open.
        int taps = (int)MathF.Ceiling(100f / row.FishUpSpeed);
        for (int i = 0; i < taps - 1; i++) panel.Tap(new Vector2(270, 500));
        Assert.Equal(FishState.Fishing, panel.State);
        panel.Tap(new Vector2(270, 500));
        Assert.Equal(FishState.Win, panel.State);
        Assert.False(panel.IsCanClick);
        panel.Tap(new Vector2(270, 500)); // too late: nothing more counts
        // The fish is in the basket as soon as the cast is won, before the card appears.
        Assert.Equal(basket + 1, farm.Stock.Count);
        // The card follows the win by about one second.
        run.Seconds(1.05f);
        Assert.Same(row, Card()!.CurrentRow);
        Assert.True(panel.StateOne!.ActiveSelf);
        run.Seconds(5.1f); // the card closes itself; the basket has room, so the play goes on
        Assert.Null(Card());
        Assert.True(GamePlayManager.Instance.IsPlaying);
        Assert.False(MainScreenDebugCommands.CurrentMainForm()!.Content!.ActiveSelf); // the fishing camera has the screen

        Cast(run, panel);
        int time = panel.CurrentRow!.Time;
        run.Seconds(1.02f);
        Assert.Equal($"{time - 1}s", panel.TimeText!.Text);
        // Since Cast returned, 1.02 + (time - 1.12) = time - 0.1 seconds have passed, so the last
        // second is still showing. The further 0.1 s below ends the cast.
        run.Seconds(time - 1.12f);
        Assert.Equal(FishState.Fishing, panel.State);
        Assert.Equal("1s", panel.TimeText.Text);
        run.Seconds(0.1f);
        Assert.Equal(FishState.Lost, panel.State);
        Assert.Equal("0s", panel.TimeText.Text);
        Assert.True(panel.LostSign!.ActiveSelf);
        // A lost cast leaves the basket at the one fish won before.
        Assert.Equal(basket + 1, farm.Stock.Count);
        run.Seconds(3.05f);
        Assert.False(panel.LostSign.ActiveSelf);
        Assert.Equal(FishState.Start, panel.State);

        panel.Close(true); // the basket has room: the play ends at once
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.True(MainScreenDebugCommands.CurrentMainForm()!.Content!.ActiveSelf);
    }

    [Fact]
    public void ClosingThePanelDuringACastEndsTheCastAndThePlay()
    {
        using var run = new WorldRun();
        var (_, panel) = OpenAtPier(run);
        // The first pass closes the panel before taps count, the second while they do.
        foreach (var tapPhase in new[] { false, true })
        {
            // The first pass left the panel closed, so the second has to open it again and wait
            // for its start state.
            if (panel.SceneObject.ActiveSelf == false)
            {
                MainScreenDebugCommands.CurrentMainForm()!.FishPlay!.OnClick.Invoke();
                panel = Panel()!;
                run.Seconds(2.05f);
            }
            panel.StartBtn!.OnClick.Invoke();
            if (tapPhase) run.Seconds(2.05f);
            // The effect is required only in the tapping phase; before that it may or may not
            // exist.
            Assert.True(panel.HasFishEffect || !tapPhase);
            // The counter is static and carries over between casts, so only its rise by one is
            // checked.
            int lost = FishPlayUIPanel.CastsLost;
            panel.Close(true);
            Assert.Null(Panel());
            Assert.False(panel.HasPendingStep);
            Assert.False(panel.HasFishEffect);
            Assert.Equal(lost + 1, FishPlayUIPanel.CastsLost);
            Assert.False(GamePlayManager.Instance.IsPlaying);
            run.Seconds(4f); // no step of the cast runs on the closed panel
            Assert.Null(Card());
            Assert.Equal(FishState.Start, panel.State);
        }
    }

    [Fact]
    public void AWinThatFillsTheBasketEndsThePlayOnceTheCardCloses()
    {
        using var run = new WorldRun();
        var (farm, panel) = OpenAtPier(run);
        // Leaves exactly one free place, so the next win fills the basket.
        farm.TakeMax = farm.Stock.Count + 1;
        Cast(run, panel);
        while (panel.State == FishState.Fishing) panel.Tap(new Vector2(270, 500));
        Assert.True(farm.IsFull());
        run.Seconds(1.05f);
        var card = Card()!;
        panel.Close(true); // the card still has to settle the full basket
        Assert.True(GamePlayManager.Instance.IsPlaying);
        card.CloseBtn!.OnClick.Invoke();
        // The click alone does not end the play; it ends within the 0.35 s that follow.
        Assert.True(GamePlayManager.Instance.IsPlaying);
        run.Seconds(0.35f);
        Assert.False(GamePlayManager.Instance.IsPlaying);

        // Reopened with room and won again: closing the card lets the tip and the panel's close end it.
        farm.TakeMax = farm.Stock.Count + 1;
        MainScreenDebugCommands.CurrentMainForm()!.FishPlay!.OnClick.Invoke();
        panel = Panel()!;
        run.Seconds(2.05f);
        Cast(run, panel);
        while (panel.State == FishState.Fishing) panel.Tap(new Vector2(270, 500));
        run.Seconds(1.05f);
        Card()!.CloseBtn!.OnClick.Invoke();
        Assert.NotNull(Panel());
        run.Seconds(0.35f);
        Assert.Null(Panel());
        Assert.False(GamePlayManager.Instance.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingThePanelInTheSecondAfterAWinStillShowsTheCardAndTheFullBasketTip(bool fills)
    {
        using var run = new WorldRun();
        var (farm, panel) = OpenAtPier(run);
        // Room for one fish makes this win fill the basket; room for five leaves space after it.
        farm.TakeMax = farm.Stock.Count + (fills ? 1 : 5);
        Cast(run, panel);
        var row = panel.CurrentRow!;
        while (panel.State == FishState.Fishing) panel.Tap(new Vector2(270, 500));
        run.Seconds(0.5f);
        Assert.Null(Card());
        panel.Close(true);
        // Closing early brings the card forward at once, with the fish that was won.
        Assert.Same(row, Card()?.CurrentRow);
        Assert.Equal(fills, GamePlayManager.Instance.IsPlaying); // a full basket waits for the card
        Card()!.CloseBtn!.OnClick.Invoke();
        run.Seconds(0.35f);
        Assert.False(GamePlayManager.Instance.IsPlaying);
        var tip = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommonTipUI"))!.Logic;
        // The tip form has to exist in both cases; only a visible label with the full basket text
        // tells them apart.
        Assert.Equal(fills, tip.GetComponentsInChildren<Tarrowin.Engine.UI.Label>(false).Any(l => l.Text == LanguageTool.GetLang(FishRewardUI.WordBasketFull)));
    }

    [Fact]
    public void ATheftThatSucceedsWhileThePlayerFishesClosesThePanelForTheHireDialog()
    {
        using var run = new WorldRun();
        var (_, panel) = OpenAtPier(run);
        // The throw is under way when the theft is reported, so the panel has to close in the
        // middle of a cast.
        panel.StartBtn!.OnClick.Invoke();
        Global.Instance.InvestigationGuideStep = 1;
        // The event is raised by hand, in place of a thief getting away on the map.
        GameEvents.StealSucced.Raise(null);
        run.Seconds(0.1f);
        Assert.Null(Panel());
        Assert.False(GamePlayManager.Instance.IsPlaying); // the player is free again
        Assert.NotNull(GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName)));
    }
}
