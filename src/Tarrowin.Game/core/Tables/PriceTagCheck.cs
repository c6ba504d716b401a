using System.Text.Json.Nodes;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Tasks;
using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>
/// The start-up's check of the menu board's table against the maps: every row of "PriceTag" names
/// an entry of the menu board in its map's file, and each of its prices names a label under that
/// entry. A row that does not stops the start-up with the table's file, line and column, as a cell
/// that does not read does; otherwise the board would only find out when that map loads. A map
/// whose file cannot be read stops the start-up with the file and the place in it, though it may
/// be the second map, which a new game loads much later.
/// </summary>
public static class PriceTagCheck
{
    /// <summary>The component that makes an object the menu board (the board's entries are its children).</summary>
    public const string BoardComponent = "BlackboardPrompt";

    /// <summary>
    /// The first row that names what its map's board lacks, as the error to stop with; null when
    /// every row fits. Each map read is added to <paramref name="resolved"/> when one is given (by
    /// its file), for its load to build from. It reads only the tables and the files, so it may run
    /// beside the main thread with a loader of its own.
    /// </summary>
    public static string? Problem(DataTable<TBPriceTag> tags, DataTable<TBStageBase> stages, ObjectFileLoader loader,
        Dictionary<string, List<JsonObject>>? resolved = null)
    {
        // Every map the rows name is read side by side with the others (one loader serves them
        // all); each is taken, or its fault reported, at its first row, as one after the other.
        var reading = new Dictionary<string, SideWork<List<JsonObject>>>(StringComparer.Ordinal);
        foreach (var row in tags.Rows)
            if (stages.GetDataRow(row.Scene) is { SceneID.Length: > 0 } named && AssetUtility.GetSceneAsset(named.SceneID) is var key && !reading.ContainsKey(key))
                reading[key] = new SideWork<List<JsonObject>>(() => loader.ResolveScene(key));
        var boards = new Dictionary<int, Dictionary<string, HashSet<string>>?>();
        foreach (var row in tags.Rows)
        {
            string Cell(string column, string reason) => TextCells.Problem(tags, row, column, reason);
            if (stages.GetDataRow(row.Scene) is not { } stage)
                return Cell(nameof(TBPriceTag.Scene), $"{row.Scene} is no map of the StageBase table");
            // A map that names no file has no board: the cell that should name it is the one to mend.
            if (string.IsNullOrWhiteSpace(stage.SceneID))
                return TextCells.Problem(stages, stage, nameof(TBStageBase.SceneID),
                    $"the cell is empty, yet map {row.Scene} needs its file for the menu board's row on line {tags.LineOf(row.Id)} of the PriceTag table");
            var map = AssetUtility.GetSceneAsset(stage.SceneID);
            if (!boards.TryGetValue(row.Scene, out var board))
            {
                List<JsonObject> roots;
                try { roots = reading.TryGetValue(map, out var read) ? read.Result : loader.ResolveScene(map); }
                catch (ObjectFileException e) { return e.Message; }
                resolved?.TryAdd(map, roots);
                board = Board(roots);
                if (board == null) return Cell(nameof(TBPriceTag.Scene), $"the file of map {row.Scene} ({map}) has no menu board");
                boards[row.Scene] = board;
            }
            if (board == null) continue;
            if (!board.TryGetValue(row.PrefabsName, out var labels))
                return Cell(nameof(TBPriceTag.PrefabsName), $"the menu board of map {row.Scene} ({map}) has no entry \"{row.PrefabsName}\"");
            foreach (var (_, label) in row.PriceValues)
                if (!labels.Contains(label))
                    return Cell(nameof(TBPriceTag.Price), $"the entry \"{row.PrefabsName}\" of the menu board of map {row.Scene} ({map}) has no price label \"{label}\"");
        }
        return null;
    }

    /// <summary>The first menu board among the objects: each entry's name and the names of its children; null when there is none.</summary>
    private static Dictionary<string, HashSet<string>>? Board(List<JsonObject> roots)
    {
        var open = new Stack<JsonObject>(roots);
        while (open.Count > 0)
        {
            var node = open.Pop();
            var children = Children(node);
            if (IsBoard(node))
            {
                var entries = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
                foreach (var entry in children)
                    if (Name(entry) is { } name) entries.TryAdd(name, [.. Children(entry).Select(Name).OfType<string>()]);
                return entries;
            }
            foreach (var child in children) open.Push(child);
        }
        return null;
    }

    private static bool IsBoard(JsonObject node) =>
        node["components"] is JsonArray components
        && components.Any(c => c is JsonObject o && o["type"] is JsonValue t && t.TryGetValue<string>(out var type) && type.Split('@')[0] == BoardComponent);

    private static IEnumerable<JsonObject> Children(JsonObject node) =>
        node["children"] is JsonArray children ? children.OfType<JsonObject>() : [];

    private static string? Name(JsonObject node) => node["name"] is JsonValue v && v.TryGetValue<string>(out var name) ? name : null;
}
