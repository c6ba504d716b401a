/*
 * Carries one map from entry to leave. OnEnter starts the managers, subscribes to the events and
 * asks for the map file; the load notice then binds the map's objects, registers its buildings,
 * creates the player and sets IsCompelted, which lets Update tick. Unlock events switch buildings
 * on or hire staff, and the detective's event runs a cut-scene. OnLeave saves the progress, stops
 * the managers, unloads the file and empties the fields, so the same object can enter again.
 * SceneId has to be set before OnEnter, and _sceneAsset ties load notices to the current entry.
 */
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
/// spawn points, creates the player and starts ticking. It answers building queries, holds
/// the player, the thief and the bills that fly to the player, and carries the debug commands.
/// </summary>
public sealed partial class Scene
{
    /// <summary>
    /// Set from outside before OnEnter, which hands it to the managers and looks up the StageBase
    /// row with it. Nothing in this class assigns it.
    /// </summary>
    public int SceneId;
    /// <summary>
    /// True from the last steps of a successful load until OnLeave. While it is false Update does
    /// nothing, so a map that failed to load or names no file never ticks its managers.
    /// </summary>
    public bool IsCompelted;
    private Transform? _world;
    private Transform? _root;
    private readonly Game? _game;
    private Player? _player;
    /// <summary>
    /// The map's "ThiefCutscene" object. It stays null on a map without one, and the timeline calls
    /// then do nothing.
    /// </summary>
    private SceneObject? _timelineRoot;
    public SceneObject? SceneSwitch;
    public bool HasThielfInScene;
    public GrasshopperWaveManager? CurrentGrasshopperWave;
    /// <summary>
    /// Buildings by BuildingId, unlocked or not. GetAllBuilding hands out this very dictionary, so
    /// a change made by a caller changes the map's own register.
    /// </summary>
    private readonly Dictionary<int, Building> _buildingDict = [];
    /// <summary>
    /// The same buildings as in _buildingDict, grouped by type. Both are filled in
    /// RegisterBuildings and cleared in CleanUp, and have to stay in step because the unlock query
    /// by type reads only this one.
    /// </summary>
    public readonly Dictionary<int, List<Building>> BuildsByType = [];
    public StopSignalReceiver? StopTimeLineReceiver;
    /// <summary>
    /// The map's own object named "Camera", switched off while the map is played and switched on
    /// again in OnLeave.
    /// </summary>
    public SceneObject? TempCameraGo;
    private Thielf? _thielf;
    /// <summary>
    /// Parent of the bills lying on the map. The first AddCash creates it and ClearCash destroys
    /// it; its child count is the number of bills waiting.
    /// </summary>
    private SceneObject? _flyCashRoot;
    /// <summary>
    /// Game seconds gathered since the last look for bills near the player.
    /// </summary>
    private float _cashCheckInterval;

    /// <summary>The map file being loaded or loaded for this entry; null while no map is entered.</summary>
    private string? _sceneAsset;
    /// <summary>
    /// Keeps Subscribe and Unsubscribe in pairs: a second Subscribe would otherwise register the
    /// same handlers twice, and an Unsubscribe without a Subscribe would remove handlers that were
    /// never added.
    /// </summary>
    private bool _subscribed;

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

    /// <summary>
    /// Takes the game of the running procedure. Without one the game is null: no building then
    /// counts as unlocked and leaving the map saves nothing.
    /// </summary>
    public Scene() : this(ProcedureMain.Current?.GetGame()) { }

    public Scene(Game? game)
    {
        _game = game;
        IsCompelted = false;
    }

    public Transform? Root => _root;
    public Transform? GetWorld() => _world;
    public Player? GetPlayer() => _player;
    public Thielf? GetThielf() => _thielf;

    // ---- life cycle ----

    public void OnEnter()
    {
        // Set before ManagerInit, so code that runs while the managers start can already reach
        // this map through Current.
        Current = this;
        IsCompelted = false;
        // A failure of the last entry is wiped first, because the same object is entered again and
        // a left-over id would read as a failure of this map.
        FailedSceneId = 0;
        FailureReason = "";
        ManagerInit();
        SoundVolumeModule.Instance.Init(SceneId);
        // Has to come before LoadScene below, or a load notice raised early would find no handler
        // and the map would never complete.
        Subscribe();

        var row = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(SceneId);
        if (row == null)
            LoadFailed($"map {SceneId} has no StageBase row");
        else if (string.IsNullOrEmpty(row.SceneID))
            // A data set without map files (start-up and save tests): the map stays unloaded while the timers run.
            Log.Warning($"map {SceneId} names no map file in StageBase; it stays unloaded");
        else
        {
            // Stored before the load is asked for, since the notice handlers accept only a notice
            // that carries this name.
            _sceneAsset = AssetUtility.GetSceneAsset(row.SceneID);
            if (GameEntry.Scene is { } scenes) scenes.LoadScene(_sceneAsset, 0, this);
            else LoadFailed($"map {SceneId} cannot load {_sceneAsset}: no scene component");
        }

        // From map 2 on a new-map dialog can open. Its flag is kept per map, so map 3 reads
        // "3_NewSceneAward". The dialog does not wait for the map file, and shows a reward of 0
        // when the map has no row.
        if (SceneId >= 2)
        {
            Global.Instance.FishGuide = false;
            if (Global.Instance.GetBoolCache(SceneId.ToString(CultureInfo.InvariantCulture) + "_NewSceneAward", true))
                Game.OpenForm("NewSceneUI", "Dialog", row?.Reward ?? 0);
        }
    }

    private void Subscribe()
    {
        // Without an event component nothing is subscribed and the flag stays false, so a later
        // call can still do it.
        var events = GameEntry.Event;
        if (events == null || _subscribed) return;
        _subscribed = true;
        events.Subscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        events.Subscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
        events.Subscribe(LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
        events.Subscribe(LoadSceneDependencyAssetEventArgs.EventId, OnLoadSceneDependencyAsset);
        EventExtension.Subscribe(events, CustomEventType.DetectiveComing, OnDetectiveComing);
        // Setting the game speed back to normal is part of subscribing, so it happens once per
        // entry and is skipped when Subscribe returns early.
        GameEntry.Base?.ResetNormalGameSpeed();
        EventExtension.Subscribe(events, CustomEventType.Unlock, OnUnlockHandle);
    }

    /// <summary>
    /// Mirrors Subscribe handler by handler. An event added there has to be removed here too, or
    /// this object would still react to it after leaving the map and get it twice on the next
    /// entry.
    /// </summary>
    private void Unsubscribe()
    {
        var events = GameEntry.Event;
        if (events == null || !_subscribed) return;
        _subscribed = false;
        EventExtension.Unsubscribe(events, LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        EventExtension.Unsubscribe(events, LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
        EventExtension.Unsubscribe(events, LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
        EventExtension.Unsubscribe(events, LoadSceneDependencyAssetEventArgs.EventId, OnLoadSceneDependencyAsset);
        EventExtension.Unsubscribe(events, CustomEventType.DetectiveComing, OnDetectiveComing);
        EventExtension.Unsubscribe(events, CustomEventType.Unlock, OnUnlockHandle);
    }

    /// <summary>
    /// Starts the managers before the map file is asked for, so none of them can rely on map
    /// objects here; those are handed over in OnLoadSceneSuccess. Each name is written before its
    /// manager starts, so if a start throws, the last name in the trace is the one that failed.
    /// </summary>
    private void ManagerInit()
    {
        StartTrace.Clear();
        Trace(StartTrace, "NpcModule"); NpcModule.Instance.Load(SceneId);
        Trace(StartTrace, "BuildingModule"); BuildingModule.Instance.Load(SceneId);
        Trace(StartTrace, "FlyManager"); FlyManager.Instance.Init();
        Trace(StartTrace, "SpawnerManager"); SpawnerManager.Instance.Init();
        Trace(StartTrace, "HUDManager"); HUDManager.Instance.Init();
        Trace(StartTrace, "GamePlayManager"); GamePlayManager.Instance.Init(this);
        Trace(StartTrace, "RevenuePlusModule"); RevenuePlusModule.Instance.Init(this);
        Trace(StartTrace, "EmotionModule"); EmotionModule.Instance.Init();
        Trace(StartTrace, "MountainSystem"); MountainSystem.Instance.Init();
        Trace(StartTrace, "GoldMountainSystem"); GoldMountainSystem.Instance.Init();
        Trace(StartTrace, "FloatingTextManager"); FloatingTextManager.Instance.Init();
        Trace(StartTrace, "OfflineRewardManager"); OfflineRewardManager.Instance.Init();
        Trace(StartTrace, "GuideManager"); GuideManager.Instance.Init();
        Trace(StartTrace, "GetPlayerPostionManager"); GetPlayerPostionManager.Instance.Init();
    }

    /// <summary>
    /// Stops the managers in an order of its own, not the reverse of the start: FlyManager goes
    /// first, then the NPC and building modules, and only then the spawner. It runs while the map
    /// file is still loaded, since OnLeave unloads it later.
    /// </summary>
    private void ManagerClear()
    {
        StopTrace.Clear();
        Trace(StopTrace, "FlyManager"); FlyManager.Instance.Shut();
        Trace(StopTrace, "NpcModule"); NpcModule.Instance.Shut();
        Trace(StopTrace, "BuildingModule"); BuildingModule.Instance.Shut();
        Trace(StopTrace, "SpawnerManager"); SpawnerManager.Instance.Shut();
        Trace(StopTrace, "HUDManager"); HUDManager.Instance.Shut();
        Trace(StopTrace, "GamePlayManager"); GamePlayManager.Instance.Shut();
        Trace(StopTrace, "EmotionModule"); EmotionModule.Instance.Shut();
        Trace(StopTrace, "MountainSystem"); MountainSystem.Instance.Shut();
        Trace(StopTrace, "GoldMountainSystem"); GoldMountainSystem.Instance.Shut();
        Trace(StopTrace, "FloatingTextManager"); FloatingTextManager.Instance.Shut();
        Trace(StopTrace, "GuideManager"); GuideManager.Instance.Shut();
        Trace(StopTrace, "GetPlayerPostionManager"); GetPlayerPostionManager.Instance.Shut();
    }

    private static void Trace(List<string> trace, string name) => trace.Add(name);

    private void OnLoadSceneUpdate(object? sender, GameEventArgs e) { }
    private void OnLoadSceneDependencyAsset(object? sender, GameEventArgs e) { }

    private void OnLoadSceneFailure(object? sender, GameEventArgs e)
    {
        // A notice for another file, such as one from an earlier entry, is ignored. After OnLeave
        // the stored name is null, so a late notice cannot mark the map as failed.
        if (e is not LoadSceneFailureEventArgs failure || failure.SceneAssetName != _sceneAsset) return;
        LoadFailed($"map {SceneId} ({failure.SceneAssetName}) failed to load: {failure.ErrorMessage}");
    }

    /// <summary>Logged here; the game stops on its next tick, outside the notice.</summary>
    private void LoadFailed(string reason)
    {
        Log.Error(reason);
        FailedSceneId = SceneId;
        FailureReason = reason;
    }

    private void OnLoadSceneSuccess(object? sender, GameEventArgs e)
    {
        // Lets through only the file this entry asked for, and only once: a repeated notice after
        // completion would create a second player and a second grasshopper wave.
        if (e is not LoadSceneSuccessEventArgs success || success.SceneAssetName != _sceneAsset || IsCompelted) return;
        var world = World.Current;
        // The game takes over the map id only here, so a map whose file fails to load never
        // becomes the game's current one.
        if (_game != null) _game.SceneId = SceneId;
        // Both objects are found by tag. If one is missing it is logged and the load goes on with
        // less: without SceneRoot no building is registered, without World no player is created.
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

        // The buildings have to be registered before the loop below, which looks up the saved
        // unlocked ids among them. An id without a building on this map is passed over.
        RegisterBuildings();
        UnLockManager.Instance.Init(_root);
        foreach (var id in GetAllUnlockBuildings())
            if (_buildingDict.TryGetValue(id, out var building) && building.IsAlive()) building.SceneObject.SetActive(true);

        var spawner = SpawnerManager.Instance;
        spawner.InitWaitAreaStatus(true);
        spawner.InitSpawnPoints(world.Find("SpawnPoints"), world.Find("ThiefPoint"));
        spawner.SetEndPoint(WorldChild("EndPoint"), WorldChild("EndPoint1"), WorldChild("end"));
        // The staff refresh runs from a timer callback and not as part of this handler. The
        // callback asks for the spawner when it fires and holds no object of the map.
        TimerManager.Instance.AddTimer(1, 1, 1, () => SpawnerManager.Instance.RefreshStaff());

        GamePlayManager.Instance.LoadSceneSucced(_root);
        if (GameEntry.Event is { } events) EventExtension.Fire(events, CustomEventType.LoadedResource, this, []);
        MountainSystem.Instance.LoadAllMountains();
        if (GameEntry.Event is { } events2) EventExtension.Fire(events2, CustomEventType.ResetMineTip, this, []);
        // If the map has no "Receiver" the field stays null from the last OnLeave, and the
        // cut-scene ends as soon as it starts.
        if (world.Find("Receiver") is { } receiver) StopTimeLineReceiver = receiver.GetComponent<StopSignalReceiver>();

        AddPlayer();
        CurrentGrasshopperWave = new GrasshopperWaveManager();
        // Set after the player and the wave exist, because Update starts ticking as soon as it is
        // true. If a step above throws, the map stays unticked.
        IsCompelted = true;
        LoadRecord.Add((SceneId, world.CountLiveObjects()));
        Log.Info($"map {SceneId} loaded from {_sceneAsset}: {_buildingDict.Count} buildings, {GetAllUnlockBuildings().Count} unlocked");
    }

    /// <summary>Each completed map load of the run: the map and the live objects right after it.</summary>
    public static readonly List<(int Map, int LiveObjects)> LoadRecord = [];

    /// <summary>
    /// Finds a direct child of the world object by exact name; deeper objects are not searched and
    /// the first match wins. When the world object itself is missing it returns null without a
    /// warning, as the load has already logged that.
    /// </summary>
    private Transform? WorldChild(string name)
    {
        if (_world == null) return null;
        for (int i = 0; i < _world.ChildCount; i++)
            if (_world.GetChild(i).SceneObject.Name == name) return _world.GetChild(i);
        Log.Warning($"map {SceneId} has no \"{name}\" under its world object");
        return null;
    }

    private void RegisterBuildings()
    {
        if (_root == null) return;
        var found = new List<Building>();
        _root.SceneObject.GetComponentsInChildren(found, true);
        foreach (var building in found)
        {
            // The first building found with an id wins. A later one with the same id enters
            // neither the dictionary nor the type lists, so the two stay in step.
            if (building == null || _buildingDict.ContainsKey(building.BuildingId)) continue;
            _buildingDict[building.BuildingId] = building;
            if (!BuildsByType.TryGetValue(building.BuildingType, out var list)) BuildsByType[building.BuildingType] = list = [];
            list.Add(building);
        }
    }

    /// <summary>
    /// Needs the normal camera, so CameraManager.Init has to run first, and the world object as the
    /// player's parent. If either is missing _player stays null: the map still ticks, but no bill
    /// can be picked up.
    /// </summary>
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
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // The order of the calls below is fixed. The player moves last, so the bill check just
        // before it measures from where the player stood after the previous tick.
        if (!IsCompelted) return;
        FlyManager.Instance.Update(elapseSeconds, realElapseSeconds);
        SpawnerManager.Instance.Update(elapseSeconds, realElapseSeconds);
        HUDManager.Instance.Update(elapseSeconds, realElapseSeconds);
        CameraManager.Instance.Update(elapseSeconds, realElapseSeconds);
        GamePlayManager.Instance.Update(elapseSeconds, realElapseSeconds);
        EmotionModule.Instance.Update(elapseSeconds, realElapseSeconds);
        // The wave exists from the end of the load but gets no time until its building is
        // unlocked, so none of its timers run ahead of that.
        if (GamePlayManager.Instance.IsGrasshopperBuildingUnlock) CurrentGrasshopperWave?.Update(elapseSeconds, realElapseSeconds);
        MountainSystem.Instance.Update(elapseSeconds, realElapseSeconds);
        GoldMountainSystem.Instance.Update(elapseSeconds, realElapseSeconds);
        FloatingTextManager.Instance.Update(elapseSeconds, realElapseSeconds);
        GuideManager.Instance.Update(elapseSeconds, realElapseSeconds);
        CheckCashUpdate(elapseSeconds);
        _player?.Update(elapseSeconds, realElapseSeconds);
    }

    public void OnLeave()
    {
        // The record is saved first: the in-memory lists are emptied below, and payments made
        // on a pay spot since its last save would be lost.
        _game?.CurrentLockingData?.Save();
        ProgressFigures.Keep(this, _game?.CurrentLockingData);
        StopTours();
        CleanUp();
        GameEntry.Entity?.HideAllLoadingEntities();
        GameEntry.Entity?.HideAllLoadedEntities();
        SoundVolumeModule.Instance.StopAllSound();
        // Has to read IsCompelted before it is set to false below: the wave is told of the switch
        // only if the map was fully loaded.
        if (IsCompelted) CurrentGrasshopperWave?.OnSwichScene();
        // Switched on again before the files are unloaded, while the object can still be alive.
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
        // With the name gone, a load notice that still arrives matches nothing.
        _sceneAsset = null;
        _root = _world = null;
        _timelineRoot = null;
        SceneSwitch = null;
        StopTimeLineReceiver = null;
        CurrentGrasshopperWave = null;
        // Clears Current only if it is still this object, so leaving an older scene does not wipe
        // out a newer one that has already entered.
        if (Current == this) Current = null;
    }

    private void CleanUp()
    {
        // The bills go first, while their root on the map is still alive. The saved record is
        // emptied last, so the managers and the player can still read it while they stop; OnLeave
        // has saved it before calling this.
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

    // ---- queries and slots ----

    public Building? GetBuildingById(int buildingId) => _buildingDict.TryGetValue(buildingId, out var b) ? b : null;

    public Dictionary<int, Building> GetAllBuilding() => _buildingDict;

    /// <summary>
    /// Reads the ids from the saved record, not from the map's objects. Without a game or a record
    /// the list is empty, so callers need no null check.
    /// </summary>
    public List<int> GetAllUnlockBuildings() => _game?.CurrentLockingData?.GetBuildings() ?? [];

    public bool IsUnlockBuilding(int buildingId) => GetAllUnlockBuildings().Contains(buildingId);

    /// <summary>
    /// One unlocked building of the type is enough. A type with no building on this map counts as
    /// locked.
    /// </summary>
    public bool IsUnlockByBuildType(int type)
    {
        if (!BuildsByType.TryGetValue(type, out var list)) return false;
        foreach (var b in list) if (IsUnlockBuilding(b.BuildingId)) return true;
        return false;
    }

    public void SetThielf(Thielf thielf)
    {
        _thielf = thielf;
        HasThielfInScene = true;
    }

    /// <summary>
    /// Can be called with no thief present: it then only clears the flag.
    /// </summary>
    public void RemoveThielf()
    {
        _thielf?.Destroy();
        _thielf = null;
        HasThielfInScene = false;
    }

    public void AddCash(SceneObject bill)
    {
        // The root is made with the first bill, and made again if the old one has been destroyed.
        // It hangs under the world object when there is one.
        if (!_flyCashRoot.IsAlive())
        {
            _flyCashRoot = new SceneObject("FlyCashRoot");
            if (_world != null) _flyCashRoot.Transform.SetParent(_world, false);
        }
        bill.Transform.SetParent(_flyCashRoot!.Transform, true);
    }

    private void ClearCash()
    {
        if (!_flyCashRoot.IsAlive())
        {
            _flyCashRoot = null;
            return;
        }
        var root = _flyCashRoot!.Transform;
        var pool = SimplePool.Instance.GetPool(CashPool);
        // Runs from the last child to the first, because returning a bill to the pool or
        // destroying it can take it out of the root and shift the ones after it.
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var bill = root.GetChild(i).SceneObject;
            if (pool != null) pool.Recycle(bill);
            else bill.World.Destroy(bill);
        }
        _flyCashRoot!.World.Destroy(_flyCashRoot);
        _flyCashRoot = null;
    }

    /// <summary>
    /// Every 0.5 s: when a waiting bill lies within 1 m of the player (ground plane), all of them
    /// go to the player and the wallet gains their worth. The flight itself lands with the
    /// characters; until then the bills are returned to their pool at once.
    /// </summary>
    private void CheckCashUpdate(float elapseSeconds)
    {
        // The count restarts at 0 and does not keep the excess: with ticks of 0.2 s the check runs
        // on every third tick, at about 0.6 s.
        _cashCheckInterval += elapseSeconds;
        if (_cashCheckInterval < 0.5f) return;
        _cashCheckInterval = 0;
        if (!_flyCashRoot.IsAlive() || _flyCashRoot!.Transform.ChildCount == 0) return;
        var player = _player?.GetRoot();
        // Without a player object the bills stay where they are and are looked at again at the
        // next check.
        if (player == null) return;
        var root = _flyCashRoot.Transform;
        var p = player.Position;
        bool near = false;
        for (int i = 0; i < root.ChildCount && !near; i++)
        {
            var b = root.GetChild(i).Position;
            // Height is ignored and the limit itself is outside. A bill 0.5 m away on both X and Z
            // is about 0.71 m off and counts as near; one such bill ends the search and brings in
            // all the others.
            near = new Vector2(b.X - p.X, b.Z - p.Z).Length() < BillPickUpDistance;
        }
        if (!near) return;
        // Counted before the loop empties the root, since the payment below is worked out from
        // this number.
        int k = root.ChildCount;
        var pool = SimplePool.Instance.GetPool(CashPool);
        for (int i = k - 1; i >= 0; i--)
        {
            var bill = root.GetChild(i).SceneObject;
            if (pool != null) pool.Recycle(bill);
            else bill.World.Destroy(bill);
        }
        // The worth comes from the last unlocked row. A missing or unreadable value becomes 0, and
        // the bills are then taken for no money.
        int bigEater = int.TryParse(_game?.CurrentLockingData?.GetLastUnlockBase()?.BigEater, NumberStyles.Integer, CultureInfo.InvariantCulture, out var be) ? be : 0;
        int divisor = int.TryParse(Game.GetConstValue(33), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c33) ? c33 * 2 : 0;
        // The division is on whole numbers and rounds down for each bill, before the count is
        // applied. With BigEater 25 and constant 33 set to 5 the divisor is 10, each bill pays 2,
        // and three bills pay 6 and not 7.
        if (divisor > 0) CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, k * (bigEater / divisor), CostType.GAD_BIGEAT);
        else Log.Error("constant 33 is missing or 0: picked-up bills pay nothing");
        SoundVolumeModule.Instance.PlaySound(43, SoundVolumeModule.SceneGroup, false, 0);
    }

    /// <summary>Shows or hides the content of the main screen and the guide overlay during a cut-scene.</summary>
    public void TimeLineSetUIForm(bool isActive)
    {
        var ui = GameEntry.UI;
        if (ui == null) return;
        foreach (var name in new[] { "MainUI", "GuideUIForm" })
        {
            var form = ui.GetUIForm(AssetUtility.GetUIFormAsset(name));
            form?.Transform.Find("Content")?.SceneObject.SetActive(isActive);
        }
    }

    // ---- reactions ----

    private void OnUnlockHandle(object? sender, GameEventArgs e)
    {
        if (e is not GameEventBase ev) return;
        // An event without a whole number as its first value counts as unlock 0.
        int unlockId = ev.GetParam(0) is int id ? id : 0;
        var handbook = IllustratedHandbookManager.Instance;
        // The handbook and the gameplay check take the id before the row is looked up, so they run
        // even for an id that has no row.
        handbook.UnlockIllustratedHandbookByUnlockType(1, unlockId);
        GamePlayManager.Instance.CheckPlayUnlock(unlockId);
        var row = LockingData.Row(unlockId);
        if (row == null)
        {
            Log.Error($"unlock {unlockId} has no UnlockBase row");
            return;
        }
        var events = GameEntry.Event;
        // Type 2 hires staff and type 1 switches buildings on. Any other type goes straight to the
        // closing steps below.
        if (row.UnlockType == 2)
        {
            // Every staff id of the cell is hired, as the pay spot recorded them.
            foreach (var staff in LockingData.PrefabIds(row))
                SpawnerManager.Instance.AddStaff(staff, worker =>
                {
                    // The callback gets the new worker and lets the camera follow it, starting at
                    // its parent's position, or at the world's zero point if it has none.
                    var parent = worker.Parent?.Position ?? Vector3.Zero;
                    StartAutoCameraFollowRole(parent, worker, null, false, 2f, 0.3f);
                });
            handbook.RefreshShowTime(3.6f, false);
        }
        else if (row.UnlockType == 1)
        {
            foreach (var part in row.UnlockPrefab.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // The cell holds building ids split by a bar: "12|15|x" unlocks 12 and 15 and
                // skips the last part.
                if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var buildingId)) continue;
                var building = GetBuildingById(buildingId);
                if (building.IsAlive()) building!.SceneObject.SetActive(true);
                // Sent after the building is switched on, so listeners find it active. An id
                // without a building on this map sends null, which listeners have to allow for.
                if (events != null) EventExtension.FireNow(events, CustomEventType.UnlockBuilding, this, [building]);
            }
            SpawnerManager.Instance.RefreshNpc(unlockId);
        }
        // Runs after the new buildings and staff have been dealt with, so the wait areas and the
        // CheckPointUnlock listeners work from the changed map.
        SpawnerManager.Instance.InitWaitAreaStatus(false);
        if (events != null) EventExtension.FireNow(events, CustomEventType.CheckPointUnlock, this, []);
        handbook.DalayShow();
    }

    private void OnDetectiveComing(object? sender, GameEventArgs e)
    {
        TimeLineSetUIForm(false);
        var cameras = CameraManager.Instance;
        cameras.ActiveCamera(cameras.CutSceneCamera, CameraBlendStyle.Cut, null, 2f);
        ActiveDetectiveTimeline(true);
        if (StopTimeLineReceiver == null || !StopTimeLineReceiver.IsAlive())
        {
            // Without the receiver the cut-scene could never end: end it at once.
            Log.Error($"map {SceneId} has no \"Receiver\" for the cut-scene's stop signal");
            EndDetectiveCutscene();
            return;
        }
        StopTimeLineReceiver.Subscribe("ThiefCutscene", EndDetectiveCutscene);
    }

    private void EndDetectiveCutscene()
    {
        var cameras = CameraManager.Instance;
        cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.Cut, null, 2f);
        if (GameEntry.Event is { } events) EventExtension.Fire(events, CustomEventType.StartInvestigation, this, []);
        ActiveDetectiveTimeline(false);
    }

    public void ActiveDetectiveTimeline(bool isActive)
    {
        // On a map without the timeline object nothing happens, and the guide step below is not
        // sent either.
        if (!_timelineRoot.IsAlive()) return;
        var player = _timelineRoot!.GetComponent<SequencePlayer>();
        if (player != null)
        {
            float volume = SoundVolumeModule.Instance.data.SoundVolume;
            foreach (var track in player.Tracks)
                if (track.Name == "Audio Track" && player.GetBinding(track) is AudioSource source) source.Volume = volume;
        }
        _timelineRoot.SetActive(isActive);
        // Sent only when the timeline is shown, never when it is hidden, and only once the
        // investigation guide has got past step 0.
        if (isActive && Global.Instance.InvestigationGuideStep > 0) GuideManager.Instance.SendGuideStepEvent(35, 0);
    }

    // ---- debug commands ----

    public void AddRichMan() => SpawnerManager.Instance.SpawnRichMan();
    public void AddThielf() => SpawnerManager.Instance.SpawnThielf();
    public void AddFish() => GamePlayManager.Instance.StartUFOPlay(false);

    /// <summary>Rebuilds the map's saved progress as if every point from the initial one up to <paramref name="id"/> was paid.</summary>
    public void GMUnlockById(int id)
    {
        // An id that is not a valid point only shows a tip; the saved progress is untouched.
        if (!LockingData.IsValid(id))
        {
            UIFunc.ShowSpecialTip("请输入有效解锁点");
            return;
        }
        var record = _game?.CurrentLockingData;
        if (record == null) return;
        // NPC levels, building levels and the record are emptied first, so the replay builds on
        // nothing from the old progress.
        NpcModule.Instance.ResetNpcLevel();
        BuildingModule.Instance.ResetBuildLv();
        record.ClearProgress();
        var stage = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(SceneId);
        // If the map's initial point is missing or unreadable, the replay covers only the given
        // id.
        int first = int.TryParse(stage?.InitialPoint, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : id;
        for (int p = first; p <= id; p++)
        {
            var row = LockingData.Row(p);
            // The first id without a row ends the replay, so points beyond a gap in the table are
            // not unlocked.
            if (row == null) break;
            // A row that unlocks nothing is skipped whole: it is not recorded and its NextID
            // offers are not added.
            if (row.UnlockPrefab.Length == 0 || row.UnlockPrefab == "0") continue;
            // Each point moves from offered to unlocked and then offers its followers. If 101
            // leads to 102 and 102 to 103, a replay up to 102 leaves 101 and 102 unlocked and 103
            // on offer.
            record.AddUnlock(p);
            record.RemoveCurrentLock(p);
            Game.ApplyUnlockRow(row, SceneId);
            foreach (var next in row.NextID.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) record.AddCurrentLock(n);
        }
        Global.Instance.GuideStape = 10;
        // All three stores were reset above, so all three are saved; leaving one out would bring
        // its old levels or points back on the next load.
        record.Save();
        NpcModule.Instance.Save();
        BuildingModule.Instance.Sava();
        // The map shows the buildings of the replayed progress at once, as a new load would.
        var unlocked = GetAllUnlockBuildings();
        foreach (var (buildingId, building) in _buildingDict)
        {
            if (!building.IsAlive()) continue;
            bool show = unlocked.Contains(buildingId);
            // A building shown already takes the levels of the replay; one shown now reads them when it wakes.
            if (show && building.SceneObject.ActiveSelf) building.InitBuildData(false);
            else if (building.SceneObject.ActiveSelf != show) building.SceneObject.SetActive(show);
        }
        // The pay spots follow the replayed offers: those of the old ones go, the new ones are laid out.
        UnLockManager.Instance.RefreshLockPoints();
        // The managers are told after the buildings and pay spots have changed, because they
        // rebuild from that state. The event for other listeners goes out last.
        SpawnerManager.Instance.ProgressRebuilt();
        GamePlayManager.Instance.ProgressRebuilt();
        if (GameEntry.Event is { } events) EventExtension.Fire(events, CustomEventType.CheckPointUnlock, this, []);
    }

    /// <summary>
    /// Clears only the static state. It does not leave the map: a scene that is still entered keeps
    /// its managers, subscriptions and objects.
    /// </summary>
    internal static void ResetForTests()
    {
        Current = null;
        StartTrace.Clear();
        StopTrace.Clear();
        LoadRecord.Clear();
    }
}
