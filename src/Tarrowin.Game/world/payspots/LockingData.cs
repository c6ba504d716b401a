using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A map's progress along its unlock chain: the unlocked points in unlock order, the offered
/// points with what is still to be paid per way of payment, and the buildings the unlocked
/// building points make visible. Stored as JSON under "LockingData" + map id; the stored text
/// keeps the offered points twice ("CurrentLockList" and "currentLockList"), and the second is
/// the one read back.
/// </summary>
public sealed class LockingData
{
    public int stageID;
    private List<int> unlockedList = [];
    public Dictionary<string, List<TradeAreaData>> currentLockList = [];
    private List<int> _unlockBuildingIdList = [];
    private List<int>? buildUpgradeList;
    private readonly Dictionary<int, int[]> _unlockPrefabList = [];
    private Dictionary<int, int>? _curLockBubbleDic;

    // Changes since the last save; the wallet's saves take the record along while set, so the
    // two are always on disk from the same moment.
    private bool _unsaved;
    // Emptied when its map was left; such a record must never overwrite the stored one.
    private bool _cleaned;

    public List<int> UnlockedList { get => unlockedList; private set => unlockedList = value; }
    public Dictionary<string, List<TradeAreaData>> CurrentLockList => currentLockList;
    public List<int>? BuildUpgradeList { get => buildUpgradeList; private set => buildUpgradeList = value; }
    public List<int> UnlockBuildingList { get => _unlockBuildingIdList; set => _unlockBuildingIdList = value; }

    /// <summary>True while the record holds changes that are not in the store yet.</summary>
    public bool HasUnsavedChanges => _unsaved && !_cleaned;

    public LockingData() { }

    /// <summary>The record of a map never saved before: it offers the map's initial point. Nothing is stored here.</summary>
    public LockingData(int stageId)
    {
        stageID = stageId;
        unlockedList = [];
        currentLockList = [];
        _curLockBubbleDic = [];
        buildUpgradeList = [];
        var stage = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(stageId);
        if (stage == null) Log.Error($"map {stageId} has no StageBase row: its record offers no first point");
        else if (stage.InitialPointValue is { } first) AddCurrentLock(first);
        SetStageId(stageId);
        _unsaved = false;
    }

    public static string Key(int stageId) => "LockingData" + stageId.ToString(CultureInfo.InvariantCulture);

    // ---- stored form ----

    /// <summary>The stored record, or null when the text is not a record.</summary>
    public static LockingData? FromJson(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var data = new LockingData
            {
                UnlockedList = Distinct(JsonRead.IntList(root, "UnlockedList") ?? []),
                BuildUpgradeList = JsonRead.IntList(root, "BuildUpgradeList"),
                UnlockBuildingList = JsonRead.IntList(root, "UnlockBuildingList") ?? [],
                stageID = JsonRead.Int(root, "stageID"),
            };
            // "CurrentLockList" is read and dropped: the offers come from "currentLockList".
            if (root.TryGetProperty("currentLockList", out var offered) && offered.ValueKind == JsonValueKind.Object)
                foreach (var point in offered.EnumerateObject())
                    data.currentLockList[point.Name] = ReadRows(point.Value);
            return data;
        }
    }

    private static List<int> Distinct(List<int> ids)
    {
        var seen = new HashSet<int>();
        ids.RemoveAll(id => !seen.Add(id));
        return ids;
    }

    private static List<TradeAreaData> ReadRows(JsonElement rows)
    {
        var list = new List<TradeAreaData>();
        if (rows.ValueKind != JsonValueKind.Array) return list;
        foreach (var r in rows.EnumerateArray())
        {
            if (r.ValueKind != JsonValueKind.Object) continue;
            int way = JsonRead.Int(r, "Way", (int)GetItemWay.None);
            if (!Enum.IsDefined((GetItemWay)way)) way = (int)GetItemWay.None;
            list.Add(new TradeAreaData((GetItemWay)way, Math.Max(0, JsonRead.Int(r, "Count")), Math.Max(0, JsonRead.Int(r, "CostOne"))));
        }
        return list;
    }

    /// <summary>The public readable properties in declaration order, then the public fields.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"UnlockedList\":").Append(JsonWrite.IntList(unlockedList));
        sb.Append(",\"CurrentLockList\":");
        AppendOffers(sb);
        sb.Append(",\"BuildUpgradeList\":").Append(buildUpgradeList == null ? "null" : JsonWrite.IntList(buildUpgradeList));
        sb.Append(",\"UnlockBuildingList\":").Append(JsonWrite.IntList(_unlockBuildingIdList));
        sb.Append(",\"stageID\":").Append(JsonWrite.Int(stageID));
        sb.Append(",\"currentLockList\":");
        AppendOffers(sb);
        return sb.Append('}').ToString();
    }

    private void AppendOffers(StringBuilder sb)
    {
        sb.Append('{');
        bool firstPoint = true;
        foreach (var (key, rows) in currentLockList)
        {
            if (!firstPoint) sb.Append(',');
            firstPoint = false;
            sb.Append(JsonSerializer.Serialize(key)).Append(":[");
            for (int i = 0; i < rows.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append("{\"Way\":").Append(JsonWrite.Int((int)rows[i].Way))
                  .Append(",\"Count\":").Append(JsonWrite.Int(rows[i].Count))
                  .Append(",\"CostOne\":").Append(JsonWrite.Int(rows[i].CostOne)).Append('}');
            }
            sb.Append(']');
        }
        sb.Append('}');
    }

    /// <summary>
    /// Writes the record and saves the store at once. The wallet is written in the same store
    /// save, so the cash paid into an open pay spot and the cash left in the wallet always reach
    /// the disk together: a kill at any moment loses or doubles nothing.
    /// </summary>
    internal void Save()
    {
        if (_cleaned)
        {
            Log.Warning($"the record of map {stageID} was emptied when its map was left; it is not saved");
            return;
        }
        ProgressSave.Write(Key(stageID), ToJson());
        _unsaved = false;
    }

    /// <summary>The record's text has just been put into the store by another save.</summary>
    internal void MarkSaved() => _unsaved = false;

    // ---- derived lists ----

    /// <summary>Sets the map and rebuilds the building lists from the unlock table and the unlocked points.</summary>
    public void SetStageId(int stageId)
    {
        stageID = stageId;
        _unlockPrefabList.Clear();
        var table = GameEntry.DataTable?.GetDataTable<TBUnlockBase>();
        if (table != null)
        {
            foreach (var row in table.Rows)
                if (row.UnlockType == 1 && row.MapIDValue == stageId)
                    _unlockPrefabList[row.Id] = row.UnlockPrefabValues;
        }
        _unlockBuildingIdList = [];
        foreach (var id in unlockedList)
            if (_unlockPrefabList.TryGetValue(id, out var buildings) && IsValid(id)) _unlockBuildingIdList.AddRange(buildings);
    }

    // ---- changes (none of them saves) ----

    public void AddUnlock(int id)
    {
        if (unlockedList.Contains(id)) return;
        unlockedList.Add(id);
        _unsaved = true;
        if (!_unlockPrefabList.TryGetValue(id, out var buildings)) return;
        foreach (var b in buildings)
            if (!_unlockBuildingIdList.Contains(b)) _unlockBuildingIdList.Add(b);
    }

    public void AddCurrentLock(int id)
    {
        var key = id.ToString(CultureInfo.InvariantCulture);
        if (currentLockList.ContainsKey(key))
        {
            Log.Info("key: " + key + " is already in dic");
            return;
        }
        currentLockList.Add(key, []);
        _unsaved = true;
    }

    /// <summary>
    /// Offers the next points of a row that a rebuild of the progress has just applied, leaving out
    /// those the record already holds as unlocked or offered (two points may lead to one).
    /// </summary>
    public void OfferNextOf(TBUnlockBase row)
    {
        foreach (var id in row.NextIDValues)
            if (!unlockedList.Contains(id) && !currentLockList.ContainsKey(id.ToString(CultureInfo.InvariantCulture)))
                AddCurrentLock(id);
    }

    public void RemoveCurrentLock(int id)
    {
        if (currentLockList.Remove(id.ToString(CultureInfo.InvariantCulture))) _unsaved = true;
    }

    /// <summary>Sets what is left to pay of one way of an offered point, adding the row when the point has none of that way.</summary>
    public void CurrentLockChangeValue(int id, GetItemWay way, int value, int costOne)
    {
        if (!currentLockList.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var rows)) return;
        _unsaved = true;
        foreach (var row in rows)
        {
            if (row.Way != way) continue;
            row.Count = value;
            return;
        }
        rows.Add(new TradeAreaData(way, value, costOne));
    }

    /// <summary>The cost rows of an offered point, or null when the point is not offered.</summary>
    public List<TradeAreaData>? OfferedRows(int id) =>
        currentLockList.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var rows) ? rows : null;

    /// <summary>
    /// The edge arrow of an offered point while it is off screen: it shows what the point buys
    /// (<paramref name="icon"/>), the padlock only for a point without a picture.
    /// </summary>
    public void AddCurrentLockGuide(int id, Transform target, string? icon = null)
    {
        _curLockBubbleDic ??= [];
        _curLockBubbleDic[id] = GuideManager.Instance.CreateBubble(target, string.IsNullOrEmpty(icon) ? Constant.IconAsset.Icon_Unlock : icon, 0, static () => true);
    }

    public void RemoveCurrentLockBubble(int id)
    {
        if (_curLockBubbleDic == null || !_curLockBubbleDic.Remove(id, out var bubble)) return;
        GuideManager.Instance.DestroyBubble(bubble);
    }

    /// <summary>Forgets every point (the debug rebuild and the version replay start from nothing).</summary>
    public void ClearProgress()
    {
        unlockedList.Clear();
        currentLockList.Clear();
        _unlockBuildingIdList.Clear();
        _unsaved = true;
    }

    /// <summary>Empties the in-memory lists when the map is left; the record is saved before.</summary>
    public void CleanUp()
    {
        unlockedList.Clear();
        currentLockList.Clear();
        _unlockBuildingIdList.Clear();
        _curLockBubbleDic?.Clear();
        _cleaned = true;
    }

    // ---- queries ----

    /// <summary>What has been paid into the offered points so far, in cash and in ore: each point's full cost minus what is left to pay.</summary>
    public (int Cash, int Ore) PaidIn()
    {
        long cash = 0, ore = 0;
        var full = new List<TradeAreaData>();
        foreach (var (key, rows) in currentLockList)
        {
            if (rows.Count == 0 || !int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || Row(id) is not { } row) continue;
            full.Clear();
            UnLockManager.FillCosts(row, full);
            foreach (var r in rows)
            {
                if (r.Way is not (GetItemWay.Cash or GetItemWay.Ore)) continue;
                foreach (var f in full)
                {
                    if (f.Way != r.Way) continue;
                    int paid = Math.Max(0, f.Count - r.Count);
                    if (r.Way == GetItemWay.Cash) cash += paid; else ore += paid;
                    break;
                }
            }
        }
        return ((int)Math.Min(cash, int.MaxValue), (int)Math.Min(ore, int.MaxValue));
    }

    public int GetLastLock() => unlockedList is { Count: > 0 } ? unlockedList[^1] : 0;

    public TBUnlockBase? GetLastUnlockBase()
    {
        int last = GetLastLock();
        return last == 0 ? null : Row(last);
    }

    public List<int> GetBuildings() => _unlockBuildingIdList;

    /// <summary>The number of unlocked points of a map: this record's own, or the stored record of another map.</summary>
    public int GetUnlockCount(int stageId)
    {
        if (stageId == stageID) return unlockedList.Count;
        return Stored(stageId)?.UnlockedList.Count ?? 0;
    }

    public bool HasUnlockPoint(int stageId, int unlockPoint)
    {
        if (stageId == stageID) return unlockedList.Contains(unlockPoint);
        return Stored(stageId)?.UnlockedList.Contains(unlockPoint) ?? false;
    }

    /// <summary>The stored record of a map, read afresh on every call; null when there is none or it does not parse.</summary>
    public static LockingData? Stored(int stageId)
    {
        var text = Global.Instance.GetStringCache(Key(stageId), "");
        return string.IsNullOrEmpty(text) ? null : FromJson(text);
    }

    /// <summary>The ids an UnlockPrefab cell names (read at load); "0" names nothing, so no id 0 is ever applied.</summary>
    public static List<int> PrefabIds(TBUnlockBase row)
    {
        var ids = new List<int>();
        foreach (var id in row.UnlockPrefabValues)
            if (id != 0) ids.Add(id);
        return ids;
    }

    public static TBUnlockBase? Row(int pointId) => GameEntry.DataTable?.GetDataTable<TBUnlockBase>()?.GetDataRow(pointId);

    /// <summary>A row exists and its UnlockPrefab is neither "0" nor empty.</summary>
    public static bool IsValid(int unlockId) => Row(unlockId) is { } r && IsValidRow(r);

    private static bool IsValidRow(TBUnlockBase r) => r.UnlockPrefab.Length > 0 && r.UnlockPrefab != "0";

    /// <summary>The valid unlock rows of a map, in table order.</summary>
    public static List<TBUnlockBase> GetAllValidUnlockedBySceneId(int sceneID)
    {
        var list = new List<TBUnlockBase>();
        var table = GameEntry.DataTable?.GetDataTable<TBUnlockBase>();
        if (table == null) return list;
        foreach (var r in table.Rows)
            if (r.MapIDValue == sceneID && IsValidRow(r)) list.Add(r);
        return list;
    }

    public static int GetAllUnlockCount(int stageId) => GetAllValidUnlockedBySceneId(stageId).Count;
}
