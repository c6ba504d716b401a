using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Core;

namespace BrenvoGames;

public delegate void TimerCallBack();

/// <summary>One scheduled timer of <see cref="TimerManager"/>.</summary>
public sealed class Tick
{
    public int tid;
    public float start;
    public int count;
    public float interval;
    public TimerCallBack? cbfunc;
}

/// <summary>
/// The game's clock-driven scheduler: one-shot delays, counted repeats and endless repeats on
/// game time, cancelled by id. Two tables (main and delta) with clocks of their own; every due
/// delta timer of a frame runs before the main ones. Ids are unique across both tables for the
/// whole run, so a stale cancel can never hit another owner's timer (the wallet's save timer
/// lives in the delta table from before <see cref="Init"/>). A callback that throws is logged
/// and the pass goes on; a one-shot timer that threw is removed like one that returned.
/// </summary>
public sealed class TimerManager
{
    private static TimerManager? ins;

    // Insertion-ordered tables: a list of ids for the pass order, a dictionary for lookups.
    private readonly Dictionary<int, Tick> tickDict = [];
    private readonly List<int> tickOrder = [];
    private float curtime;
    private readonly Dictionary<int, Tick> deltaTickDic = [];
    private readonly List<int> deltaOrder = [];
    private float deltaTime;
    private float unscaledTime;
    private int timerid;
    private readonly List<int> dellist = [];
    private readonly List<int> templist = [];
    // The records of timers that ran out, for the next timers: a timer started per event allocates nothing.
    private readonly Stack<Tick> _spare = new();

    public static TimerManager Instance => ins ??= new TimerManager();

    static TimerManager() => ResetRegistry.Register(typeof(TimerManager), ResetForTests);

    internal TimerManager() { }

    /// <summary>Forgets the single instance (tests and a new run in the same process).</summary>
    internal static void ResetForTests() => ins = null;

    public int MainCount => tickDict.Count;
    public int DeltaCount => deltaTickDic.Count;

    /// <summary>
    /// Resets the clocks. The id counter continues above the highest id still scheduled,
    /// so ids stay unique across both tables.
    /// </summary>
    public bool Init()
    {
        int highest = 0;
        foreach (var id in tickOrder) highest = Math.Max(highest, id);
        foreach (var id in deltaOrder) highest = Math.Max(highest, id);
        timerid = highest;
        curtime = 0;
        deltaTime = 0;
        unscaledTime = 0;
        return true;
    }

    public int AddTimer(float interval, int count, float start, TimerCallBack func) =>
        Add(tickDict, tickOrder, unscaledTime, interval, count, start, func);

    public int AddDeltaTimer(float interval, int count, float start, TimerCallBack func) =>
        Add(deltaTickDic, deltaOrder, deltaTime, interval, count, start, func);

    private int Add(Dictionary<int, Tick> table, List<int> order, float clock, float interval, int count, float start, TimerCallBack func)
    {
        if (interval < 0 || count < 0 || start < 0)
        {
            Log.Error(string.Concat("error add timer args:", Num(interval), count.ToString(System.Globalization.CultureInfo.InvariantCulture), Num(start)));
            return 0;
        }
        int id = ++timerid;
        var tick = _spare.Count > 0 ? _spare.Pop() : new Tick();
        tick.tid = id;
        tick.start = clock + start;
        tick.count = count;
        tick.interval = interval;
        tick.cbfunc = func;
        table[id] = tick;
        order.Add(id);
        return id;
    }

    private static string Num(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void CancelTimer(int tid)
    {
        if (tickDict.Remove(tid)) { tickOrder.Remove(tid); return; }
        if (deltaTickDic.Remove(tid)) deltaOrder.Remove(tid);
    }

    public void CancelAllTimer()
    {
        var ids = new List<int>(tickOrder.Count + deltaOrder.Count);
        ids.AddRange(tickOrder);
        ids.AddRange(deltaOrder);
        foreach (var id in ids) CancelTimer(id);
    }

    public bool HasTimer(int tid) => tickDict.ContainsKey(tid) || deltaTickDic.ContainsKey(tid);

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        deltaTime += elapseSeconds;
        Pass(deltaTickDic, deltaOrder, deltaTime);
        curtime += elapseSeconds;
        unscaledTime = curtime;
        Pass(tickDict, tickOrder, curtime);
    }

    private void Pass(Dictionary<int, Tick> table, List<int> order, float clock)
    {
        if (table.Count == 0) return;
        dellist.Clear();
        templist.Clear();
        templist.AddRange(order);
        for (int i = 0; i < templist.Count; i++)
        {
            if (!table.TryGetValue(templist[i], out var tick)) continue;
            if (tick.start > clock) continue;
            // A callback that throws must not end the pass (and with it the frame of the map
            // that runs after the timers): it is logged with its owner and counts as run.
            try { tick.cbfunc?.Invoke(); }
            catch (Exception e) { Log.Failure($"timer {tick.tid} ({CallbackOwner.Describe(tick.cbfunc)})", e); }
            tick.count--;
            tick.start += tick.interval;
            if (tick.count == 0) dellist.Add(tick.tid);
        }
        // Only a timer removed here is reused: one cancelled meanwhile may still be in a caller's hands.
        for (int i = 0; i < dellist.Count; i++)
        {
            if (!table.Remove(dellist[i], out var done)) continue;
            order.Remove(dellist[i]);
            done.cbfunc = null;
            _spare.Push(done);
        }
    }
}
