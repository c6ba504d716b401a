using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Resources;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// Loads every data table, makes one pool per template the game spawns from (under the first
/// scene's "Pool", empty: copies are made on first spawn, and the template itself is built when
/// first needed or in the frames after the start, see <see cref="SimplePool.BuildTemplates"/>),
/// builds the screens every map opens, and moves to the main procedure once all have arrived.
/// Empty template names from table rows are skipped. A table that fails to load, a template that
/// is not there and a screen every map opens that does not build stop the start-up at once with
/// the asset and the reason (and, for a table or a template a cell names, the line and column)
/// instead of waiting for ever. Every other file the game can open (each map, each pooled
/// template, each screen and widget) gets its start check (<see cref="StartChecks"/>), which
/// reads it whole off the path to the first playable frame.
/// </summary>
public sealed class ProcedurePreload : ProcedureBase
{
    /// <summary>The tables to load, in order (from <see cref="GameTables"/>).</summary>
    public static readonly List<string> DataTableNames = [.. GameTables.Names];

    public static readonly List<string> Preloads =
    [
        "FishCar", "TradeArea", "DirtyItem", "DirtyItemBar", "Grasshopper", "PlayerCanvas", "NpcCanvas", "CapacityCanvas",
        "CoconutChickenCanvas", "WordCanvas", "Disappear", "FishEffect", "RestEffect", "Catch", "CatchLocust", "GotMoney",
        "LevelUp_Characters", "Characters_Unlock", "Characters_special", "WineMakingCanvas", "Building_LevelUp", "CookingEffect",
        "ThielfSwithMode", "Cleam_Effect", "SunBath", "Repel_Effect", "Grasshopper_Effect", "Tree_Effect", "Fish_Effect",
        "Fish_Effect02", "CookingEffect_Large", "CookingEffect_Large2", "EatingEffect", "Dancing_Effect", "Happy", "Angry",
        "Agitate", "Delicious", "Liuhan", "SpeedUp", "GotMoney_Dance", "Stone_100_Attacked_L", "Stone_100_Attacked_S",
        "Stone_101_Attacked_L", "Stone_101_Attacked_S", "Stone_102_Attacked_L", "Stone_102_Attacked_S", "Stone_103_Attacked_L",
        "Stone_103_Attacked_S", "SpecialStonelei01", "SpecialStonelei02", "SpecialStonelei03", "SpecialStone01_Attacked",
        "SpecialStone02_Attacked", "SpecialStone03_Attacked", "knife", "Net", "Pot", "Slice", "Insect", "Repel", "Stone_Gold", "GoldOre",
        "Ufo", "CashStack", "Meteor", "MoneyBag", "Chest", "Characters_SpeedUp", "UIFormTrigger", "GotMineral", "MoveLineRender",
        "ChuanSong_Arrive", "ChuanSong_Start",
    ];

    private readonly Dictionary<string, bool> m_LoadedFlag = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pooled = new(StringComparer.Ordinal);
    private Transform? _pool;
    private bool _failed;
    private Subscription _tables = Subscription.None;
    private int _poolsMade;
    private readonly Stopwatch _clock = new();
    private StartChecks _checks = null!;

    // The loader of the start checks and of the menu board's check: its own, as they run beside
    // the frames; a check run on the main thread (StartChecks.Ensure) takes its turn by the lock.
    private ObjectFileLoader _checkLoader = null!;

    /// <summary>Time spent in the preload so far, or in all once it finished.</summary>
    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Loads still outstanding (tests and the benchmark read it).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var v in m_LoadedFlag.Values) if (!v) n++;
            return n;
        }
    }

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        _clock.Restart();
        _failed = false;
        _poolsMade = 0;
        _check = null;
        _checks = World.Current.GetService<StartChecks>();
        // A run that stops already (a map that did not load) says no more.
        _checks.Stop = reason =>
        {
            if (World.Current.FindObjectOfType<FatalErrorNotice>() is not { } shown || !shown.IsAlive()) StartupStop.Stop(reason);
        };
        _checkLoader = new ObjectFileLoader(World.Current, MainLoader.Store);
        var events = GameEntry.Event;
        _tables.Dispose();
        _tables = Subscription.Of(
            GameEvents.LoadDataTableSuccess.Subscribe(events, OnLoadDataTableSuccess),
            GameEvents.LoadDataTableFailure.Subscribe(events, OnLoadDataTableFailure));
        _pool = FindPoolRoot();
        FontCheck.AddTo(_checks, MainLoader.Store);
        m_LoadedFlag.Clear();
        _pooled.Clear();
        var tables = GameEntry.DataTable;
        foreach (var name in DataTableNames)
        {
            var path = AssetUtility.GetDataTableAsset(name, false);
            m_LoadedFlag[path] = false;
            if (tables != null) tables.LoadDataTable(name, path, this);
        }
        foreach (var name in Preloads) Pool(name, AssetUtility.GetPreLoadAsset(name), null);
        // Built now, as their first opening would build them; a damaged one stops the start here.
        var screens = new LoadAssetCallbacks(OnScreenLoaded, OnScreenFailure);
        foreach (var (screen, _) in Game.MapEntryScreens)
        {
            var path = AssetUtility.GetUIFormAsset(screen);
            if (!m_LoadedFlag.TryAdd(path, false)) continue;
            GameEntry.Resource?.LoadAsset(path, AssetKind.Template, 0, screens, path);
        }
    }

    private void OnScreenLoaded(string assetName, object asset, float duration, object? userData) => m_LoadedFlag[assetName] = true;

    private void OnScreenFailure(string assetName, LoadResourceStatus status, string errorMessage, object? userData) =>
        Fail($"the template {assetName} did not load ({status}): {errorMessage}", logAsError: true);

    private static Transform FindPoolRoot()
    {
        var found = World.Current.Find("Pool");
        if (found != null) return found.Transform;
        Log.Warning("the first scene has no object \"Pool\"; one is made, its subtree hidden");
        var pool = new SceneObject("Pool") { HidesSubtree = true };
        return pool.Transform;
    }

    /// <summary>
    /// The pool of a template, the first request of a name making it. The template must be there
    /// (one that is not stops the start now); it is built when first needed, and its start check
    /// reads it meanwhile. A template a table cell names (<paramref name="cell"/>) is reported by
    /// that cell: the line to mend is there.
    /// </summary>
    private void Pool(string name, string path, Func<string, string>? cell)
    {
        if (_failed || !_pooled.Add(name)) return;
        string Problem(LoadResourceStatus status, string error) => cell != null
            ? cell($"the template \"{name}\" it names did not load ({status}): {error}")
            : $"the template {path} did not load ({status}): {error}";
        var store = MainLoader.Store;
        if (!store.TryResolve(path, out _, out var reason))
        {
            Fail(Problem(LoadResourceStatus.NotExist, $"bad asset key: {reason}"), logAsError: true);
            return;
        }
        if (!store.Exists(path))
        {
            Fail(Problem(LoadResourceStatus.NotExist, "asset not found"), logAsError: true);
            return;
        }
        int max = name == "Cash" ? 240 : 20;
        var world = World.Current;
        SimplePool.Instance.CreatePool(name, () => BuildTemplate(world, name, path, Problem), max, _pool!);
        var loader = _checkLoader;
        _checks.Add(path, () =>
        {
            lock (loader) return loader.CheckTemplate(path, out _) is { } problem ? Problem(LoadResourceStatus.AssetError, problem.Message) : null;
        });
        _poolsMade++;
        Log.Info($"pool {name} made (at most {max} idle)");
    }

    /// <summary>A pool's template, built on its first need; one that does not build stops the game as its start check would, and an empty object stands in meanwhile.</summary>
    private static SceneObject BuildTemplate(World world, string name, string path, Func<LoadResourceStatus, string, string> problem)
    {
        try { return Tarrowin.Framework.Core.FrameworkRoot.Of(world).Loader.LoadTemplate(path); }
        catch (Exception e) when (e is ObjectFileException or AssetException or InvalidOperationException)
        {
            world.GetService<StartChecks>().Fail(problem(LoadResourceStatus.AssetError, e.Message));
            return SceneObject.CreateTemplate(name, world);
        }
    }

    /// <summary>A template name from a table cell; empty cells ask for nothing. A failure names the cell.</summary>
    private void RequestFromRow<T>(string name, Func<string, string> pathBuilder, Tarrowin.Framework.DataTables.DataTable<T> table, T row, string column)
        where T : DataRowBase, new()
    {
        if (string.IsNullOrEmpty(name)) return;
        Pool(name, pathBuilder(name), reason => TextCells.Problem(table, row, column, reason));
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (_failed) return;
        foreach (var loaded in m_LoadedFlag.Values) if (!loaded) return;
        if (CrossCheck() is not { } maps) return;
        AddStartChecks(maps);
        _clock.Stop();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"preload finished: {DataTableNames.Count} tables, {_poolsMade} pools in {_clock.Elapsed.TotalSeconds:0.000} s"));
        ChangeState<ProcedureMain>(fsm);
    }

    // The menu board's check (see CrossCheck), once its two tables are in: it reads the maps on
    // another thread, with the checks' loader, while the preload goes on.
    private SideWork<(string? Problem, Dictionary<string, List<JsonObject>> Maps)>? _check;

    private static readonly string[] CheckedTables = ["PriceTag", "StageBase"];

    private static ObjectFileLoader MainLoader => Tarrowin.Framework.Core.FrameworkRoot.Of(World.Current).Loader;

    private void StartCrossCheck()
    {
        if (_check != null) return;
        foreach (var name in CheckedTables)
            if (!m_LoadedFlag.TryGetValue(AssetUtility.GetDataTableAsset(name, false), out var loaded) || !loaded) return;
        var db = GameEntry.DataTable;
        if (db?.GetDataTable<TBPriceTag>() is not { } tags || db.GetDataTable<TBStageBase>() is not { } stages) return;
        var loader = _checkLoader;
        _check = new SideWork<(string?, Dictionary<string, List<JsonObject>>)>(() =>
        {
            var maps = new Dictionary<string, List<JsonObject>>(StringComparer.Ordinal);
            lock (loader) return (PriceTagCheck.Problem(tags, stages, loader, maps), maps);
        });
    }

    private const string ScreensFolder = "Assets/GameAssets/UI/UIForms";

    /// <summary>
    /// The start checks of what the game opens after its first map's first frame: every screen
    /// the code can open (read whole as its opening builds it, and one that is gone is named),
    /// every other file of the screens' folder, every map (map 2 is built only when it is entered, late in a
    /// game; the maps the menu board's check read are checked from that reading) and, added as
    /// their pools were made, the pooled templates.
    /// </summary>
    private void AddStartChecks(Dictionary<string, List<JsonObject>> maps)
    {
        var loader = _checkLoader;
        foreach (var name in DeclaredForms.Names())
        {
            var key = AssetUtility.GetUIFormAsset(name);
            _checks.Add(key, () =>
            {
                IReadOnlyList<Type> root;
                lock (loader)
                {
                    if (loader.CheckTemplate(key, out root) is { } problem) return problem.Message;
                }
                foreach (var type in root) if (typeof(UIFormLogic).IsAssignableFrom(type)) return null;
                return $"{key}: its root object has no form logic component, so the screen {name} cannot open";
            });
        }
        // The other files of the folder (the widgets the screens place, the host's gallery) are
        // read as a screen placing them reads them; their values are read where they are placed.
        foreach (var key in MainLoader.Store.List(ScreensFolder, ".json", recursive: true))
        {
            if (_checks.Covers(key)) continue;
            _checks.Add(key, () =>
            {
                try
                {
                    lock (loader) return ObjectFileLoader.NumberBeyondFloat(loader.ResolveScene(key))?.Message;
                }
                catch (ObjectFileException e) { return e.Message; }
            });
        }
        if (GameEntry.DataTable?.GetDataTable<TBStageBase>() is { } stages)
        {
            var store = MainLoader.Store;
            foreach (var stage in stages.Rows)
            {
                // A map that names no file stays unloaded (data sets without maps); the menu board's check names the cell where a row needs it.
                if (string.IsNullOrEmpty(stage.SceneID)) continue;
                var key = AssetUtility.GetSceneAsset(stage.SceneID);
                if (_checks.Covers(key)) continue;
                var resolved = maps.GetValueOrDefault(key);
                _checks.Add(key, () =>
                {
                    // The cell turned into the path is named where the file it names is not there.
                    if (string.IsNullOrWhiteSpace(stage.SceneID) || !store.TryResolve(key, out _, out _) || !store.Exists(key))
                        return TextCells.Problem(stages, stage, nameof(TBStageBase.SceneID), $"'{stage.SceneID}' names the map file {key}, which is not there");
                    lock (loader) return loader.CheckScene(key, resolved)?.Message;
                });
            }
        }
    }

    /// <summary>
    /// What the tables name in other files, once all have loaded: the menu board's rows against
    /// their maps' boards. The maps it read are kept for their load, which then builds them
    /// without reading them again, and returned for their start checks; null when a row does not
    /// fit (the start stops).
    /// </summary>
    private Dictionary<string, List<JsonObject>>? CrossCheck()
    {
        string? problem;
        Dictionary<string, List<JsonObject>> maps;
        if (_check is { } check)
        {
            // Taken first: a check that threw must not be asked again on the next frame.
            _check = null;
            try { (problem, maps) = check.Result; }
            catch (Exception e)
            {
                Log.Debug($"the menu board's check: {e}");
                Fail($"the menu board's check of the maps failed: {e.Message}", logAsError: true);
                return null;
            }
        }
        else
        {
            maps = new Dictionary<string, List<JsonObject>>(StringComparer.Ordinal);
            var db = GameEntry.DataTable;
            problem = db?.GetDataTable<TBPriceTag>() is { } tags && db.GetDataTable<TBStageBase>() is { } stages
                ? PriceTagCheck.Problem(tags, stages, MainLoader, maps)
                : null;
        }
        if (problem != null)
        {
            Fail(problem, logAsError: true);
            return null;
        }
        foreach (var (map, roots) in maps) MainLoader.KeepResolvedScene(map, roots);
        return maps;
    }

    protected override void OnLeave(IFsm<ProcedureComponent> fsm, bool isShutdown)
    {
        _tables.Dispose();
        // The checks hold the loader (and what it read) until they have run, and then let it go.
        _checkLoader = null!;
        _check = null;
        base.OnLeave(fsm, isShutdown);
    }

    private void OnLoadDataTableSuccess(LoadDataTableSuccessEventArgs ne)
    {
        if (ne.UserData != this) return;
        if (_failed) return;
        var path = ne.DataTableAssetName;
        m_LoadedFlag[path] = true;
        var db = GameEntry.DataTable!;
        int rows = -1;
        switch (Path.GetFileNameWithoutExtension(path))
        {
            case "ItemBase":
                var items = db.GetDataTable<TBItemBase>()!; rows = items.Count;
                foreach (var r in items.Rows) RequestFromRow(r.Prefab, AssetUtility.GetItemAsset, items, r, "Prefab");
                break;
            case "Weapon":
                var weapons = db.GetDataTable<TBWeapon>()!; rows = weapons.Count;
                foreach (var r in weapons.Rows) RequestFromRow(r.Prefab, AssetUtility.GetWeaponAsset, weapons, r, "Prefab");
                break;
            case "CharacterPrefab":
                var models = db.GetDataTable<TBCharacterPrefab>()!; rows = models.Count;
                foreach (var r in models.Rows) RequestFromRow(r.Prefab, AssetUtility.GetPlayerAsset, models, r, "Prefab");
                break;
            case "Buff":
                var buffs = db.GetDataTable<TBBuff>()!; rows = buffs.Count;
                foreach (var r in buffs.Rows) RequestFromRow(r.BuffEffects, AssetUtility.GetPreLoadAsset, buffs, r, "BuffEffects");
                break;
            case "EffectPrefab":
                var effects = db.GetDataTable<TBEffectPrefab>()!; rows = effects.Count;
                foreach (var r in effects.Rows) RequestFromRow(r.Prefab, AssetUtility.GetSkillEffectAsset, effects, r, "Prefab");
                break;
            case "Addition":
                var gems = db.GetDataTable<TBAddition>()!; rows = gems.Count;
                foreach (var r in gems.Rows) RequestFromRow(r.Prefab, AssetUtility.GetStoneAsset, gems, r, "Prefab");
                break;
            case "Mine":
                var mines = db.GetDataTable<TBMine>()!; rows = mines.Count;
                foreach (var r in mines.Rows)
                    for (int s = 1; s <= r.State; s++)
                        RequestFromRow(string.Format(CultureInfo.InvariantCulture, "Stone_{0}_{1}", r.StoneType, s), AssetUtility.GetStoneAsset, mines, r, "StoneType");
                break;
            case "BuildUpgradeBase":
                var upgrades = db.GetDataTable<TBBuildUpgradeBase>()!; rows = upgrades.Count;
                foreach (var r in upgrades.Rows)
                {
                    RequestFromRow(r.BuildPrefabs, AssetUtility.GetPrefabAsset, upgrades, r, "BuildPrefabs");
                    RequestFromRow(r.ChairPrefabs, AssetUtility.GetPrefabAsset, upgrades, r, "ChairPrefabs");
                }
                break;
        }
        if (rows < 0)
        {
            var rowType = DataTableExtension.RowClassOf(Path.GetFileNameWithoutExtension(path));
            rows = rowType == null ? 0 : db.GetDataTable(rowType)?.Count ?? 0;
        }
        Log.Info($"table {Path.GetFileNameWithoutExtension(path)}: {rows} rows");
        StartCrossCheck();
    }

    private void OnLoadDataTableFailure(LoadDataTableFailureEventArgs ne)
    {
        if (ne.UserData != this) return;
        // The table component has logged the error with the file, line, column and reason: it is not said again.
        Fail($"the table {ne.DataTableAssetName} did not load: {ne.ErrorMessage}", logged: true);
    }

    private void Fail(string reason, bool logAsError = true, bool logged = false)
    {
        if (_failed) return;
        _failed = true;
        if (logged) StartupStop.StopLogged(reason);
        else StartupStop.Stop(reason, logAsError);
    }
}
