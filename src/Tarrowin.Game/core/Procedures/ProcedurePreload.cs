using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Resources;

namespace BrenvoGames;

/// <summary>
/// Loads every data table and every template the game spawns from pools, makes one pool per
/// template under the first scene's "Pool" (empty: copies are made on first spawn), and moves to the main procedure once all have
/// arrived. Empty template names from table rows are skipped. A table or template that fails
/// to load stops the start-up at once with the asset and the reason (and, for a table, the line
/// and column) instead of waiting for ever.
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
    private LoadAssetCallbacks? _loadAssetCallbacks;
    private Transform? _pool;
    private bool _failed;
    private Subscription _tables = Subscription.None;
    private int _poolsMade;
    private readonly Stopwatch _clock = new();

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
        var events = GameEntry.Event;
        _tables.Dispose();
        _tables = Subscription.Of(
            GameEvents.LoadDataTableSuccess.Subscribe(events, OnLoadDataTableSuccess),
            GameEvents.LoadDataTableFailure.Subscribe(events, OnLoadDataTableFailure));
        _pool = FindPoolRoot();
        FontCheck.RunOnceTheMapIsPlayable(World.Current, MainLoader.Store);
        _loadAssetCallbacks = new LoadAssetCallbacks(OnLoadAssetSuccess, OnLoadAssetFailure);
        m_LoadedFlag.Clear();
        var tables = GameEntry.DataTable;
        foreach (var name in DataTableNames)
        {
            var path = AssetUtility.GetDataTableAsset(name, false);
            m_LoadedFlag[path] = false;
            if (tables != null) tables.LoadDataTable(name, path, this);
        }
        foreach (var name in Preloads) Request(name, AssetUtility.GetPreLoadAsset(name));
        // Built now, as their first opening would build them; a damaged one stops the start here.
        _screenCallbacks = new LoadAssetCallbacks(OnScreenLoaded, OnLoadAssetFailure);
        foreach (var (screen, _) in Game.MapEntryScreens)
        {
            var path = AssetUtility.GetUIFormAsset(screen);
            if (!m_LoadedFlag.TryAdd(path, false)) continue;
            GameEntry.Resource?.LoadAsset(path, AssetKind.Template, 0, _screenCallbacks, path);
        }
    }

    private LoadAssetCallbacks? _screenCallbacks;

    private void OnScreenLoaded(string assetName, object asset, float duration, object? userData) => m_LoadedFlag[assetName] = true;

    private static Transform FindPoolRoot()
    {
        var found = World.Current.Find("Pool");
        if (found != null) return found.Transform;
        Log.Warning("the first scene has no object \"Pool\"; one is made, its subtree hidden");
        var pool = new SceneObject("Pool") { HidesSubtree = true };
        return pool.Transform;
    }

    private void Request(string name, string path)
    {
        if (m_LoadedFlag.ContainsKey(name)) return;
        m_LoadedFlag[name] = false;
        GameEntry.Resource?.LoadAsset(path, AssetKind.Template, 0, _loadAssetCallbacks!, name);
    }

    // For a template asked for by a table cell: the problem of that cell (its file, line and column) for a reason.
    private readonly Dictionary<string, Func<string, string>> _askedBy = new(StringComparer.Ordinal);

    /// <summary>A template name from a table cell; empty cells ask for nothing. A failure names the cell.</summary>
    private void RequestFromRow<T>(string name, Func<string, string> pathBuilder, Tarrowin.Framework.DataTables.DataTable<T> table, T row, string column)
        where T : DataRowBase, new()
    {
        if (string.IsNullOrEmpty(name)) return;
        _askedBy.TryAdd(name, reason => TextCells.Problem(table, row, column, reason));
        Request(name, pathBuilder(name));
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (_failed) return;
        foreach (var loaded in m_LoadedFlag.Values) if (!loaded) return;
        if (CrossCheck() is { } problem)
        {
            Fail(problem, logAsError: true);
            return;
        }
        _clock.Stop();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"preload finished: {DataTableNames.Count} tables, {_poolsMade} pools in {_clock.Elapsed.TotalSeconds:0.000} s"));
        ChangeState<ProcedureMain>(fsm);
    }

    // The menu board's check (see CrossCheck), once its two tables are in: it reads the maps on
    // another thread, with a loader of its own, while the preload goes on.
    private Task<(string? Problem, Dictionary<string, List<JsonObject>> Maps)>? _check;

    private static readonly string[] CheckedTables = ["PriceTag", "StageBase"];

    private static ObjectFileLoader MainLoader => Tarrowin.Framework.Core.FrameworkRoot.Of(World.Current).Loader;

    private void StartCrossCheck()
    {
        if (_check != null) return;
        foreach (var name in CheckedTables)
            if (!m_LoadedFlag.TryGetValue(AssetUtility.GetDataTableAsset(name, false), out var loaded) || !loaded) return;
        var db = GameEntry.DataTable;
        if (db?.GetDataTable<TBPriceTag>() is not { } tags || db.GetDataTable<TBStageBase>() is not { } stages) return;
        var loader = new ObjectFileLoader(World.Current, MainLoader.Store);
        _check = Task.Run(() =>
        {
            var maps = new Dictionary<string, List<JsonObject>>(StringComparer.Ordinal);
            return (PriceTagCheck.Problem(tags, stages, loader, maps) ?? MapsProblem(loader, maps.Values) ?? ScreenFilesProblem(loader), maps);
        });
    }

    private const string ScreensFolder = "Assets/GameAssets/UI/UIForms";

    /// <summary>
    /// Every screen and widget file read as its opening would read it (its text and the widgets
    /// it places), nothing built: a screen opened late in a game is checked at its start too.
    /// </summary>
    private static string? ScreenFilesProblem(ObjectFileLoader loader)
    {
        foreach (var key in loader.Store.List(ScreensFolder, ".json", recursive: true))
        {
            try
            {
                if (ObjectFileLoader.NumberBeyondFloat(loader.ResolveScene(key)) is { } beyond) return beyond.Message;
            }
            catch (ObjectFileException e) { return e.Message; }
        }
        return null;
    }

    /// <summary>
    /// A number beyond a float or a model that does not read in the maps read for the menu
    /// board's check: map 2 is built only when it is entered, late in a game.
    /// </summary>
    private static string? MapsProblem(ObjectFileLoader loader, IEnumerable<List<JsonObject>> maps)
    {
        foreach (var roots in maps)
            if ((ObjectFileLoader.NumberBeyondFloat(roots) ?? loader.UnreadableModel(roots)) is { } problem) return problem.Message;
        return null;
    }

    /// <summary>
    /// What the tables name in other files, once all have loaded: the menu board's rows against
    /// their maps' boards. The maps it read are kept for their load, which then builds them
    /// without reading them again.
    /// </summary>
    private string? CrossCheck()
    {
        string? problem;
        Dictionary<string, List<JsonObject>> maps;
        if (_check is { } check)
        {
            // Taken first: a check that threw must not be asked again on the next frame.
            _check = null;
            try { (problem, maps) = check.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Debug($"the menu board's check: {e}");
                return $"the menu board's check of the maps failed: {e.Message}";
            }
        }
        else
        {
            var db = GameEntry.DataTable;
            if (db?.GetDataTable<TBPriceTag>() is not { } tags || db.GetDataTable<TBStageBase>() is not { } stages) return null;
            maps = new Dictionary<string, List<JsonObject>>(StringComparer.Ordinal);
            problem = PriceTagCheck.Problem(tags, stages, MainLoader, maps) ?? MapsProblem(MainLoader, maps.Values) ?? ScreenFilesProblem(MainLoader);
        }
        if (problem == null)
            foreach (var (map, roots) in maps) MainLoader.KeepResolvedScene(map, roots);
        return problem;
    }

    protected override void OnLeave(IFsm<ProcedureComponent> fsm, bool isShutdown)
    {
        _tables.Dispose();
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
        // The table component has logged the error with the line, column and reason.
        Fail($"the table {ne.DataTableAssetName} did not load: {ne.ErrorMessage}", logAsError: false);
    }

    private void OnLoadAssetSuccess(string assetName, object asset, float duration, object? userData)
    {
        if (_failed) return; // the start-up is stopping: no more pools
        var poolName = (string)userData!;
        if (asset is not SceneObject template)
        {
            var problem = $"the template {assetName} is not an object template";
            Fail(_askedBy.TryGetValue(poolName, out var cell) ? cell(problem) : problem, logAsError: true);
            return;
        }
        int max = poolName == "Cash" ? 240 : 20;
        bool existed = SimplePool.Instance.GetPool(poolName) != null;
        // No copy is made yet: most pools are not spawned from on the first map, and a copy
        // costs an instantiation of the whole template at start-up. The first spawn makes it.
        SimplePool.Instance.CreatePool(poolName, template, 0, max, _pool!);
        m_LoadedFlag[poolName] = true;
        if (existed) return;
        _poolsMade++;
        Log.Info($"pool {poolName} made (at most {max} idle)");
    }

    private void OnLoadAssetFailure(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        // A template a table cell names is reported by that cell: the line to mend is there.
        if (userData is string name && _askedBy.TryGetValue(name, out var cell))
            Fail(cell($"the template \"{name}\" it names did not load ({status}): {errorMessage}"), logAsError: true);
        else Fail($"the template {assetName} did not load ({status}): {errorMessage}", logAsError: true);
    }

    private void Fail(string reason, bool logAsError)
    {
        if (_failed) return;
        _failed = true;
        StartupStop.Stop(reason, logAsError);
    }
}
