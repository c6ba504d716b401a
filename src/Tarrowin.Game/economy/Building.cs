using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the work building at the root of every building of a map.</summary>
public class Building : Behaviour
{
    [FieldInfo("The building's id, unique within its map.")]
    public int BuildingId;

    [FieldInfo("The kind of building (dining tables 40000, cash registers 50000).")]
    public int BuildingType;

    /// <summary>Re-applies the building's level; the base building does nothing.</summary>
    public virtual void InitBuildData(bool needEffect) { }
}
