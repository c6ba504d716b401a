/*
 * Converts one map's hired staff ids and staff type levels to a JSON string and back, as plain
 * storage for the module that owns the live values.
 */
using System.Text;

namespace BrenvoGames;

/// <summary>The stored staff of one map: {"stageID":n,"NpcList":[ids],"NpcLevelDic":{"type":level}}.</summary>
public sealed class NpcData
{
    public int stageID;
    public List<int> NpcList = [];
    public Dictionary<int, int> NpcLevelDic = [];

    /// <summary>
    /// These literal names must match the field names, because FromJson looks them up through
    /// nameof.
    /// </summary>
    internal string ToJson() => new StringBuilder("{\"stageID\":").Append(JsonWrite.Int(stageID))
        .Append(",\"NpcList\":").Append(JsonWrite.IntList(NpcList))
        .Append(",\"NpcLevelDic\":").Append(JsonWrite.IntToInt(NpcLevelDic)).Append('}').ToString();

    /// <summary>
    /// Null when the text does not parse or its root is not an object; a missing level dictionary
    /// stays empty.
    /// </summary>
    internal static NpcData? FromJson(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            var data = new NpcData
            {
                stageID = JsonRead.Int(root, nameof(stageID)),
                NpcList = JsonRead.IntList(root, nameof(NpcList)) ?? [],
            };
            if (root.TryGetProperty(nameof(NpcLevelDic), out var levels))
                JsonRead.IntKeyed(levels, (k, v) => data.NpcLevelDic[k] = JsonRead.Int(v));
            return data;
        }
    }
}
