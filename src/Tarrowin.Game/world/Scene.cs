namespace BrenvoGames;

/// <summary>Stand-in for the loaded map: the building registry and the unlocked-building test.</summary>
public sealed class Scene
{
    public int SceneId;
    private readonly Dictionary<int, Building> _buildings = [];
    private readonly List<int> _unlockBuildings = [];

    public Building? GetBuildingById(int buildingId) => _buildings.TryGetValue(buildingId, out var b) ? b : null;

    public Dictionary<int, Building> GetAllBuilding() => _buildings;

    public bool IsUnlockBuilding(int buildingId) => _unlockBuildings.Contains(buildingId);
}
