using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for a kitchen as seats and moods meet it: its kind, its order queue (placed at
/// the end, withdrawn by seat) and the order being cooked. Cooking comes with the economy.
/// </summary>
public class Kitchen : Building
{
    [FieldInfo("0 cook, 1 drink, 2 the big-fish kitchen.")]
    public int CookType;

    /// <summary>The order being cooked now, or null.</summary>
    [NotSerialized]
    public FoodOrder? CurrentFoodOrdel;

    [NotSerialized]
    public readonly List<FoodOrder> Orders = [];

    public void PlaceOrder(SitPointState seat) => Orders.Add(new FoodOrder(seat));

    public void RemoveOrder(SitPointState seat)
    {
        int i = Orders.FindIndex(o => o.SitState == seat);
        if (i >= 0) Orders.RemoveAt(i);
    }
}
