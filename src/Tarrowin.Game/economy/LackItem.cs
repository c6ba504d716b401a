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

/// <summary>A raw good a factory consumes, and where its stored goods are shown.</summary>
public sealed class ComsumeItem
{
    public int ItemId;
    public List<Tarrowin.Engine.Scene.Transform> ComsumePoints = [];
}

/// <summary>A building, play or manager that keeps state in the settings store.</summary>
public interface ISerilizeItem
{
    void SerilizeItem();
    void DeserilizeItem();
}
