/*
 * Runs a factory's cycle from raw slots to product slots. Awake rebuilds both sides from the saved
 * counts; PutItem then fills the raw lists, and Update asks the behaviour for a step once nothing
 * blocks it. The behaviour's callback, StepStarted, takes the raw good and raises IsProducting;
 * EndProduct adds the product and lowers it again. Goods join or leave the lists before their
 * objects fly, so the counts lead and the 0.2-second tweens only follow. Pause and destruction
 * write the counts back.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// A building that turns raw goods into one kind of product. The player and carriers bring the
/// raw kinds it lists into their rows of slots; whenever every raw kind has a good and a product
/// slot is free, its behaviour runs one step: a raw good flies into the machine's mouth and, at
/// the end of the step, a product comes out and flies to the next product slot. The slots in use
/// per row are the level's carry capacity. Its stock is kept as counts per map and building.
/// </summary>
public sealed class Factory : Producer, IBehaivierOwner, ITriggerAreaOwner
{
    [FieldInfo("The ItemBase id of the product.")]
    public int ProductItemId;

    [FieldInfo("The product slots, in filling order.")]
    public List<Transform> ProductPoints = [];

    [FieldInfo("One entry per raw kind: its ItemBase id and its slots.")]
    public List<ComsumeItem> ComsumeItems = [];

    [FieldInfo("Seconds between products; the behaviour's duration sets the real step, this is not read.")]
    public float ProductInterval;

    [FieldInfo("The area where the player delivers raw goods; may be absent.")]
    public SceneObject? PutCollider;

    [FieldInfo("The area where the player takes products; may be absent.")]
    public SceneObject? TakeCollider;

    [FieldInfo("The machine's mouth: raw goods fly in and products come out here; may be absent.")]
    public Transform? EndPoint;

    /// <summary>
    /// Raw goods held, by item id. A good's index in its list is also its slot index, so this class
    /// adds and removes goods only at the end.
    /// </summary>
    [NotSerialized] private readonly Dictionary<int, List<Item>> _raw = [];
    [NotSerialized] private TBItemBase? _row;
    [NotSerialized] private Behaiver? _behaviour;
    [NotSerialized] public int PutMax;
    [NotSerialized] public int TakeMax;
    /// <summary>
    /// True while a raw good flies to the mouth; it holds back the next step even when EndProduct
    /// has already run.
    /// </summary>
    [NotSerialized] private bool _consuming;
    [NotSerialized] public bool IsProducting;
    [NotSerialized] private Action? _stepStarted;
    [NotSerialized] private bool _restored;

    public override int ProductItem => ProductItemId;
    protected override string FigureKind => ProducerFigures.Factory;

    /// <summary>
    /// Invariant formatting keeps the key the same under every device language; map 3, building 12,
    /// item 101 gives 3_12_101.
    /// </summary>
    private string KeyOf(int itemId) =>
        sceneId.ToString(CultureInfo.InvariantCulture) + "_" + BuildingId.ToString(CultureInfo.InvariantCulture) + "_" + itemId.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();
        stock.Clear();
        _behaviour = SceneObject.GetComponentInChildren<Behaiver>(true);
        if (_behaviour != null) _behaviour.Owner = this;
        _raw.Clear();
        foreach (var c in ComsumeItems) _raw[c.ItemId] = [];
        _row = ItemRow(ProductItemId);
        TriggerArea.OwnOne(PutCollider, this);
        TriggerArea.OwnOne(TakeCollider, this);
        _stepStarted = StepStarted;

        var store = GameEntry.Setting;
        int products = store?.GetInt(KeyOf(ProductItemId), 0) ?? 0;
        // Restored goods are added directly, not through Stocked, so the run report does not count
        // them as made. A count above the number of slots is kept: the extra goods are in stock
        // but not parked.
        for (int i = 0; i < products; i++)
        {
            var item = Item.Spawn(ProductItemId);
            if (item == null) continue;
            if (i < ProductPoints.Count) Park(item, ProductPoints[i]);
            stock.Add(item);
        }
        foreach (var c in ComsumeItems)
        {
            int count = store?.GetInt(KeyOf(c.ItemId), 0) ?? 0;
            var list = _raw[c.ItemId];
            for (int i = 0; i < count; i++)
            {
                var item = Item.Spawn(c.ItemId);
                if (item == null) continue;
                if (i < c.ComsumePoints.Count) Park(item, c.ComsumePoints[i]);
                list.Add(item);
            }
        }
        InitBuildData(false);
        _restored = true;
    }

    /// <summary>
    /// Sets both limits from the level row: a CarryUpgrade of 6 allows 6 goods per raw kind and 6
    /// products. Without a level, or without a row, the old limits stay.
    /// </summary>
    public override void InitBuildData(bool needEffect)
    {
        var row = LevelRow(BuildingId, out bool hasLevel);
        if (!hasLevel) return;
        Base = row;
        if (row == null) return;
        PutMax = TakeMax = row.CarryUpgrade;
    }

    public override bool IsFull() => IsProductItemsFull() && IsComsumeItemsFull();

    /// <summary>
    /// With TakeMax 0 an empty stock does not count as full, but a single product fills it.
    /// </summary>
    public bool IsProductItemsFull() => stock.Count >= TakeMax && stock.Count > 0;

    public bool IsComsumeItemsFull() => GetLackItem().Count == 0;

    public override List<LackItem> GetLackItem()
    {
        // The same list is cleared and refilled on each call, also by IsComsumeItemsFull, so a
        // caller must read it before the next call. With PutMax 8 and 5 goods held, LackNum is 3.
        lackItemList.Clear();
        foreach (var c in ComsumeItems)
        {
            int count = _raw.TryGetValue(c.ItemId, out var list) ? list.Count : 0;
            if (count < PutMax) lackItemList.Add(new LackItem { IsLack = true, ItemId = c.ItemId, LackNum = PutMax - count, NeedNum = PutMax });
        }
        return lackItemList;
    }

    public override bool PutItem(Item item, Action? action)
    {
        // False leaves the good with the caller: it is null, of a kind this factory does not use,
        // or its row is full.
        if (item == null || !_raw.TryGetValue(item.ItemId, out var list) || list.Count >= PutMax) return false;
        // The count before the add is the new good's slot index: with 2 goods held it goes to
        // index 2. Adding it before the flight gives a good put in meanwhile the next slot.
        int n = list.Count;
        list.Add(item);
        var slot = SlotOf(item.ItemId, n);
        if (item.go.IsAlive() && slot != null)
        {
            var t = item.go!.Transform;
            var from = t.Position;
            var to = slot.Position;
            var mid = (from + to) / 2 + new Vector3(0, 0.5f, 0);
            var landed = item;
            var target = slot;
            t.TweenPath([from, mid, to], 0.2f).OnComplete(() =>
            {
                if (landed.go.IsAlive()) Park(landed, target);
            });
        }
        return true;
    }

    private Transform? SlotOf(int itemId, int n)
    {
        foreach (var c in ComsumeItems)
            if (c.ItemId == itemId) return n < c.ComsumePoints.Count ? c.ComsumePoints[n] : null;
        return null;
    }

    /// <summary>Returns a raw good's object to the pool its row names.</summary>
    public void Comsume(Item? item)
    {
        if (item?.go == null) return;
        Recycle(item.go, ItemRow(item.ItemId)?.Prefab);
    }

    public List<Transform> GetProductPoint() => ProductPoints;

    public Dictionary<int, List<Item>> GetComsumeItemList() => _raw;

    protected override void Update()
    {
        if (IsProductItemsFull() || IsProducting || _consuming || _behaviour == null) return;
        foreach (var list in _raw.Values) if (list.Count == 0) return;
        // With no raw kinds the loop above finds nothing missing, so this test is what stops such
        // a factory from producing out of nothing.
        if (_raw.Count == 0) return;
        _behaviour.Product(stock.Count, _stepStarted);
    }

    // The step's callback: one good of the last raw kind goes into the machine. (Every map's
    // factory has one raw kind, so the kinds never pile up unused.)
    private void StepStarted()
    {
        List<Item>? list = null;
        foreach (var l in _raw.Values) list = l;
        if (list == null || list.Count == 0) return;
        // Taking the last good empties the highest slot in use, so the next PutItem finds its slot
        // free.
        var item = list[^1];
        list.RemoveAt(list.Count - 1);
        IsProducting = true;
        // With no mouth or no live object there is nothing to fly: the good is recycled at once
        // and _consuming stays false.
        if (EndPoint == null || !item.go.IsAlive())
        {
            Comsume(item);
            return;
        }
        _consuming = true;
        item.go!.Transform.SetParent(null, true);
        item.go.Transform.TweenMove(EndPoint.Position, 0.2f).OnComplete(() =>
        {
            Comsume(item);
            _consuming = false;
        });
    }

    public void EndProduct(int index)
    {
        var item = Item.Spawn(ProductItemId);
        if (item != null)
        {
            Stocked(item);
            // The slot comes from the stock as it is now, not from index, since goods may be taken
            // during the step. A step begun at index 4 ends in slot 2 if two goods were taken
            // meanwhile.
            int slot = stock.Count - 1;
            if (item.go.IsAlive())
            {
                var t = item.go!.Transform;
                if (EndPoint != null)
                {
                    t.SetParent(EndPoint, false);
                    t.LocalPosition = Vector3.Zero;
                    t.LocalRotation = Quaternion.Identity;
                }
                if (slot < ProductPoints.Count)
                {
                    var target = ProductPoints[slot];
                    t.TweenMove(target.Position, 0.2f).OnComplete(() =>
                    {
                        if (item.go.IsAlive()) Park(item, target);
                    });
                }
            }
        }
        // Cleared even when the spawn failed, or Update would never start another step.
        IsProducting = false;
    }

    public void TriggerEnter(Role role, Transform area) { }
    public void TriggerExit(Role role, Transform area) { }

    public void TriggerStay(Role role, Transform area)
    {
        if (role is not Player player) return;
        if (PutCollider != null && area == PutCollider.Transform) player.Put(this);
        else if (TakeCollider != null && area == TakeCollider.Transform) player.Take(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnDestroy() => Save();

    /// <summary>Writes the product count and each raw kind's count together, then saves once.</summary>
    internal void Save()
    {
        // A factory that never woke has restored nothing, so it must not write over its stock.
        if (!_restored || BuildingId == 0) return;
        // Index 0 holds the product and raw kind i sits at i + 1; the keys are the ones Awake
        // reads.
        var values = new StoredValue[ComsumeItems.Count + 1];
        values[0] = StoredValue.Int(KeyOf(ProductItemId), stock.Count);
        for (int i = 0; i < ComsumeItems.Count; i++)
        {
            var c = ComsumeItems[i];
            values[i + 1] = StoredValue.Int(KeyOf(c.ItemId), _raw.TryGetValue(c.ItemId, out var l) ? l.Count : 0);
        }
        Global.Instance.SaveTogether(values);
    }
}
