using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>A raw good a factory consumes, and where its stored goods are shown.</summary>
public sealed class ComsumeItem
{
    [FieldInfo("The ItemBase id of the raw good.")]
    public int ItemId;

    [FieldInfo("The slots the stored raw goods sit on, in filling order.")]
    public List<Transform> ComsumePoints = [];
}
