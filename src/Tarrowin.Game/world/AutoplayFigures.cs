using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// What an autoplayed run shows in the report ("autoplay"): the game minutes at which the
/// milestones of a player's progress came (the first unlock, the first staff, the end of map 1's
/// chain, the arrival on map 2, the end of map 2's chain), the cash earned per game minute in each
/// stage between them, and, every quarter hour of game time, the live objects (also without the
/// pools' idle copies and the bills shown on piles, which are bounded and come and go with play)
/// and the managed heap after a full collection, so a long run shows whether anything piles up. Exceptions thrown
/// anywhere in the process (caught or not) are counted too.
/// </summary>
public static class AutoplayFigures
{
    public const float SampleSeconds = 900f;

    // Half a minute before each quarter hour ends, so a map switch on the quarter hour (the soak's)
    // leaves each sample inside one map's stretch.
    private const float FirstSample = SampleSeconds - 30f;

    private static readonly string[] StageNames = ["firstUnlock", "firstStaff", "map1Chain", "map2Arrival", "map2Chain"];
    private static readonly float[] _at = [-1, -1, -1, -1, -1];
    private static readonly long[] _earnedAt = new long[5];
    private static long _earned;
    private static int _lastCash = -1;
    private static float _lastNow;
    private static float _nextSample = FirstSample;
    private static readonly List<Dictionary<string, object>> _samples = [];
    private static long _exceptions;
    private static string _task = "";
    private static int _map;
    private static int _switches;

    // Each point unlocked this run and the game minute it came.
    private static readonly List<KeyValuePair<string, float>> _unlocks = [];

    public static int GaveUp;
    public static int BoostsTaken;

    static AutoplayFigures()
    {
        ResetRegistry.Register(typeof(AutoplayFigures), ResetForTests);
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref _exceptions);
        RunReport.AddFigure("autoplay", Figure);
    }

    public static bool Map2ChainDone => _at[4] >= 0;

    /// <summary>Once a frame, from the autoplayer.</summary>
    internal static void Track(Game? game, Scene? scene, float now)
    {
        _lastNow = now;
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        if (_lastCash >= 0 && cash > _lastCash) _earned += cash - _lastCash;
        _lastCash = cash;
        if (now >= _nextSample)
        {
            _nextSample += SampleSeconds;
            Sample(now);
        }
        if (scene is not { IsCompelted: true } || game?.CurrentLockingData is not { } record) return;
        if (scene.SceneId != _map)
        {
            if (_map != 0) _switches++;
            _map = scene.SceneId;
        }
        var unlocked = UnLockManager.UnlockedThisRun;
        for (int i = _unlocks.Count; i < unlocked.Count; i++)
            _unlocks.Add(new(unlocked[i].ToString(System.Globalization.CultureInfo.InvariantCulture), MathF.Round(now / 60f, 2)));
        if (unlocked.Count > 0) Mark(0, now);
        if (CustomerFigures.HiredTotal > 0) Mark(1, now);
        bool chainDone = record.currentLockList.Count == 0 && record.UnlockedList.Count > 0;
        if (scene.SceneId == 1 && chainDone) Mark(2, now);
        if (scene.SceneId == 2) Mark(3, now);
        if (scene.SceneId == 2 && chainDone) Mark(4, now);
    }

    private static void Mark(int stage, float now)
    {
        if (_at[stage] >= 0) return;
        _at[stage] = now;
        _earnedAt[stage] = _earned;
    }

    private static void Sample(float now)
    {
        var world = World.HasCurrent ? World.Current : null;
        int live = world?.CountLiveObjects() ?? 0;
        int pooled = SpawnerManager.PoolObjects();
        int bills = SpawnerManager.Instance.BillObjects();
        _samples.Add(new Dictionary<string, object>
        {
            ["minute"] = MathF.Round(now / 60f, 1),
            ["map"] = _map,
            ["liveObjects"] = live,
            // The pools keep idle copies up to the most ever in use at once: bounded, not a leak.
            ["pooledIdle"] = pooled,
            // The bills shown on the piles: up to 240 a register, as much as play leaves there.
            ["pileBills"] = bills,
            ["rest"] = live - pooled - bills,
            // What comes and goes with play: the NPCs on the map and the cash piles lying on it.
            ["npcs"] = SpawnerManager.Instance.AllNpc.Count,
            ["piles"] = Lying(GamePlayManager.Instance.TheFallCash?.Points) + Lying(GamePlayManager.Instance.TheFallMeteorite?.Points),
            ["heapKb"] = GC.GetTotalMemory(true) / 1024,
        });
    }

    private static int Lying(IReadOnlyList<DropCashItem>? points)
    {
        int n = 0;
        if (points != null) foreach (var p in points) if (p.Entity.IsAlive()) n++;
        return n;
    }

    internal static void SetTask(string task) => _task = task;

    private static Dictionary<string, object> Figure()
    {
        var minutes = new Dictionary<string, object>();
        var perMinute = new Dictionary<string, object>();
        float from = 0;
        long earnedFrom = 0;
        for (int i = 0; i < StageNames.Length; i++)
        {
            if (_at[i] < 0) continue;
            minutes[StageNames[i]] = MathF.Round(_at[i] / 60f, 2);
            float span = (_at[i] - from) / 60f;
            perMinute[StageNames[i]] = span > 0.01f ? MathF.Round((_earnedAt[i] - earnedFrom) / span, 1) : 0f;
            from = _at[i];
            earnedFrom = _earnedAt[i];
        }
        float rest = (_lastNow - from) / 60f;
        if (rest > 0.01f) perMinute["after"] = MathF.Round((_earned - earnedFrom) / rest, 1);
        // Each map against itself: its first quarter-hour sample and its last.
        var flat = new Dictionary<string, object>();
        foreach (var map in _samples.Select(s => (int)s["map"]).Distinct())
        {
            var ofMap = _samples.Where(s => (int)s["map"] == map).ToList();
            if (ofMap.Count < 2) continue;
            flat[map.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object>
            {
                ["liveObjectsChange"] = Change((int)ofMap[0]["liveObjects"], (int)ofMap[^1]["liveObjects"]),
                ["restChange"] = Change((int)ofMap[0]["rest"], (int)ofMap[^1]["rest"]),
                ["heapChange"] = Change((long)ofMap[0]["heapKb"], (long)ofMap[^1]["heapKb"]),
            };
        }
        return new Dictionary<string, object>
        {
            ["task"] = _task,
            ["minutes"] = minutes,
            ["cashPerMinute"] = perMinute,
            ["unlockMinutes"] = _unlocks.ToArray(),
            ["earned"] = _earned,
            ["mapSwitches"] = _switches,
            ["gaveUp"] = GaveUp,
            ["boosts"] = BoostsTaken,
            ["exceptions"] = Interlocked.Read(ref _exceptions),
            ["samples"] = _samples.ToArray(),
            ["flat"] = flat,
        };
    }

    /// <summary>The change from the first to the last sample, as a fraction of the first (0.03 is 3 %).</summary>
    private static float Change(long first, long last) => first == 0 ? 0f : MathF.Round((last - first) / (float)first, 4);

    internal static void ResetForTests()
    {
        Array.Fill(_at, -1);
        Array.Clear(_earnedAt);
        _earned = 0;
        _lastCash = -1;
        _lastNow = 0;
        _nextSample = FirstSample;
        _samples.Clear();
        _unlocks.Clear();
        _task = "";
        _map = 0;
        _switches = 0;
        GaveUp = 0;
        BoostsTaken = 0;
    }
}
