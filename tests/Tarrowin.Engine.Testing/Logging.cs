using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Engine.Testing;

/// <summary>
/// Collects log lines while it lives. Other tests log in parallel, so a test looks for its own
/// texts only, or runs in a collection that is not parallel.
/// </summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();
    public bool Contains(string text) => Sink.Contains(text);
    public string[] Errors => Sink.Errors.ToArray();
    public void Dispose() => Log.RemoveSink(Sink);
}

/// <summary>A folder of its own under the system's temporary folder, removed at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "tarrowin-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
