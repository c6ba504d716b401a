using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>
/// The goods of one kind that a kitchen keeps at one food point: they pile up visibly under the
/// point's anchor in the order they came (the last is the top), count as soon as they are put
/// in (also while they fly), and go to the cooking helper one by one.
/// </summary>
public class FoodContainer
{
    /// <summary>The container's capacity label (cooking and drink kitchens only).</summary>
    public HUDCapacity? HUD;
    public Kitchen kitchen;
    public FoodPoint Point;
    public readonly List<Item> ItemList = [];
    protected Game? game;
    protected Scene? scene;
    public DataTable<TBItemBase>? ItemBaseTable;

    /// <summary>A carrier is on its way with goods for this container.</summary>
    public bool IsCarryTarget;

    private readonly LackItem _lack = new();

    public FoodContainer(Kitchen kitchen, FoodPoint point, int capacity)
    {
        this.kitchen = kitchen;
        Point = point;
        game = ProcedureMain.Current?.GetGame();
        scene = game?.GetScene();
        ItemBaseTable = GameEntry.DataTable?.GetDataTable<TBItemBase>();
        var row = ItemBaseTable?.GetDataRow(point.FoodId);
        if (row == null) return;
        SetUnlockState();
        point.GroupId = row.ItemGroup;
        point.Capacity = capacity;
        IsCarryTarget = false;
    }

    public virtual bool IsFull() => ItemList.Count > 0 && ItemList.Count >= Point.Capacity;

    public virtual bool IsEmpty() => ItemList.Count == 0;

    internal virtual bool PutItem(Item item, Action? action)
    {
        if (item.ItemId == 1001) GuideManager.Instance.ShowNextInGuide(GuideStapes.PutFood);
        float height = kitchen.GetItemHeight(ItemList);
        Fly(item, height, action);
        ItemList.Add(item);
        return true;
    }

    /// <summary>Flies a good 0.5 s onto the pile's anchor at <paramref name="height"/>, where it is placed on landing.</summary>
    protected void Fly(Item item, float height, Action? action)
    {
        var anchor = Point.Foods;
        if (!item.go.IsAlive() || anchor == null)
        {
            action?.Invoke();
            return;
        }
        var t = item.go!.Transform;
        t.SetParent(anchor, true);
        var fly = FlyManager.Instance.GetFlyParams();
        fly.trans = t;
        fly.startPos = t.Position;
        fly.end = anchor;
        fly.endHeightFollow = true;
        fly.height = height;
        fly.druation = 0.5f;
        fly.callBack = GoodPlaced.For(item, anchor, height, action);
        FlyManager.Instance.AddFlyParam(fly, item);
    }

    /// <summary>A good's landing on its container's pile: it is placed there, then the putter's callback runs.</summary>
    private sealed class GoodPlaced : FlyLanding<GoodPlaced>
    {
        private Item? _item;
        private Transform? _anchor;
        private float _height;
        private Action? _then;

        public static Action For(Item item, Transform anchor, float height, Action? then)
        {
            var landing = Take();
            (landing._item, landing._anchor, landing._height, landing._then) = (item, anchor, height, then);
            return landing.Callback;
        }

        protected override void Land()
        {
            Place(_item!, _anchor!, _height);
            _then?.Invoke();
        }

        protected override void Forget() => (_item, _anchor, _then) = (null, null, null);
    }

    internal static void Place(Item item, Transform anchor, float height)
    {
        if (!item.go.IsAlive()) return;
        var t = item.go!.Transform;
        t.SetParent(anchor, false);
        t.LocalPosition = new Vector3(0, height, 0);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public virtual bool ConsumeItem(Item item) => ItemList.Remove(item);

    public virtual bool PreConsumeItem(out Item? value)
    {
        value = ItemList.Count > 0 ? ItemList[^1] : null;
        return value != null;
    }

    public virtual void AfterComsume(Item item)
    {
        Building.Recycle(item.go, item.Prefab);
    }

    /// <summary>
    /// The point is unlocked by the item's producer: a special play when the special-play table
    /// has that id (unlocked with the play's opening point), else a building type of which one
    /// building is unlocked on the map.
    /// </summary>
    public void SetUnlockState()
    {
        var row = ItemBaseTable?.GetDataRow(Point.FoodId);
        if (row == null) return;
        int from = ProducerOf(row);
        var play = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(from);
        if (play != null) Point.IsUnlock = game?.CurrentLockingData?.UnlockedList.Contains(play.SpecialPlay) == true;
        else Point.IsUnlock = scene?.IsUnlockByBuildType(from) == true;
    }

    internal static int ProducerOf(TBItemBase row) => row.ProductFromBuildingValue ?? 0;

    public LackItem GetLackItem()
    {
        _lack.ItemId = Point.FoodId;
        _lack.NeedNum = Point.Capacity;
        _lack.LackNum = Point.Capacity - ItemList.Count;
        _lack.IsLack = ItemList.Count < Point.Capacity && Point.IsUnlock;
        _lack.Container = null;
        return _lack;
    }

    public Item? GetLastItem() => ItemList.Count > 0 ? ItemList[^1] : null;

    public bool IsContiner(Item item) => ItemList.Contains(item);
}
