using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The base of the buildings that make one kind of good and hand it out from a stock: the farm,
/// the factory, the fishing farm and the generator. It keeps the stock (the last good is the top
/// and is handed out first), answers whether it is empty, hands out the top good, and counts what
/// is made and taken for the run report under the producer's kind. A producer of its own says
/// what it makes (<see cref="ProductItem"/>), its kind in the report (<see cref="FigureKind"/>),
/// when it is full and how one step runs; a producer that a worker mans is an
/// <see cref="IMannedPost"/> too, and one whose step is timed by a behaviour an
/// <see cref="IBehaivierOwner"/>.
/// </summary>
public abstract class Producer : Building
{
    /// <summary>The goods made and not yet taken, bottom first.</summary>
    [NotSerialized] protected readonly List<Item> stock = [];

    /// <summary>The goods made and not yet taken, bottom first; the last is handed out next.</summary>
    public IReadOnlyList<Item> Stock => stock;

    /// <summary>The ItemBase id of the good it makes.</summary>
    public abstract int ProductItem { get; }

    /// <summary>The producer's kind in the run report's figure "producers" (one of <see cref="ProducerFigures"/>' kinds).</summary>
    protected abstract string FigureKind { get; }

    public override bool IsEmpty() => stock.Count == 0;

    /// <summary>On the map (shown): the run report judges from now on whether it makes goods and has them taken.</summary>
    protected override void Awake()
    {
        base.Awake();
        ProducerFigures.ProducerOnMap(sceneId, BuildingId, FigureKind, SceneObject.Name, BuildingType);
    }

    /// <summary>Hands out the top good of the stock, counted as taken; null when the stock is empty.</summary>
    public override Item? TakeItem()
    {
        if (stock.Count == 0) return null;
        var item = stock[^1];
        stock.RemoveAt(stock.Count - 1);
        ProducerFigures.Taken(FigureKind, BuildingId);
        EconomyFigures.GoodCarried();
        return item;
    }

    /// <summary>Adds a made good to the stock, counted as made.</summary>
    protected void Stocked(Item item)
    {
        stock.Add(item);
        ProducerFigures.Made(FigureKind, BuildingId);
        EconomyFigures.GoodProduced();
    }

    /// <summary>Parents a good's object to a slot: at <paramref name="height"/> above it, unturned, at scale one.</summary>
    protected static void Park(Item item, Transform slot, float height = 0)
    {
        if (!item.go.IsAlive()) return;
        var t = item.go!.Transform;
        t.SetParent(slot, false);
        t.LocalPosition = new Vector3(0, height, 0);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }
}
