namespace BrenvoGames;

/// <summary>One good a building lacks, as carriers read it: how many are missing of how many it holds at most.</summary>
public sealed class LackItem
{
    public bool IsLack;
    public int ItemId;
    public int LackNum;
    public int NeedNum;

    /// <summary>The container the good goes to; null for buildings without containers.</summary>
    public FoodContainer? Container;
}
