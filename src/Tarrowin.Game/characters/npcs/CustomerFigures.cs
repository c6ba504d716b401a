using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The NPCs' counts for the run report: customers through their visit (spawned, seated, served,
/// paid, left, stuck longer than <see cref="StuckBound"/> game seconds not counting a wait at the
/// big-fish table for the player's fish, those in as long who wait there now, the longest stay),
/// the staff hired and those that have worked, and the thieves. They outlive the map.
/// </summary>
public static class CustomerFigures
{
    /// <summary>Game seconds in the restaurant after which a customer counts as stuck.</summary>
    public const float StuckBound = 900f;

    private static long _spawned, _seated, _served, _paid, _left, _hired, _thieves, _caught, _escaped;
    private static float _longestStay;
    // When each customer present came, and how long it has sat at the big-fish table waiting for the fish.
    private static readonly Dictionary<Customer, Stay> _present = [];
    private static readonly HashSet<Customer> _stuck = [];
    // The staff at work now (dropped when they go with their map) and how many have ever worked.
    private static readonly HashSet<Staff> _working = [];
    private static long _worked;
    private static int _presentAtLeave;
    private static readonly int[] _live = new int[3], _bills = new int[3], _pooled = new int[3];
    private static readonly SortedDictionary<string, int> _statesAtLeave = new(StringComparer.Ordinal);

    static CustomerFigures()
    {
        ResetRegistry.Register(typeof(CustomerFigures), ResetForTests);
        RunReport.AddFigure("customers", () => new Dictionary<string, object>
        {
            ["spawned"] = _spawned, ["seated"] = _seated, ["served"] = _served, ["paid"] = _paid, ["left"] = _left,
            ["present"] = _present.Count > 0 ? _present.Count : _presentAtLeave, ["stuck"] = Stuck(), ["waitingForBigFish"] = WaitingForBigFish(), ["longestStay"] = MathF.Round(LongestStay(), 1),
        });
        RunReport.AddFigure("staff", () => new Dictionary<string, long> { ["hired"] = _hired, ["working"] = _worked });
        RunReport.AddFigure("liveObjects", () => new Dictionary<string, int>
        {
            ["afterFirstMinute"] = _live[0], ["afterFiveMinutes"] = _live[1], ["atLeave"] = _live[2],
            ["billsAfterFirstMinute"] = _bills[0], ["billsAfterFiveMinutes"] = _bills[1], ["billsAtLeave"] = _bills[2],
            ["pooledAfterFirstMinute"] = _pooled[0], ["pooledAfterFiveMinutes"] = _pooled[1], ["pooledAtLeave"] = _pooled[2],
            ["restAfterFirstMinute"] = _live[0] - _bills[0] - _pooled[0], ["restAfterFiveMinutes"] = _live[1] - _bills[1] - _pooled[1],
            ["restAtLeave"] = _live[2] - _bills[2] - _pooled[2],
        });
        RunReport.AddFigure("npcStates", () => new SortedDictionary<string, int>(_statesAtLeave, StringComparer.Ordinal));
        RunReport.AddFigure("thieves", () => new Dictionary<string, long> { ["spawned"] = _thieves, ["caught"] = _caught, ["escaped"] = _escaped });
    }

    internal static void Touch() { }

    private static float Now => World.HasCurrent ? World.Current.Time.TimeSinceStart : 0f;

    public static long SpawnedTotal => _spawned;
    public static long SeatedTotal => _seated;
    public static long ServedTotal => _served;
    public static long PaidTotal => _paid;
    public static long LeftTotal => _left;
    public static long HiredTotal => _hired;
    public static int WorkingCount => _working.Count;
    public static long WorkedTotal => _worked;
    public static long CaughtThieves => _caught;
    public static long ThievesSpawned => _thieves;
    public static long EscapedThieves => _escaped;

    private struct Stay
    {
        public float Since, FishWait;
    }

    /// <summary>
    /// Customers over the bound, whether they have left or are still in: the time a customer sat
    /// at the big-fish table waiting for the player's fish does not count, however long it was
    /// (such a guest has no moods and waits), while it waits and after it has left.
    /// </summary>
    public static int Stuck()
    {
        float now = Now;
        foreach (var (c, stay) in _present) if (Counted(stay, now) > StuckBound) _stuck.Add(c);
        return _stuck.Count;
    }

    /// <summary>Customers still in past the bound, not stuck, who wait at the big-fish table for its fish now.</summary>
    public static int WaitingForBigFish()
    {
        float now = Now;
        int waiting = 0;
        foreach (var (c, stay) in _present) if (now - stay.Since > StuckBound && WaitsForBigFish(c) && !_stuck.Contains(c)) waiting++;
        return waiting;
    }

    // The part of a stay that counts towards being stuck.
    private static float Counted(Stay stay, float now) => now - stay.Since - stay.FishWait;

    /// <summary>A frame of a customer at its table: while it waits there for the big fish, the wait is kept apart.</summary>
    internal static void AtTable(Customer c, float elapsed)
    {
        if (elapsed <= 0 || !WaitsForBigFish(c)) return;
        ref var stay = ref CollectionsMarshal.GetValueRefOrNullRef(_present, c);
        if (!Unsafe.IsNullRef(ref stay)) stay.FishWait += elapsed;
    }

    // A guest at a table whose counter cuts the big fish, while the counter has none: such a guest
    // has no moods and waits, however long, for the player to bring the UFO's fish.
    private static bool WaitsForBigFish(Customer c) =>
        c.sitPoint is { } seat && seat.TheCustomer == c && seat.table?.GetKitchen() is { CookType: CookType.Cut } counter && counter.IsBigFishEmpty();

    public static float LongestStay()
    {
        float now = Now, longest = _longestStay;
        foreach (var stay in _present.Values) longest = MathF.Max(longest, now - stay.Since);
        return longest;
    }

    internal static void Spawned(Customer c)
    {
        _spawned++;
        _present[c] = new Stay { Since = Now };
    }

    internal static void Seated() => _seated++;
    internal static void Served() => _served++;
    internal static void Paid(Customer c) => _paid++;

    /// <summary>The customer vanished at a leaving point.</summary>
    internal static void Left(Customer c)
    {
        _left++;
        if (!_present.Remove(c, out var stay)) return;
        float now = Now;
        if (Counted(stay, now) > StuckBound) _stuck.Add(c);
        _longestStay = MathF.Max(_longestStay, now - stay.Since);
    }

    /// <summary>The map was left: customers still present are no longer in a restaurant.</summary>
    internal static void MapLeft(IReadOnlyList<Npc> live)
    {
        _presentAtLeave = _present.Count;
        _statesAtLeave.Clear();
        foreach (var npc in live)
        {
            string key = npc.GetType().Name + " " + (npc.GetAI()?.GetStateName() ?? "").Replace("BrenvoGames.", "");
            _statesAtLeave[key] = _statesAtLeave.GetValueOrDefault(key) + 1;
        }
        _present.Clear();
    }

    /// <summary>The world's live objects, and those of the bills on the piles, one and five minutes into the map (0, 1) and when it is left (2).</summary>
    internal static void LiveObjects(int when, int count, int bills, int pooled)
    {
        _live[when] = count;
        _bills[when] = bills;
        _pooled[when] = pooled;
    }

    internal static void Hired() => _hired++;
    internal static void Worked(Staff s)
    {
        if (_working.Add(s)) _worked++;
    }

    internal static void Fired(Staff s) => _working.Remove(s);

    internal static void ThiefSpawned() => _thieves++;
    internal static void ThiefCaught() => _caught++;
    internal static void ThiefEscaped() => _escaped++;

    internal static void ResetForTests()
    {
        _spawned = _seated = _served = _paid = _left = _hired = _thieves = _caught = _escaped = 0;
        _longestStay = 0;
        _present.Clear();
        _stuck.Clear();
        _working.Clear();
        _worked = 0;
        _presentAtLeave = 0;
        Array.Clear(_live);
        Array.Clear(_bills);
        Array.Clear(_pooled);
        _statesAtLeave.Clear();
    }
}
