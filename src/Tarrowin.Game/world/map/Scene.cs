using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Timeline;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// The loaded map. One object for the whole run: a map switch leaves it and enters it again
/// with another map id. It alone orders the per-map managers' start, tick and stop; it has the
/// framework load the map file and, once that has loaded, registers the buildings, places the
/// spawn points, creates the player and starts ticking. This file holds the life cycle; the
/// building registry, the bill pickup, the cut-scene, the camera tours and the debug commands
/// are its partial files beside it.
/// </summary>
public sealed partial class Scene
{
    public int SceneId;
    public bool IsCompelted;

    /// <summary>A map is in play: loaded, its loading view gone, the game clock running and the player taking the stick.</summary>
    public static bool IsPlayable(World world) =>
        Current is { IsCompelted: true } scene && scene.GetPlayer() is { CanSteer: true } && world.Time.TimeScale > 0;
    private Transform? _world;
    private Transform? _root;
    private readonly Game? _game;
    private Player? _player;
    private SceneObject? _timelineRoot;
    public SceneObject? SceneSwitch;
    public bool HasThielfInScene;
    public GrasshopperWaveManager? CurrentGrasshopperWave;
    private readonly Dictionary<int, Building> _buildingDict = [];
    public readonly Dictionary<int, List<Building>> BuildsByType = [];
    public StopSignalReceiver? StopTimeLineReceiver;
    public SceneObject? TempCameraGo;
    private Thielf? _thielf;
    private SceneObject? _flyCashRoot;
    private float _cashCheckInterval;

    /// <summary>The map file being loaded or loaded for this entry; null while no map is entered.</summary>
    private string? _sceneAsset;
    private Subscription _events = Subscription.None;

    /// <summary>The map whose file failed to load on this entry (0 when none); the game stops on it.</summary>
    public int FailedSceneId { get; private set; }

    /// <summary>Why the map of <see cref="FailedSceneId"/> did not load, with its id and file.</summary>
    public string FailureReason { get; private set; } = "";

    public const string CashPool = "Cash";
    public const int PlayerCharacterId = 10001;
    public const float BillPickUpDistance = 1f;

    /// <summary>The map being entered or played; set by <see cref="OnEnter"/>, cleared by <see cref="OnLeave"/>.</summary>
    public static Scene? Current { get; private set; }

    static Scene() => ResetRegistry.Register(typeof(Scene), ResetForTests);

    /// <summary>The managers in the order of the last start and stop (read by tests and the run report).</summary>
    public static readonly List<string> StartTrace = [];
    public static readonly List<string> StopTrace = [];

    public Scene() : this(ProcedureMain.Current?.GetGame()) { }

    public Scene(Game? game)
    {
        _game = game;
        IsCompelted = false;
    }

    public Transform? Root => _root;

    /// <summary>Where a map keeps its smelter, under the map root.</summary>
    public const string FurnacePath = "Minebuild/GoldMachine";

    /// <summary>Whether the map holds a smelter (it runs while the map is played).</summary>
    public bool HasFurnace { get; private set; }
    public Transform? GetWorld() => _world;
    public Player? GetPlayer() => _player;
    public Thielf? GetThielf() => _thielf;

    // ---- life cycle ----

    internal void OnEnter()
    {
        Current = this;
        IsCompelted = false;
        FailedSceneId = 0;
        FailureReason = "";
        ManagerInit();
        SoundVolumeModule.Instance.Init(SceneId);
        Subscribe();

        var row = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(SceneId);
        if (row == null)
            LoadFailed($"map {SceneId} has no StageBase row");
        else if (string.IsNullOrEmpty(row.SceneID))
            // A data set without map files (start-up and save tests): the map stays unloaded while the timers run.
            Log.Warning($"map {SceneId} names no map file in StageBase; it stays unloaded");
        else
        {
            _sceneAsset = AssetUtility.GetSceneAsset(row.SceneID);
            if (GameEntry.Scene is { } scenes) scenes.LoadScene(_sceneAsset, 0, this);
            else LoadFailed($"map {SceneId} cannot load {_sceneAsset}: no scene component");
        }

        if (SceneId >= 2)
        {
            Global.Instance.FishGuide = false;
            if (Global.Instance.GetBoolCache(NewMapGift.Key(SceneId), true))
                Game.OpenForm(ScreenNames.NewSceneUI, Constant.UIGroupNames.DialogGroup, row?.Reward ?? 0);
        }
    }

    private void Subscribe()
    {
        var events = GameEntry.Event;
        if (events == null || _events.IsActive) return;
        _events = Subscription.Of(
            GameEvents.LoadSceneSuccess.Subscribe(events, OnLoadSceneSuccess),
            GameEvents.LoadSceneFailure.Subscribe(events, OnLoadSceneFailure),
            GameEvents.DetectiveComing.Subscribe(events, OnDetectiveComing),
            GameEvents.StartInvestigation.Subscribe(events, OnStartInvestigation),
            GameEvents.Unlock.Subscribe(events, OnUnlockHandle));
        GameEntry.Base?.ResetNormalGameSpeed();
    }

    private void Unsubscribe() => _events.Dispose();

    /// <summary>
    /// The services of a map, each with its start on entry and its stop on leave, in start order:
    /// a service is started and stopped from its one line here. They stop in the same order,
    /// except that the flights stop first: a good still in the air lands and hands itself to a
    /// building, a customer or the wallet, which the later stops take down.
    /// </summary>
    private MapService[] MapServices() =>
    [
        MapService.Of(NpcModule.Instance, m => m.Load(SceneId), m => m.Shut()),
        MapService.Of(BuildingModule.Instance, m => m.Load(SceneId), m => m.Shut()),
        MapService.Of(FlyManager.Instance, m => m.Init(), m => m.Shut(), stopsFirst: true),
        // Once the NPCs are gone, the map's registers take their checkout queues with them.
        MapService.Of(SpawnerManager.Instance, m => m.Init(), m => { m.Shut(); Customer.ForgetCheckoutQueues(); }),
        MapService.Of(HUDManager.Instance, m => m.Init(), m => m.Shut()),
        MapService.Of(GamePlayManager.Instance, m => m.Init(this), m => m.Shut()),
        MapService.Of(RevenuePlusModule.Instance, m => m.Init(this), m => m.Shut()),
        MapService.Of(EmotionModule.Instance, m => m.Init(), m => m.Shut()),
        MapService.Of(MountainSystem.Instance, m => m.Init(), m => m.Shut()),
        MapService.Of(GoldMountainSystem.Instance, m => m.Init(), m => m.Shut()),
        MapService.Of(FloatingTextManager.Instance, m => m.Init(), m => m.Shut()),
        MapService.Of(OfflineRewardManager.Instance, m => m.Init(), m => m.Shut()),
        MapService.Of(GuideManager.Instance, m => m.Init(), m => m.Shut()),
        MapService.Of(GetPlayerPostionManager.Instance, m => m.Init(), m => m.Shut()),
    ];

    private void ManagerInit()
    {
        StartTrace.Clear();
        foreach (var service in MapServices())
        {
            StartTrace.Add(service.Name);
            service.Start();
        }
    }

    private void ManagerClear()
    {
        StopTrace.Clear();
        var services = MapServices();
        foreach (bool first in (ReadOnlySpan<bool>)[true, false])
            foreach (var service in services)
            {
                if (service.StopsFirst != first) continue;
                StopTrace.Add(service.Name);
                service.Stop();
            }
    }

    /// <summary>One service of a map: its start and stop, bound to the instance they go to (named in the traces).</summary>
    private readonly record struct MapService(string Name, Action Start, Action Stop, bool StopsFirst)
    {
        public static MapService Of<T>(T service, Action<T> start, Action<T> stop, bool stopsFirst = false) where T : class =>
            new(service.GetType().Name, () => start(service), () => stop(service), stopsFirst);
    }

    private void OnLoadSceneFailure(LoadSceneFailureEventArgs failure)
    {
        if (failure.SceneAssetName != _sceneAsset) return;
        // The scene component has logged the error with the file: one line says it.
        LoadFailed($"map {SceneId} ({failure.SceneAssetName}) failed to load: {failure.ErrorMessage}", logged: true);
    }

    /// <summary>Logged here (unless it was already); the game stops on its next tick, outside the notice.</summary>
    private void LoadFailed(string reason, bool logged = false)
    {
        if (!logged) Log.Error(reason);
        FailedSceneId = SceneId;
        FailureReason = reason;
    }

    private void OnLoadSceneSuccess(LoadSceneSuccessEventArgs success)
    {
        if (success.SceneAssetName != _sceneAsset || IsCompelted) return;
        var world = World.Current;
        if (_game != null) _game.SceneId = SceneId;
        _root = world.FindWithTag("SceneRoot")?.Transform;
        _world = world.FindWithTag("World")?.Transform;
        if (_root == null || _world == null)
            Log.Error($"map {SceneId} ({_sceneAsset}) lacks the object tagged {(_root == null ? "SceneRoot" : "World")}");
        _timelineRoot = _root?.Find("ThiefCutscene")?.SceneObject;
        CameraManager.Instance.Init();

        var stray = world.Find("Camera");
        if (stray != null)
        {
            TempCameraGo = stray;
            stray.SetActive(false);
        }

        RegisterBuildings();
        UnLockManager.Instance.Init(_root);
        foreach (var id in GetAllUnlockBuildings())
            if (_buildingDict.TryGetValue(id, out var building) && building.IsAlive()) building.SceneObject.SetActive(true);

        var spawner = SpawnerManager.Instance;
        spawner.InitWaitAreaStatus(true);
        spawner.InitSpawnPoints(world.Find("SpawnPoints"), world.Find("ThiefPoint"));
        spawner.SetEndPoint(WorldChild("EndPoint"), WorldChild("EndPoint1"), WorldChild("end"));
        TimerManager.Instance.AddTimer(1, 1, 1, () => SpawnerManager.Instance.RefreshStaff());

        GamePlayManager.Instance.LoadSceneSucced(_root);
        GameEvents.LoadedResource.Raise(this);
        MountainSystem.Instance.LoadAllMountains();
        GameEvents.ResetMineTip.Raise(this);
        // The smelter runs on the maps that have one, from their load until they are left.
        HasFurnace = _root?.Find(FurnacePath) != null;
        if (HasFurnace)
        {
            MeltingFurnaceManager.Instance.Init();
            MeltingFurnaceManager.Instance.LoadScene(this);
        }
        if (world.Find("Receiver") is { } receiver) StopTimeLineReceiver = receiver.GetComponent<StopSignalReceiver>();

        AddPlayer();
        CurrentGrasshopperWave = new GrasshopperWaveManager();
        IsCompelted = true;
        LoadRecord.Add((SceneId, world.CountLiveObjects()));
        Log.Info($"map {SceneId} loaded from {_sceneAsset}: {_buildingDict.Count} buildings, {GetAllUnlockBuildings().Count} unlocked");
    }

    /// <summary>Each completed map load of the run: the map and the live objects right after it.</summary>
    public static readonly List<(int Map, int LiveObjects)> LoadRecord = [];

    private Transform? WorldChild(string name)
    {
        if (_world == null) return null;
        for (int i = 0; i < _world.ChildCount; i++)
            if (_world.GetChild(i).SceneObject.Name == name) return _world.GetChild(i);
        Log.Warning($"map {SceneId} has no \"{name}\" under its world object");
        return null;
    }

    private void AddPlayer()
    {
        var camera = CameraManager.Instance.NormalCamera;
        if (camera == null || !camera.IsAlive())
        {
            Log.Error("cannot find InGameCamera Camera!!");
            return;
        }
        if (_world == null) return;
        _player = new Player(PlayerCharacterId) { TypeId = 1 };
        _player.Init(_world, camera.Transform);
        _player.LoadModel();
        // The stack starts empty: goods bought on the one before went with it.
        BoughtGoods.PayBackLeftOver();
    }

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!IsCompelted) return;
        FlyManager.Instance.Update(elapseSeconds, realElapseSeconds);
        SpawnerManager.Instance.Update(elapseSeconds, realElapseSeconds);
        HUDManager.Instance.Update(elapseSeconds, realElapseSeconds);
        CameraManager.Instance.Update(elapseSeconds, realElapseSeconds);
        GamePlayManager.Instance.Update(elapseSeconds, realElapseSeconds);
        EmotionModule.Instance.Update(elapseSeconds, realElapseSeconds);
        if (GamePlayManager.Instance.IsGrasshopperBuildingUnlock) CurrentGrasshopperWave?.Update(elapseSeconds, realElapseSeconds);
        MountainSystem.Instance.Update(elapseSeconds, realElapseSeconds);
        GoldMountainSystem.Instance.Update(elapseSeconds, realElapseSeconds);
        if (HasFurnace) MeltingFurnaceManager.Instance.Update(elapseSeconds, realElapseSeconds);
        FloatingTextManager.Instance.Update(elapseSeconds, realElapseSeconds);
        GuideManager.Instance.Update(elapseSeconds, realElapseSeconds);
        CheckCashUpdate(elapseSeconds);
        _player?.Update(elapseSeconds, realElapseSeconds);
        _player?.SteerByInput();
    }

    internal void OnLeave()
    {
        // The record is saved first: the in-memory lists are emptied below, and payments made
        // on a pay spot since its last save would be lost.
        _game?.CurrentLockingData?.Save();
        ProgressFigures.Keep(this, _game?.CurrentLockingData);
        if (HasFurnace) MeltingFurnaceManager.Instance.Shot();
        HasFurnace = false;
        StopTours();
        CleanUp();
        GameEntry.Entity?.HideAllLoadingEntities();
        GameEntry.Entity?.HideAllLoadedEntities();
        SoundVolumeModule.Instance.StopAllSound();
        if (IsCompelted) CurrentGrasshopperWave?.OnSwichScene();
        if (TempCameraGo.IsAlive()) TempCameraGo!.SetActive(true);
        TempCameraGo = null;
        if (GameEntry.Scene is { } scenes)
        {
            foreach (var name in scenes.GetLoadedSceneAssetNames()) scenes.UnloadScene(name);
            // A map left before its file finished loading must not arrive later.
            foreach (var name in scenes.GetLoadingSceneAssetNames()) scenes.UnloadScene(name);
        }
        Unsubscribe();
        CameraManager.Instance.Unbind();
        IsCompelted = false;
        _sceneAsset = null;
        _root = _world = null;
        _timelineRoot = null;
        _detectiveCamera = 0;
        SceneSwitch = null;
        StopTimeLineReceiver = null;
        CurrentGrasshopperWave = null;
        if (Current == this) Current = null;
    }

    private void CleanUp()
    {
        ClearCash();
        ManagerClear();
        _buildingDict.Clear();
        BuildsByType.Clear();
        _player?.Destroy();
        _player = null;
        if (_thielf != null) RemoveThielf();
        EntityHelper.ClearEffects();
        _game?.CurrentLockingData?.CleanUp();
    }

    public void SetThielf(Thielf thielf)
    {
        _thielf = thielf;
        HasThielfInScene = true;
    }

    public void RemoveThielf()
    {
        _thielf?.Destroy();
        _thielf = null;
        HasThielfInScene = false;
    }

    internal static void ResetForTests()
    {
        Current = null;
        StartTrace.Clear();
        StopTrace.Clear();
        LoadRecord.Clear();
    }
}
