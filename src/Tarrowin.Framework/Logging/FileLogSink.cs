using System.Globalization;
using System.Text;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Framework.Logging;

/// <summary>
/// Appends log lines to a file, one per entry: UTC time, frame, level, text. Each line is
/// written whole as it comes, with no buffer of the file's own, so the file is complete up to a
/// crash. A line the disk has no room for is dropped rather than kept for a later write, so a
/// full disk neither stops the game nor its end; what part of it reached the disk is cut off
/// again, and once a line fits, a line before it says how many were dropped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Stream _stream;
    private readonly object _gate = new();
    private readonly byte[] _newLine = Encoding.UTF8.GetBytes(Environment.NewLine);
    private byte[] _bytes = new byte[512];
    private bool _disposed;

    // Where the next line goes: the end of the last whole line.
    private long _end;
    // Bytes of a failed write may lie past the end: the next line written cuts them off.
    private bool _torn;
    private string? _dropReason;
    private int _lastFrame;

    public FileLogSink(string path)
        : this(path, OpenAppend(path))
    {
    }

    /// <summary>The same over a stream the caller opened for appending (a test's full disk).</summary>
    public FileLogSink(string path, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Path = System.IO.Path.GetFullPath(path);
        _stream = stream;
        _end = stream.CanSeek ? stream.Position : 0;
    }

    private static FileStream OpenAppend(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    public string Path { get; }

    /// <summary>Lines dropped since the last one written, for want of room on the disk.</summary>
    public int DroppedLines { get; private set; }

    public void Write(in LogEntry entry)
    {
        var line = Line(entry.Frame, entry.Level, entry.Text);
        lock (_gate)
        {
            if (_disposed) return;
            _lastFrame = entry.Frame;
            if (DroppedLines > 0 && !TryWrite(DropMark(entry.Frame)))
            {
                DroppedLines++;
                return;
            }
            DroppedLines = 0;
            if (!TryWrite(line)) DroppedLines++;
        }
    }

    private static string Line(int frame, LogLevel level, string text) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{frame}] {level.ToString().ToLowerInvariant()}: {text}");

    private string DropMark(int frame) =>
        Line(frame, LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
            $"{DroppedLines} log {(DroppedLines == 1 ? "line was" : "lines were")} dropped here: the disk had no room ({_dropReason})"));

    // One line in one write. On a failure the bytes that reached the disk are cut off again, now
    // or after the next line that fits, so every line in the file is whole.
    private bool TryWrite(string line)
    {
        int count = Encoding.UTF8.GetByteCount(line) + _newLine.Length;
        if (_bytes.Length < count) _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, _bytes);
        _newLine.CopyTo(_bytes, n);
        try
        {
            if (_stream.CanSeek && _stream.Position != _end) _stream.Position = _end;
            _stream.Write(_bytes, 0, count);
            _end += count;
            if (_torn) Cut();
            return true;
        }
        catch (IOException e)
        {
            _dropReason = e.Message;
            _torn = _stream.CanSeek;
            if (_torn) Cut();
            return false;
        }
    }

    private void Cut()
    {
        try
        {
            if (_stream.Length > _end) _stream.SetLength(_end);
            _torn = false;
        }
        catch (IOException) { } // tried again after the next line written
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Lines dropped at the very end are marked too, if the disk has room by now.
            if (DroppedLines > 0 && TryWrite(DropMark(_lastFrame))) DroppedLines = 0;
            try { _stream.Dispose(); }
            catch (IOException) { } // the file is closed
        }
    }
}
