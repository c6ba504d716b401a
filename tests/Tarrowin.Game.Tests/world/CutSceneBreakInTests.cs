/*
 * Starts a scripted scene (the wonder, the fireworks, the grasshoppers' tour, a play), lets the
 * detective be hired in the middle of it, and checks who holds the camera, the screen and the
 * steering afterwards. The helpers follow the investigation's state and must be called in its
 * order: Hire leaves it at IS_ANIM_PLAY, UntilDetectiveGone runs frames until IS_INVEST_ING, and
 * CloseTheCase goes on to IS_END. AssertFree may follow either of the last two, once the camera
 * has had time to return. The last two tests cut a scene short by a quit, a kill or a map switch,
 * then reopen the save or the map to see what was kept.
 */
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Cameras;
using Tarrowin.Framework.Settings;
using Tarrowin.Framework.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The detective's cut-scene breaking in over the plays' own: the wonder's, the fireworks' launch,
/// the grasshoppers' first camera tour, the dance. Whatever is going on when the detective is
/// hired, the player steers again once both scenes are over and the camera is behind the player.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class CutSceneBreakInTests
{
    /// <summary>The thief got away and the detective is hired: from the tutorial's hire dialog, or from the main screen's Detective button once the tutorial is over.</summary>
    private static void Hire(WorldRun run, bool button)
    {
        // Step 1 brings up the tutorial's hire dialog, while step 0 leaves the hiring to the main
        // screen's button.
        Global.Instance.InvestigationGuideStep = button ? 0 : 1;
        AdManager.Instance!.NeedCloseAd = true; // the Detective button's video is watched to its end
        Global.Instance.ThielfStealMoney = 1000;
        GameEvents.StealSucced.Raise(null);
        // The raised event takes effect in the frames that follow, so the button or the dialog is
        // looked up only after these.
        run.Seconds(0.1f);
        if (button)
        {
            var detective = MainScreenDebugCommands.CurrentMainForm()!.Detective!;
            Assert.True(detective.SceneObject.ActiveSelf);
            detective.OnClick.Invoke();
        }
        else
        {
            var form = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName));
            Assert.NotNull(form);
            ((HireReconnoiterUI)form.Logic).BtnHire!.OnClick.Invoke();
        }
        // No frame runs between the click and this check, so the click itself must start the
        // scene. UntilDetectiveGone depends on that: in any other state its loop would end at
        // once.
        Assert.Equal(InvestagationState.IS_ANIM_PLAY, GamePlayManager.Instance.InvestState);
    }

    /// <summary>Runs until the detective's scene is over and the investigation runs, then until the camera is back behind the player.</summary>
    private static void UntilDetectiveGone(WorldRun run)
    {
        // Only the state is waited for here, for at most 3600 frames or 60 s. The camera's way
        // back gets its time from the run.Seconds call that the tests make next.
        var plays = GamePlayManager.Instance;
        for (int i = 0; i < 60 * 60 && plays.InvestState == InvestagationState.IS_ANIM_PLAY; i++) run.World.RunFrame(GameRun.Frame);
        Assert.Equal(InvestagationState.IS_INVEST_ING, plays.InvestState);
    }

    /// <summary>The case is closed and its money collected.</summary>
    private static void CloseTheCase(WorldRun run)
    {
        // The result form does not exist until the investigation ends, so it is polled after each
        // frame, for at most 5400 frames or 90 s. The case must already be running, which is why
        // the callers go through UntilDetectiveGone first.
        UIForm? result = null;
        for (int i = 0; i < 90 * 60 && result == null; i++)
        {
            run.World.RunFrame(GameRun.Frame);
            result = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(ReconnoiterResultUI.FormName));
        }
        Assert.NotNull(result);
        ((ReconnoiterResultUI)result.Logic).GMButtonGot!.OnClick.Invoke();
        // The click only starts the collecting; the state is expected at IS_END within these three
        // seconds.
        run.Seconds(3f);
        Assert.Equal(InvestagationState.IS_END, GamePlayManager.Instance.InvestState);
    }

    /// <summary>
    /// Being free takes five separate things: no play holding the player, no cut-scene flag,
    /// steering allowed, the normal camera active and the main screen's content shown. They are
    /// checked one by one because two overlapping scenes can give back some of them and keep
    /// others. The text in "when" only tells the calls apart in a failure message.
    /// </summary>
    private static void AssertFree(WorldRun run, string when)
    {
        var plays = GamePlayManager.Instance;
        var cameras = CameraManager.Instance;
        Assert.False(plays.IsPlaying, $"{when}: the player is still held");
        Assert.False(plays.InCutScene, $"{when}: the cut-scene still runs");
        Assert.True(run.Scene.GetPlayer()!.CanSteer, $"{when}: the player cannot steer");
        Assert.Same(cameras.NormalCamera, cameras.Brain!.ActiveVirtualCamera);
        Assert.True(MainScreenDebugCommands.CurrentMainForm()!.Content!.ActiveSelf, $"{when}: the main screen's content is hidden");
    }

    /// <summary>
    /// "after" is the number of seconds between the start of the wonder's scene and the hire, so
    /// the detective breaks in once early and once later, by each of the two ways of hiring.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(3f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void AHireDuringTheWondersSceneLetsThePlayerGoOnceBothAreOver(float after, bool button)
    {
        using var run = PlayTimingTests.Map2();
        // Waits up to 80 × 0.25 s = 20 s for the map's own camera tours to finish, so that the
        // wonder's scene is the first of the two that overlap.
        for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        var wonder = GamePlayManager.Instance.TheWonder!;
        GamePlayManager.Instance.UnlockWonder();
        run.Seconds(after);
        Hire(run, button);
        UntilDetectiveGone(run);
        run.Seconds(8f);
        AssertFree(run, "after the detective");
        Assert.True(wonder.Unlock && wonder.WonderEntity!.ActiveSelf);
        // The interrupted scene could reach its end by more than one way. A factor applied a
        // second time would give about 1.2 or 1.21, far outside the tolerance of 0.0001 around
        // 1.1.
        Assert.True(MathF.Abs(1.1f - RevenuePlusModule.Instance.FoodAdditive) < 1e-4f, "the wonder's factor is applied once");
        CloseTheCase(run);
        AssertFree(run, "after the case");
    }

    /// <summary>
    /// At 13.5 s the rockets are already up, and at 1 s the launch has hardly begun, so the hire
    /// falls on both sides of the moment that matters for the buff.
    /// </summary>
    [Theory]
    [InlineData(13.5f, false)]
    [InlineData(13.5f, true)]
    [InlineData(1f, false)]
    public void AHireDuringTheFireworksLaunchStillEndsItWithTheBuff(float after, bool button)
    {
        using var run = PlayTimingTests.Map2();
        for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        var fireworks = GamePlayManager.Instance.TheFireworks!;
        fireworks.GameStart();
        run.Seconds(after);
        // Makes sure the hire really lands inside the launch; without this the test could pass on
        // a launch that was already over.
        Assert.True(fireworks.IsLaunching);
        Hire(run, button);
        UntilDetectiveGone(run);
        // Fills the launch up to 16 s apart from the detective's scene: 2.5 s more after a hire at
        // 13.5 s, 15 s more after one at 1 s.
        run.Seconds(16f - after);
        Assert.False(fireworks.IsLaunching);
        // The lower bound is looser than the 55 used for a launch cut short, because here the
        // detective's scene and the waiting lie between the launch and this check.
        Assert.InRange(fireworks.CurrentTime, 40, 60);
        AssertFree(run, "after the detective");
        CloseTheCase(run);
        AssertFree(run, "after the case");
    }

    [Fact]
    public void TheWondersSceneEndsByItsOwnTimeWhenItsCameraNeverComesBack()
    {
        using var run = PlayTimingTests.Map2();
        for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        var cameras = CameraManager.Instance;
        GamePlayManager.Instance.UnlockWonder();
        run.Seconds(0.5f);
        // Other camera work takes the camera and drops the wonder's end: the wonder goes on by its clock.
        cameras.ActiveCamera(cameras.CutSceneCamera, CameraBlendStyle.Cut, null, 0f);
        // Nobody is hired in this test, so nothing but the wonder's own clock can unlock it and
        // clear the cut-scene flag within these eight seconds.
        run.Seconds(8f);
        Assert.True(GamePlayManager.Instance.TheWonder!.Unlock);
        Assert.False(GamePlayManager.Instance.InCutScene);
        Assert.True(run.Scene.GetPlayer()!.CanSteer);
    }

    /// <summary>
    /// The third case hires through a dialog that was opened before the tour, so "button" has no
    /// effect there.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AHireDuringTheGrasshoppersFirstTourLetsThePlayerGoOnceBothAreOver(bool button, bool dialogFromBefore)
    {
        using var run = new WorldRun();
        var wave = run.Scene.CurrentGrasshopperWave!;
        if (dialogFromBefore)
        {
            // The thief got away before the wave: its hire dialog is still open when the tour starts.
            Global.Instance.InvestigationGuideStep = 1;
            Global.Instance.ThielfStealMoney = 1000;
            GameEvents.StealSucced.Raise(null);
        }
        GamePlayManager.Instance.IsGrasshopperBuildingUnlock = true;
        // The unlocked building lets the wave come; it gets 2400 frames, or 40 s, to put a
        // grasshopper in the scene, and the assertion after the loop tells an arrival from a
        // timeout.
        for (int i = 0; i < 60 * 40 && !wave.HasGrasshopperInScene; i++) run.World.RunFrame(GameRun.Frame);
        Assert.True(wave.HasGrasshopperInScene);
        run.Seconds(2f);
        Assert.True(GamePlayManager.Instance.IsPlaying, "the first tour holds the player");
        if (dialogFromBefore)
        {
            // The theft was already raised before the wave, so the open dialog is only clicked.
            // Calling Hire here would raise a second theft.
            var form = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName));
            Assert.NotNull(form);
            ((HireReconnoiterUI)form.Logic).BtnHire!.OnClick.Invoke();
        }
        else Hire(run, button);
        UntilDetectiveGone(run);
        run.Seconds(8f);
        AssertFree(run, "after the detective");
        CloseTheCase(run);
        AssertFree(run, "after the case");
    }

    /// <summary>
    /// AssertFree does not fit here, since the play goes on holding the player after the detective
    /// leaves. The test compares the camera and the main screen with what the play had set before
    /// the hire.
    /// </summary>
    [Theory]
    [InlineData(GamePlayManager.PlayStage)]
    [InlineData(GamePlayManager.PlaySunBath)]
    public void AfterTheDetectiveThePlaysCameraShowsAgainAndTheMainScreenStaysAsThePlayHasIt(int play)
    {
        using var run = PlayTimingTests.Map2();
        for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        var plays = GamePlayManager.Instance;
        var cameras = CameraManager.Instance;
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        VirtualCamera? camera;
        if (play == GamePlayManager.PlayStage)
        {
            // Calls the pad's success action directly, so the player need not walk there and wait.
            plays.TheStage!.Pad!.TrrigerSuccessAction!();
            camera = plays.TheStage.DanceCamera;
            run.Seconds(2.5f);
            Assert.False(main.Content!.ActiveSelf); // the dance screen is over it
        }
        else
        {
            plays.TheSunBath!.Pad!.TrrigerSuccessAction!();
            camera = cameras.SunBathCamera;
            // 6.15 s in all; the camera check that follows proves that the play's own camera has
            // taken over by then.
            run.Seconds(0.6f + 1.05f + 4.5f);
        }
        Assert.NotNull(camera);
        Assert.Same(camera, cameras.Brain!.ActiveVirtualCamera);
        // Takes the value as the play left it: hidden under the stage's dance screen, or whatever
        // sunbathing has made of it. Showing the content without regard to the play would break
        // the stage case.
        bool contentShown = main.Content!.ActiveSelf;
        Hire(run, button: false);
        UntilDetectiveGone(run);
        run.Seconds(0.5f);
        Assert.True(plays.IsPlaying, "the play still runs");
        Assert.Same(camera, cameras.Brain.ActiveVirtualCamera);
        Assert.Equal(contentShown, main.Content.ActiveSelf);
    }

    [Fact]
    public void AMapSwitchDuringTheDetectivesSceneOverTheWondersLeavesNothingHidden()
    {
        using var run = PlayTimingTests.Map2();
        for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        GamePlayManager.Instance.UnlockWonder();
        run.Seconds(0.5f);
        Hire(run, button: true);
        run.Seconds(0.5f);
        // The switch has to hit the detective's scene while it runs on top of the wonder's, so
        // both are still unfinished when the map goes.
        Assert.Equal(InvestagationState.IS_ANIM_PLAY, GamePlayManager.Instance.InvestState);
        run.Game.RequestSwitchScene(1, true);
        Assert.True(PlayRegistryTests.SwitchDone(run, 1));
        run.Seconds(0.5f);
        AssertFree(run, "after the switch");
        // The guide's overlay is a form of its own that AssertFree does not look at, so it is
        // checked separately.
        var guide = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(GuideUIForm.FormName))!.Logic;
        Assert.True(guide.Transform.Find("Content")!.SceneObject.ActiveSelf, "the guide's overlay is hidden");
    }

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    /// <summary>The file as a kill leaves it: the last write, no quit.</summary>
    private static string KilledCopy(WorldRun run)
    {
        // Only the settings file is copied, and it is copied while the world still runs, so
        // whatever the world writes on closing cannot reach the copy.
        var folder = Directory.CreateTempSubdirectory("tarrowin-killed-").FullName;
        File.Copy(Path.Combine(run.SaveDir, SettingStore.FileName), Path.Combine(folder, SettingStore.FileName));
        return folder;
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("kill")]
    [InlineData("map switch")]
    public void AWonderPaidForIsKeptWithItsPriceWhenTheGameEndsInItsFirstSecond(string how)
    {
        string folder, original;
        int paid, price;
        using (var run = PlayTimingTests.Map2())
        {
            // The folder has to outlive the using block, because the second world starts from it.
            // Each way out of the test must therefore delete it.
            run.KeepSave = true;
            original = folder = run.SaveDir;
            for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
            var wonder = GamePlayManager.Instance.TheWonder!;
            price = wonder.PaySpot!.Rows.Where(r => r.TradeAreaDatas.Way == GetItemWay.Cash).Sum(r => r.TradeAreaDatas.Count);
            Assert.True(price > 0);
            // Brings the wallet to exactly the price plus 100, whatever it held: with a price of
            // 500 and 30 in cash it adds 570. What is left after paying is then known to be 100.
            CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, price + 100 - Cash, CostType.NONE);
            run.Scene.GetPlayer()!.SetPosition(wonder.PaySpot.Transform.Position);
            // Standing on the spot pays over time; up to 900 frames, or 15 s, are allowed until
            // the full price starts the scene.
            for (int i = 0; i < 60 * 15 && !GamePlayManager.Instance.InCutScene; i++) run.World.RunFrame(GameRun.Frame);
            Assert.True(GamePlayManager.Instance.InCutScene, "the pay spot took the price");
            paid = Cash;
            Assert.Equal(100, paid);
            run.Seconds(0.5f);
            Assert.True(GamePlayManager.Instance.InCutScene);
            if (how == "kill") folder = KilledCopy(run);
            else if (how == "map switch")
            {
                run.Game.RequestSwitchScene(1, true);
                Assert.True(PlayRegistryTests.SwitchDone(run, 1));
                Assert.True(run.Scene.GetPlayer()!.CanSteer);
                run.Game.RequestSwitchScene(2, true);
                Assert.True(PlayRegistryTests.SwitchDone(run, 2));
                run.Seconds(0.1f);
                Assert.Equal((true, paid), (GamePlayManager.Instance.TheWonder!.Unlock, Cash));
                run.DeleteSave();
                // A map switch is checked inside the same world, so there is no save to reopen and
                // the restart below is skipped.
                return;
            }
        }
        // For "quit" the end of the using block above is the quit itself, so this world must not
        // be opened before that block has closed.
        using var again = new WorldRun(restartFrom: folder);
        again.Seconds(0.5f);
        // Either the wonder and its price are both kept or neither is.
        bool kept = Global.Instance.HasWonder(2, 1);
        // With a price of 500 the wallet holds 100 if the wonder was kept and 600 if not. Any
        // other sum means that money or wonder was lost, or that the wonder came free.
        Assert.Equal(kept ? paid : paid + price, Cash);
        Assert.Equal(kept, GamePlayManager.Instance.TheWonder!.Unlock);
        again.DeleteSave();
        // The two names differ only after a kill, when the second world used the copy and the
        // first world's folder is still there.
        if (original != folder) Directory.Delete(original, true);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("kill")]
    [InlineData("map switch")]
    public void ALaunchCutShortAfterTheRocketsWentUpKeepsItsBuff(string how)
    {
        string folder, original;
        using (var run = PlayTimingTests.Map2())
        {
            run.KeepSave = true;
            original = folder = run.SaveDir;
            for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
            var fireworks = GamePlayManager.Instance.TheFireworks!;
            fireworks.GameStart();
            run.Seconds(13.5f);
            // The cut must come after the rockets went up and before the launch is over; outside
            // that span the test would say nothing about a launch cut short.
            Assert.True(fireworks.IsLaunching && fireworks.RocketsShown);
            if (how == "kill") folder = KilledCopy(run);
            else if (how == "map switch")
            {
                run.Game.RequestSwitchScene(1, true);
                Assert.True(PlayRegistryTests.SwitchDone(run, 1));
                Assert.True(run.Scene.GetPlayer()!.CanSteer);
                run.Game.RequestSwitchScene(2, true);
                Assert.True(PlayRegistryTests.SwitchDone(run, 2));
                run.Seconds(0.1f);
                Assert.InRange(GamePlayManager.Instance.TheFireworks!.CurrentTime, 55, 60);
                run.DeleteSave();
                return;
            }
        }
        using var again = new WorldRun(restartFrom: folder);
        again.Seconds(0.5f);
        // The fireworks read next belong to the map that is loaded, so the restart must first have
        // come back to map 2.
        Assert.Equal(2, Global.Instance.CurrentSceneId);
        Assert.InRange(GamePlayManager.Instance.TheFireworks!.CurrentTime, 55, 60);
        again.DeleteSave();
        if (original != folder) Directory.Delete(original, true);
    }
}
