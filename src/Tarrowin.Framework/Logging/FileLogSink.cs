using System.Globalization;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Framework.Logging;

/// <summary>
/// Appends log lines to a file, one per entry: UTC time, frame, level, text. Each line is
/// written as it comes, with no buffer of the file's own, so the file is complete up to a crash,
/// and a line the disk has no room for is dropped rather than kept for a later write: a full
/// disk neither stops the game nor its end.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private bool _disposed;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{entry.Frame}] {entry.Level.ToString().ToLowerInvariant()}: {entry.Text}");
        lock (_gate)
        {
            if (_disposed) return;
            try { _writer.WriteLine(line); }
            catch (IOException) { } // a full disk must not stop the game
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try { _writer.Dispose(); }
            catch (IOException) { } // what the disk had no room for is lost; the file is closed
        }
    }
}
