using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>
/// The root of play for the whole run: it owns the current map and its progression record,
/// gives the constant table, keeps the time spent on the map, and starts, ticks, switches and
/// stops the running game. The main procedure creates it and drives it.
/// </summary>
public sealed class Game
{
    public int SceneId;
    public float SceneTime;
    public bool IsStop;
    private Scene? _curScene;
    public LockingData? CurrentLockingData;
    public SceneObject? LoadingForm;
    private static DataTable<TBConst>? _constTable;

    /// <summary>The last map left after it had loaded in this run (0 before any): the next start's map when a switch fails.</summary>
    private int _lastLoadedScene;

    static Game()
    {
        ResetRegistry.Register(typeof(Game), ResetForTests);
        RunReport.AddFigure("managersStarted", () => Scene.StartTrace.ToArray());
        RunReport.AddFigure("managersStopped", () => Scene.StopTrace.ToArray());
        // The loading view covers the screen (and takes the touches) until it has faded.
        RunReport.AddFigure("loading", () => ProcedureMain.Current?.GetGame()?.LoadingForm is { } view && view.IsAlive() && view.ActiveInHierarchy);
        RunReport.AddFigure("player.position", PlayerFigures.Position);
        RunReport.AddFigure("player.carrying", PlayerFigures.Carrying);
        RunReport.AddFigure("player.hidden", () => PlayerFigures.Hidden());
        RunReport.AddFigure("player.canSteer", () => PlayerFigures.CanSteer());
        RunReport.AddFigure("cameraTours", CameraTourFigures.Figure);
        RunReport.AddFigure("guideStep", () => Global.Instance.GuideStape);
        RunReport.AddFigure("guideTimes", GuideManager.StepTimesFigure);
        RunReport.AddFigure("unlockedPoints", ProgressFigures.UnlockedPoints);
        RunReport.AddFigure("offeredPoints", ProgressFigures.OfferedPoints);
        RunReport.AddFigure("paidIntoOpenSpots", () => ProgressFigures.PaidIntoOpenSpots());
        RunReport.AddFigure("shownBuildings", ProgressFigures.ShownBuildings);
        EconomyFigures.Touch();
        ProducerFigures.Touch();
        CustomerFigures.Touch();
        PlayFigures.Touch();
        FieldPlayFigures.Touch();
        RunReport.AddFigure("mapLoads", () => Scene.LoadRecord.Select(r => new Dictionary<string, int> { ["map"] = r.Map, ["liveObjects"] = r.LiveObjects }).ToArray());
    }

    internal void Start()
    {
        var world = World.Current;
        world.Time.FixedDeltaTime = 0.02f;
        world.Input.MultiTouchEnabled = false;
        CurrencyModule.SaveAlongside = ProgressSave.CurrentRecordIfUnsaved;
        VibrateManager.Instance.Init();
        AdManager.Instance?.SendGameStep((int)GameStep.GS_ENTER_MAIN_UI);
        AdBackendManager.Instance.InitBackend();
        if (IEnumeratorTool.Instance == null || !IEnumeratorTool.Instance.IsAlive())
            new SceneObject("IEnumeratorTool").AddComponent<IEnumeratorTool>();
        CheckGameVersion();
        EnterScene(Global.Instance.CurrentSceneId);
        LoadingForm = world.Find("EnterGameLoading");
        IllustratedHandbookManager.Instance.Init();
    }

    /// <summary>
    /// The screens every map opens on entry, with their groups: the game cannot be played without
    /// them, so the preload builds them and a damaged one stops the start.
    /// </summary>
    public static readonly (string Name, string Group)[] MapEntryScreens =
    [
        (ScreenNames.MainUI, Constant.UIGroupNames.DefaultGroup),
        (ScreenNames.GuideUIForm, Constant.UIGroupNames.DefaultGroup),
        (ScreenNames.JoystickUI, Constant.UIGroupNames.LowGroup),
        (ScreenNames.RichManTaxUI, Constant.UIGroupNames.LowGroup),
        (ScreenNames.CommonTipUI, Constant.UIGroupNames.TopGroup),
    ];

    /// <summary>
    /// The screens that show something of the map they were opened on: a station's or a play's
    /// dialog (the stalls, the smelter, the wonders, the review board, the lucky bag, the fishing
    /// and its catch, the stage's dance), the mine's, and the map's gift and offline reward. A
    /// switch to another map closes them before the map goes, so that what their closing does
    /// (a play ended, the player let go, an untaken reward kept for the next visit) acts on the
    /// map they belong to. In this order: the fishing panel's close can open the catch's card.
    /// </summary>
    public static readonly string[] MapScreens =
    [
        ScreenNames.FishPlayUIPanel,
        ScreenNames.FishRewardUI,
        ScreenNames.StagePlayUI,
        ScreenNames.LuckyBagUI,
        ScreenNames.MeatShopUI,
        ScreenNames.MeltingFurnaceUpUI,
        ScreenNames.WondersPanel,
        ScreenNames.CommentBoxUI,
        ScreenNames.MineUpUi,
        ScreenNames.MineUpSucces,
        ScreenNames.MiningBuffUI,
        ScreenNames.WeaponUI,
        ScreenNames.NewSceneUI,
        ScreenNames.OfflineRewardUI,
    ];

    internal void EnterScene(int sceneId)
    {
        _curScene = new Scene(this) { SceneId = sceneId };
        InitLockingData(sceneId);
        foreach (var (name, group) in MapEntryScreens) OpenForm(name, group);
        _curScene.OnEnter();
        IsStop = false;
        AdManager.Instance?.SendEnterGameSceneEvent(CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), sceneId);
    }

    /// <summary>
    /// The world's door to the screens (<see cref="IScreenDoor"/>), filled when the game boots;
    /// until then it opens nothing.
    /// </summary>
    public static IScreenDoor Screens { get; private set; } = NoScreens.Instance;

    /// <summary>Fills the world's door to the screens (the boot does, with the screens' assembly's door).</summary>
    public static void InstallScreens(IScreenDoor screens) => Screens = screens;

    /// <summary>
    /// Screens the code names that the game does not have: an action no button binds opens one
    /// (the main screen's upgrade button names "UpgradeUI"), and the floating texts' form is only
    /// looked for (<see cref="UIFunc.ShowFloatingText"/>). Asked for, one is skipped with a note.
    /// </summary>
    internal static readonly HashSet<string> ScreensWithoutForm = new(StringComparer.Ordinal)
    {
        ScreenNames.UpgradeUI,
        ScreenNames.FloatingTextUI,
    };

    /// <summary>
    /// Opens a screen by its asset name, through the door. A screen of
    /// <see cref="ScreensWithoutForm"/> is skipped with a note; any other missing screen is an
    /// error that names it (the UI component reports it and opens nothing).
    /// </summary>
    public static void OpenForm(string name, string group, object? userData = null)
    {
        if (ScreensWithoutForm.Contains(name) && GameEntry.Resource?.HasAsset(AssetUtility.GetUIFormAsset(name)) == false)
        {
            Log.Info($"the game has no screen {name}; not opened");
            return;
        }
        Screens.Open(name, group, userData);
    }

    internal void InitLockingData(int sceneId)
    {
        var key = LockingData.Key(sceneId);
        var text = Global.Instance.GetStringCache(key, "");
        LockingData? stored = string.IsNullOrEmpty(text) ? null : LockingData.FromJson(text);
        if (stored == null && !string.IsNullOrEmpty(text)) Global.KeepCorrupt(key, text, "a map record");
        if (stored == null) CurrentLockingData = new LockingData(sceneId);
        else
        {
            stored.SetStageId(sceneId);
            CurrentLockingData = stored;
        }
    }

    public void SwitchScene(int sceneId, bool loading)
    {
        if (_curScene == null || sceneId == _curScene.SceneId) return;
        foreach (var name in MapScreens) Screens.Close(name);
        if (loading) OpenLoadingForm();
        SceneTime = 0;
        if (_curScene.IsCompelted) _lastLoadedScene = _curScene.SceneId;
        _curScene.OnLeave();
        Global.Instance.CurrentSceneId = sceneId;
        InitLockingData(sceneId);
        _curScene.SceneId = sceneId;
        _curScene.OnEnter();
        GameEvents.ChangeScene.Raise(this, sceneId);
        AdManager.Instance?.SendEnterGameSceneEvent(CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), sceneId);
    }

    private int _requestedScene;
    private bool _requestedLoading;

    /// <summary>
    /// Switches on the next tick, outside the caller: for callers inside a physics or event
    /// callback of the map that the switch destroys (the switch point, debug commands).
    /// </summary>
    public void RequestSwitchScene(int sceneId, bool loading)
    {
        _requestedScene = sceneId;
        _requestedLoading = loading;
    }

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (IsStop) return;
        TimerManager.Instance.Update(elapseSeconds, realElapseSeconds);
        Screens.Tick();
        if (_curScene == null) return;
        if (_requestedScene != 0)
        {
            int target = _requestedScene;
            _requestedScene = 0;
            SwitchScene(target, _requestedLoading);
            return;
        }
        if (_curScene.FailedSceneId != 0)
        {
            StopOnFailedMap(_curScene);
            return;
        }
        if (!_curScene.IsCompelted) return;
        SceneTime += elapseSeconds;
        _curScene.Update(elapseSeconds, realElapseSeconds);
    }

    /// <summary>
    /// A map whose file did not load ends the run: the game stops in order (the record of the map
    /// left before is already saved), the next start is sent back to the map played before, and
    /// the player is told why before the window closes.
    /// </summary>
    private void StopOnFailedMap(Scene failed)
    {
        var reason = failed.FailureReason.Length > 0 ? failed.FailureReason : $"map {failed.FailedSceneId} did not load";
        Log.Info($"the game stops: {reason}"); // the scene has logged the error itself
        // The next start goes to the map played before (or map 1), not into the same failure again.
        int next = _lastLoadedScene != 0 ? _lastLoadedScene : 1;
        if (next != failed.FailedSceneId) Global.Instance.CurrentSceneId = next;
        Stop();
        FatalErrorNotice.Show(reason);
    }

    internal void Stop()
    {
        IsStop = true;
        RewardCredits.FlushBeforeStop();
        TimerManager.Instance.CancelAllTimer();
        if (_curScene != null)
        {
            _curScene.OnLeave();
            _curScene = null;
        }
    }

    /// <summary>
    /// Saves the record of the map being played (the pause and focus-loss saves). Nothing once
    /// the game has stopped: leaving the map empties the record in memory, and saving it then
    /// would overwrite the stored progress with an empty one.
    /// </summary>
    internal void SaveCurrentRecord()
    {
        if (IsStop || _curScene == null) return;
        CurrentLockingData?.Save();
    }

    public void OpenLoadingForm()
    {
        if (LoadingForm.IsAlive()) LoadingForm!.SetActive(true);
    }

    public Scene? GetScene() => _curScene;

    /// <summary>A whole-number constant (<see cref="ConstForm.Whole"/>), read at load; null when the table has no such row.</summary>
    public static int? GetConstInt(int id) => ConstRow(id, ConstForm.Whole)?.IntValue;

    /// <summary>A number constant (<see cref="ConstForm.Number"/>), read at load; null when the table has no such row.</summary>
    public static float? GetConstFloat(int id) => ConstRow(id, ConstForm.Number)?.FloatValue;

    /// <summary>A list constant's numbers (<see cref="ConstId.FormOf"/>), read at load; empty when the table has no such row.</summary>
    public static int[] GetConstInts(int id) => ConstRow(id)?.IntValues ?? [];

    public static float[] GetConstFloats(int id) => ConstRow(id)?.FloatValues ?? [];

    /// <summary>A pair constant's two numbers; null when the table has no such row or the cell is empty.</summary>
    public static IntPair? GetConstPair(int id) => ConstRow(id)?.PairValue;

    /// <summary>A point constant; the origin when the table has no such row or the cell is empty.</summary>
    public static Vector3 GetConstPoint(int id) => ConstRow(id)?.PointValue ?? Vector3.Zero;

    // A constant read in another form than its own would read an empty value.
    private static TBConst? ConstRow(int id, ConstForm form) =>
        ConstId.FormOf(id) == form ? ConstRow(id) : throw new ArgumentException($"the constant {id} is a {ConstId.FormOf(id)}, not a {form}", nameof(id));

    private static TBConst? ConstRow(int id)
    {
        _constTable ??= GameEntry.DataTable?.GetDataTable<TBConst>();
        return _constTable?.GetDataRow(id);
    }

    /// <summary>
    /// Rebuilds the saved progress of every unlocked map from the current unlock table after the
    /// installed build changed: each map keeps its number of unlocked points, replayed in the
    /// table's Inquire order (table order among equal values).
    /// </summary>
    internal void CheckGameVersion()
    {
        var global = Global.Instance;
        if (global.GuideStape < GuideStapes.TutorialDone || !global.IsOldPlayer) return;
        var maps = global.GetUnlockSceneList();
        for (int i = 0; i < maps.Count; i++)
        {
            int map = maps[i];
            var key = LockingData.Key(map);
            var text = global.GetStringCache(key, "");
            if (string.IsNullOrEmpty(text)) continue;
            var record = LockingData.FromJson(text);
            if (record == null)
            {
                Global.KeepCorrupt(key, text, "a map record");
                continue;
            }
            record.stageID = map;
            int n = record.UnlockedList.Count;
            if (n == 0 || n >= LockingData.GetAllUnlockCount(map)) continue;
            var rows = LockingData.GetAllValidUnlockedBySceneId(map);
            var sorted = rows.Select((r, index) => (r, index)).OrderBy(x => x.r.Inquire).ThenBy(x => x.index).Select(x => x.r).ToList();
            var npc = NpcModule.Instance;
            var buildings = BuildingModule.Instance;
            npc.Load(map);
            npc.RemoveAllNpc();
            npc.ResetNpcLevel();
            buildings.Load(map);
            buildings.ResetBuildLv();
            // The offered points go with the replay, and with them what was paid into their
            // spots: that goes back to the wallet, in the save that stores the rebuilt record.
            var (paidCash, paidOre) = record.PaidIn();
            if (paidCash > 0) CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, paidCash, CostType.NONE);
            if (paidOre > 0) CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, paidOre, CostType.NONE);
            record.ClearProgress();
            int applied = 0;
            foreach (var row in sorted)
            {
                if (applied >= n) break;
                if (record.UnlockedList.Contains(row.Id)) continue;
                record.AddUnlock(row.Id);
                record.RemoveCurrentLock(row.Id);
                ApplyUnlockRow(row, map);
                record.OfferNextOf(row);
                applied++;
            }
            record.Save();
            npc.Save();
            buildings.Sava();
        }
    }

    /// <summary>What a paid point gives besides its place in the record: maps, staff and levels.</summary>
    internal static void ApplyUnlockRow(TBUnlockBase row, int map)
    {
        foreach (var target in UnLockManager.MapsOpenedBy(row))
        {
            Global.Instance.AddUnlockScene(target);
            Global.Instance.SetBoolCache(map.ToString(CultureInfo.InvariantCulture) + "_SceneSwitch", true);
        }
        // Every id of the cell, as the pay spot applies them: "3001|3002" hires both.
        foreach (var prefab in LockingData.PrefabIds(row))
        {
            switch (row.UnlockType)
            {
                case 2: NpcModule.Instance.AddNewNpc(prefab); break;
                case 3: NpcModule.Instance.NpcLevelUpTo(prefab, -1); break;
                case 4: BuildingModule.Instance.SetBuildLv(prefab, -1); break;
            }
        }
    }

    internal static void ResetForTests() => _constTable = null;
}
