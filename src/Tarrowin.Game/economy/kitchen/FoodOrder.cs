namespace BrenvoGames;

/// <summary>One dish ordered by one seat, carried through the kitchen's queue and its cooking.</summary>
public sealed class FoodOrder
{
    public SitPointState? SitState;

    /// <summary>The good chosen to be cooked.</summary>
    public Item? Item;

    /// <summary>The container the chosen good comes from.</summary>
    public FoodContainer? Continer;

    /// <summary>The good being cooked.</summary>
    public Item? Original;

    /// <summary>The goods have arrived at the cooking spot: the cooking time may run.</summary>
    public bool FlyEnd;

    /// <summary>The goods being mixed (mixing kitchen).</summary>
    public readonly List<Item> OriginalList = [];

    /// <summary>The id of the dish served.</summary>
    public int FoodID;

    public FoodOrder() { }

    public FoodOrder(SitPointState? sitState) => SitState = sitState;
}
