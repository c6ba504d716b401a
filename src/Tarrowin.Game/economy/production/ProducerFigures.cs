using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The run report's counts of the producers and the kitchens: per producer kind the goods made,
/// the goods taken off it and the game second of the last production; per kitchen its dishes,
/// its dishes per five-minute quarter of the run and the longest stretch it waited with orders
/// and nothing to cook. They outlive the map, because the report is written after it is left.
/// The figure "idle" names what stood on the current map and did no work in the run: a producer
/// that made nothing or had nothing taken ("farm AppleOrchard"), a kitchen that cooked nothing
/// though a producer of the map makes one of its goods (one whose goods only the player's hand
/// brings, the big fish's counter, is not named). The chain runs of CI ask it to be empty.
/// </summary>
public static class ProducerFigures
{
    public const string Factory = "factory";
    public const string Fishing = "fishing";
    public const string Generator = "generator";
    public const string Farm = "farm";
    public const string Smelter = "smelter";
    public const string WineVat = "wineVat";
    public const string CashMachine = "cashMachine";

    /// <summary>Seconds of game time in one quarter of the kitchens' figure.</summary>
    public const float QuarterSeconds = 300f;

    public sealed class Producer
    {
        public long Produced, Consumed;
        public float LastAt = -1;
    }

    public sealed class KitchenCount
    {
        public long Cooked;
        public float LongestWait, CurrentWait;
        public readonly List<int> Quarters = [];
    }

    private static readonly Dictionary<string, Producer> _producers = new(StringComparer.Ordinal);
    private static readonly SortedDictionary<int, KitchenCount> _kitchens = [];

    // A producer or a kitchen that has stood on a map, by its map and building id: its name, the
    // building kind of a producer, the kinds that make a kitchen's goods, what it made and what was taken.
    private sealed class OnMap(string name)
    {
        public readonly string Name = name;
        public int ProducerType = -1;
        public int[] GoodsFrom = [];
        public long Made, Taken;
    }

    private static readonly SortedDictionary<(int Map, int Id), OnMap> _onMap = [];

    static ProducerFigures()
    {
        ResetRegistry.Register(typeof(ProducerFigures), ResetForTests);
        Tarrowin.Engine.Hosting.RunReport.AddFigure("producers", () =>
        {
            var o = new SortedDictionary<string, object>(StringComparer.Ordinal);
            foreach (var (kind, p) in _producers)
                o[kind] = new Dictionary<string, object> { ["produced"] = p.Produced, ["consumed"] = p.Consumed, ["lastAt"] = MathF.Round(p.LastAt, 1) };
            return o;
        });
        Tarrowin.Engine.Hosting.RunReport.AddFigure("idle", Idle);
        // Game seconds since the start, so a script can wait for a stretch of game time.
        Tarrowin.Engine.Hosting.RunReport.AddFigure("gameTime", () => MathF.Round(Now, 1));
        Tarrowin.Engine.Hosting.RunReport.AddFigure("kitchens", () =>
        {
            var o = new SortedDictionary<string, object>(StringComparer.Ordinal);
            foreach (var (id, k) in _kitchens)
                o[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object>
                {
                    ["cooked"] = k.Cooked,
                    ["longestWait"] = MathF.Round(MathF.Max(k.LongestWait, k.CurrentWait), 1),
                    ["quarters"] = k.Quarters.ToArray(),
                    ["quietQuarters"] = QuietQuarters(k),
                };
            return o;
        });
    }

    /// <summary>Runs the static constructor, so the figures are listed from the start of the run.</summary>
    internal static void Touch() { }

    private static float Now => World.Current.Time.TimeSinceStart;

    private static Producer Of(string kind)
    {
        if (!_producers.TryGetValue(kind, out var p)) _producers[kind] = p = new Producer();
        return p;
    }

    public static Producer? Get(string kind) => _producers.GetValueOrDefault(kind);
    public static KitchenCount? GetKitchen(int id) => _kitchens.GetValueOrDefault(id);

    internal static void Produced(string kind, int count = 1)
    {
        var p = Of(kind);
        p.Produced += count;
        p.LastAt = Now;
    }

    internal static void Consumed(string kind, int count = 1) => Of(kind).Consumed += count;

    private static int CurrentMap => Global.Instance.CurrentSceneId;

    /// <summary>A producer has come onto its map (it is shown): it is judged from now on, as "KIND NAME".</summary>
    internal static void ProducerOnMap(int map, int id, string kind, string name, int buildingType)
    {
        if (!_onMap.TryGetValue((map, id), out var p)) _onMap[(map, id)] = p = new OnMap($"{kind} {name}");
        p.ProducerType = buildingType;
    }

    /// <summary>A kitchen has come onto its map; <paramref name="goodsFrom"/> are the building kinds that make its goods.</summary>
    internal static void KitchenOnMap(int map, int id, string name, int[] goodsFrom)
    {
        if (!_onMap.TryGetValue((map, id), out var k)) _onMap[(map, id)] = k = new OnMap($"kitchen {name}");
        k.GoodsFrom = goodsFrom;
    }

    /// <summary>A producer of the current map made <paramref name="count"/> goods (counted under its kind too).</summary>
    internal static void Made(string kind, int id, int count = 1)
    {
        Produced(kind, count);
        if (_onMap.TryGetValue((CurrentMap, id), out var p)) p.Made += count;
    }

    /// <summary>A good was taken off a producer of the current map (counted under its kind too).</summary>
    internal static void Taken(string kind, int id)
    {
        Consumed(kind);
        if (_onMap.TryGetValue((CurrentMap, id), out var p)) p.Taken++;
    }

    /// <summary>What stood on the current map and did no work in the run (see the summary).</summary>
    public static string[] Idle()
    {
        int map = CurrentMap;
        var made = new HashSet<int>();
        foreach (var ((m, _), p) in _onMap) if (m == map && p.ProducerType >= 0) made.Add(p.ProducerType);
        var idle = new List<string>();
        foreach (var ((m, _), s) in _onMap)
        {
            if (m != map) continue;
            bool producer = s.ProducerType >= 0;
            if (producer ? s.Made == 0 || s.Taken == 0 : s.Made == 0 && s.GoodsFrom.Any(made.Contains)) idle.Add(s.Name);
        }
        return [.. idle];
    }

    private static KitchenCount Kitchen(int id)
    {
        if (!_kitchens.TryGetValue(id, out var k)) _kitchens[id] = k = new KitchenCount();
        return k;
    }

    internal static void KitchenSeen(int id)
    {
        var k = Kitchen(id);
        int quarter = (int)(Now / QuarterSeconds);
        while (k.Quarters.Count <= quarter) k.Quarters.Add(0);
    }

    internal static void DishCooked(int id)
    {
        KitchenSeen(id);
        var k = _kitchens[id];
        k.Cooked++;
        k.Quarters[^1]++;
        if (_onMap.TryGetValue((CurrentMap, id), out var onMap)) onMap.Made++;
    }

    /// <summary>One frame of a kitchen: <paramref name="waiting"/> when it has orders and no good to cook them with.</summary>
    internal static void KitchenWaiting(int id, bool waiting, float dt)
    {
        var k = Kitchen(id);
        if (waiting)
        {
            k.CurrentWait += dt;
            return;
        }
        if (k.CurrentWait > k.LongestWait) k.LongestWait = k.CurrentWait;
        k.CurrentWait = 0;
    }

    /// <summary>Finished quarters (all but the running one) in which the kitchen cooked nothing.</summary>
    private static int QuietQuarters(KitchenCount k)
    {
        int quiet = 0;
        for (int i = 0; i < k.Quarters.Count - 1; i++) if (k.Quarters[i] == 0) quiet++;
        return quiet;
    }

    internal static void ResetForTests()
    {
        _producers.Clear();
        _kitchens.Clear();
        _onMap.Clear();
    }
}
