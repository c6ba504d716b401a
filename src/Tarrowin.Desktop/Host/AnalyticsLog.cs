using System.Text;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Desktop.Host;

/// <summary>
/// The substitute host's analytics: each event's JSON text becomes one line of a local file.
/// Nothing leaves the machine. Each line is written whole in one write; what a failed write
/// left is cut off again. A file that cannot be written is reported once, the events are
/// dropped meanwhile and every event tries again, so the file resumes once the disk has room;
/// the log then says how many were dropped.
/// </summary>
public sealed class AnalyticsLog
{
    private readonly Func<string, Stream> _open;
    private string? _failure;
    private int _dropped;

    public AnalyticsLog(string path)
        : this(path, OpenAppend)
    {
        // A folder, a pipe or a device where the file belongs is kept aside: appending to a pipe
        // would hold the game at its first event until a reader came.
        if (InputFile.IsAbsentOrRegular(path)) return;
        try
        {
            var kept = InputFile.MoveAside(path, "unread");
            Log.Warning($"{Printable.Escape(path)} was not a regular file; it was kept as {Printable.Escape(kept)} and the analytics start afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failure = e.Message;
            Log.Warning($"analytics cannot be written to {Printable.Escape(path)}: it is not a regular file and cannot be moved aside ({Printable.Escape(e.Message)}); events are dropped until it can");
        }
    }

    // Each event opens the file again: what stands there is looked at each time.
    private static FileStream OpenAppend(string path) =>
        InputFile.IsAbsentOrRegular(path)
            ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0)
            : throw new IOException($"{path} is not a regular file");

    /// <summary>The same with the way the file is opened for appending (a test's full disk).</summary>
    public AnalyticsLog(string path, Func<string, Stream> open)
    {
        Path = path;
        _open = open;
    }

    public string Path { get; }

    /// <summary>Events dropped since the last one written.</summary>
    public int Dropped => _dropped;

    public void Append(string json)
    {
        var line = Encoding.UTF8.GetBytes(json.ReplaceLineEndings(" ") + "\n");
        try
        {
            using var stream = _open(Path);
            long end = stream.CanSeek ? stream.Position : 0;
            try { stream.Write(line); }
            catch (IOException)
            {
                // A part of the line may have reached the disk: the file keeps whole lines only.
                if (stream.CanSeek)
                    try { stream.SetLength(end); }
                    catch (IOException) { }
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dropped++;
            if (_failure == null) Log.Warning($"analytics cannot be written to {Printable.Escape(Path)}: {Printable.Escape(e.Message)}; events are dropped until it can");
            _failure = e.Message;
            return;
        }
        if (_failure == null) return;
        Log.Notice($"analytics are written to {Printable.Escape(Path)} again; {_dropped} {(_dropped == 1 ? "event was" : "events were")} dropped");
        _failure = null;
        _dropped = 0;
    }
}
