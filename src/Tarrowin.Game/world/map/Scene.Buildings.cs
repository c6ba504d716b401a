using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

// The map's building registry: every building under the map root by id and by type, and the
// reaction to a paid pay spot that shows its buildings or hires its staff.
public sealed partial class Scene
{
    private void RegisterBuildings()
    {
        if (_root == null) return;
        var found = new List<Building>();
        _root.SceneObject.GetComponentsInChildren(found, true);
        foreach (var building in found)
        {
            if (building == null || _buildingDict.ContainsKey(building.BuildingId)) continue;
            _buildingDict[building.BuildingId] = building;
            if (!BuildsByType.TryGetValue(building.BuildingType, out var list)) BuildsByType[building.BuildingType] = list = [];
            list.Add(building);
        }
    }

    public Building? GetBuildingById(int buildingId) => _buildingDict.TryGetValue(buildingId, out var b) ? b : null;

    public Dictionary<int, Building> GetAllBuilding() => _buildingDict;

    public List<int> GetAllUnlockBuildings() => _game?.CurrentLockingData?.GetBuildings() ?? [];

    public bool IsUnlockBuilding(int buildingId) => GetAllUnlockBuildings().Contains(buildingId);

    public bool IsUnlockByBuildType(int type)
    {
        if (!BuildsByType.TryGetValue(type, out var list)) return false;
        foreach (var b in list) if (IsUnlockBuilding(b.BuildingId)) return true;
        return false;
    }
    private void OnUnlockHandle(object? sender, int? unlocked, int unlockType)
    {
        // The debug rebuild announces its points after it has shown, hired and opened what they give.
        if (ReferenceEquals(sender, this)) return;
        int unlockId = unlocked ?? 0;
        var handbook = IllustratedHandbookManager.Instance;
        handbook.UnlockIllustratedHandbookByUnlockType(1, unlockId);
        GamePlayManager.Instance.CheckPlayUnlock(unlockId);
        var row = LockingData.Row(unlockId);
        if (row == null)
        {
            Log.Error($"unlock {unlockId} has no UnlockBase row");
            return;
        }
        if (row.UnlockType == 2)
        {
            // Every staff id of the cell is hired, as the pay spot recorded them.
            foreach (var staff in LockingData.PrefabIds(row))
                SpawnerManager.Instance.AddStaff(staff, worker =>
                {
                    var parent = worker.Parent?.Position ?? Vector3.Zero;
                    StartAutoCameraFollowRole(parent, worker, null, false, 2f, 0.3f);
                });
            handbook.RefreshShowTime(3.6f, false);
        }
        else if (row.UnlockType == 1)
        {
            foreach (var buildingId in row.UnlockPrefabValues)
            {
                var building = GetBuildingById(buildingId);
                if (building.IsAlive())
                {
                    building!.SceneObject.SetActive(true);
                    // A station that stands away from its pay spot gets its camera stop.
                    if (building.ShowOnUnlock) StartAutoCameraFollowTranform(building.Transform.Position, null, null, false, 2f, 0.3f);
                }
                GameEvents.UnlockBuilding.RaiseNow(this, building);
            }
            SpawnerManager.Instance.RefreshNpc(unlockId);
        }
        SpawnerManager.Instance.InitWaitAreaStatus(false);
        GameEvents.CheckPointUnlock.RaiseNow(this);
        handbook.DalayShow();
    }
}
