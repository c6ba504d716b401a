using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The restaurant's menu board on the map: one entry per dish of the PriceTag table's rows for
/// this map, each shown once every building that makes the dish is unlocked (and never hidden
/// again), the beer and salmon prices picked from the entry's ready-made price labels by the last
/// unlocked point, and the board's lettering in the current language.
/// </summary>
public sealed class BlackboardPrompt : Behaviour
{
    public const string ChineseArt = "PriceTagChinese", EnglishArt = "PriceTagEnglish";
    public const string BeerEntry = "BeerBoard", SalmonEntry = "Salmon_Board";

    /// <summary>One menu entry.</summary>
    public sealed class MenuData
    {
        public SceneObject? Entity;
        public readonly List<int> NeedFoods = [];
        public bool IsUnlock;
        public TBPriceTag Row = null!;
        public readonly Dictionary<int, SceneObject> foodValueEntities = [];

        /// <summary>The price whose label shows, or 0 when none does.</summary>
        public int ShownPrice
        {
            get
            {
                foreach (var (value, label) in foodValueEntities) if (label.IsAlive() && label.ActiveSelf) return value;
                return 0;
            }
        }

        /// <param name="table">The table of the row, whose file and line the errors name.</param>
        public void Init(TBPriceTag row, SceneObject? entity, Tarrowin.Framework.DataTables.DataTable<TBPriceTag> table)
        {
            Row = row;
            Entity = entity;
            // The table reader has read both lists: there is a building, and every price is a whole number.
            NeedFoods.AddRange(row.BulidValues);
            if (entity == null) return;
            foreach (var (value, name) in row.PriceValues)
            {
                if (entity.Transform.Find(name)?.SceneObject is { } label) foodValueEntities[value] = label;
                else Log.Error(TextCells.Problem(table, row, nameof(TBPriceTag.Price), $"the menu entry \"{row.PrefabsName}\" of map {row.Scene} has no price label \"{name}\""));
            }
        }

        /// <summary>Shows the label of price <paramref name="value"/> and hides the others (all of them when none has it).</summary>
        public void SetFoodEntity(int value)
        {
            foreach (var (price, label) in foodValueEntities) if (label.IsAlive()) label.SetActive(price == value);
        }
    }

    private readonly List<MenuData> _unLockMenus = [];
    private Game? _game;
    private SceneObject? _menuChinese, _menuEnglish;
    private Subscription _events = Subscription.None;

    /// <summary>The entries of this map, in table order.</summary>
    public IReadOnlyList<MenuData> Menus => _unLockMenus;

    /// <summary>The board of the map being played, for the run report and tests.</summary>
    public static BlackboardPrompt? Current { get; private set; }

    /// <summary>Entries revealed this run, on any board, and the last beer or salmon price a board picked.</summary>
    public static int EntriesRevealed, LastPrice;

    static BlackboardPrompt() => ResetRegistry.Register(typeof(BlackboardPrompt), static () => EntriesRevealed = LastPrice = 0);

    protected override void Start()
    {
        _game = ProcedureMain.Current?.GetGame();
        Current = this;
        ScreenReadable.Mark(SceneObject, ReadableKind.Board);
        InitData();
        var events = GameEntry.Event;
        _events = Subscription.Of(
            GameEvents.UnlockBuilding.Subscribe(events, _ => ShowMuen()),
            GameEvents.Unlock.Subscribe(events, (_, _) => RefreshFoodPrice()),
            GameEvents.LangugeChange.Subscribe(events, RefreshMenu));
        _menuChinese = Transform.Find(ChineseArt)?.SceneObject;
        _menuEnglish = Transform.Find(EnglishArt)?.SceneObject;
        RefreshMenu();
    }

    protected override void OnDestroy()
    {
        _events.Dispose();
        if (Current == this) Current = null;
    }

    private int SceneId => _game?.GetScene()?.SceneId ?? Global.Instance.CurrentSceneId;

    private void InitData()
    {
        _unLockMenus.Clear();
        int sceneId = SceneId;
        if (GameEntry.DataTable?.GetDataTable<TBPriceTag>() is { } table)
            foreach (var row in table.Rows)
            {
                if (row.Scene != sceneId) continue;
                var entity = Transform.Find(row.PrefabsName)?.SceneObject;
                if (entity == null) Log.Error(TextCells.Problem(table, row, nameof(TBPriceTag.PrefabsName), $"the menu board of map {sceneId} has no entry \"{row.PrefabsName}\""));
                entity?.SetActive(false);
                var menu = new MenuData();
                menu.Init(row, entity, table);
                _unLockMenus.Add(menu);
            }
        ShowMuen();
        RefreshFoodPrice();
    }

    /// <summary>Shows every entry whose buildings are all unlocked now.</summary>
    public void ShowMuen()
    {
        var unlocked = _game?.GetScene()?.GetAllUnlockBuildings();
        if (unlocked == null) return;
        foreach (var menu in _unLockMenus)
        {
            if (menu.IsUnlock || menu.NeedFoods.Count == 0) continue;
            bool all = true;
            foreach (var id in menu.NeedFoods)
                if (!unlocked.Contains(id)) { all = false; break; }
            if (!all) continue;
            menu.IsUnlock = true;
            menu.Entity?.SetActive(true);
            EntriesRevealed++;
        }
    }

    /// <summary>Picks the beer and salmon price labels by the last unlocked point's row.</summary>
    public void RefreshFoodPrice()
    {
        int last = _game?.CurrentLockingData?.GetLastLock() ?? 0;
        if (last == 0) return;
        var row = LockingData.Row(last);
        if (row == null) return;
        foreach (var menu in _unLockMenus)
        {
            int? price = menu.Row.PrefabsName switch
            {
                BeerEntry => row.BeerPriceValue ?? 0,
                SalmonEntry => row.SalmonPriceValue ?? 0,
                _ => null,
            };
            if (price == null) continue;
            LastPrice = price.Value;
            menu.SetFoodEntity(LastPrice);
        }
    }

    /// <summary>Shows the lettering of the current language.</summary>
    public void RefreshMenu()
    {
        bool chinese = LanguageTool.IsChinese;
        _menuChinese?.SetActive(chinese);
        _menuEnglish?.SetActive(!chinese);
    }
}
