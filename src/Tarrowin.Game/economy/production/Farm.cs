/*
 * Keeps a farm's product points filled. Update starts a step as soon as the stock is short and the
 * farm is healthy; Product hands it to the behaviour, and EndProduct grows the goods and clears
 * IsProducting, which allows the next step. Withered and GetHealthy switch healthState, which both
 * Update and EndProduct check, so a step that ends while the farm is withered adds no good.
 */
using System.Numerics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Whether a farm grows or has been withered by grasshoppers.</summary>
public enum HealthState
{
    healthy = 0,
    illness = 1,
}

/// <summary>
/// A farm grows one kind of good on its product points without a worker. It starts full every
/// time its map loads, regrows a product whenever one is taken, and withers under grasshoppers,
/// which wipes its products until it recovers. The player picks products up by walking in.
/// </summary>
public sealed class Farm : Producer, IBehaivierOwner
{
    [FieldInfo("The ItemBase id of the good it grows.")]
    public int ProductItemId;

    [FieldInfo("Goods added by one growth step (at least 1; 0 never grows).")]
    public int ProductNumInOnce;

    [FieldInfo("The product points, in order: one good each.")]
    public List<Transform> ProductPoints = [];

    [FieldInfo("Start empty instead of full.")]
    public bool NeedEmptyOnAwake;

    [NotSerialized] public bool IsProducting;
    [NotSerialized] private TBItemBase? _row;
    [NotSerialized] private Behaiver? _behaviour;
    [NotSerialized] public HealthState healthState = HealthState.healthy;
    [NotSerialized] private SceneObject? _healthyModel;
    [NotSerialized] private SceneObject? _witheredModel;

    public override int ProductItem => ProductItemId;
    protected override string FigureKind => ProducerFigures.Farm;

    protected override void Awake()
    {
        base.Awake();
        // The models are found by child order: the first child is shown while healthy, the second
        // while withered.
        _healthyModel = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        _witheredModel = Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject : null;
        stock.Clear();
        _row = ItemRow(ProductItemId);
        _behaviour = SceneObject.GetComponent<Behaiver>();
        if (_behaviour != null) _behaviour.Owner = this;
        if (NeedEmptyOnAwake) return;
        for (int i = 0; i < ProductPoints.Count; i++)
        {
            if (ProductPoints[i] == null) continue;
            var item = Grow(i);
            // Added directly, not through Stocked, so the starting goods are not reported as made.
            if (item != null) stock.Add(item);
        }
    }

    private Item? Grow(int point)
    {
        var item = Item.Spawn(ProductItemId);
        // A good without an object or a valid point is still returned and counted by the caller;
        // it is only not parked.
        if (item?.go == null || point < 0 || point >= ProductPoints.Count) return item;
        Park(item, ProductPoints[point]);
        return item;
    }

    /// <summary>
    /// Equality is enough: Awake adds at most one good per point, and EndProduct checks before each
    /// add.
    /// </summary>
    public override bool IsFull() => stock.Count == ProductPoints.Count;

    public List<Transform> GetProductPoint() => ProductPoints;

    protected override void Update()
    {
        if (!IsFull() && !IsProducting && healthState == HealthState.healthy) Product();
    }

    public void Product()
    {
        // Set before the call, so that a behaviour ending its step at once can clear it again.
        IsProducting = true;
        _behaviour?.Product(stock.Count, null);
    }

    public void EndProduct(int index)
    {
        for (int i = 0; i < ProductNumInOnce; i++)
        {
            if (IsFull() || healthState == HealthState.illness) break;
            var item = Grow(index);
            if (item == null) break;
            Stocked(item);
        }
        IsProducting = false;
    }

    public void Withered()
    {
        if (healthState == HealthState.illness) return;
        healthState = HealthState.illness;
        _healthyModel?.SetActive(false);
        _witheredModel?.SetActive(true);
        // The goods are recycled without TakeItem, so the run report does not count them as taken.
        foreach (var item in stock) Recycle(item.go, _row?.Prefab);
        stock.Clear();
    }

    public void GetHealthy()
    {
        if (healthState != HealthState.illness) return;
        healthState = HealthState.healthy;
        _healthyModel?.SetActive(true);
        _witheredModel?.SetActive(false);
        // A step cut off by the withering may still hold the flag; clearing it lets Update start
        // afresh.
        IsProducting = false;
        if (!SceneObject.ActiveInHierarchy) return;
        var at = Transform.Position;
        EntityHelper.ShowSimpleEffect("Tree_Effect", 0, go =>
        {
            go.Transform.Position = at;
            go.Transform.LocalScale = Vector3.One;
        }, 1);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player) player.Take(this);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (healthState != HealthState.healthy) return;
        // Repeats the pickup of OnTriggerEnter, so a player who stays inside also gets goods that
        // grow meanwhile.
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player) player.Take(this);
    }
}
