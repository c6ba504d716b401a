using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The restaurant's menu board on the map: one entry per dish of the PriceTag table's rows for
/// this map, each shown once every building that makes the dish is unlocked (and never hidden
/// again), the beer and salmon prices picked from the entry's ready-made price labels by the last
/// unlocked point, and the board's lettering in the current language. The board stands in the
/// world and cannot step aside: each frame it takes its place on the screen first
/// (<see cref="ScreenPlacement.Claim"/>), so the guide's arrows and signs, the offer bubbles and
/// the pay spots' labels placed after it keep off its face; where the face would lie under one
/// of the screen's widgets it is not drawn (<see cref="ScreenHidden"/>).
/// </summary>
public sealed class BlackboardPrompt : Behaviour, IScreenPlaced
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
        World.GetService<ScreenPlacementPass>().Join(this);
    }

    protected override void OnDestroy()
    {
        World.FindService<ScreenPlacementPass>()?.Leave(this);
        _events.Dispose();
        if (Current == this) Current = null;
    }

    /// <summary>Before everything that moves to keep clear: the board cannot.</summary>
    public int PlacementOrder => ScreenPlacementPass.CapacityOrder - 10;

    private CanvasGroup? _fade;

    /// <summary>Whether the face is not drawn now because it would lie under a widget.</summary>
    public bool FaceHidden { get; private set; }

    public void PlaceOnScreen()
    {
        if (!SceneObject.ActiveInHierarchy || GetComponent<RectTransform>() is not { } face) return;
        bool seen = FaceBox(face, out var box, out bool whole);
        // The last resort, for the views that pass the board at the screen's edge (the camera
        // swinging back from the mine, the guide's words over the top of the view): the face is
        // not drawn while it would lie under a widget, the words or a tip's way. It says so while
        // the whole face is in the view, as the signs fixed on the ground do: a face cut by the
        // screen's edge (the board in a corner of the view from across the map, under the
        // counters there) cannot be read whether it is drawn or not.
        bool under = seen && ScreenOverlaps.CoversAny(box, ScreenPlacement.KeepOutRects(World));
        if (under != FaceHidden)
        {
            FaceHidden = under;
            _fade ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            _fade.Alpha = under ? 0f : 1f;
        }
        ScreenHidden.Hide(SceneObject, ReadableKind.Board, under && whole, "MenuBoard");
        if (seen && !under) ScreenPlacement.Claim(World, box);
    }

    // The face's rectangle on the screen, cut to the screen (whether or not it is drawn now), and
    // whether the screen holds all of it; false when it is off the view or a corner is behind the camera.
    private bool FaceBox(RectTransform face, out Rect box, out bool whole)
    {
        box = default;
        whole = false;
        var mapping = UiCoordinates.MappingFor(face);
        var m = Transform.LocalToWorldMatrix;
        var r = face.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(i < 2 ? r.XMin : r.XMax, i is 0 or 3 ? r.YMin : r.YMax, 0);
            if (!mapping.ToScreen(Vector3.Transform(p, m), out corners[i])) return false;
        }
        var screen = ScreenPlacement.ScreenOf(World);
        var all = ScreenPlacement.Bounds(corners);
        whole = ScreenPlacement.IsWholeOnScreen(all, World);
        box = all.Intersect(new Rect(0, 0, screen.X, screen.Y));
        return box.Width > 0 && box.Height > 0;
    }

    // The face's place and what shows on it (the pass writes down the cameras and the screen).
    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(Transform);
        inputs.Add(SceneObject);
        inputs.Add(_menuChinese);
        inputs.Add(_menuEnglish);
        foreach (var menu in _unLockMenus) inputs.Add(menu.Entity);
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
