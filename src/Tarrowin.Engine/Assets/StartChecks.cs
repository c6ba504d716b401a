using System.Diagnostics;
using System.Text;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// The checks of the data set that the start does not wait for. Each reads one file (or one
/// thing the game uses) as its first use will read it and says what is wrong with it, or
/// nothing. They run one after the other on a thread of their own from <see cref="Start"/>,
/// which the game calls once its first playable frame is drawn, so a damaged screen, map or
/// template opened only late in a game is found within a moment of the start and costs the
/// start nothing. What wants a file before its check's turn came asks <see cref="Ensure"/>
/// first: the check runs then, on the thread that asks (or that thread waits for the checks'
/// thread to finish it), so nothing of a damaged file is ever used; what builds a file and
/// reports its faults itself takes its check over instead (<see cref="Claim"/>).
/// </summary>
/// <remarks>
/// A check is added under the asset key of what it reads (<see cref="Add"/>); a second check
/// added under the same key runs after the first. A file built for real without a fault
/// (<see cref="Passed"/>) needs no check any more. The first problem found, by a check or by a
/// build on the main thread (<see cref="Fail"/>), is handed once to <see cref="Stop"/> on the
/// main thread, at the framework's step of the frame after it was found, or at once when it
/// came from <see cref="Ensure"/> or <see cref="Fail"/>. Checks must touch nothing but files and
/// their own objects: they run beside the frames.
/// <para>With a record kept (<see cref="KeepRecord"/>), the checks that passed are written down
/// with the fingerprint of the data and the code that read it (<see cref="DataFingerprint"/>),
/// and a later start whose fingerprint is the same skips them: the data set is checked once, not
/// at every start. Any byte of the data or any build of the code that differs checks it all again.</para>
/// </remarks>
public sealed class StartChecks : IWorldService, IFrameSystem
{
    /// <summary>Order of the problem's hand-over among the framework-step systems: before the framework itself.</summary>
    public const int FrameOrder = -100;

    private sealed class Item(string key)
    {
        public readonly string Key = key;
        public readonly List<Func<string?>> Checks = [];
        public int State; // Pending, Running or Done
        public string? Problem;
        public bool Clean; // its checks ran and passed, a real build passed it, or the record says they passed for this data
    }

    private const int Pending = 0, Running = 1, Done = 2;

    private readonly object _gate = new();
    private readonly List<Item> _order = [];
    private readonly Dictionary<string, Item> _byKey = new(StringComparer.Ordinal);
    private readonly HashSet<string> _passed = new(StringComparer.Ordinal);
    private int _next;
    private Thread? _thread;
    private bool _started, _cancelled;
    private string? _problem;
    private volatile bool _problemWaiting;
    private bool _handedOver;
    private long _threadTicks;
    private int _checked;

    // The record of the checks passed for a fingerprint of the data (see KeepRecord).
    private const string RecordHeader = "tarrowin start checks 1";
    private const long MostRecordBytes = 4L * 1024 * 1024;
    private Task<(string? Fingerprint, HashSet<string> Clean)>? _record;
    private string? _recordPath, _recordPrefix, _fingerprint;
    private Func<string?>? _fingerprintOf;
    private readonly object _recordWriting = new(); // one write at a time: the checks' thread and the run's end may both finish
    private bool _recordApplied;
    private HashSet<string> _cleanBefore = new(StringComparer.Ordinal);
    private int _skipped;
    private volatile string? _recordFault;

    // The run report's figure: how many checks, how many ran (the others passed a real build),
    // whether all are done, the first problem and the time the checks' thread ran.
    static StartChecks() => Hosting.RunReport.AddFigure("startChecks", () => World.Current?.FindService<StartChecks>()?.Figure());

    private Dictionary<string, object?> Figure() => new()
    {
        ["files"] = Count,
        ["checked"] = Checked,
        ["skipped"] = Skipped,
        ["record"] = RecordState,
        ["finished"] = Finished,
        ["problem"] = Problem,
        ["threadMs"] = Math.Round(ThreadTime.TotalMilliseconds),
    };

    /// <summary>The game's answer to a damaged file: the orderly stop with the problem's one line. Without it the problem is logged as an error.</summary>
    public Action<string>? Stop { get; set; }

    void IWorldService.Attach(World world)
    {
        world.AddSystem(FramePhase.Framework, FrameOrder, this);
        world.OnShutdown(-1, Cancel);
    }

    /// <summary>Adds the check of a file (or of a thing named by <paramref name="key"/>); it returns the problem's line, or null.</summary>
    public void Add(string key, Func<string?> check)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(check);
        lock (_gate)
        {
            if (_passed.Contains(key)) return;
            if (!_byKey.TryGetValue(key, out var item))
            {
                item = new Item(key);
                _byKey[key] = item;
                _order.Add(item);
            }
            else if (item.State == Done && item.Problem == null && !Skips(item)) item.State = Pending;
            item.Checks.Add(check);
            if (item.State == Pending) Skip(item);
            if (_started) Run();
        }
    }

    /// <summary>Whether a check is registered under the key.</summary>
    public bool Covers(string key)
    {
        lock (_gate) return _byKey.ContainsKey(key);
    }

    /// <summary>
    /// Keeps the record of the checks passed in the file at <paramref name="path"/> (in the save
    /// folder), for the checks whose keys start with <paramref name="prefix"/>, which
    /// <paramref name="fingerprint"/> must cover whole: every file any of those checks reads.
    /// The fingerprint is taken off the path to the first playable frame, once the checks start
    /// (<see cref="Start"/>); what is asked before it is known is checked as without a record.
    /// Null from it keeps no record.
    /// </summary>
    public void KeepRecord(string path, string prefix, Func<string?> fingerprint)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(fingerprint);
        lock (_gate)
        {
            if (_recordPath != null) throw new InvalidOperationException("the start checks keep one record");
            _recordPath = path;
            _recordPrefix = prefix;
            _fingerprintOf = fingerprint;
            if (_started) TakeFingerprint();
        }
    }

    // Under the gate: the fingerprint taken and the record read on a thread of the pool.
    private void TakeFingerprint()
    {
        if (_record != null || _recordPath is not { } path || _fingerprintOf is not { } fingerprint) return;
        _record = Task.Run(() => ReadRecord(path, fingerprint));
    }

    // The fingerprint now and the keys the record says passed for it (none when it was another's).
    private static (string? Fingerprint, HashSet<string> Clean) ReadRecord(string path, Func<string?> fingerprint)
    {
        var clean = new HashSet<string>(StringComparer.Ordinal);
        string? now;
        try { now = fingerprint(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { now = null; }
        if (now == null) return (null, clean);
        try
        {
            if (!File.Exists(path)) return (now, clean);
            var lines = InputFile.ReadText(path, MostRecordBytes).Split('\n');
            // A record of another data set, or one cut short or written by something else, passes nothing.
            if (lines.Length < 3 || lines[0] != RecordHeader || lines[1] != now || lines[^1].Length != 0) return (now, clean);
            foreach (var key in lines.AsSpan(2, lines.Length - 3)) clean.Add(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { clean.Clear(); }
        return (now, clean);
    }

    // Under the gate: the record taken in once its fingerprint is known; what it passed is done.
    private void ApplyRecord()
    {
        if (_recordApplied || _record is not { IsCompleted: true } record) return;
        _recordApplied = true;
        if (!record.IsCompletedSuccessfully) return;
        (_fingerprint, _cleanBefore) = record.Result;
        foreach (var item in _order) if (item.State == Pending) Skip(item);
    }

    // Under the gate: whether the record passed the item's checks for this data set.
    private bool Skips(Item item) => _recordApplied && _cleanBefore.Contains(item.Key);

    // Under the gate: a pending item the record passed is done without running.
    private void Skip(Item item)
    {
        if (!Skips(item)) return;
        item.State = Done;
        item.Clean = true;
        item.Checks.Clear();
        _skipped++;
    }

    // Once every check is done and none found a problem: the checks passed written down for the
    // fingerprint, when that adds to what the record held. A record that cannot be written is said on the main thread.
    private void SaveRecord()
    {
        lock (_recordWriting) WriteRecord();
    }

    private void WriteRecord()
    {
        string path;
        byte[] text;
        lock (_gate)
        {
            if (_recordPath == null || !_recordApplied || _fingerprint == null || _problem != null || _cancelled) return;
            var clean = new List<string>();
            foreach (var item in _order)
            {
                if (item.State != Done) return;
                if (item.Clean && item.Key.StartsWith(_recordPrefix!, StringComparison.Ordinal) && !item.Key.Contains('\n')) clean.Add(item.Key);
            }
            if (clean.Count == _cleanBefore.Count && clean.TrueForAll(_cleanBefore.Contains)) return;
            clean.Sort(StringComparer.Ordinal);
            _cleanBefore = new HashSet<string>(clean, StringComparer.Ordinal);
            var all = new StringBuilder().Append(RecordHeader).Append('\n').Append(_fingerprint).Append('\n');
            foreach (var key in clean) all.Append(key).Append('\n');
            text = Encoding.UTF8.GetBytes(all.ToString());
            path = _recordPath;
        }
        try { AtomicFileWriter.Write(path, path + AtomicFileWriter.TemporarySuffix, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _recordFault = $"the start checks' record {path} was not written ({e.Message}); the next start checks the data again";
        }
    }

    // Waits for the fingerprint and takes the record in (off the main thread, or at the run's end).
    private void AwaitRecord()
    {
        try { _record?.Wait(); }
        catch (AggregateException) { } // a fingerprint that failed keeps no record: ApplyRecord sees it
        lock (_gate) ApplyRecord();
    }

    /// <summary>Checks the record kept from an earlier start passed for this data set, without running them.</summary>
    public int Skipped
    {
        get { lock (_gate) return _skipped; }
    }

    // The report's word on the record: none kept, the fingerprint not known yet or not taken, or
    // the data set the same as one checked before (its checks skipped) or another (checked again).
    private string RecordState
    {
        get
        {
            lock (_gate)
            {
                if (_recordPath == null) return "none";
                if (!_recordApplied) return "waiting";
                if (_fingerprint == null) return "no fingerprint";
                return _skipped > 0 ? "same data" : "checked again";
            }
        }
    }

    /// <summary>Starts the checks' thread; later calls (and checks added later) keep it going.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_started || _cancelled) return;
            _started = true;
            TakeFingerprint();
            Run();
        }
    }

    // Under the gate: a thread for what is pending, unless one already runs.
    private void Run()
    {
        if (_thread != null || _cancelled || _next >= _order.Count) return;
        _thread = new Thread(Work) { IsBackground = true, Name = "start checks", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    private void Work()
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            AwaitRecord();
            while (true)
            {
                Item? item = null;
                lock (_gate)
                {
                    while (_next < _order.Count && _order[_next].State != Pending) _next++;
                    if (_cancelled || _next >= _order.Count) { _thread = null; break; }
                    item = _order[_next++];
                    item.State = Running;
                }
                Finish(item, RunChecks(item));
            }
        }
        finally
        {
            Interlocked.Add(ref _threadTicks, Stopwatch.GetTimestamp() - start);
        }
        SaveRecord();
    }

    // The item's checks (taken under the gate: one may be added meanwhile), its problem or null,
    // and how many of them ran.
    private (string? Problem, int Ran) RunChecks(Item item)
    {
        Func<string?>[] checks;
        lock (_gate) checks = item.Checks.ToArray();
        foreach (var check in checks)
        {
            try
            {
                if (check() is { } problem) return (problem, checks.Length);
            }
            catch (Exception e)
            {
                // A check's own fault says what it was reading; the stack goes to the debug line of the stop.
                return ($"{item.Key}: its start check failed: {e.GetType().Name}: {e.Message}", checks.Length);
            }
        }
        return (null, checks.Length);
    }

    private void Finish(Item item, (string? Problem, int Ran) done)
    {
        var problem = done.Problem;
        lock (_gate)
        {
            // A check that ran is let go, with all it holds (a loader and the files it read, kept
            // for the checks after it): the record of what passed is the item's state.
            item.Checks.RemoveRange(0, Math.Min(done.Ran, item.Checks.Count));
            item.Problem = problem;
            item.State = Done;
            item.Clean = problem == null;
            _checked++;
            if (problem != null && _problem == null)
            {
                _problem = problem;
                _problemWaiting = true;
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// On the main thread, before a file is used: true when its check passed or none covers it;
    /// a check not run yet runs now, on this thread, and one under way is waited for. False when
    /// the file is damaged: the stop has then been called, and the caller uses nothing of it.
    /// </summary>
    public bool Ensure(string key)
    {
        Item? item;
        lock (_gate)
        {
            ApplyRecord();
            if (!_byKey.TryGetValue(key, out item)) return !HandOver();
            while (item.State == Running) Monitor.Wait(_gate);
            if (item.State == Pending) item.State = Running;
            else return item.Problem == null || !HandOver();
        }
        Finish(item, RunChecks(item));
        return item.Problem == null || !HandOver();
    }

    /// <summary>
    /// On the main thread, before a file is built for real, whose build reports its own faults
    /// (a map, whose failure stops the game in order): the build is then the file's check. Null
    /// when the build may go ahead: no check covers the file, its check has not run (it will not
    /// now) or it passed; a check under way is waited for. When its check found a fault, the
    /// fault is returned for the caller to report its own way, in place of the stop, unless the
    /// stop has it already: then <paramref name="stopped"/> is true and the caller builds nothing.
    /// </summary>
    public string? Claim(string key, out bool stopped)
    {
        stopped = false;
        lock (_gate)
        {
            if (!_byKey.TryGetValue(key, out var item)) return null;
            while (item.State == Running) Monitor.Wait(_gate);
            if (item.State == Pending)
            {
                item.State = Done;
                item.Checks.Clear();
                return null;
            }
            if (item.Problem == null) return null;
            if (item.Problem != _problem) return item.Problem;
            if (_handedOver)
            {
                stopped = true;
                return null;
            }
            _handedOver = true;
            _problemWaiting = false;
            return item.Problem;
        }
    }

    /// <summary>
    /// The end of a run whose checks were started: what has not run yet runs now, on this
    /// thread, what runs is waited for, and a problem found is handed to the stop, so no run
    /// ends on damaged data without a word however soon after its start it ends.
    /// </summary>
    public void Finish()
    {
        bool started;
        lock (_gate) started = _started && !_cancelled;
        if (started) AwaitRecord();
        while (true)
        {
            Item? item = null;
            lock (_gate)
            {
                if (!_started || _cancelled || _problem != null) break;
                foreach (var candidate in _order)
                {
                    if (candidate.State == Done) continue;
                    item = candidate;
                    break;
                }
                if (item == null) break;
                if (item.State == Running)
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                item.State = Running;
            }
            Finish(item, RunChecks(item));
        }
        SaveRecord();
        HandOver();
    }

    /// <summary>A file built for real, with nothing wrong: its check is not needed any more.</summary>
    public void Passed(string key)
    {
        lock (_gate)
        {
            _passed.Add(key);
            if (_byKey.TryGetValue(key, out var item) && item.State == Pending)
            {
                item.State = Done;
                item.Clean = true;
                item.Checks.Clear();
            }
        }
    }

    /// <summary>A fault found in a file outside the checks (its build on the main thread): stopped as a check's problem is, at once.</summary>
    public void Fail(string problem)
    {
        lock (_gate)
        {
            if (_problem == null)
            {
                _problem = problem;
                _problemWaiting = true;
            }
        }
        HandOver();
    }

    /// <summary>The first problem found, or null.</summary>
    public string? Problem
    {
        get { lock (_gate) return _problem; }
    }

    /// <summary>Checks added.</summary>
    public int Count
    {
        get { lock (_gate) return _order.Count; }
    }

    /// <summary>Checks done, on the checks' thread or on a thread that could not wait for them.</summary>
    public int Checked
    {
        get { lock (_gate) return _checked; }
    }

    /// <summary>True once every check added is done (or its file passed a real build), or once a problem was found.</summary>
    public bool Finished
    {
        get
        {
            lock (_gate)
            {
                if (_problem != null) return true;
                foreach (var item in _order) if (item.State != Done) return false;
                return true;
            }
        }
    }

    /// <summary>The time the checks' thread has run, in all.</summary>
    public TimeSpan ThreadTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _threadTicks));

    void IFrameSystem.Run(World world)
    {
        if (_problemWaiting) HandOver();
        if (_recordFault is { } fault)
        {
            _recordFault = null;
            Log.Warning(fault);
        }
    }

    // Hands the first problem to the stop once; true when there is a problem.
    private bool HandOver()
    {
        string problem;
        lock (_gate)
        {
            if (_problem == null) return false;
            _problemWaiting = false;
            if (_handedOver) return true;
            _handedOver = true;
            problem = _problem;
        }
        if (Stop is { } stop) stop(problem);
        else Log.Error(problem);
        return true;
    }

    private void Cancel()
    {
        lock (_gate)
        {
            _cancelled = true;
            Monitor.PulseAll(_gate);
        }
    }
}
