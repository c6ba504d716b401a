using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

/// <summary>The plays of map 2 on the real data, with its whole chain unlocked: their timings and their faults mended.</summary>
[Collection(GameCoreCollection.Name)]
public class PlayTimingTests
{
    /// <summary>A new game moved to map 2 with every point of its chain unlocked; <paramref name="before"/> runs before the map is rebuilt.</summary>
    internal static WorldRun Map2(Action? before = null)
    {
        var run = new WorldRun();
        run.Game.RequestSwitchScene(2, true);
        Assert.True(PlayRegistryTests.SwitchDone(run, 2), "map 2 did not load");
        before?.Invoke();
        run.Scene.GMUnlockById(20019);
        run.Seconds(0.1f);
        return run;
    }

    private static Player Player(WorldRun run) => run.Scene.GetPlayer()!;

    private static void StandOn(WorldRun run, Transform spot)
    {
        Player(run).SetPosition(spot.Position);
        run.Seconds(1.6f);
    }

    [Fact]
    public void TheUfoOffersItsPadAfterTheFlightAndHandsOverTheFishFreeTheFirstTime()
    {
        using var run = Map2();
        var plays = GamePlayManager.Instance;
        Assert.True(plays.IsSpecailPlay1Unlocked);
        // The unlock flew one UFO in; the flight takes 12 s and the pad comes 0.2 s after the planned arrival.
        Assert.NotNull(plays.Ufo);
        run.Seconds(11.7f);
        Assert.False(plays.HasUFO);
        run.Seconds(0.3f);
        Assert.True(plays.HasUFO);
        Assert.Null(plays.UfoPad);
        run.Seconds(0.2f);
        var pad = plays.UfoPad!;
        Assert.Equal(GetItemWay.Free, pad.Rows[0].TradeAreaDatas.Way);

        StandOn(run, pad.Transform); // the player stands on the free pad
        run.Seconds(1.1f);
        Assert.True(plays.IsHoldUFO);
        Assert.False(plays.HasUFO);
        Assert.Contains(Player(run).Items, i => i.ItemId == GamePlayManager.BigFishItem);
        Assert.False(Global.Instance.FirstUFO);

        // While the fish is held, the cutting kitchen's empty stock calls no UFO, however long.
        run.Seconds(70);
        Assert.Null(plays.UfoPad);
        Assert.Equal(1, PlayFigures.RunCount(2, 1));

        // Once it is used up the kitchen calls the next one after a minute; its pad asks for a video.
        plays.IsHoldUFO = false;
        run.Seconds(61);
        Assert.Equal(2, PlayFigures.RunCount(2, 1));
        run.Seconds(12.5f);
        Assert.Equal(GetItemWay.Video, plays.UfoPad!.Rows[0].TradeAreaDatas.Way);
    }

    [Fact]
    public void TheFishWaitsForAPlayerWhoIsSprayingAndAMapLeftWithItLetsUfosComeAgain()
    {
        using var run = Map2();
        var plays = GamePlayManager.Instance;
        run.Seconds(12.5f);
        var player = Player(run);
        player.SetDeinsectization();
        StandOn(run, plays.UfoPad!.Transform);
        run.Seconds(3);
        Assert.False(plays.IsHoldUFO);
        Assert.DoesNotContain(player.Items, i => i.ItemId == GamePlayManager.BigFishItem);
        player.EndDeinsectization();
        run.Seconds(0.5f);
        Assert.True(plays.IsHoldUFO);
        Assert.Contains(player.Items, i => i.ItemId == GamePlayManager.BigFishItem);

        run.Game.RequestSwitchScene(1, true);
        Assert.True(PlayRegistryTests.SwitchDone(run, 1));
        Assert.False(plays.IsHoldUFO);
    }

    [Fact]
    public void TheRestLastsItsRealSecondsWhileTheGameRunsThreeTimesFaster()
    {
        using var run = Map2();
        var sun = GamePlayManager.Instance.TheSunBath!;
        Assert.Equal(20f, sun.SleepTime);
        sun.Pad!.TrrigerSuccessAction!();
        run.Seconds(0.6f + 1.05f); // the walk, then 1 s lying before the speed-up
        Assert.True(sun.IsResting);
        run.Seconds(1.1f);
        Assert.Equal(3f, GameEntry.Base!.GameSpeed, 2);
        Assert.True(GamePlayManager.Instance.IsPlaying);
        float gameBefore = run.World.Time.TimeSinceStart;
        float realBefore = run.World.Time.RealTimeSinceStart;
        while (sun.IsResting && run.World.Time.RealTimeSinceStart - realBefore < 30) run.World.RunFrame(GameRun.Frame);
        float real = run.World.Time.RealTimeSinceStart - realBefore;
        Assert.InRange(real, 18.5f, 19.5f); // 20 s of rest, of which 1.1 s had passed
        Assert.True(run.World.Time.TimeSinceStart - gameBefore > real * 2.8f, "game time runs three times as fast");
        run.Seconds(2.5f);
        Assert.Equal(1f, GameEntry.Base.GameSpeed, 2);
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.Equal(TrrigerState.TS_COUNTDOWNSHOW, sun.Pad.Data.State);
    }

    [Fact]
    public void TheSkipButtonEndsTheRestWithTheSameGettingUp()
    {
        using var run = Map2();
        var sun = GamePlayManager.Instance.TheSunBath!;
        sun.Pad!.TrrigerSuccessAction!();
        run.Seconds(3);
        Assert.True(sun.IsResting);
        sun.EnterGameOver(true);
        Assert.False(sun.IsResting);
        run.Seconds(2.5f);
        Assert.Equal(1f, GameEntry.Base!.GameSpeed, 2);
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.False(Player(run).SpecialWorkState);
    }

    [Fact]
    public void TheLaunchHoldsThePlayerThenTheBuffRunsForItsWholeSeconds()
    {
        using var run = Map2();
        // The plays the rebuild opens show themselves to the camera first (the wine vat blends to its own).
        for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        var fireworks = GamePlayManager.Instance.TheFireworks!;
        fireworks.GameStart();
        Assert.True(GamePlayManager.Instance.IsPlaying);
        run.Seconds(2 + 10.5f + 1);
        Assert.True(fireworks.IsLaunching);
        Assert.Equal(0, fireworks.CurrentTime);
        run.Seconds(1.5f);
        Assert.False(fireworks.IsLaunching);
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.Equal(60, fireworks.CurrentTime);
        Assert.Equal(TrrigerState.TS_COUNTDOWNSHOW, fireworks.Pad!.Data.State);
        Assert.Equal(1, PlayFigures.RunCount(2, 5));
    }

    public static TheoryData<int, int, int, int, int> Piles => new()
    {
        // notes saved, notes shown at load, then the notes left after the first and second pickup steps
        { 30, 30, 30 - 6, 30 - 6 - 12, 0 },
        { 13, 13, 12, 0, 0 },
        { 250, 240, 240, 228, 0 },
        { 2400, 240, 2400 - 10 * 12, 2280 - 9 * 12, 0 },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void ThePileIsRebuiltFromItsSaveAndEachPickupTakesItsShare(int notes, int shown, int afterOne, int afterTwo, int unused)
    {
        _ = unused;
        using var run = Map2(() => Global.Instance.SetIntCache("2" + StagePlay.SaveSuffix, notes * 2));
        var stage = GamePlayManager.Instance.TheStage!;
        Assert.Equal(2, stage.MoneyParValue);
        Assert.Equal(notes * 2, stage.TotalNum);
        Assert.Equal(shown, stage.NotesShown);
        if (notes == 30) Assert.Equal((2, 1, 2), stage.NextSlot); // the next tip lands on the seventh slot of the third layer
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        stage.TakeMoney(Player(run));
        Assert.Equal(afterOne * 2, stage.TotalNum);
        Assert.Equal(cash + (notes - afterOne) * 2, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        stage.TakeMoney(Player(run));
        Assert.Equal(afterTwo * 2, stage.TotalNum);
    }

    [Fact]
    public void APileBelowOneNoteIsPaidAsOneNoteAndLeavesNothing()
    {
        using var run = Map2(() => Global.Instance.SetIntCache("2" + StagePlay.SaveSuffix, 1));
        var stage = GamePlayManager.Instance.TheStage!;
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        stage.TakeMoney(Player(run));
        Assert.Equal(0, stage.TotalNum);
        Assert.Equal(cash + 2, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        stage.SerilizeItem();
        Assert.Equal(0, Global.Instance.GetIntCache("2" + StagePlay.SaveSuffix, -1));
    }

    [Fact]
    public void AShowWhoseWatchersAllBecameTippersEndsWithTheMusic()
    {
        using var run = Map2();
        var stage = GamePlayManager.Instance.TheStage!;
        stage.ViewerPoints.RemoveRange(2, stage.ViewerPoints.Count - 2);
        stage.Pad!.TrrigerSuccessAction!();
        Assert.True(stage.IsShowRunning);
        Assert.True(GamePlayManager.Instance.IsPlaying);
        run.Seconds(16);
        Assert.Empty(stage.ViewerList); // both were chosen to tip
        run.Seconds(15);
        Assert.False(stage.IsShowRunning);
        Assert.Equal(TrrigerState.TS_COUNTDOWN, stage.Pad.Data.State);
        Assert.False(GamePlayManager.Instance.IsPlaying); // the dance ended with the show
        Assert.True(stage.TotalNum > 0, "the tippers threw their notes");
    }

    [Fact]
    public void MeteorsFallWhileFourPointsAreFreeAndTheFirstIsAnnounced()
    {
        using var run = Map2();
        var meteors = GamePlayManager.Instance.TheFallMeteorite!;
        Assert.Equal(6, meteors.Points.Count);
        Assert.True(meteors.IsFirst);
        run.Seconds(30.2f);
        Assert.Equal(5, meteors.FreeCount);
        run.Seconds(2.1f);
        Assert.False(meteors.IsFirst);
        Assert.False(Global.Instance.GetBoolCache(FallMeteorite.FirstKey, true));
        run.Seconds(60);
        Assert.Equal(3, meteors.FreeCount);
        run.Seconds(90); // three free: no meteor falls until a bag is collected and its screen closed
        Assert.Equal(3, meteors.FreeCount);
        Assert.Equal(3, PlayFigures.RunCount(2, 13));
        // Every lying box carries its value.
        Assert.All(meteors.Points.Where(p => p.Entity.IsAlive()), p => Assert.True(p.CurrencyCount > 0));

        // In the mine no meteor falls and the count keeps its value.
        meteors.RefreshCanAdd();
        meteors.IsPause(true);
        float kept = meteors.AddTimer;
        run.Seconds(40);
        Assert.Equal(kept, meteors.AddTimer);
    }

    [Fact]
    public void ABoughtWonderIsAppliedAgainAtEveryMapEntryButOnce()
    {
        using var run = Map2();
        var wonder = GamePlayManager.Instance.TheWonder!;
        Assert.False(wonder.Unlock);
        Assert.True(wonder.PaySpot.IsAlive());
        GamePlayManager.Instance.UnlockWonder();
        run.Seconds(1.5f);
        Assert.True(MathF.Abs(1.1f - RevenuePlusModule.Instance.FoodAdditive) < 1e-4f);
        Assert.True(Global.Instance.HasWonder(2, 1));
        Assert.True(wonder.WonderEntity!.ActiveSelf);
        run.Seconds(6); // the camera is back
        Assert.False(GamePlayManager.Instance.IsPlaying);

        run.Game.RequestSwitchScene(1, true);
        Assert.True(PlayRegistryTests.SwitchDone(run, 1));
        Assert.True(MathF.Abs(1f - RevenuePlusModule.Instance.FoodAdditive) < 1e-4f);
        run.Game.RequestSwitchScene(2, true);
        Assert.True(PlayRegistryTests.SwitchDone(run, 2));
        run.Seconds(0.1f);
        var again = GamePlayManager.Instance.TheWonder!;
        Assert.True(again.Unlock);
        Assert.True(again.WonderEntity!.ActiveSelf);
        Assert.True(MathF.Abs(1.1f - RevenuePlusModule.Instance.FoodAdditive) < 1e-4f);
        Assert.False(again.Transform.Find("WonderUnlockPoint")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GamePlayManager.PlayWonder)]
    [InlineData(GamePlayManager.PlayFirework)]
    public void ACutSceneHoldsThePlayerAndTheNavigationButtonsUntilTheCameraIsBack(int play)
    {
        using var run = Map2();
        for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        // Every navigation button is on offer: the map picker, the outfits, the handbook and the mine.
        Global.Instance.GuideStape = GuideStapes.MineDone;
        Global.Instance.AddUnlockScene(1);
        Global.Instance.AddUnlockScene(2);
        Global.Instance.SetBoolCache("SceneTrriger", true);
        IllustratedHandbookManager.Instance.IsUnlockIllustratedHandbook = true;
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        main.RefreshButtons();
        GMButton[] navigation = [main.Map!, main.Cloth!, main.IllustratedHandbookBtn!, main.Transfer!];
        Assert.All(navigation, b => Assert.True(b.SceneObject.ActiveSelf, b.Name));

        var player = Player(run);
        var cameras = CameraManager.Instance;
        if (play == GamePlayManager.PlayWonder) GamePlayManager.Instance.UnlockWonder();
        else GamePlayManager.Instance.TheFireworks!.GameStart();
        // The first frame of the cut-scene (until the camera is back behind the player) on which
        // the player could steer, and the first on which a navigation button showed.
        int steered = -1, shown = -1, frames = 0;
        for (bool away = false; frames < 20 * 60; frames++)
        {
            run.World.RunFrame(GameRun.Frame);
            bool back = cameras.Brain!.ActiveVirtualCamera == cameras.NormalCamera && !cameras.Brain.IsBlending;
            if (back && away) break;
            away = true;
            if (steered < 0 && player.CanSteer) steered = frames;
            if (shown < 0 && navigation.Any(b => b.SceneObject.ActiveSelf)) shown = frames;
        }
        Assert.True(frames > 60 && frames < 20 * 60, $"the cut-scene took {frames} frames");
        Assert.Equal((-1, -1), (steered, shown));
        run.World.RunFrame(GameRun.Frame);
        Assert.True(player.CanSteer);
        Assert.All(navigation, b => Assert.True(b.SceneObject.ActiveSelf, b.Name));
    }

    [Fact]
    public void AWonderAsksForEachOfItsWaysAndPaysATwentiethAStep()
    {
        var rows = Wonders.CostRows(FixtureData.Parse<TBWonder>(1, ("CostType", "2|3"), ("Price", "1000|50")));
        Assert.Equal([(GetItemWay.Cash, 1000, 50), (GetItemWay.Ore, 50, 3)], rows.Select(r => (r.Way, r.Count, r.CostOne)).ToArray());
    }
}
