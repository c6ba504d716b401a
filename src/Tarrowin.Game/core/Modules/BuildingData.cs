/*
 * Converts one map's building levels to a JSON string and back, as plain storage for the module
 * that owns the live levels.
 */
using System.Text;

namespace BrenvoGames;

/// <summary>The stored building levels of one map: {"stageID":n,"BuildingLevelDic":{"building":level}}.</summary>
public sealed class BuildingData
{
    public int stageID;
    public Dictionary<int, int> BuildingLevelDic = [];

    /// <summary>
    /// The names are literals here but come from nameof in FromJson, so renaming a field alone
    /// makes stored values unreadable.
    /// </summary>
    internal string ToJson() => new StringBuilder("{\"stageID\":").Append(JsonWrite.Int(stageID))
        .Append(",\"BuildingLevelDic\":").Append(JsonWrite.IntToInt(BuildingLevelDic)).Append('}').ToString();

    /// <summary>
    /// Null when the text does not parse or its root is not an object; without BuildingLevelDic the
    /// dictionary stays empty.
    /// </summary>
    internal static BuildingData? FromJson(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            var data = new BuildingData { stageID = JsonRead.Int(root, nameof(stageID)) };
            if (root.TryGetProperty(nameof(BuildingLevelDic), out var levels))
                JsonRead.IntKeyed(levels, (k, v) => data.BuildingLevelDic[k] = JsonRead.Int(v));
            return data;
        }
    }
}
