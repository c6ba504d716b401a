namespace Tarrowin.Engine.Diagnostics;

/// <summary>
/// How much a line matters. <see cref="Notice"/> is an info line a user at the console wants
/// (where the log is, a screenshot written, how a run ended); the console shows notices,
/// warnings and errors, the log file everything from <see cref="Info"/> up.
/// </summary>
public enum LogLevel { Debug, Info, Notice, Warning, Error }

/// <summary>One line handed to the log sinks.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The process-wide log. Sinks are added by the host (console, file, the run report);
/// with no sink the lines go nowhere. Errors are also counted, so a run can fail on them.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];
    private static int _errorCount;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Frame number stamped on each entry; the frame loop keeps it current.</summary>
    public static int CurrentFrame { get; set; }

    public static int ErrorCount => Volatile.Read(ref _errorCount);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Notice(string text) => Write(LogLevel.Notice, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// An error that a guard caught (a frame step, a callback). The first time a failure is seen it
    /// is written whole, with its stack trace; the same failure again (the same place, type of
    /// error and message) is counted, and only its 10th, 100th, 1,000th... repeat writes a short
    /// line, so a fault that repeats every frame cannot flood the log. Each is counted as one
    /// error, whether or not it writes a line.
    /// </summary>
    public static void Failure(string what, Exception e)
    {
        string key = $"{what}\n{e.GetType().FullName}\n{e.Message}\n{e.TargetSite}";
        var failures = _failures ??= [];
        failures.TryGetValue(key, out long seen);
        seen++;
        if (failures.Count < MaxFailuresKept || seen > 1) failures[key] = seen;
        // A line written counts its error; a repeat that writes none is counted here.
        if (seen == 1) Write(LogLevel.Error, $"{what} failed: {e}");
        else if (IsPowerOfTen(seen - 1)) Write(LogLevel.Error, $"{what} failed again ({seen - 1:N0} repeats so far): {e.GetType().Name}: {e.Message}");
        else Interlocked.Increment(ref _errorCount);
    }

    private const int MaxFailuresKept = 1024;
    // Kept per thread: a frame loop runs on one thread, and worlds run side by side (tests) each
    // count their own.
    [ThreadStatic] private static Dictionary<string, long>? _failures;

    private static bool IsPowerOfTen(long n)
    {
        if (n < 10) return false;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Forgets the failures this thread has seen (a new world starts counting afresh).</summary>
    public static void ForgetFailures() => _failures?.Clear();

    public static void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errorCount);
        if (level < MinimumLevel) return;
        // Whatever a message echoes, no control character in it reaches the terminal or the
        // file as such (an escape sequence, a NUL, a carriage return over the line); its line
        // breaks stay, and the places that echo outside text escape those too.
        var entry = new LogEntry(level, Printable.EscapeKeepingLines(text), CurrentFrame);
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks) sink.Write(entry);
    }
}

/// <summary>Writes log lines of <see cref="MinimumLevel"/> and up to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The least a line must matter to be shown: notices, warnings and errors by default.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Notice;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        Console.Error.WriteLine($"[{entry.Level.ToString().ToLowerInvariant()}] {entry.Text}");
    }
}

/// <summary>Keeps every line in memory; tests and the run report read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));
}
