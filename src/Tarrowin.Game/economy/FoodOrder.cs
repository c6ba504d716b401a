namespace BrenvoGames;

/// <summary>Stand-in for one order in a kitchen's queue: the seat it is for.</summary>
public sealed class FoodOrder
{
    public SitPointState? SitState;

    public FoodOrder(SitPointState? sitState) => SitState = sitState;
}
