namespace BrenvoGames;

/// <summary>A raw good a factory consumes, and where its stored goods are shown.</summary>
public sealed class ComsumeItem
{
    public int ItemId;
    public List<Tarrowin.Engine.Scene.Transform> ComsumePoints = [];
}
