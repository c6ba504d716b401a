using System.Globalization;
using System.Text;
using System.Text.Json;

namespace BrenvoGames;

/// <summary>
/// Stand-in for a map's progression record: the unlocked points in unlock order, the offered
/// points, and the buildings the unlocked points opened. Cost rows of offered points are kept
/// empty until the pay spots exist. Stored as JSON under "LockingData" + map id.
/// </summary>
public sealed class LockingData
{
    public int stageID;
    public List<int> UnlockedList = [];
    public Dictionary<string, List<int>> currentLockList = [];
    public List<int> UnlockBuildingList = [];

    public LockingData() { }

    /// <summary>A fresh record of a map: it offers the map's initial point.</summary>
    public LockingData(int stageId)
    {
        stageID = stageId;
        var stage = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(stageId);
        if (stage != null && int.TryParse(stage.InitialPoint, NumberStyles.Integer, CultureInfo.InvariantCulture, out var first))
            AddCurrentLock(first);
    }

    public static string Key(int stageId) => "LockingData" + stageId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored record, or null when the text does not parse.</summary>
    public static LockingData? FromJson(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var data = new LockingData { stageID = JsonRead.Int(root, "stageID") };
            data.UnlockedList = JsonRead.IntList(root, "UnlockedList") ?? [];
            if (root.TryGetProperty("currentLockList", out var offered) && offered.ValueKind == JsonValueKind.Object)
                foreach (var p in offered.EnumerateObject()) data.currentLockList[p.Name] = [];
            return data;
        }
    }

    public string ToJson()
    {
        var sb = new StringBuilder("{\"UnlockedList\":").Append(JsonWrite.IntList(UnlockedList));
        sb.Append(",\"UnlockBuildingList\":").Append(JsonWrite.IntList(UnlockBuildingList));
        sb.Append(",\"stageID\":").Append(JsonWrite.Int(stageID)).Append(",\"currentLockList\":{");
        bool first = true;
        foreach (var key in currentLockList.Keys)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(key)).Append(":[]");
        }
        return sb.Append("}}").ToString();
    }

    /// <summary>Sets the map and rebuilds the opened buildings from the unlocked building points.</summary>
    public void SetStageId(int stageId)
    {
        stageID = stageId;
        UnlockBuildingList.Clear();
        foreach (var id in UnlockedList) AddBuildingsOf(id);
    }

    private void AddBuildingsOf(int pointId)
    {
        var row = Row(pointId);
        if (row == null || row.UnlockType != 1) return;
        // An empty cell (or empty parts) opens nothing.
        foreach (var part in row.UnlockPrefab.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && !UnlockBuildingList.Contains(b))
                UnlockBuildingList.Add(b);
    }

    public List<int> GetBuildings() => UnlockBuildingList;

    public void AddUnlock(int pointId)
    {
        if (!UnlockedList.Contains(pointId)) UnlockedList.Add(pointId);
        AddBuildingsOf(pointId);
    }

    public void AddCurrentLock(int pointId) => currentLockList.TryAdd(pointId.ToString(CultureInfo.InvariantCulture), []);

    public void RemoveCurrentLock(int pointId) => currentLockList.Remove(pointId.ToString(CultureInfo.InvariantCulture));

    public void ClearProgress()
    {
        UnlockedList.Clear();
        currentLockList.Clear();
        UnlockBuildingList.Clear();
    }

    public int GetLastLock() => UnlockedList.Count == 0 ? 0 : UnlockedList[^1];

    public TBUnlockBase? GetLastUnlockBase() => UnlockedList.Count == 0 ? null : Row(UnlockedList[^1]);

    public void Save() => Global.Instance.SetStringCache(Key(stageID), ToJson());

    /// <summary>Empties the in-memory lists when the map is left.</summary>
    public void CleanUp()
    {
        UnlockedList.Clear();
        currentLockList.Clear();
        UnlockBuildingList.Clear();
    }

    /// <summary>
    /// The ids an UnlockPrefab cell names: "|"-separated; empty parts and "0" name nothing, and a
    /// part that is not a whole number is logged and skipped, so no id 0 is ever applied.
    /// </summary>
    public static List<int> PrefabIds(TBUnlockBase row)
    {
        var ids = new List<int>();
        foreach (var part in row.UnlockPrefab.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id < 0)
                Tarrowin.Engine.Diagnostics.Log.Error($"unlock {row.Id}: \"{part}\" of UnlockPrefab \"{row.UnlockPrefab}\" is not an id; it is skipped");
            else if (id != 0) ids.Add(id);
        }
        return ids;
    }

    public static TBUnlockBase? Row(int pointId) => GameEntry.DataTable?.GetDataTable<TBUnlockBase>()?.GetDataRow(pointId);

    /// <summary>A row exists and its UnlockPrefab is neither "0" nor empty.</summary>
    public static bool IsValid(int pointId) => Row(pointId) is { } r && IsValidRow(r);

    private static bool IsValidRow(TBUnlockBase r) => r.UnlockPrefab.Length > 0 && r.UnlockPrefab != "0";

    /// <summary>The valid unlock rows of a map, in table order.</summary>
    public static List<TBUnlockBase> GetAllValidUnlockedBySceneId(int stageId)
    {
        var list = new List<TBUnlockBase>();
        var table = GameEntry.DataTable?.GetDataTable<TBUnlockBase>();
        if (table == null) return list;
        string map = stageId.ToString(CultureInfo.InvariantCulture);
        foreach (var r in table.Rows) if (r.MapID == map && IsValidRow(r)) list.Add(r);
        return list;
    }

    public static int GetAllUnlockCount(int stageId) => GetAllValidUnlockedBySceneId(stageId).Count;
}
