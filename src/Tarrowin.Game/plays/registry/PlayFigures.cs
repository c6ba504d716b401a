using System.Globalization;
using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// The special plays' figure of the run report, per map: the plays open (<c>open</c>, their ids
/// in the map's list order), how often each play ran (<c>runs</c>, id to count), and how many
/// rich men, big eaters and thieves came, and the open plays that have not run yet (<c>notRun</c>). A play runs
/// when it starts by itself or by the player: a UFO flies in, a show or a launch starts, a meteor
/// falls, a boost or a rest begins, a rich man, big eater or thief comes, a wonder is bought.
/// </summary>
public static class PlayFigures
{
    private static readonly SortedDictionary<int, int[]> Open = [];
    private static readonly SortedDictionary<int, SortedDictionary<int, int>> Runs = [];
    private static readonly SortedDictionary<int, SortedDictionary<string, int>> Comers = [];

    public const string RichMen = "richMen", BigEaters = "bigEaters", Thieves = "thieves";

    static PlayFigures()
    {
        ResetRegistry.Register(typeof(PlayFigures), ResetForTests);
        RunReport.AddFigure("plays", Figure);
    }

    internal static void Touch() { }

    /// <summary>Takes the open plays of the map the registry runs now.</summary>
    internal static void Listed(int map, GamePlayManager plays)
    {
        if (map == 0) return;
        var open = new List<int>();
        foreach (var id in plays.ListedPlays) if (plays.IsPlayUnlock(id)) open.Add(id);
        if (plays.ListedPlays.Count > 0 || !Open.ContainsKey(map)) Open[map] = [.. open];
    }

    public static void Ran(int map, int playId)
    {
        if (map == 0) return;
        if (!Runs.TryGetValue(map, out var runs)) Runs[map] = runs = [];
        runs[playId] = runs.GetValueOrDefault(playId) + 1;
    }

    /// <summary>A rich man, a big eater or a thief came to the map (the rich man also counts as a run of play 3).</summary>
    public static void Came(int map, string kind)
    {
        if (map == 0) return;
        if (!Comers.TryGetValue(map, out var c)) Comers[map] = c = new(StringComparer.Ordinal);
        c[kind] = c.GetValueOrDefault(kind) + 1;
        if (kind == RichMen) Ran(map, GamePlayManager.PlayRichMan);
    }

    public static int RunCount(int map, int playId) => Runs.TryGetValue(map, out var r) ? r.GetValueOrDefault(playId) : 0;

    private static Dictionary<string, object> Figure()
    {
        var plays = GamePlayManager.Instance;
        if (plays.CurrentScene is { } scene) Listed(scene.SceneId, plays);
        var figure = new Dictionary<string, object>();
        var maps = new SortedSet<int>(Open.Keys);
        maps.UnionWith(Runs.Keys);
        maps.UnionWith(Comers.Keys);
        foreach (var map in maps)
        {
            var runs = new Dictionary<string, int>();
            if (Runs.TryGetValue(map, out var r))
                foreach (var (id, n) in r) runs[id.ToString(CultureInfo.InvariantCulture)] = n;
            var open = Open.GetValueOrDefault(map) ?? [];
            var notRun = new List<int>();
            foreach (var id in open) if (r == null || !r.ContainsKey(id)) notRun.Add(id);
            figure[map.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object>
            {
                ["open"] = open, ["runs"] = runs, ["notRun"] = notRun,
                [RichMen] = Comers.GetValueOrDefault(map)?.GetValueOrDefault(RichMen) ?? 0,
                [BigEaters] = Comers.GetValueOrDefault(map)?.GetValueOrDefault(BigEaters) ?? 0,
                [Thieves] = Comers.GetValueOrDefault(map)?.GetValueOrDefault(Thieves) ?? 0
            };
        }
        return figure;
    }

    internal static void ResetForTests()
    {
        Open.Clear();
        Runs.Clear();
        Comers.Clear();
    }
}
