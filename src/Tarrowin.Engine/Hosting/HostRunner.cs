using System.Diagnostics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// Drives a world on a backend: polls the window, plays the script, runs frames until a
/// limit, a quit request or the window closes, then quits in order and writes the report.
/// </summary>
public sealed class HostRunner
{
    private readonly World _world;
    private readonly IHostBackend _backend;
    private readonly RunOptions _options;

    public HostRunner(World world, IHostBackend backend, RunOptions options)
    {
        _world = world;
        _backend = backend;
        _options = options;
        Report = new RunReport();
    }

    public RunReport Report { get; }
    public ScriptPlayer? Script { get; set; }
    public int FramesRun { get; private set; }
    public double FrameClock { get; private set; }

    /// <summary>Runs the boot action, then the frame loop; returns the process exit code.</summary>
    public int Run(Action<World> boot)
    {
        var wall = Stopwatch.StartNew();
        Log.AddSink(Report);
        int exit = 0;
        try
        {
            _world.MakeCurrent();
            _backend.Open(_world, _options);
            try { boot(_world); }
            catch (Exception e)
            {
                Log.Error($"start-up failed: {e.Message}");
                Log.Debug(e.ToString());
                _world.RequestQuit(1);
            }
            Loop();
            exit = _world.ExitCode;
            Report.LiveObjects = _world.CountLiveObjects();
        }
        finally
        {
            try { _world.Shutdown(); }
            catch (Exception e) { Log.Error($"quit failed: {e}"); exit = exit == 0 ? 1 : exit; }
            // A step of the orderly quit may still mark the run failed (a run that could not go on
            // and whose window was closed before it asked to quit).
            if (exit == 0) exit = _world.ExitCode;
            _backend.Dispose();
            Report.Frames = FramesRun;
            Report.GameSeconds = _world.Time.TimeSinceStartPrecise;
            Report.FrameClockSeconds = FrameClock;
            Report.WallSeconds = wall.Elapsed.TotalSeconds;
            Report.ExitCode = exit;
            Log.RemoveSink(Report);
            if (_options.Report != null) WriteReport(_options.Report);
        }
        return exit;
    }

    private void Loop()
    {
        while (!_world.QuitRequested)
        {
            if (_options.Frames is { } maxFrames && FramesRun >= maxFrames) break;
            if (_options.Seconds is { } maxSeconds && FrameClock + 1e-9 >= maxSeconds) break;
            var ev = _backend.Poll(_world);
            if (ev.CloseRequested) break;
            if (ev.Minimized != _world.ApplicationPaused) _world.SetApplicationPaused(ev.Minimized);
            if (_world.ApplicationPaused) { _backend.Idle(); continue; }
            if (ev.FocusLost) _world.NotifyFocusLost();

            Script?.BeforeFrame(_world, FrameClock);
            if (Script is { QuitRequested: true }) break;

            float delta = _backend.NextFrameDelta();
            bool last = (_options.Frames is { } f && FramesRun + 1 >= f)
                        || (_options.Seconds is { } s && FrameClock + delta + 1e-9 >= s);
            if (last && _options.Screenshot != null) _backend.RequestScreenshot(Path.GetFullPath(_options.Screenshot));
            if (Script != null)
            {
                foreach (var shot in Script.PendingScreenshots) _backend.RequestScreenshot(Path.GetFullPath(shot));
                Script.PendingScreenshots.Clear();
            }

            _world.RunFrame(delta);
            FramesRun++;
            FrameClock += delta;
            Script?.AfterFrame(_world);
        }
    }

    private void WriteReport(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, Report.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the report {path}: {e.Message}");
        }
    }
}
