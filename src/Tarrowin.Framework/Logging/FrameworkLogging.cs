using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Framework.Logging;

/// <summary>
/// Sends the engine log to the console and to tarrowin.log in the log folder. The previous
/// run's file is kept as tarrowin.previous.log, so the folder never holds more than two.
/// </summary>
public static class FrameworkLogging
{
    public const string LogFileName = "tarrowin.log";
    public const string PreviousLogFileName = "tarrowin.previous.log";

    /// <summary>The same, in the setup's log folder (the user's data folder unless the host chose one).</summary>
    public static IDisposable Install(Core.FrameworkSetup setup, bool console = true) => Install(setup.ResolveLogDirectory(), console);

    /// <summary>Adds the sinks; disposing the result removes them and closes the file.</summary>
    public static IDisposable Install(string logFolder, bool console = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(logFolder);
        Directory.CreateDirectory(logFolder);
        var path = Path.Combine(logFolder, LogFileName);
        try { if (File.Exists(path)) File.Move(path, Path.Combine(logFolder, PreviousLogFileName), overwrite: true); }
        catch (IOException) { } // another instance holds it: append to it instead
        // A folder, a pipe or a device the rotation could not move (a folder where the previous
        // log belongs) is kept aside: the log is opened only as a regular file.
        string? kept = null;
        if (!InputFile.IsAbsentOrRegular(path))
        {
            try { kept = InputFile.MoveAside(path, "unread"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A pipe would hold the open until a reader came, and the start with it.
                throw new IOException($"{path} is not a regular file and cannot be moved aside: {e.Message}", e);
            }
        }
        var file = new FileLogSink(path);
        var consoleSink = console ? new ConsoleLogSink() : null;
        Log.AddSink(file);
        if (consoleSink != null) Log.AddSink(consoleSink);
        if (kept != null) Log.Warning($"{Printable.Escape(path)} was not a regular file; it was kept as {Printable.Escape(kept)} and the log starts afresh");
        return new Installed(file, consoleSink);
    }

    private sealed class Installed(FileLogSink file, ConsoleLogSink? console) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Log.RemoveSink(file);
            if (console != null) Log.RemoveSink(console);
            file.Dispose();
        }
    }
}
