/*
 * Takes a wine vat from a drawn recipe through delivery and countdown to finished wine. Awake
 * loads the stored state, creates the sign and resumes from there; ReMake draws a recipe,
 * OnTriggerEnter fills it from the player's stack and starts the countdown, and Update runs it
 * down. These steps share state, _needList and _leftTime, and SetState passes a new state on to
 * the sign and the waiting board. SerilizeItem stores the three values when the vat is disabled or
 * the application pauses.
 */
using System.Globalization;
using System.Text.Json;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The wine vat of the winemaking play: it asks for a random recipe of ingredients, takes them
/// from the player's stack when the player walks in, brews for the recipe's time with a countdown
/// over it, and ends holding finished wine. A sign over the vat shows the state, the ingredients
/// and the time left. State, recipe and time left are kept per map.
/// </summary>
public sealed class WineBucket : Behaviour
{
    public const int DefaultLeftTime = 1800;

    [FieldInfo("Where delivered ingredients fly to; may be absent.")]
    public Transform? EndPoint;

    [FieldInfo("Where the vat's pay spot would stand.")]
    public Transform? TradePoint;

    [NotSerialized] private Game? _game;
    [NotSerialized] private Scene? _scene;
    [NotSerialized] private readonly List<WineRes> _needList = [];
    /// <summary>The vat's state (read by the cutting helper).</summary>
    [NotSerialized] public WineState state = WineState.WS_NEED_RES;
    /// <summary>
    /// Seconds left to brew. ReMake sets it from the recipe, and it falls only during
    /// WS_CLOCK_COUNT.
    /// </summary>
    [NotSerialized] private int _leftTime = DefaultLeftTime;
    [NotSerialized] private HUDWineMaking? _hud;
    /// <summary>
    /// Time gathered towards the next whole second of the countdown.
    /// </summary>
    [NotSerialized] private float _tick;
    [NotSerialized] private Animator? _lid;
    [NotSerialized] private SceneObject? _waitBoard;
    [NotSerialized] private int _mapId;
    [NotSerialized] public int WineBucketGuideArrowId = -1;
    /// <summary>
    /// Set at the end of Awake; until then SerilizeItem writes nothing, so defaults cannot replace
    /// what is stored.
    /// </summary>
    [NotSerialized] private bool _created;

    public IReadOnlyList<WineRes> NeedList => _needList;
    public int LeftTime => _leftTime;
    public HUDWineMaking? Hud => _hud;

    /// <summary>
    /// The map's number is part of each key, so vats on different maps keep separate values.
    /// Changing the text of a key cuts the vat off from what was stored under it.
    /// </summary>
    private string StateKey => "Tarrowin.WineBucket.State." + _mapId.ToString(CultureInfo.InvariantCulture);
    private string LeftTimeKey => "Tarrowin.WineBucket.LeftTime." + _mapId.ToString(CultureInfo.InvariantCulture);
    private string NeedResKey => "Tarrowin.WineBucket.NeedRes." + _mapId.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
        _mapId = _game?.SceneId ?? 0;
        _lid = Transform.Find("Fat")?.SceneObject.GetComponent<Animator>();
        _waitBoard = Transform.Find("CleanPai")?.SceneObject;
        // Needs _mapId for its keys, and must come before the sign is created, because the sign is
        // given the loaded state and recipe.
        DeserilizeItem();
        _tick = 0;
        _hud = HUDManager.Instance.CreateWineMakingHUD(SceneObject, null);
        _hud?.SetState(state);
        string lid = "Fat_Closed";
        if (_needList.Count > 0)
        {
            _hud?.SetWineRes(_needList);
            lid = "Fat_Opened";
        }
        switch (state)
        {
            // A recipe that was loaded stays as it is, since ReMake returns at once in this state
            // unless the list is empty.
            case WineState.WS_NEED_RES: ReMake(); break;
            case WineState.WS_CLOCK_COUNT: _hud?.SetLeftTime(_leftTime); SetTradeArea(); break;
            case WineState.WS_GOT_WINE: SetState(WineState.WS_GOT_WINE); SetTradeArea(); break;
            case WineState.WS_WineOnTable: SetState(WineState.WS_WineOnTable); break;
        }
        _waitBoard?.SetActive(state is WineState.WS_WAIT_MAKING or WineState.WS_WineOnTable);
        PlayAction(lid);
        if (state == WineState.WS_WAIT_MAKING && !AnyKitchenHoldsWine())
            TimerManager.Instance.AddTimer(0, 1, 60, () =>
            {
                // ReMake refuses WS_WAIT_MAKING, so the state has to move on before the call.
                state = WineState.WS_WineOnTable;
                ReMake();
            });
        _created = true;
    }

    /// <summary>
    /// Looks only at unlocked buildings that are kitchens; without a scene the answer is false.
    /// </summary>
    private bool AnyKitchenHoldsWine()
    {
        if (_scene == null) return false;
        foreach (var id in _scene.GetAllUnlockBuildings())
            if (_scene.GetBuildingById(id) is Kitchen k && !k.IsWineEmpty()) return true;
        return false;
    }

    /// <summary>Draws a new recipe, when the vat waits for one.</summary>
    public void ReMake()
    {
        // Protects a recipe in progress: in WS_NEED_RES only an empty list lets a new draw
        // through, and a vat that is counting down, holding wine or in WS_WAIT_MAKING is left
        // alone.
        if (!(state == WineState.WS_WineOnTable || state == WineState.WS_NONE || (state == WineState.WS_NEED_RES && _needList.Count == 0))) return;
        var table = GameEntry.DataTable?.GetDataTable<TBMakewine>();
        if (table == null || table.Count == 0) return;
        var rows = table.GetAllDataRows();
        var row = rows[GameRandom.Range(0, rows.Length)];
        _needList.Clear();
        // The three arrays are read with one index, so they must be equally long. Bounds of 2 and
        // 4 give a need of 2, 3 or 4; bounds of 3 and 3 give 3.
        for (int i = 0; i < row.ItemValues.Length; i++)
        {
            // The table holds a least and a most for every ingredient.
            int id = row.ItemValues[i], min = row.ItemMinValues[i], max = row.ItemMaxValues[i];
            // The needed count is drawn between the two bounds, both included.
            int need = max > min ? GameRandom.Range(min, max + 1) : min;
            _needList.Add(new WineRes { ItemId = id, NeedNum = need, Num = 0 });
        }
        _leftTime = (int)row.Cdtime;
        SetState(WineState.WS_NEED_RES);
        _hud?.SetWineRes(_needList);
    }

    /// <summary>
    /// Keeps the sign and the waiting board in step with the state, which a direct assignment to
    /// the field does not. The lid and the crate are not touched here; callers use PlayAction and
    /// SetTradeArea for those.
    /// </summary>
    public void SetState(WineState value)
    {
        state = value;
        _hud?.SetState(value);
        if (value == WineState.WS_CLOCK_COUNT) _hud?.SetLeftTime(_leftTime);
        _waitBoard?.SetActive(value is WineState.WS_WAIT_MAKING or WineState.WS_WineOnTable);
    }

    public void PlayAction(string action) => _lid?.Play(action, 0, 0);

    /// <summary>
    /// What the vat shows when its wine is under way or ready: the crate of bottles appears with
    /// the wine. The pay spot beside it is not placed: what taking the wine does is not defined yet,
    /// and an empty spot would only pile up.
    /// </summary>
    public void SetTradeArea()
    {
        var box = Transform.Find("BeerBox")?.SceneObject;
        box?.SetActive(state == WineState.WS_GOT_WINE);
    }

    /// <summary>
    /// Null means the recipe does not ask for this good, and DiscardItem then leaves it on the
    /// stack.
    /// </summary>
    public WineRes? FindWineRes(Item item)
    {
        foreach (var r in _needList) if (r.ItemId == item.ItemId) return r;
        return null;
    }

    /// <summary>
    /// One short ingredient is enough for false: 3 of 3 and 1 of 2 is not full. An empty list
    /// counts as full.
    /// </summary>
    public bool CheckResFull()
    {
        foreach (var r in _needList) if (r.Num < r.NeedNum) return false;
        return true;
    }

    /// <summary>Takes every carried good that an ingredient still lacks, from the top of the stack down.</summary>
    public void DiscardItem(Role role)
    {
        var items = role.Items;
        // Runs backwards so that RemoveAt does not shift the goods still to be visited.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var res = FindWineRes(item);
            // Goods beyond the need stay with the player: with 1 of 2 delivered and three such
            // goods carried, the topmost is taken and two remain.
            if (res == null || res.Num >= res.NeedNum) continue;
            items.RemoveAt(i);
            if (EndPoint == null || !item.go.IsAlive()) role.DestroyItem(item);
            else
            {
                var fly = FlyManager.Instance.GetFlyParams();
                fly.trans = item.go!.Transform;
                fly.startPos = item.go.Transform.Position;
                fly.endPos = EndPoint.Position;
                fly.controllerYDif = 1;
                fly.druation = 0.5f;
                var gone = item;
                // The good leaves the stack now but is destroyed only on landing, so its object
                // can be seen flying to the vat.
                fly.callBack = () => role.DestroyItem(gone);
                FlyManager.Instance.AddFlyParam(fly, null);
            }
            // Counted at take-off, so the recipe can be full and the countdown running while the
            // last goods are still in the air.
            res.Num++;
            _hud?.RefreshResText(res);
        }
        role.Discard();
    }

    /// <summary>
    /// Delivery happens on entering the trigger, only for a Player and only while ingredients are
    /// needed. The entry that completes the recipe also starts the countdown.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (state != WineState.WS_NEED_RES || other.SceneObject.GetComponent<LinkRole>()?.Owner is not Player player) return;
        DiscardItem(player);
        if (state == WineState.WS_NEED_RES && CheckResFull())
        {
            SetState(WineState.WS_CLOCK_COUNT);
            PlayAction("Fat_Close");
            SetTradeArea();
        }
        player.ReCalcHeight();
    }

    protected override void Update()
    {
        if (state != WineState.WS_CLOCK_COUNT) return;
        _tick += World.Time.DeltaTime;
        if (_tick < 1) return;
        // Subtracting keeps the remainder, so the countdown does not drift: 1.02 leaves 0.02 for
        // the next second. A long frame is caught up one second per frame: 2.5 leaves 1.5, which
        // counts again on the next.
        _tick -= 1;
        _leftTime--;
        _hud?.SetLeftTime(_leftTime);
        if (_leftTime > 0) return;
        SetState(WineState.WS_GOT_WINE);
        SetTradeArea();
    }

    /// <summary>
    /// Finishes the wine without waiting for the countdown; _leftTime keeps its value.
    /// </summary>
    public void GotWine()
    {
        SetState(WineState.WS_GOT_WINE);
        SetTradeArea();
    }

    public void SetStateWineOnTable() => SetState(WineState.WS_WineOnTable);

    public WineState GetState() => state;

    public WineRes? GetWineRes(int resId)
    {
        foreach (var r in _needList) if (r.ItemId == resId) return r;
        return null;
    }

    /// <summary>
    /// Leaves the state and the sign alone. In WS_NEED_RES the emptied list is what allows ReMake
    /// to draw again.
    /// </summary>
    public void Clean()
    {
        _tick = 0;
        _leftTime = DefaultLeftTime;
        _needList.Clear();
    }

    public void InitGuide() { }
    public void ShowNewGuideStep(bool condition) { }
    public void FinishCurrentGuideStep(int step) { }

    public void SerilizeItem()
    {
        if (!_created) return;
        var values = new List<StoredValue> { StoredValue.Int(StateKey, (int)state), StoredValue.Int(LeftTimeKey, _leftTime) };
        if (_needList.Count > 0) values.Add(StoredValue.Text(NeedResKey, JsonSerializer.Serialize(_needList, WineJson)));
        Global.Instance.SaveTogether([.. values]);
    }

    /// <summary>
    /// System.Text.Json leaves out public fields unless told otherwise; writing and reading must
    /// use the same options.
    /// </summary>
    private static readonly JsonSerializerOptions WineJson = new() { IncludeFields = true };

    public void DeserilizeItem()
    {
        var g = Global.Instance;
        state = (WineState)g.GetIntCache(StateKey, 1);
        _leftTime = g.GetIntCache(LeftTimeKey, DefaultLeftTime);
        _needList.Clear();
        // The recipe matters only while ingredients are missing, so in other states the list stays
        // empty after loading.
        if (state != WineState.WS_NEED_RES) return;
        var text = g.GetStringCache(NeedResKey, "");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            if (JsonSerializer.Deserialize<List<WineRes>>(text, WineJson) is { } list) _needList.AddRange(list);
        }
        catch (JsonException)
        {
            // The list is still empty here, because parsing failed before anything was added, so
            // Awake goes on to draw a new recipe through ReMake.
            Global.KeepCorrupt(NeedResKey, text, "a wine recipe");
        }
    }

    protected override void OnDisable() => SerilizeItem();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SerilizeItem();
    }
}
