/*
 * Writes log entries as timestamped lines to a file opened by TryOpen, with the writer itself as
 * the lock that keeps Write and Dispose apart.
 */
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Desktop;

/// <summary>Appends log lines to a file, flushing errors at once so a crash keeps them.</summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    private LogFileSink(StreamWriter writer) { _writer = writer; }

    /// <summary>
    /// Returns null when the file cannot be opened, so callers must handle a run without one.
    /// </summary>
    public static LogFileSink? TryOpen(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            return new LogFileSink(new StreamWriter(stream) { AutoFlush = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot open the log file {path}: {e.Message}");
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{entry.Level.ToString().ToLowerInvariant()}] f{entry.Frame} {entry.Text}");
            // Lower levels wait in the buffer until it fills, a warning comes or Dispose runs.
            if (entry.Level >= LogLevel.Warning) _writer.Flush();
        }
    }

    public void Dispose()
    {
        // Deregistered before the writer closes, so the log stops handing entries to a closed
        // file.
        Log.RemoveSink(this);
        lock (_writer) _writer.Dispose();
    }
}
