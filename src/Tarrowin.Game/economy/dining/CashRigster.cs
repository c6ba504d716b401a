using System.Collections;
using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// The building where customers pay. The head of the register's line asks to be checked out;
/// while the till is manned the register waits the checkout time, prices the eaten dishes and
/// flies bills from the customer onto its pile. The pile (3 rows × 4 bills a layer, at most 20
/// layers shown) is saved per register; the player collects it by standing on it and a thief
/// can take it whole. It is the only way restaurant income reaches the wallet.
/// </summary>
public sealed class CashRigster : Building, IMannedPost, ITriggerAreaOwner
{
    public const int ROW = 3;
    public const int COL = 4;
    public const int LAYER = 12;
    public const int MAX_LAYER = 20;
    public const int MAX_SHOW = 240;
    public const string CashPool = "Cash";

    [FieldInfo("The till: where the cashier stands (its trigger area is the manning area) and the way it faces.")]
    public Transform? WorkPonit;

    [FieldInfo("Where a thief goes to steal the pile.")]
    public Transform? ThielfPoint;

    [NotSerialized] private int _total;
    [NotSerialized] private readonly Stack<SceneObject> _bills = new();
    [NotSerialized] private Transform? _cashRoot;
    [NotSerialized] private bool _inCheckout;
    [NotSerialized] private bool _isPutMoney;
    [NotSerialized] private bool _isTakeMoney;
    [NotSerialized] private int _singleTake = 12;
    [NotSerialized] private int _curHeight, _curRow, _curCol;
    [NotSerialized] public int MoneyParValue = 1;
    [NotSerialized] public int thiefNum;
    [NotSerialized] private int _loopSoundId = -1;
    [NotSerialized] private float _soundTimer;
    [NotSerialized] public CurrencyType CashRigsterType = CurrencyType.Cash;
    [NotSerialized] private float _checkoutElapsed;
    [NotSerialized] private bool checkoutStatus;
    [NotSerialized] private int _bubbleId = -1;
    [NotSerialized] private int _enterAmount;
    [NotSerialized] private Player? _onPile;
    [NotSerialized] private int _billsInAir;
    [NotSerialized] private Action? _chargedSuccess;
    [NotSerialized] private WaitForSeconds? _checkoutWait;

    public int BillCount => _bills.Count;
    public bool InCheckout => _inCheckout;
    public bool IsTakingMoney => _isTakeMoney;
    public bool IsPuttingMoney => _isPutMoney;
    public (int Layer, int Row, int Col) NextPlace => (_curHeight, _curRow, _curCol);
    public IEnumerable<SceneObject> Bills => _bills;

    /// <summary>The serial id of the collecting sound, -1 while none plays.</summary>
    public int CollectSoundId => _loopSoundId;

    [NotSerialized] private string? _key;
    /// <summary>The map whose pile this register keeps.</summary>
    public int MapId => sceneId;

    private string Key => _key ??= sceneId.ToString(CultureInfo.InvariantCulture) + "_" + BuildingId.ToString(CultureInfo.InvariantCulture) + "_cash";

    protected override void Awake()
    {
        base.Awake();
        _bubbleId = -1;
        TriggerArea.Own(SceneObject, this);
        _bills.Clear();
        _cashRoot = Transform.Find("CashPoint");
        _total = Math.Max(0, Global.Instance.GetIntCache(Key, 0));
        var stage = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(sceneId);
        // A bill of no value would never pay anything out.
        MoneyParValue = Math.Max(1, stage?.Cash ?? 1);
        thiefNum = MoneyParValue * 200;
        RebuildPile();
        // The pile grows a bill at a time as customers pay: the copies it needs to reach its full
        // size are made now, with the map, rather than one by one in the frames of the payments.
        SimplePool.Instance.GetPool(CashPool)?.WarmTo(MAX_SHOW - _bills.Count);
        EconomyFigures.Register(this);
    }

    protected override void Start()
    {
        _chargedSuccess = OnChargedSuccess;
        ChargedManager.ClearWorkHandle = HideWorkerProgress;
        ChargedManager.AIWorkBreakHandle = HideWorkerProgress;
    }

    private void HideWorkerProgress() => ChargedManager.Worker?.HUD?.SetWorkProgress(false, 0);

    protected override void OnDisable()
    {
        StopAllTasks();
        Save();
    }

    protected override void OnDestroy() => EconomyFigures.Unregister(this);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    private void Save()
    {
        if (BuildingId != 0) Global.Instance.SaveTogether(StoredValue.Int(Key, _total));
    }

    /// <summary>
    /// Puts the pile's total into the store without saving it: every save of the store carries
    /// the wallet as it stands, so the next one (at the latest the wallet's own, within 5 s)
    /// writes the pile and the wallet from the same moment.
    /// </summary>
    private void Keep()
    {
        if (BuildingId != 0) GameEntry.Setting?.SetInt(Key, _total);
    }

    public int GetTotalCash() => _total;

    /// <summary>Sets the pile's total as if bills had been paid onto it, without bills to show nor a save.</summary>
    internal void SetTotalForTests(int total) => _total = total;

    public override Transform? GetWorkTrans() => WorkPonit;

    [NotSerialized] private float _askedForTill = float.NegativeInfinity;

    /// <summary>True while the head of a line asks to pay (within the last second), whoever is at the till.</summary>
    public bool WaitsForCashier => World.Time.TimeSinceStart - _askedForTill < 1f;

    /// <summary>A guest at the till ranks above any stove's orders: a paying guest is served first.</summary>
    public const int GuestAtTill = 1000;

    public string PostName => "till";

    public int WorkWaiting => WaitsForCashier ? GuestAtTill : 0;

    public bool KeepsWorker => WaitsForCashier;

    /// <summary>Passes a checkout's price to the running fireworks play, which counts its extra gain; the price stands.</summary>
    public int GetFirworkGainsBonus(int price)
    {
        if (GamePlayManager.Instance.TheFireworks is { } fireworks && fireworks.IsAlive() && fireworks.CurrentTime > 0) fireworks.RefreshGainsBonus(price);
        return price;
    }

    // ---- pile geometry ----

    /// <summary>The local place of bill number <paramref name="b"/> (from the bottom) under the cash root.</summary>
    public static Vector3 BillPlace(int b) => PlaceOf(b / LAYER, b % LAYER / COL, b % LAYER % COL);

    public static Vector3 PlaceOf(int layer, int row, int col) => new(row * 0.3f, layer * 0.15f, col * 0.21f);

    /// <summary>The next free place for a pile worth <paramref name="total"/>.</summary>
    public static (int Layer, int Row, int Col) PlaceAfter(int total, int billValue)
    {
        int n = total / billValue;
        if (n >= MAX_SHOW + LAYER) return (MAX_LAYER, ROW - 1, COL - 1);
        return (n / LAYER, n % LAYER / COL, n % LAYER % COL);
    }

    /// <summary>What one frame of collecting pays for a pile worth <paramref name="total"/>: k × m bills' worth.</summary>
    public static int CollectAmount(int total, int billValue)
    {
        int n = total / billValue;
        int k, m;
        if (n > MAX_SHOW) { k = n / MAX_SHOW; m = Math.Min(LAYER, n - MAX_SHOW); }
        else if (n > 0) { k = 1; m = n % LAYER == 0 ? LAYER : n % LAYER; }
        else { k = 1; m = 1; }
        return k * m * billValue;
    }

    private void SetNextPlace(int total) => (_curHeight, _curRow, _curCol) = PlaceAfter(total, MoneyParValue);

    private void RebuildPile()
    {
        int n = _total / MoneyParValue;
        int layers = Math.Min(n / LAYER, MAX_LAYER);
        for (int b = 0; b < layers * LAYER; b++) SpawnBillAt(b);
        if (n >= MAX_SHOW)
        {
            _curHeight = MAX_LAYER;
            _curRow = ROW - 1;
            _curCol = COL - 1;
            return;
        }
        int rest = layers > 0 ? n % LAYER : n;
        for (int i = 0; i < rest; i++) SpawnBillAt(layers * LAYER + i);
        SetNextPlace(_total);
    }

    private void SpawnBillAt(int b)
    {
        var bill = SpawnBill();
        if (bill == null) return;
        bill.Transform.LocalPosition = BillPlace(b);
        _bills.Push(bill);
    }

    private SceneObject? SpawnBill()
    {
        var pool = SimplePool.Instance.GetPool(CashPool);
        if (pool == null || _cashRoot == null) return null;
        var bill = pool.Spawn(true);
        bill.Transform.SetParent(_cashRoot, false);
        bill.Transform.LocalRotation = Quaternion.Identity;
        bill.Transform.LocalScale = Vector3.One;
        return bill;
    }

    // ---- the till ----

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        ChargedManager.UpdateCharged(dt, _chargedSuccess);
        if (ChargedManager.Worker is { } worker && checkoutStatus)
        {
            _checkoutElapsed += dt;
            float speed = GameEntry.Constant?.ConstantData.CheckOutSpeed ?? 1f;
            worker.HUD?.SetWorkProgress(true, speed > 0 ? _checkoutElapsed / speed : 1);
            worker.HUD?.SetWorkIcon("checkout");
        }
        if (_onPile != null) TakeMoney(_onPile, dt);
    }

    private void OnChargedSuccess()
    {
        if (ChargedManager.Worker is not Player player || WorkPonit == null) return;
        player.SetPosition(WorkPonit.Position);
        player.SetRotation(WorkPonit.Forward);
        player.PlayAction("Idle", false, 1);
    }

    public void TriggerEnter(Role role, Transform area) { }

    public void TriggerExit(Role role, Transform area) { }

    public void TriggerStay(Role role, Transform area)
    {
        if (area != WorkPonit || !role.CanCharged() || !ChargedManager.StartCharged()) return;
        ChargedManager.StartCharged(role);
    }

    /// <summary>Asked every frame by the head of the line: true when a worker is at the till and no checkout runs.</summary>
    public bool CanCheckout(Customer customer)
    {
        _askedForTill = World.Time.TimeSinceStart;
        if (ChargedManager.Worker != null) return !_inCheckout;
        if (!customer.IsFinishCheckout && _bubbleId == -1 && !Global.Instance.IsInGuideStape && customer.GetRoot() is { } root)
        {
            var point = root.Find("BubblePoint") ?? root;
            _bubbleId = GuideManager.Instance.CreateBubble(point, Constant.IconAsset.Icon_Cashier, 0, null);
        }
        return false;
    }

    internal void EnterCheckout(Customer customer)
    {
        _checkoutElapsed = 0;
        _inCheckout = true;
        checkoutStatus = true;
        if (WorkPonit != null) customer.SetRotation(-WorkPonit.Forward);
        StartTask(CheckoutRoutine(customer));
        SpawnerManager.Instance.IsCashIsEnough = _total > thiefNum;
        GuideManager.Instance.ShowNextInGuide(GuideStapes.CollectCash);
    }

    private IEnumerator CheckoutRoutine(Customer customer)
    {
        customer.IsBeginCheckout = true;
        ChargedManager.Worker?.PlayAction("Checkout", false, 1);
        float seconds = GameEntry.Constant?.ConstantData.CheckOutSpeed ?? 1f;
        // A wait is read once, when it is yielded: one is kept for every checkout of that length.
        if (_checkoutWait == null || _checkoutWait.Seconds != seconds) _checkoutWait = new WaitForSeconds(seconds);
        yield return _checkoutWait;
        checkoutStatus = false;
        if (ChargedManager.Worker is { } worker)
        {
            worker.PlayAction("Idle", false, 1);
            worker.HUD?.SetWorkProgress(false, 0);
        }
        int price = Price(customer.eatFoods);
        if (ChargedManager.Worker is Player) SoundVolumeModule.Instance.PlaySound(17, SoundVolumeModule.SceneGroup, false, 0);
        while (_isTakeMoney) yield return null;
        PutBills(customer, price);
    }

    /// <summary>
    /// What a customer pays: the item cost of every dish eaten, except that the salmon (21008) and
    /// the beer (21009) cost the prices of the map's last unlocked point; times the food multiplier,
    /// rounded down.
    /// </summary>
    public int Price(IReadOnlyList<int> eatFoods)
    {
        int sum = 0;
        var last = game?.CurrentLockingData?.GetLastUnlockBase();
        for (int i = eatFoods.Count - 1; i >= 0; i--)
        {
            int id = eatFoods[i];
            sum += id switch
            {
                21008 => last?.SalmonPriceValue ?? 0,
                21009 => last?.BeerPriceValue ?? 0,
                _ => ItemRow(id)?.Cost ?? 0,
            };
        }
        sum = GetFirworkGainsBonus(sum);
        return (int)MathF.Floor(RevenuePlusModule.Instance.foodAdditive * sum);
    }

    private void PutBills(Customer customer, int price)
    {
        _isPutMoney = true;
        int count = Math.Min(price / MoneyParValue, MAX_SHOW);
        int running = _total;
        var from = (customer.GetRoot()?.Position ?? Transform.Position) + new Vector3(0, 0, 0.2f);
        for (int i = 0; i < count; i++)
        {
            SetNextPlace(running);
            var bill = SpawnBill();
            int n = running / MoneyParValue;
            running += MoneyParValue;
            if (bill == null) continue;
            bool overTop = n >= MAX_SHOW;
            var target = overTop ? PlaceOf(_curHeight, i % ROW, i % COL) : PlaceOf(_curHeight, _curRow, _curCol);
            bill.Transform.Position = from;
            var fly = FlyManager.Instance.GetFlyParams();
            fly.trans = bill.Transform;
            fly.startPos = from;
            fly.endPos = _cashRoot != null ? Vector3.Transform(target, _cashRoot.LocalToWorldMatrix) : target;
            fly.druation = 1f;
            _billsInAir++;
            fly.callBack = () =>
            {
                _billsInAir--;
                FinishCheckout(customer);
                if (overTop) Recycle(bill, CashPool);
                else
                {
                    bill.Transform.LocalPosition = target;
                    bill.Transform.LocalRotation = Quaternion.Identity;
                    bill.Transform.LocalScale = Vector3.One;
                }
            };
            FlyManager.Instance.AddFlyParam(fly, null);
            if (!overTop) _bills.Push(bill);
        }
        _total += price;
        Keep();
        SetNextPlace(_total);
        EconomyFigures.Paid(price);
        // Money coming into the game, told once a save carries the pile (at the latest the
        // wallet's own); the kill tool in tools/ balances the books with these lines.
        MoneyFlows.Report($"money in: {price.ToString(CultureInfo.InvariantCulture)} cash paid onto the pile of register {BuildingId.ToString(CultureInfo.InvariantCulture)}");
        // A price below one bill flies nothing: nothing would land to let the customer go.
        if (count == 0) FinishCheckout(customer);
    }

    private void FinishCheckout(Customer customer)
    {
        customer.IsFinishCheckout = true;
        if (_bubbleId != -1)
        {
            GuideManager.Instance.DestroyBubble(_bubbleId);
            _bubbleId = -1;
        }
        _isPutMoney = false;
        _inCheckout = false;
    }

    // ---- collecting ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is not Player player) return;
        _onPile = player;
        _soundTimer = 0;
        _enterAmount = CurrencyModule.Instance.GetCurrency(CashRigsterType);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is not Player) return;
        _onPile = null;
        _isTakeMoney = false;
        StopCollectSound();
        _soundTimer = 0;
        int now = CurrencyModule.Instance.GetCurrency(CashRigsterType);
        // Left before the pile was empty: what was taken and what is left are saved together.
        if (now != _enterAmount) Save();
        if (now > _enterAmount) AdManager.Instance?.SendCashTakeEvent(now, sceneId, now - _enterAmount);
    }

    /// <summary>One frame of the player's collecting.</summary>
    internal void TakeMoney(Player? player, float dt)
    {
        if (player == null || _total <= 0)
        {
            _isTakeMoney = false;
            return;
        }
        if (_isPutMoney || _billsInAir > 0) return;
        _isTakeMoney = true;
        if (_loopSoundId == -1) _loopSoundId = SoundVolumeModule.Instance.PlaySound(43, SoundVolumeModule.SceneGroup, true, 0);
        int n = _total / MoneyParValue;
        int amount = CollectAmount(_total, MoneyParValue);
        CurrencyModule.Instance.AddCurrency(CashRigsterType, amount, CostType.NONE);
        // Less than a bill left pays a whole bill: the pile gives what it held, the rest is a gift.
        EconomyFigures.Collected(Math.Min(amount, _total), Math.Max(0, amount - _total));
        _total -= amount;
        Keep();
        _soundTimer += dt;

        var to = (player.GetRoot()?.Position ?? Transform.Position) + new Vector3(0, 0.5f, 0.2f);
        if (n > MAX_SHOW)
        {
            int k = 0;
            foreach (var top in _bills)
            {
                if (k++ >= _singleTake) break;
                var copy = SpawnBill();
                if (copy == null) break;
                copy.Transform.Position = top.Transform.Position;
                FlyToPlayer(copy, to);
            }
        }
        else
        {
            int m = amount / MoneyParValue;
            for (int i = 0; i < m && _bills.Count > 0; i++) FlyToPlayer(_bills.Pop(), to);
            SetNextPlace(Math.Max(0, _total));
        }
        VibrateManager.Instance.Vibration(1003);
        if (_total > 0) return;
        _isTakeMoney = false;
        _total = 0;
        // The emptied pile and the filled wallet reach the disk in one save.
        Save();
        SetNextPlace(0);
        if (_soundTimer >= 0.4f) StopCollectSound();
        else TimerManager.Instance.AddTimer(0, 1, 0.4f - _soundTimer, StopCollectSound);
    }

    private static void FlyToPlayer(SceneObject bill, Vector3 to)
    {
        bill.Transform.SetParent(null, true);
        bill.Transform.TweenMove(to, 0.2f).OnComplete(() => Recycle(bill, CashPool));
    }

    private void StopCollectSound()
    {
        if (_loopSoundId != -1) SoundVolumeModule.Instance.StopSound(_loopSoundId);
        _loopSoundId = -1;
    }

    // ---- theft ----

    internal void StealMoney(Thielf? thief)
    {
        if (thief == null || _total <= 0)
        {
            _isTakeMoney = false;
            if (thief != null) thief.IsGotMoney = false;
            return;
        }
        StartTask(TheftRoutine(thief));
    }

    private IEnumerator TheftRoutine(Thielf thief)
    {
        while (_isPutMoney || _billsInAir > 0) yield return null;
        // Caught while the last payment landed: it takes nothing.
        if (thief.IsBeCatched) yield break;
        _isTakeMoney = true;
        var to = (thief.GetRoot()?.Position ?? Transform.Position) + new Vector3(0, 0.5f, 0.2f);
        int inAir = 0;
        foreach (var bill in _bills)
        {
            var b = bill;
            var fly = FlyManager.Instance.GetFlyParams();
            fly.trans = b.Transform;
            fly.startPos = b.Transform.Position;
            fly.endPos = to;
            fly.druation = 0.5f;
            inAir++;
            fly.callBack = () =>
            {
                Recycle(b, CashPool);
                if (--inAir == 0) EndTheft(thief);
            };
            FlyManager.Instance.AddFlyParam(fly, null);
        }
        _bills.Clear();
        Log.Info($"a thief takes {_total.ToString(CultureInfo.InvariantCulture)} cash from the pile of register {BuildingId.ToString(CultureInfo.InvariantCulture)}");
        thief.Money = _total;
        EconomyFigures.Stolen(_total);
        // The pile's cash becomes the open theft in the save that empties the pile: whether
        // the thief is caught, gets away or the game ends before either, it is never lost.
        var stolen = InvestigationRecord.Stolen(_total);
        _total = 0;
        Keep();
        Global.Instance.SaveTogether(stolen);
        SetNextPlace(0);
        // A pile worth less than one bill has nothing to fly: the thief has the money at once.
        if (inAir == 0) EndTheft(thief);
    }

    private void EndTheft(Thielf thief)
    {
        thief.ShowMoney();
        _isTakeMoney = false;
        thief.IsGotMoney = true;
    }
}
