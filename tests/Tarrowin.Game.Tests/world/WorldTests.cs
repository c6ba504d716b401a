/*
 * Boots the game's world and checks what entering, leaving and switching maps does to services,
 * saved records, buildings and cameras, then checks camera blending by itself on a small rig. The
 * map tests create a WorldRun, advance it with Seconds or RunUntilLoaded, and compare static
 * traces such as Scene.StartTrace, Scene.StopTrace and Scene.LoadRecord with fixed expectations.
 * The camera tests load no map: they build the cameras in code and step CameraManager and the
 * world by hand. Both classes read static singletons, so they share one xUnit collection, whose
 * tests run one after another.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public class WorldMapTests
{
    /// <summary>
    /// Compared with Scene.StartTrace by position, so a service that is added, removed or moved has
    /// to change here and in StopOrder as well.
    /// </summary>
    private static readonly string[] StartOrder =
    [
        "NpcModule", "BuildingModule", "FlyManager", "SpawnerManager", "HUDManager", "GamePlayManager", "RevenuePlusModule",
        "EmotionModule", "MountainSystem", "GoldMountainSystem", "FloatingTextManager", "OfflineRewardManager", "GuideManager",
        "GetPlayerPostionManager",
    ];

    // The start order, but the flights land first; every service started is stopped.
    private static readonly string[] StopOrder =
    [
        "FlyManager", "NpcModule", "BuildingModule", "SpawnerManager", "HUDManager", "GamePlayManager", "RevenuePlusModule",
        "EmotionModule", "MountainSystem", "GoldMountainSystem", "FloatingTextManager", "OfflineRewardManager", "GuideManager",
        "GetPlayerPostionManager",
    ];

    [Fact]
    public void ANewGameEntersMap1InOrderAndRegistersItsBuildingsAndPlayer()
    {
        // Map 1 is already loaded when the constructor returns, since the checks below run without
        // advancing a frame.
        using var run = new WorldRun();
        var scene = run.Scene;
        Assert.Equal(StartOrder, Scene.StartTrace);
        Assert.Equal(1, run.Game.SceneId);

        // Every building of the unlock rows is registered, hidden until its point is paid.
        foreach (var id in new[] { 11001, 30001, 40001, 50001, 90001, 11002, 30002, 40002, 20001, 30003, 40003, 70001, 80001 })
        {
            var building = scene.GetBuildingById(id);
            Assert.NotNull(building);
            Assert.False(building!.SceneObject.ActiveSelf, $"building {id} is shown before its point is paid");
        }
        // The comparison is positional: type 30000 must list its three buildings in this order.
        // None of them is paid for yet, so the type as a whole still counts as locked.
        Assert.Equal([30001, 30002, 30003], scene.BuildsByType[30000].Select(b => b.BuildingId));
        Assert.False(scene.IsUnlockByBuildType(30000));

        // The player stands at the birth point and the gameplay camera follows it.
        var player = scene.GetPlayer()!.GetRoot()!;
        Assert.Equal(new Vector3(0, 0, -8), player.Position);
        var camera = CameraManager.Instance.NormalCamera!;
        Assert.Same(player.FindDeep("CamAttach"), camera.Follow);
        Assert.Same(player, camera.LookAt);

        // The map is ticked only once loaded: the map time runs from then on.
        float before = run.Game.SceneTime;
        // One second of play must add more than 0.9 to the map time; the slack absorbs frame
        // rounding.
        run.Seconds(1);
        Assert.True(run.Game.SceneTime > before + 0.9f);
    }

    [Fact]
    public void AGameBootedForATestDrawsTheSameNumbersEveryTime()
    {
        // Each run is disposed at the end of its loop pass, so the second boot starts after the
        // first has been torn down. The two draws come from a range of a million, which makes an
        // accidental match very unlikely.
        var draws = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            using var run = new WorldRun();
            // The map's load has drawn already; what comes next must repeat as well.
            draws.Add(GameRandom.Range(0, 1_000_000));
        }
        Assert.True(draws[0] == draws[1], "the test game's draws differ between two boots" + TestSeed.Note);
    }

    [Fact]
    public void StoppingLeavesTheMapInOrderAndSavesItsRecord()
    {
        using var run = new WorldRun();
        run.Game.CurrentLockingData!.AddUnlock(10001);
        // A boost still running and a stamp an hour old: neither outlives the map.
        RevenuePlusModule.Instance.TemporaryFoodAdditive(0.5f);
        // The stamp is set 3600 seconds back and the last check demands one less than 60 seconds
        // old, so only a stamp rewritten while leaving can pass.
        Global.Instance.SetStringCache(OfflineRewardManager.StampKey(1), (TimeUtils.GetCurTime() - 3600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        run.World.Shutdown();
        Assert.Equal(StopOrder, Scene.StopTrace);
        // Sorting removes the one difference in order, FlyManager stopping first, and compares the
        // two live traces directly: a service started but not stopped, or stopped twice, fails
        // here.
        Assert.Equal(Scene.StartTrace.Order(), Scene.StopTrace.Order());
        Assert.Contains("10001", Global.Instance.GetStringCache("LockingData1", ""));
        Assert.Null(Scene.Current);
        Assert.Equal(1f, RevenuePlusModule.Instance.FoodAdditive);
        // The absence from the map starts when it is left, not at its last timed stamp.
        Assert.True(long.Parse(Global.Instance.GetStringCache(OfflineRewardManager.StampKey(1), "0"), System.Globalization.CultureInfo.InvariantCulture) > TimeUtils.GetCurTime() - 60);
    }

    [Fact]
    public void SwitchingSavesTheOldRecordStoresTheNewMapAndLeaksNothing()
    {
        using var run = new WorldRun();
        int changeEvents = 0;
        GameEvents.ChangeScene.Subscribe(GameEntry.Event, map => { if (map == 2) changeEvents++; });
        run.Game.CurrentLockingData!.AddUnlock(10001);
        // Copied as a number now, because later loads append to LoadRecord and the last entry will
        // then be another map's.
        int firstEntry = Scene.LoadRecord[^1].LiveObjects;
        // One known queue at this point gives the zero after the switch its meaning: the entry was
        // there and was dropped.
        Assert.NotNull(Customer.CheckoutQueue((CashRigster)run.Scene.GetBuildingById(50001)!));
        Assert.Equal(1, Customer.KnownCheckoutQueues);

        // The checks up to RunUntilLoaded run before any frame, so the switch itself must save map
        // 1's record, store the new map id and create map 2's record, whose lock list starts with
        // 20001 alone.
        run.Game.SwitchScene(2, true);
        Assert.Equal(0, Customer.KnownCheckoutQueues); // map 1's register went with it
        Assert.Contains("10001", Global.Instance.GetStringCache("LockingData1", ""));
        Assert.Equal(2, Global.Instance.CurrentSceneId);
        Assert.Equal(2, run.Game.CurrentLockingData!.stageID);
        Assert.Equal(["20001"], run.Game.CurrentLockingData.currentLockList.Keys);
        Assert.True(run.RunUntilLoaded());
        Assert.Equal(1, changeEvents);
        Assert.Equal(StopOrder, Scene.StopTrace);
        Assert.NotNull(run.Scene.GetBuildingById(80002));

        run.Game.SwitchScene(2, true); // the current map: nothing happens
        Assert.True(run.Scene.IsCompelted);

        run.Game.SwitchScene(1, true);
        Assert.True(run.RunUntilLoaded());
        // Map 1's record comes back: its building point is unlocked and its buildings show.
        Assert.True(run.Scene.GetBuildingById(30001)!.SceneObject.ActiveSelf);
        Assert.False(run.Scene.GetBuildingById(30002)!.SceneObject.ActiveSelf);
        // The buildings it shows now grow their goods and take their level models, and the first
        // visit of map 2 leaves a closed instance of its gift screen in the UI's cache, so the
        // objects of this entry are counted against the next one with the same record.
        int shownEntry = Scene.LoadRecord[^1].LiveObjects;
        Assert.True(shownEntry >= firstEntry);
        // A second round trip with an unchanged record. The live object count must match exactly,
        // so a single object left behind by either map fails the test.
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded());
        run.Game.SwitchScene(1, true);
        Assert.True(run.RunUntilLoaded());
        Assert.Equal(shownEntry, Scene.LoadRecord[^1].LiveObjects);
    }

    [Fact]
    public void AMapThatDoesNotLoadStopsTheGameWithTheNoticeAndExitCode1()
    {
        using var run = new WorldRun();
        using var log = new LogCapture();
        run.Game.SwitchScene(3, true);
        // A few frames let the failed load surface as a logged error, a stopped game and a quit
        // request.
        run.Seconds(0.1f);
        Assert.Contains(log.Errors, e => e.Contains("map 3"));
        Assert.True(run.Game.IsStop);
        Assert.Null(run.Game.GetScene());
        Assert.Contains("map 3", run.World.FindObjectOfType<FatalErrorNotice>()!.Reason);
        Assert.Equal(1, Global.Instance.CurrentSceneId); // the next start is not sent into the same failure
        Assert.True(run.World.QuitRequested);
        Assert.Equal(1, run.World.ExitCode);
    }

    [Fact]
    public void ToursEndAtThePlayerAndAreCancelledWhenTheMapIsLeft()
    {
        using var run = new WorldRun();
        var cameras = CameraManager.Instance;
        var target = run.Scene.GetBuildingById(30001)!.Transform;
        bool arrived = false;
        // With 0.3 as the last argument the camera is not yet following at 0 seconds but is at
        // 0.4. By 1.2 seconds the arrival action has run while the camera still looks away from
        // the player, and by 4.1 seconds it is back on the player and the anchor object is gone.
        run.Scene.StartAutoCameraFollowTranform(Vector3.Zero, target, () => arrived = true, false, 2f, 0.3f);
        Assert.False(cameras.AutoFollow);
        run.Seconds(0.4f);
        Assert.True(cameras.AutoFollow);
        run.Seconds(0.8f);
        Assert.True(arrived);
        Assert.NotSame(run.Scene.GetPlayer()!.GetRoot(), cameras.NormalCamera!.LookAt);
        run.Seconds(2.9f);
        Assert.False(cameras.AutoFollow);
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        Assert.Same(player, cameras.NormalCamera!.LookAt);
        Assert.Same(player.FindDeep("CamAttach"), cameras.NormalCamera.Follow);
        Assert.Null(run.World.Find("CameraTourAnchor"));

        // A tour running when the map is left ends with it; the next map's player can steer.
        run.Scene.StartAutoCameraFollowList([new(new Vector3(5, 0, 5), null), new(new Vector3(-5, 0, 5), null)]);
        // Started while the list tour is still running, so two tours are counted at once and the
        // switch has to cancel both.
        run.Scene.StartAutoCameraFollowRole(new Vector3(3, 0, 3), null, null, true, 2f, 0f);
        run.Seconds(0.5f);
        Assert.Equal(2, run.Scene.RunningTourCount);
        run.Game.SwitchScene(2, true);
        // Checked before the next map has loaded: the tours end with the switch call itself.
        Assert.Equal(0, run.Scene.RunningTourCount);
        Assert.False(cameras.AutoFollow);
        Assert.True(run.RunUntilLoaded());
        // Four seconds on the new map give a tour that outlived the switch time to show itself by
        // moving the camera or leaving its anchor.
        run.Seconds(4);
        Assert.Null(run.World.Find("CameraTourAnchor"));
        Assert.False(cameras.AutoFollow);
        Assert.Same(run.Scene.GetPlayer()!.GetRoot(), cameras.NormalCamera!.LookAt);
    }
}

[Collection(GameCoreCollection.Name)]
public class WorldCameraTests
{
    private readonly World _world;
    private readonly CameraManager _cameras;
    private const float Frame = Frames.Step;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own world and rig. The
    /// cameras must exist before Init, after which the tests reach them through NormalCamera and
    /// CutSceneCamera.
    /// </summary>
    public WorldCameraTests()
    {
        GameCoreReset.ForTests();
        _world = new World().MakeCurrent();
        var rig = new SceneObject("AllCameras");
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.Transform.SetParent(rig.Transform, false);
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        foreach (var (name, pos) in new[] { ("InGameCamera", new Vector3(0, 10, -10)), ("Cutscene", new Vector3(20, 5, 0)) })
        {
            var cam = new SceneObject(name);
            cam.Transform.SetParent(rig.Transform, false);
            cam.Transform.Position = pos;
            // The higher priority makes InGameCamera the one in use before a test switches.
            cam.AddComponent<VirtualCamera>().Priority = name == "InGameCamera" ? 10 : 5;
        }
        _cameras = CameraManager.Instance;
        _cameras.Init();
        _world.RunFrame(Frame);
    }

    /// <summary>Frames of the map's tick followed by the engine frame, until the action ran; -1 when it never did.</summary>
    private int FramesUntil(Func<bool> ran, int max = 400)
    {
        // The action is looked for between the tick and the engine frame, so the result counts
        // ticks: an action run by the first tick gives 1 with no engine frame run here. The limit
        // of 400 is about 6.7 seconds.
        for (int i = 1; i <= max; i++)
        {
            _cameras.Update(Frame, Frame);
            if (ran()) return i;
            _world.RunFrame(Frame);
        }
        return -1;
    }

    /// <summary>
    /// At 60 frames a second, a 2 second blend takes 120 frames and a 1 second blend 60. A cut
    /// ignores its 2 seconds and is done in about 2. The check allows two frames more, so 120 to
    /// 122 for the first case.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 2f, 120)]
    [InlineData(CameraBlendStyle.EaseInOut, 1f, 60)]
    [InlineData(CameraBlendStyle.Cut, 2f, 2)]
    public void TheEndActionRunsOnTheFirstTickAfterTheBlend(CameraBlendStyle style, float seconds, int expectedFrames)
    {
        bool ran = false;
        _cameras.ActiveCamera(_cameras.CutSceneCamera, style, () => ran = true, seconds);
        _world.RunFrame(Frame);
        int frames = FramesUntil(() => ran);
        Assert.InRange(frames, expectedFrames, expectedFrames + 2);
        Assert.Same(_cameras.CutSceneCamera, _cameras.Brain!.ActiveVirtualCamera);
    }

    [Fact]
    public void OnlyTheLastActionRunsAndPrioritiesFollowTheLastCamera()
    {
        int first = 0, second = 0;
        _cameras.ActiveCamera(_cameras.CutSceneCamera, CameraBlendStyle.Linear, () => first++, 1f);
        _world.RunFrame(Frame);
        _cameras.Update(Frame, Frame);
        _world.RunFrame(Frame);
        // Interrupts the first blend a couple of frames into its 60, so its action is still
        // pending and must be dropped.
        _cameras.ActiveCamera(_cameras.NormalCamera, CameraBlendStyle.Linear, () => second++, 1f);
        _world.RunFrame(Frame);
        Assert.True(FramesUntil(() => second > 0) > 0);
        // Two more seconds, twice the blend's length, would expose a late first action or a
        // repeated second one.
        for (int i = 0; i < 120; i++) { _cameras.Update(Frame, Frame); _world.RunFrame(Frame); }
        Assert.Equal((0, 1), (first, second));
        // The switch replaces the rig's priorities of 10 and 5: the last camera asked for holds
        // 100 and the other 1.
        Assert.Equal((100, 1), (_cameras.NormalCamera!.Priority, _cameras.CutSceneCamera!.Priority));
    }

    [Fact]
    public void AMissingOrDisabledCameraStillRunsTheCallersAction()
    {
        using var log = new LogCapture();
        int ran = 0;
        // The rig has no camera of this name. Here and for the disabled camera below, the action
        // must run inside the call, since no frame follows, with one error logged for each and no
        // blend left pending. Callers waiting on the action are therefore not stuck.
        _cameras.ActiveCamera(_cameras.GetVirtualCamera("FireworkCamera"), CameraBlendStyle.EaseInOut, () => ran++, 2f);
        _cameras.CutSceneCamera!.Enabled = false;
        _cameras.ActiveCamera(_cameras.CutSceneCamera, CameraBlendStyle.EaseInOut, () => ran++, 2f);
        Assert.Equal(2, ran);
        Assert.Equal(2, log.Errors.Length);
        Assert.Null(_cameras.BlendCameraHandle);
    }

    [Fact]
    public void TheStopReceiverKeepsTheFirstActionOfAName()
    {
        var receiver = new SceneObject("Receiver").AddComponent<StopSignalReceiver>();
        var cutscene = new SceneObject("ThiefCutscene").AddComponent<Tarrowin.Engine.Timeline.SequencePlayer>();
        var calls = new List<string>();
        receiver.Subscribe("ThiefCutscene", () => calls.Add("first"));
        receiver.Subscribe("ThiefCutscene", () => calls.Add("second"));
        // Signalled twice to show both rules: the second subscription under the name is ignored,
        // and the first is not used up by being called, hence "first" twice.
        receiver.OnSequenceSignal(cutscene, "ThiefCutscene");
        receiver.OnSequenceSignal(cutscene, "ThiefCutscene");
        Assert.Equal(["first", "first"], calls);
    }
}
