namespace BrenvoGames;

/// <summary>
/// One cost row of a purchase: how it is paid, what is still to be paid, and the most a pay
/// spot takes from it in one physics step. The pay spot of an unlock point works on the very
/// rows of the map's record, so a payment shows in the record at once.
/// </summary>
public sealed class TradeAreaData
{
    public GetItemWay Way;
    public int Count;
    public int CostOne;

    public TradeAreaData() { }

    public TradeAreaData(GetItemWay way, int count, int costOne)
    {
        Way = way;
        Count = count;
        CostOne = costOne;
    }

    /// <summary>The most taken per step from a table cost: a twentieth of it, rounded up.</summary>
    public static int CostOneOf(int count) => (int)MathF.Ceiling(count / 20f);

    /// <summary>The cost rows of a pay spot's table cells (read at load): way k with amount k, each paid at most a twentieth (rounded up) a step.</summary>
    public static void AddCosts(GetItemWay[] ways, int[] amounts, List<TradeAreaData> costs)
    {
        for (int i = 0; i < ways.Length && i < amounts.Length; i++)
            costs.Add(new TradeAreaData(ways[i], amounts[i], CostOneOf(amounts[i])));
    }
}
