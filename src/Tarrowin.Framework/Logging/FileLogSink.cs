using System.Globalization;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Framework.Logging;

/// <summary>
/// Appends log lines to a file, one per entry: UTC time, frame, level, text. Each line is
/// flushed as it is written, so the file is complete up to a crash.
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
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
            _writer.Dispose();
        }
    }
}
