/*
 * Loads the JSON scene of each stage row and gathers authoring problems as text, so one run
 * reports the broken maps together instead of stopping at the first. Small helpers flatten the
 * object tree and read names without failing on a missing property. The test then looks points up
 * by name or tag, and compares the map's unlock rows with its WaitArea components. The list is
 * asserted empty after the last map.
 */
using System.Text.Json;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The authoring rules the NPCs rely on, checked on every map file: staff spawn points, the two
/// leaving points and the thief's escape point, the thief's spawn points named by the map's
/// row, and a queue area open by the first point that brings guests.
/// </summary>
public sealed class NpcMapDataTests(DataSet data) : IClassFixture<DataSet>
{
    private static IEnumerable<JsonElement> Children(JsonElement o) =>
        o.TryGetProperty("children", out var c) ? c.EnumerateArray() : [];

    private static string Name(JsonElement o) => o.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";

    /// <summary>
    /// Yields a parent before its children, depth first, so FirstOrDefault over the result finds
    /// the first match in scene order.
    /// </summary>
    private static IEnumerable<JsonElement> All(JsonElement o)
    {
        yield return o;
        foreach (var c in Children(o)) foreach (var d in All(c)) yield return d;
    }

    [Fact]
    public void EveryMapHoldsTheSpawnerObjectsAndAQueueForItsFirstGuests()
    {
        var problems = new List<string>();
        foreach (var stage in data.Stages.Rows)
        {
            using var doc = data.Store.ReadJson(AssetUtility.GetSceneAsset(stage.SceneID));
            var roots = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
            var all = roots.SelectMany(All).ToList();
            string map = $"map {stage.Id}";

            var spawn = all.FirstOrDefault(o => Name(o) == "SpawnPoints");
            // FirstOrDefault yields a default JsonElement of kind Undefined when nothing matches.
            // That has to be tested before Children, because TryGetProperty throws on such an
            // element.
            if (spawn.ValueKind == JsonValueKind.Undefined || !Children(spawn).Any()) problems.Add($"{map}: \"SpawnPoints\" with at least one child");
            var world = all.FirstOrDefault(o => o.TryGetProperty("tag", out var t) && t.GetString() == "World");
            // Direct children alone count here; a leaving point nested deeper is reported as
            // missing.
            var ends = world.ValueKind == JsonValueKind.Undefined ? [] : Children(world).Select(Name).ToHashSet();
            foreach (var end in new[] { "EndPoint", "EndPoint1", "end" })
                if (!ends.Contains(end)) problems.Add($"{map}: \"{end}\" under the object tagged World");
            var thief = all.FirstOrDefault(o => Name(o) == "ThiefPoint");
            var thiefPoints = thief.ValueKind == JsonValueKind.Undefined ? [] : Children(thief).Select(Name).ToHashSet();
            foreach (var name in stage.ThiefFlushed.Split('|', StringSplitOptions.RemoveEmptyEntries))
                if (!thiefPoints.Contains(name)) problems.Add($"{map}: thief spawn point \"{name}\" as a direct child of \"ThiefPoint\"");

            // The first point with guests must open a queue area itself or come after one.
            var points = data.Unlocks.Rows.Where(u => u.MapID == stage.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Select(u => u.Id).ToList();
            var firstGuests = data.Unlocks.Rows.FirstOrDefault(u => points.Contains(u.Id) && u.GuestID.Length > 0);
            if (firstGuests == null) continue;
            var opens = new List<(bool Preset, int UnlockId)>();
            foreach (var o in all)
            {
                if (!o.TryGetProperty("components", out var comps)) continue;
                foreach (var c in comps.EnumerateArray())
                {
                    if (c.GetProperty("type").GetString() != "WaitArea" || !(o.TryGetProperty("tag", out var tag) && tag.GetString() == "WaitArea")) continue;
                    bool preset = c.TryGetProperty("IsUnlock", out var u) && u.GetBoolean();
                    // An area without an UnlockId gets 0, which matches no point in the search
                    // below unless a point has that id.
                    int id = c.TryGetProperty("UnlockId", out var i) ? i.GetInt32() : 0;
                    opens.Add((preset, id));
                }
            }
            int at = points.IndexOf(firstGuests.Id);
            // IndexOf gives -1 for an id that is not a point of this map, and the lower bound
            // rejects it. With points 10001, 10002, 10003 and first guests at 10002, at is 1: an
            // area opened by 10001 (0) or 10002 (1) passes, one opened by 10003 (2) does not.
            if (!opens.Any(a => a.Preset || (points.IndexOf(a.UnlockId) is >= 0 and var k && k <= at)))
                problems.Add($"{map}: no queue area tagged WaitArea opens by point {firstGuests.Id} (the first with guests) or earlier");
        }
        Assert.Empty(problems);
    }
}
