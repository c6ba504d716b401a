namespace BrenvoGames;

/// <summary>What the revenue notice is opened with: the cash to show, and the reason it came (kept, not shown).</summary>
public sealed class GainRevenueData
{
    public int Gold;
    public CostType Type;
}
