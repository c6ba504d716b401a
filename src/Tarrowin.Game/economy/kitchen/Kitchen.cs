using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The building where raw goods become dishes. It keeps one food container per food point, a
/// queue of orders from the seats of its tables and one cooking helper for the kind-specific
/// work, and cooks only while its post is manned: each frame it picks an order and a good,
/// takes the good, cooks it for the helper's time and sends the dish flying to the seat. It
/// tells carriers what it lacks and saves its stock per map: every change of the stock (a good
/// put in, a good taken to cook) is put into the store at once, so the next save of anything
/// carries it (a bought piece's lowered record is saved in the same save as the piece's place in
/// the stock), and the kitchen saves it itself when it is disabled or the game pauses.
/// </summary>
public class Kitchen : Building, IMannedPost, ITriggerAreaOwner, ISerilizeItem
{
    public const string FoodAreaTag = "FoodArea";
    public const string CookAreaTag = "CookArea";

    [FieldInfo("The food slots, one per kind of raw good.")]
    public List<FoodPoint> FoodPoints = [];

    [FieldInfo("Where the worker stands, and the way it faces.")]
    public Transform? WorkPosition;

    [FieldInfo("The cooking spot: raw goods fly here and every dish starts here.")]
    public Transform? FoodPosition;

    [FieldInfo("0 Cook, 1 Drink, 2 Cut (portions of a big good), 3 Factory (one good of every slot mixed).")]
    public CookType CookType;

    [FieldInfo("Goods a slot holds while the kitchen has no level row.")]
    public int Capacity = 10;

    [NotSerialized] public kitchenHeplerBase? KitchenHelper;
    [NotSerialized] private kitchenHeplerBase? _normalHelper;

    /// <summary>The order queue, oldest first.</summary>
    [NotSerialized] public readonly LinkedList<FoodOrder> Orders = new();

    [NotSerialized] private CookState _cookState = CookState.CS_COOK_NONE;
    [NotSerialized] private readonly List<FoodContainer> _containers = [];
    [NotSerialized] private Transform? _takePoint;
    [NotSerialized] private float _cookProgress;
    [NotSerialized] private float _idleTime;

    /// <summary>The order being cooked, or null.</summary>
    [NotSerialized] public FoodOrder? CurrentFoodOrdel;

    [NotSerialized] private Action? _chargedSuccess;
    [NotSerialized] private Animator? _marker;
    [NotSerialized] private bool _stomachServed;
    [NotSerialized] private bool _stomachAnnounced;
    [NotSerialized] private Subscription _checkPoints = Subscription.None;

    public CookState CookState => _cookState;
    public IReadOnlyList<FoodContainer> Containers => _containers;
    public float CookProgress => _cookProgress;
    public bool IsStomachServed => _stomachServed;
    public bool HasStomach => _stomachAnnounced;

    [NotSerialized] private readonly StockText _stockText = new();
    [NotSerialized] private string _key = "", _cutKey = "";
    [NotSerialized] private (int Scene, int Building) _keyOf = (-1, -1);

    // The store's key of the stock, made again only when the map or the building id changes.
    private string Key
    {
        get
        {
            if (_keyOf == (sceneId, BuildingId)) return _key;
            _keyOf = (sceneId, BuildingId);
            _key = sceneId.ToString(CultureInfo.InvariantCulture) + "_" + BuildingId.ToString(CultureInfo.InvariantCulture);
            _cutKey = _key + "_cut";
            return _key;
        }
    }

    private string CutKey
    {
        get
        {
            _ = Key;
            return _cutKey;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ChargedManager.ClearWorkHandle = ClearStatus;
        ChargedManager.AIWorkBreakHandle = ClearStatus;
        _takePoint = Transform.Find("beicai");
        if (!_checkPoints.IsActive) _checkPoints = GameEvents.CheckPointUnlock.Subscribe(GameEntry.Event, OnCheckPointUnlock);
        TriggerArea.Own(SceneObject, this);
        _marker = Transform.Find("biaoshi")?.SceneObject.GetComponent<Animator>();
        _marker?.Play("biaoshi_Small", 0, 0);

        _containers.Clear();
        int capacity = Base != null ? Base.CarryUpgrade : Capacity;
        foreach (var point in FoodPoints)
        {
            if (CookType == CookType.Cut) _containers.Add(new SpecialContainer(this, point, capacity));
            else _containers.Add(new FoodContainer(this, point, capacity <= 0 ? 10 : capacity));
        }

        Orders.Clear();
        KitchenHelper = CookType switch
        {
            CookType.Cut => new SpecialHelper(),
            CookType.Factory => new FactoryHelper(),
            _ => new SimpleHelper(),
        };
        KitchenHelper.KitChen = this;
        KitchenHelper.Init();
        _normalHelper = KitchenHelper;
        _stomachServed = _stomachAnnounced = false;

        ApplyFoodUnlockState();
        DeserilizeItem();
        foreach (var c in _containers) ResetContainerHUD(c);
        _chargedSuccess = OnChargedSuccess;
        // On the map: the run report names it when it cooks nothing though a producer of the map makes one of its goods.
        var goodsFrom = new List<int>();
        foreach (var point in FoodPoints)
            if (ItemRow(point.FoodId)?.ProductFromBuildingValue is { } kind) goodsFrom.Add(kind);
        ProducerFigures.KitchenOnMap(sceneId, BuildingId, SceneObject.Name, [.. goodsFrom]);
    }

    protected override void OnDisable()
    {
        _checkPoints.Dispose();
        SerilizeItem();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SerilizeItem();
    }

    // ---- orders ----

    public void PlaceOrder(SitPointState sitState) => Orders.AddLast(new FoodOrder(sitState));

    public void RemoveOrder(SitPointState sitState)
    {
        for (var node = Orders.First; node != null; node = node.Next)
        {
            if (node.Value.SitState != sitState) continue;
            Orders.Remove(node);
            return;
        }
    }

    private Func<int, TBItemBase?>? _itemRow;

    public FoodPoint? GetFoodPoint(int itemId) => ItemRow(itemId) is { } row ? PointOf(FoodPoints, row, _itemRow ??= ItemRow) : null;

    /// <summary>
    /// The point a good goes to: the first whose own good is of the good's ItemGroup. A good is
    /// taken by group, not by id, so two points of one kitchen whose goods share a group both fill
    /// the first and the second never gets its good.
    /// </summary>
    public static FoodPoint? PointOf(IReadOnlyList<FoodPoint> points, TBItemBase good, Func<int, TBItemBase?> itemRow)
    {
        foreach (var p in points) if (itemRow(p.FoodId) is { } own && own.ItemGroup == good.ItemGroup) return p;
        return null;
    }

    public FoodContainer? GetFoodContainer(FoodPoint point)
    {
        foreach (var c in _containers) if (c.Point == point) return c;
        return null;
    }

    public bool IsAllFoodHaveOne()
    {
        foreach (var c in _containers) if (c.ItemList.Count == 0) return false;
        return true;
    }

    // ---- the cycle's steps, forwarded to the helper ----

    public virtual bool Cook() => CurrentFoodOrdel != null && KitchenHelper != null && KitchenHelper.Cook();

    public virtual void Comsume() => KitchenHelper?.Comsume();

#pragma warning disable IDE1006 // fixed name: the kitchen's CanCook(out _order)
    public virtual bool CanCook(out FoodOrder? _order)
#pragma warning restore IDE1006
    {
        _order = null;
        return KitchenHelper != null && KitchenHelper.CanCook(out _order);
    }

    // ---- the big eater ----

    public bool CanShowStomach() =>
        ChargedManager.Worker != null && ChargedManager.Worker is not Player && !_stomachServed && !_stomachAnnounced
        && CookType is CookType.Cook or CookType.Drink;

    public void SetHasStomach(bool flag) => _stomachAnnounced = flag;

    /// <summary>Switches to a helper of <paramref name="type"/> (a <see cref="kitchenHeplerBase"/>) while a big eater is served.</summary>
    public void DynamicSwitchHelper(Type type)
    {
        if (_cookState == CookState.CS_COOKING && CurrentFoodOrdel is { Original: { } inPot } order)
        {
            if (inPot.go.IsAlive()) Recycle(inPot.go, inPot.go!.Name);
            Orders.AddFirst(new FoodOrder(order.SitState));
        }
        _normalHelper = KitchenHelper;
        var helper = (kitchenHeplerBase)Activator.CreateInstance(type)!;
        helper.KitChen = this;
        helper.Init();
        KitchenHelper = helper;
        _cookState = CookState.CS_COOK_NONE;
        CurrentFoodOrdel = null;
        _stomachServed = true;
    }

    public void SetStomachOrder(SitPointState sit)
    {
        if (KitchenHelper is SuperHelper super) super.SuperOrder = new FoodOrder(sit);
    }

    public void ResetNormalHelper()
    {
        if (_normalHelper != null) KitchenHelper = _normalHelper;
        _cookState = CookState.CS_COOK_NONE;
        _stomachServed = false;
    }

    public void ClearStatus() => KitchenHelper?.BreakOffWork();

    public bool IsBigFishEmpty()
    {
        foreach (var c in _containers)
            if (c is SpecialContainer s && s.FoodId == SpecialContainer.BigFish) return s.IsEmpty();
        return true;
    }

    /// <summary>Cooking and drink kitchens label each food container with its "held/capacity" count.</summary>
    private bool HasCapacityHUDs => CookType is CookType.Cook or CookType.Drink;

    /// <summary>
    /// Shows a container's label while it is full, at the top of its pile, and hides it otherwise.
    /// A label the world HUDs no longer hold (they start afresh with every map) is made again.
    /// </summary>
    public void ResetContainerHUD(FoodContainer container)
    {
        if (!HasCapacityHUDs) return;
        var huds = HUDManager.Instance;
        if (container.HUD == null || !huds.Holds(container.HUD))
            container.HUD = huds.CreateCapacityHUD(container.Point.Point?.SceneObject, null);
        if (container.HUD is not { } hud) return;
        hud.Stack = container.Point.Foods;
        bool full = container.IsFull();
        hud.SetActive(full);
        if (!full) return;
        float anchor = container.Point.Foods is { } foods && container.Point.Point is { } at ? foods.Position.Y - at.Position.Y : 0;
        hud.SetCapacity(container.ItemList.Count, container.Point.Capacity, anchor + GetItemHeight(container.ItemList));
    }

    // ---- building protocol ----

    public override bool IsEmpty()
    {
        foreach (var c in _containers) if (!c.IsEmpty()) return false;
        return true;
    }

    public override bool IsFull() => GetLackItem().Count == 0;

    public override bool PutItem(Item item, Action? action)
    {
        if (!Takes(item.ItemId)) return false;
        if (CookType == CookType.Cut)
        {
            foreach (var c in _containers)
            {
                if (c is not SpecialContainer s || !s.IsEmpty()) continue;
                s.PutItem(item, action);
                StoreStock();
                return true;
            }
            return false;
        }
        var point = GetFoodPoint(item.ItemId)!;
        var container = GetFoodContainer(point)!;
        if (IsAllFoodHaveOne()) GuideManager.Instance.CloseTaskGuide(TaskGuideType.TakeFood, 0, null);
        container.PutItem(item, action);
        ResetContainerHUD(container);
        StoreStock();
        return true;
    }

    /// <summary>
    /// Whether a good of this item would go in now: its point is unlocked and its container has
    /// room (a cutting board takes only the big fish, into an empty board). <see cref="IsFull"/>
    /// says nothing of one good: it is false while any container can still be had, full or not.
    /// </summary>
    public bool Takes(int itemId)
    {
        if (CookType == CookType.Cut)
        {
            if (itemId != SpecialContainer.BigFish) return false;
            foreach (var c in _containers) if (c is SpecialContainer s && s.IsEmpty()) return true;
            return false;
        }
        if (GetFoodPoint(itemId) is not { IsUnlock: true } point) return false;
        return GetFoodContainer(point) is { } container && !container.IsFull();
    }

    public override List<LackItem> GetLackItem()
    {
        lackItemList.Clear();
        foreach (var c in _containers)
        {
            if (!c.Point.IsUnlock || !CanBeHad(c)) continue;
            var lack = c.GetLackItem();
            lack.Container = c;
            lackItemList.Add(lack);
        }
        return lackItemList;
    }

    /// <summary>Whether an unlocked building of the type that produces the container's good has something to give.</summary>
    private bool CanBeHad(FoodContainer c)
    {
        var row = ItemRow(c.Point.FoodId);
        if (row == null || scene == null) return false;
        if (!scene.BuildsByType.TryGetValue(FoodContainer.ProducerOf(row), out var producers)) return false;
        foreach (var b in producers)
            if (scene.IsUnlockBuilding(b.BuildingId) && !b.IsEmpty()) return true;
        return false;
    }

    public override int GetLackWeight()
    {
        int empty = 0;
        foreach (var c in _containers) if (c.IsEmpty()) empty++;
        int weight = 100 * empty + (empty == _containers.Count ? 1000 : 0);
        if (_containers.Count > 0 && _containers[^1].IsCarryTarget) weight -= 1500;
        return weight;
    }

    public override Transform? GetWorkTrans() => WorkPosition;

    public string PostName => "stove";

    /// <summary>
    /// The orders waiting, while there are goods to cook them with, and the dish in the pot: its
    /// order has left the list, but a cook who left it half done leaves its guest waiting on this
    /// stove too.
    /// </summary>
    public int WorkWaiting => (Orders.Count > 0 && !IsEmpty() ? Orders.Count : 0) + (_cookState is CookState.CS_START_COOK or CookState.CS_COOKING ? 1 : 0);

    public bool KeepsWorker => _cookState is CookState.CS_START_COOK or CookState.CS_COOKING || WorkWaiting > 0;

    public override SceneObject GetTakePoint() => _takePoint?.SceneObject ?? SceneObject;

    public override void InitBuildData(bool needEffect)
    {
        var row = LevelRow(BuildingId, out bool hasLevel);
        if (!hasLevel) return;
        Base = row;
        if (row == null) return;
        ChangeModel();
        if (needEffect) ShowLevelUpEffect();
    }

    public override void ChangeModel()
    {
        if (Base == null) return;
        try { SwapModel(Base.BuildPrefabs); }
        catch (Exception e)
        {
            Log.Error($"kitchen {BuildingId} could not change its model to {Base.BuildPrefabs}: {e.Message}");
            throw;
        }
        foreach (var c in _containers)
        {
            c.Point.Capacity = Base.CarryUpgrade;
            ResetContainerHUD(c);
        }
    }

    // ---- unlock state of the food points ----

    private void OnCheckPointUnlock()
    {
        if (CookType == CookType.Factory) return;
        foreach (var c in _containers) c.SetUnlockState();
        ApplyFoodUnlockState();
    }

    private void ApplyFoodUnlockState()
    {
        foreach (var p in FoodPoints)
        {
            if (p.Point.IsAlive()) p.Point!.SceneObject.SetActive(p.IsUnlock);
            if (p.IsUnlock) GameEvents.FoodContainerUnlock.Raise(this, p.Point);
        }
    }

    // ---- the post ----

    public void TriggerEnter(Role role, Transform area)
    {
        if (area.SceneObject.Tag == FoodAreaTag)
        {
            role.Put(this);
            return;
        }
        if (area.SceneObject.Tag != CookAreaTag) return;
        if (_stomachServed || _stomachAnnounced) UIFunc.ShowSpecialTipOfWords(10001);
        if (role is Player) _marker?.Play("biaoshi_Grow", 0, 0);
    }

    public void TriggerStay(Role role, Transform area)
    {
        if (area.SceneObject.Tag == FoodAreaTag)
        {
            if (role is Player) role.Put(this);
            return;
        }
        if (area.SceneObject.Tag != CookAreaTag || _stomachServed || _stomachAnnounced) return;
        if (role.CanCharged() && ChargedManager.StartCharged()) ChargedManager.StartCharged(role);
    }

    public void TriggerExit(Role role, Transform area)
    {
        if (area.SceneObject.Tag == CookAreaTag && role is Player) _marker?.Play("biaoshi_Narrow", 0, 0);
    }

    private void OnChargedSuccess()
    {
        _idleTime = 0;
        if (ChargedManager.Worker is Player player && WorkPosition != null)
        {
            player.SetRotation(WorkPosition.Forward);
            player.SetPosition(WorkPosition.Position);
        }
    }

    // ---- the cycle ----

    protected override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>One frame of the kitchen: the helper, the charge and the cooking cycle.</summary>
    internal void Tick(float dt)
    {
        KitchenHelper?.Update(dt);
        ChargedManager.UpdateCharged(dt, _chargedSuccess);
        ProducerFigures.KitchenSeen(BuildingId);
        ProducerFigures.KitchenWaiting(BuildingId, Orders.Count > 0 && !HasAnyGood(), dt);
        var worker = ChargedManager.Worker;
        if (worker == null || KitchenHelper == null) return;
        try { Cycle(worker, KitchenHelper, dt); }
        catch (Exception e) { Log.Error($"kitchen {BuildingId}: the cooking cycle stopped this frame: {e}"); }
    }

    private bool HasAnyGood()
    {
        foreach (var c in _containers) if (c.ItemList.Count > 0) return true;
        return false;
    }

    private void Cycle(Role worker, kitchenHeplerBase helper, float dt)
    {
        switch (_cookState)
        {
            case CookState.CS_COOK_NONE:
                if (CanCook(out var order) && order != null)
                {
                    _idleTime = 0;
                    CurrentFoodOrdel = order;
                    Orders.Remove(order);
                    _cookState = CookState.CS_START_COOK;
                    worker.SetResetEffectState(false);
                    helper.CanCookAction();
                    return;
                }
                _idleTime += dt;
                if (_idleTime >= (GameEntry.Constant?.ConstantData.DelaySleep ?? 2f)) worker.SetResetEffectState(true);
                else worker.PlayAction("CutIdle", false, 1);
                return;
            case CookState.CS_START_COOK:
                if (!Cook()) return;
                StoreStock();
                if (CurrentFoodOrdel?.Original is { } good) BoughtGoods.Cooked(good.ItemId, BuildingId);
                _cookState = CookState.CS_COOKING;
                _cookProgress = 0;
                helper.CookStartAction();
                return;
            case CookState.CS_COOKING:
                if (CurrentFoodOrdel is not { FlyEnd: true }) return;
                helper.CookingAction();
                _cookProgress += dt * helper.GetCookSpeed();
                float time = helper.GetCookTimer();
                worker.HUD?.SetWorkProgress(true, time > 0 ? _cookProgress / time : 1);
                if (_cookProgress < time) return;
                GuideManager.Instance.ShowNextInGuide(GuideStapes.Cook);
                Comsume();
                helper.CookEndAction();
                _cookState = CookState.CS_FINISH_COOK;
                EconomyFigures.DishCooked();
                ProducerFigures.DishCooked(BuildingId);
                return;
            case CookState.CS_FINISH_COOK:
                CurrentFoodOrdel = null;
                _cookState = CookState.CS_COOK_NONE;
                return;
        }
    }

    // ---- saving ----

    public void SerilizeItem()
    {
        if (BuildingId == 0) return;
        StoreStock();
        Global.Instance.SaveTogether();
    }

    /// <summary>Puts the stock into the store without saving: the next save of anything carries it.</summary>
    private void StoreStock()
    {
        if (BuildingId == 0 || GameEntry.Setting is not { } store) return;
        store.SetString(Key, _stockText.Goods(_containers));
        if (CookType == CookType.Cut) store.SetString(CutKey, _stockText.Portions(_containers));
    }

    public void DeserilizeItem()
    {
        if (BuildingId == 0) return;
        var stock = ReadJson<Dictionary<string, int[]>>(Key);
        if (stock == null) return;
        var cut = CookType == CookType.Cut ? ReadJson<Dictionary<string, int>>(Key + "_cut") : null;
        foreach (var (index, ids) in stock)
        {
            if (!int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i < 0 || i >= _containers.Count)
            {
                Log.Warning($"kitchen {BuildingId}: saved stock for slot {index}, which it does not have; skipped");
                continue;
            }
            var c = _containers[i];
            float height = 0;
            foreach (var id in ids)
            {
                var item = Item.Spawn(id);
                if (item == null) continue;
                if (c.Point.Foods != null) FoodContainer.Place(item, c.Point.Foods, height);
                c.ItemList.Add(item);
                height += ItemRow(id)?.Height ?? 0;
            }
            if (c is SpecialContainer s && cut != null && cut.TryGetValue(index, out var num) && s.ItemList.Count > 0)
            {
                s.Num = num;
                s.RestModel(s.ItemList[0]);
            }
        }
    }

    /// <summary>A stored JSON value; an empty, missing or unreadable one is none (an unreadable one is kept aside).</summary>
    private static T? ReadJson<T>(string key) where T : class
    {
        var text = Global.Instance.GetStringCache(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text); }
        catch (JsonException)
        {
            Global.KeepCorrupt(key, text, "a kitchen's stock");
            return null;
        }
    }
}
