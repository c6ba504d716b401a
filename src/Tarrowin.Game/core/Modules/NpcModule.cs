/*
 * Tracks which staff are hired on the current map and the level of each staff type, backed by a
 * JSON string in Global's string cache. Load comes first, since the map id selects both the cache
 * key and the upgrade rows; it restores the record, then gives types without a level 1. Hiring and
 * levelling save at once, while the reset methods change memory only until the next Save.
 */
using System.Globalization;

namespace BrenvoGames;

/// <summary>The staff hired on the current map and the level of each staff type, with the type's upgrade rows.</summary>
public sealed class NpcModule : Singleton<NpcModule>
{
    public NpcData data = new();
    public int stageID;
    private List<int> _npcList = [];
    private Dictionary<int, int> _npcLevel = [];
    private readonly Dictionary<int, List<TBCharacterUpgradeBase>> _allNpcDic = [];

    /// <summary>
    /// Map 3 uses "NpcData3", so stageID has to be set before the cache is read or written.
    /// </summary>
    private string Key => "NpcData" + stageID.ToString(CultureInfo.InvariantCulture);

    internal void Load(int stageID)
    {
        this.stageID = stageID;
        var text = Global.Instance.GetStringCache(Key, "");
        _npcList = [];
        _npcLevel = [];
        if (!string.IsNullOrEmpty(text))
        {
            var stored = NpcData.FromJson(text);
            if (stored != null)
            {
                _npcList = stored.NpcList;
                _npcLevel = stored.NpcLevelDic;
            }
            else Global.KeepCorrupt(Key, text, "a staff record");
        }
        InitNpcTable();
    }

    public void InitNpcTable()
    {
        _allNpcDic.Clear();
        var table = GameEntry.DataTable?.GetDataTable<TBCharacterUpgradeBase>();
        if (table == null) return;
        foreach (var row in table.Rows)
        {
            if (row.MapID != stageID) continue;
            if (!_allNpcDic.TryGetValue(row.Type, out var list)) _allNpcDic[row.Type] = list = [];
            list.Add(row);
            // Adds level 1 only for types the stored record lacks, so restored levels survive.
            _npcLevel.TryAdd(row.Type, 1);
        }
    }

    /// <summary>
    /// 0 marks a type without a level; known types start at 1.
    /// </summary>
    public int GetNpcLv(int type) => _npcLevel.TryGetValue(type, out var lv) ? lv : 0;

    /// <summary>-1 raises the level by one; the level stays within the type's rows. Saves in every case.</summary>
    internal void NpcLevelUpTo(int type, int lv)
    {
        if (_npcLevel.TryGetValue(type, out var current))
        {
            int next = lv == -1 ? current + 1 : lv;
            // With five rows, level 5 and lv -1 give 6, clamped back to 5. The inner Max keeps the
            // upper bound at 1 for a type without rows, since Math.Clamp throws when the maximum
            // is below the minimum.
            _npcLevel[type] = Math.Clamp(next, 1, Math.Max(1, GetNpcMaxLevel(type)));
        }
        Save();
    }

    /// <summary>
    /// The row count serves as the top level, which relies on a type's rows being numbered 1, 2, 3
    /// and so on without gaps.
    /// </summary>
    public int GetNpcMaxLevel(int type) => _allNpcDic.TryGetValue(type, out var list) ? list.Count : 0;

    public TBCharacterUpgradeBase? GetNpcData(int type, int lv)
    {
        if (!_allNpcDic.TryGetValue(type, out var list)) return null;
        foreach (var row in list) if (row.Level == lv) return row;
        return null;
    }

    /// <summary>Records a hired staff id and saves; an id of 0 or less names no staff and is refused.</summary>
    internal void AddNewNpc(int id)
    {
        if (id <= 0)
        {
            Tarrowin.Engine.Diagnostics.Log.Error($"staff id {id.ToString(CultureInfo.InvariantCulture)} names no staff; it is not recorded");
            return;
        }
        // A repeated id changes nothing and skips the save.
        if (_npcList.Contains(id)) return;
        _npcList.Add(id);
        Save();
    }

    /// <summary>
    /// Hands out the live list, so a caller's edits change the module's state without saving.
    /// </summary>
    public List<int> GetNpcList() => _npcList;

    /// <summary>
    /// Empties the list in place, so references obtained from GetNpcList see it empty too.
    /// </summary>
    public void RemoveAllNpc() => _npcList.Clear();

    public void ResetNpcLevel()
    {
        foreach (var type in _npcLevel.Keys.ToList()) _npcLevel[type] = 1;
    }

    internal void Save()
    {
        data.stageID = stageID;
        // data shares the live list and dictionary after this, not copies.
        data.NpcList = _npcList;
        data.NpcLevelDic = _npcLevel;
        Global.Instance.SetStringCache(Key, data.ToJson());
    }

    internal void Shut()
    {
        // Runs before the levels are dropped, so the record keeps them.
        Save();
        _allNpcDic.Clear();
        _npcLevel = [];
    }
}
