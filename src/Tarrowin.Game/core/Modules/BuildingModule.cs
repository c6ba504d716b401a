/*
 * Keeps the current map's building levels in memory, backed by a JSON string in Global's string
 * cache. Load has to come first: it sets the map id that both the cache key and the table filter
 * depend on, restores stored levels, then gives unlisted buildings level 1. Changes go to the same
 * dictionary, and Sava or Shut writes it back.
 */
using System.Globalization;

namespace BrenvoGames;

/// <summary>The level of every building of the current map, and its upgrade rows grouped by building.</summary>
public sealed class BuildingModule : Singleton<BuildingModule>
{
    public BuildingData data = new();
    public int stageID;
    private Dictionary<int, int> _buildingLevelDic = [];
    private Game? _game;
    private readonly Dictionary<int, List<TBBuildUpgradeBase>> _allBuildUpgrade = [];

    /// <summary>
    /// Follows stageID, so map 3 uses "3_BuildingData"; changing stageID without Load would save
    /// these levels under another map's key.
    /// </summary>
    private string Key => stageID.ToString(CultureInfo.InvariantCulture) + "_BuildingData";

    internal void Load(int stageID)
    {
        this.stageID = stageID;
        _game = ProcedureMain.Current?.GetGame();
        var text = Global.Instance.GetStringCache(Key, "");
        _buildingLevelDic = [];
        if (!string.IsNullOrEmpty(text))
        {
            var stored = BuildingData.FromJson(text);
            // An unreadable record goes to KeepCorrupt and the levels start again from the table.
            if (stored != null) _buildingLevelDic = stored.BuildingLevelDic;
            else Global.KeepCorrupt(Key, text, "a building record");
        }
        InitBuildTable();
    }

    public void InitBuildTable()
    {
        _allBuildUpgrade.Clear();
        var table = GameEntry.DataTable?.GetDataTable<TBBuildUpgradeBase>();
        if (table == null) return;
        foreach (var row in table.Rows)
        {
            if (row.MapID != stageID) continue;
            if (!_allBuildUpgrade.TryGetValue(row.CookingID, out var list)) _allBuildUpgrade[row.CookingID] = list = [];
            list.Add(row);
            // TryAdd leaves a restored level alone, which is why this runs after the stored record
            // is read.
            _buildingLevelDic.TryAdd(row.CookingID, 1);
        }
    }

    /// <summary>
    /// -1 means the building has neither a stored level nor an upgrade row on this map.
    /// </summary>
    public int GetBuildingLv(int buildID) => _buildingLevelDic.TryGetValue(buildID, out var lv) ? lv : -1;

    /// <summary>-1 raises the level by one; a building without a level is ignored.</summary>
    internal void SetBuildLv(int buildID, int lv)
    {
        if (!_buildingLevelDic.TryGetValue(buildID, out var current)) return;
        // With current level 3, -1 stores 4 while 7 stores 7.
        _buildingLevelDic[buildID] = lv == -1 ? current + 1 : lv;
        Sava();
    }

    /// <summary>
    /// Changes memory only; the levels reach the cache at the next Sava.
    /// </summary>
    public void ResetBuildLv()
    {
        foreach (var id in _buildingLevelDic.Keys.ToList()) _buildingLevelDic[id] = 1;
    }

    public TBBuildUpgradeBase? GetBuildBaseData(int buildID, int lv)
    {
        if (!_allBuildUpgrade.TryGetValue(buildID, out var list)) return null;
        foreach (var row in list) if (row.Level == lv) return row;
        return null;
    }

    public void RefreshBuildDataById(int buildId)
    {
        var scene = (_game ?? ProcedureMain.Current?.GetGame())?.GetScene();
        if (scene == null || !scene.IsUnlockBuilding(buildId)) return;
        scene.GetBuildingById(buildId)?.InitBuildData(true);
    }

    internal void Sava()
    {
        data.stageID = stageID;
        // data shares the live dictionary from here on, so later level changes show in it too.
        data.BuildingLevelDic = _buildingLevelDic;
        Global.Instance.SetStringCache(Key, data.ToJson());
    }

    internal void Shut()
    {
        // Saving has to precede the reset, or an empty record would be stored.
        Sava();
        _allBuildUpgrade.Clear();
        _buildingLevelDic = [];
    }
}
