using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Desktop.Host;

/// <summary>
/// The substitute host's analytics: each event's JSON text becomes one line of a local file.
/// Nothing leaves the machine. A file that cannot be written is reported once, and the
/// events after it are dropped.
/// </summary>
public sealed class AnalyticsLog(string path)
{
    private bool _failed;

    public string Path { get; } = path;

    public void Append(string json)
    {
        if (_failed) return;
        try
        {
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            using var writer = new StreamWriter(stream);
            writer.Write(json.ReplaceLineEndings(" "));
            writer.Write('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Warning($"analytics cannot be written to {Path}: {e.Message}; later events are dropped");
        }
    }
}
