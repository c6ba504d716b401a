using System.Globalization;
using System.Text.Json;
using BrenvoSdk;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The wine vat of the winemaking play: it asks for a random recipe of ingredients, takes them
/// from the player's stack when the player walks in, brews for the recipe's time with a countdown
/// over it, and ends holding finished wine. A sign over the vat shows the state, the ingredients
/// and the time left. The finished wine is sold at the pay spot beside the vat: the player stands
/// on it and the wine's price (its ingredients' dishes, three times over) flies into the wallet;
/// the vat rests a minute and asks for a new recipe. State, recipe, price and time left are kept
/// per map.
/// </summary>
public sealed class WineBucket : Behaviour
{
    public const int DefaultLeftTime = 1800;

    /// <summary>The label of the pay spot that sells the wine.</summary>
    public const int WordSellWine = 340016;

    /// <summary>A barrel of wine is worth this many times the dishes its ingredients would make.</summary>
    public const int PriceFactor = 3;

    /// <summary>Seconds the vat rests after a sale before it asks for a new recipe.</summary>
    public const float RestSeconds = 60f;

    [FieldInfo("Where delivered ingredients fly to; may be absent.")]
    public Transform? EndPoint;

    [FieldInfo("Where the vat's pay spot would stand.")]
    public Transform? TradePoint;

    [NotSerialized] private Game? _game;
    [NotSerialized] private readonly List<WineRes> _needList = [];
    /// <summary>The vat's state (read by the cutting helper).</summary>
    [NotSerialized] public WineState state = WineState.WS_NEED_RES;
    [NotSerialized] private int _leftTime = DefaultLeftTime;
    [NotSerialized] private HUDWineMaking? _hud;
    [NotSerialized] private float _tick;
    [NotSerialized] private Animator? _lid;
    [NotSerialized] private SceneObject? _waitBoard;
    [NotSerialized] private int _mapId;
    [NotSerialized] public int WineBucketGuideArrowId = -1;
    [NotSerialized] private bool _created;
    [NotSerialized] private int _price;
    [NotSerialized] private TradeArea? _spot;
    [NotSerialized] private int _restTimer = -1;

    public IReadOnlyList<WineRes> NeedList => _needList;
    public int LeftTime => _leftTime;
    public HUDWineMaking? Hud => _hud;

    /// <summary>What the wine under way or ready sells for (0 while the vat waits for its ingredients).</summary>
    public int Price => _price;

    // A barrel sells for at least 1.
    private int SalePrice => Math.Max(1, _price);

    /// <summary>The pay spot that sells the ready wine, while there is one.</summary>
    public TradeArea? Spot => _spot.IsAlive() && _spot!.IsInit ? _spot : null;

    private string StateKey => "Tarrowin.WineBucket.State." + _mapId.ToString(CultureInfo.InvariantCulture);
    private string LeftTimeKey => "Tarrowin.WineBucket.LeftTime." + _mapId.ToString(CultureInfo.InvariantCulture);
    private string NeedResKey => "Tarrowin.WineBucket.NeedRes." + _mapId.ToString(CultureInfo.InvariantCulture);
    private string PriceKey => "Tarrowin.WineBucket.Price." + _mapId.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _mapId = _game?.SceneId ?? 0;
        _lid = Transform.Find("Fat")?.SceneObject.GetComponent<Animator>();
        _waitBoard = Transform.Find("CleanPai")?.SceneObject;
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
            case WineState.WS_NEED_RES: ReMake(); break;
            case WineState.WS_CLOCK_COUNT: _hud?.SetLeftTime(_leftTime); SetTradeArea(); break;
            case WineState.WS_GOT_WINE: SetState(WineState.WS_GOT_WINE); SetTradeArea(); break;
            case WineState.WS_WineOnTable: SetState(WineState.WS_WineOnTable); break;
        }
        _waitBoard?.SetActive(state is WineState.WS_WAIT_MAKING or WineState.WS_WineOnTable);
        PlayAction(lid);
        if (state == WineState.WS_WAIT_MAKING) StartRest(open: false);
        _created = true;
    }

    /// <summary>The vat's minute of rest after a sale (or after a reload during it), then a new recipe.</summary>
    private void StartRest(bool open)
    {
        if (_restTimer != -1) TimerManager.Instance.CancelTimer(_restTimer);
        _restTimer = TimerManager.Instance.AddTimer(0, 1, RestSeconds, () =>
        {
            _restTimer = -1;
            if (!SceneObject.IsAlive() || state != WineState.WS_WAIT_MAKING) return;
            state = WineState.WS_WineOnTable;
            ReMake();
            // The vat opens for the next recipe where the player sees it; at a load the lid stays as the load set it.
            if (open && state == WineState.WS_NEED_RES) PlayAction("Fat_Open");
        });
    }

    /// <summary>Draws a new recipe, when the vat waits for one.</summary>
    public void ReMake()
    {
        if (!(state == WineState.WS_WineOnTable || state == WineState.WS_NONE || (state == WineState.WS_NEED_RES && _needList.Count == 0))) return;
        var table = GameEntry.DataTable?.GetDataTable<TBMakewine>();
        if (table == null || table.Count == 0) return;
        var rows = table.GetAllDataRows();
        var row = rows[GameRandom.Range(0, rows.Length)];
        _needList.Clear();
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
    /// the wine, and with it the one pay spot that sells it. The spot goes when the wine does.
    /// </summary>
    public void SetTradeArea()
    {
        bool ready = state == WineState.WS_GOT_WINE;
        var box = Transform.Find("BeerBox")?.SceneObject;
        box?.SetActive(ready);
        if (!ready)
        {
            if (Spot is { } old) old.Destroy();
            _spot = null;
            return;
        }
        if (Spot != null || SimplePool.Instance.GetPool(TradeArea.PoolName) is not { } pool) return;
        var go = pool.Spawn(true);
        go.Transform.SetParent(TradePoint ?? Transform, false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        _spot = go.GetComponent<TradeArea>() ?? go.AddComponent<TradeArea>();
        _spot.Init(WordSellWine, "Icon/play_winevat", System.Numerics.Vector3.One, ADType.None, CostType.NONE,
            [new TradeAreaData { Way = GetItemWay.Free, Count = 1 }], _ => SellWine(), false, null, null, true);
        _spot.ShowPayout(SalePrice);
    }

    /// <summary>
    /// The player took the ready wine at the pay spot: it is sold, and the vat rests before its next
    /// recipe. The vat's new state reaches the disk in the same save as the price in the wallet.
    /// </summary>
    public void SellWine()
    {
        if (state != WineState.WS_GOT_WINE) return;
        int price = SalePrice;
        ProducerFigures.Consumed(ProducerFigures.WineVat);
        _spot = null; // the spot recycles itself after this action
        Clean();
        _price = 0;
        SetState(WineState.WS_WAIT_MAKING);
        Transform.Find("BeerBox")?.SceneObject.SetActive(false);
        GameEvents.GotTax.Raise(this, price, CostType.CT_SELLWINE, CurrencyType.Cash, StoredValue.Int(StateKey, (int)WineState.WS_WAIT_MAKING));
        StartRest(open: true);
    }

    /// <summary>A barrel's price: each ingredient counted at the price of the dish it makes, <see cref="PriceFactor"/> times over.</summary>
    public static int PriceOf(IEnumerable<WineRes> recipe)
    {
        var items = GameEntry.DataTable?.GetDataTable<TBItemBase>();
        long sum = 0;
        foreach (var r in recipe)
        {
            var good = items?.GetDataRow(r.ItemId);
            var dish = good != null && good.Output != 0 ? items?.GetDataRow(good.Output) : null;
            sum += (long)Math.Max(0, r.NeedNum) * (dish?.Cost ?? good?.Cost ?? 1);
        }
        return (int)Math.Clamp(sum * PriceFactor, 1, int.MaxValue);
    }

    public WineRes? FindWineRes(Item item)
    {
        foreach (var r in _needList) if (r.ItemId == item.ItemId) return r;
        return null;
    }

    public bool CheckResFull()
    {
        foreach (var r in _needList) if (r.Num < r.NeedNum) return false;
        return true;
    }

    /// <summary>Takes every carried good that an ingredient still lacks, from the top of the stack down.</summary>
    public void DiscardItem(Role role)
    {
        var items = role.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var res = FindWineRes(item);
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
                fly.callBack = () => role.DestroyItem(gone);
                FlyManager.Instance.AddFlyParam(fly, null);
            }
            res.Num++;
            _hud?.RefreshResText(res);
        }
        role.Discard();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (state != WineState.WS_NEED_RES || other.SceneObject.GetComponent<LinkRole>()?.Owner is not Player player) return;
        DiscardItem(player);
        if (state == WineState.WS_NEED_RES && CheckResFull())
        {
            // The price is fixed by the recipe now; the recipe itself is not kept past this state.
            _price = PriceOf(_needList);
            SetState(WineState.WS_CLOCK_COUNT);
            PlayAction("Fat_Close");
            SetTradeArea();
            PlayFigures.Ran(_mapId, GamePlayManager.PlayWine);
            SerilizeItem();
        }
        player.ReCalcHeight();
    }

    protected override void Update()
    {
        if (state != WineState.WS_CLOCK_COUNT) return;
        _tick += World.Time.DeltaTime;
        if (_tick < 1) return;
        _tick -= 1;
        _leftTime--;
        _hud?.SetLeftTime(_leftTime);
        if (_leftTime > 0) return;
        GotWine();
    }

    /// <summary>The brewing is over: the vat holds a barrel of wine (the producers' figure counts it).</summary>
    public void GotWine()
    {
        SetState(WineState.WS_GOT_WINE);
        SetTradeArea();
        ProducerFigures.Produced(ProducerFigures.WineVat);
    }

    public void SetStateWineOnTable() => SetState(WineState.WS_WineOnTable);

    public WineState GetState() => state;

    public WineRes? GetWineRes(int resId)
    {
        foreach (var r in _needList) if (r.ItemId == resId) return r;
        return null;
    }

    public void Clean()
    {
        _tick = 0;
        _leftTime = DefaultLeftTime;
        _needList.Clear();
    }

    public void InitGuide() { }
    public void ShowNewGuideStep(bool condition) { }
    public void FinishCurrentGuideStep(int step) { }

    internal void SerilizeItem()
    {
        if (!_created) return;
        var values = new List<StoredValue> { StoredValue.Int(StateKey, (int)state), StoredValue.Int(LeftTimeKey, _leftTime), StoredValue.Int(PriceKey, _price) };
        if (_needList.Count > 0) values.Add(StoredValue.Text(NeedResKey, JsonSerializer.Serialize(_needList, WineJson)));
        Global.Instance.SaveTogether([.. values]);
    }

    private static readonly JsonSerializerOptions WineJson = new() { IncludeFields = true };

    internal void DeserilizeItem()
    {
        var g = Global.Instance;
        state = (WineState)g.GetIntCache(StateKey, 1);
        _leftTime = g.GetIntCache(LeftTimeKey, DefaultLeftTime);
        _price = g.GetIntCache(PriceKey, 0);
        _needList.Clear();
        if (state != WineState.WS_NEED_RES) return;
        var text = g.GetStringCache(NeedResKey, "");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            if (JsonSerializer.Deserialize<List<WineRes>>(text, WineJson) is { } list) _needList.AddRange(list);
        }
        catch (JsonException)
        {
            Global.KeepCorrupt(NeedResKey, text, "a wine recipe");
        }
    }

    protected override void OnDisable() => SerilizeItem();

    protected override void OnDestroy()
    {
        if (_restTimer != -1) TimerManager.Instance.CancelTimer(_restTimer);
        _restTimer = -1;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SerilizeItem();
    }
}
