using System.Diagnostics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Time;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// Drives a world on a backend: polls the window, plays the script, runs frames until a
/// limit, a quit request, a quit signal, the window closes or (headless, without a limit) the script ends,
/// reads the report's figures, then quits in order and writes the report. A failed script command, a screenshot or a
/// report that cannot be written make the exit code non-zero.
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

    /// <summary>Plays along with (or instead of) the script; it ends the run itself by asking to quit.</summary>
    public IRunPilot? Pilot { get; set; }

    /// <summary>The process's quit signals, when the host listens for them: one ends the run as the window's close does.</summary>
    public QuitSignals? Signals { get; set; }
    public int FramesRun { get; private set; }

    /// <summary>The process's memory, looked at once a minute of the frame clock and at the end (the report's "native").</summary>
    public ProcessSamples Memory { get; } = new();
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
            _world.Time.ClockSpeed = _options.Speed;
            _backend.Open(_world, _options);
            RunReport.AddFigure("native", () => NativeResources.Figure(Memory));
            try { boot(_world); }
            catch (Exception e)
            {
                Log.Error($"start-up failed: {e.Message}");
                Log.Debug(e.ToString());
                _world.RequestQuit(1);
            }
            Loop();
            Memory.Take(FrameClock / 60);
            // The game's figures as the run ended, before the quit takes the world apart (read only
            // for a report: some take a while to gather).
            if (_options.Report != null) Report.CaptureFigures();
            exit = _world.ExitCode;
            if (Script?.Failure != null && exit == 0) exit = 1;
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
            if ((ScreenshotsRefused > 0 || _backend.ScreenshotsFailed > 0) && exit == 0) exit = 1;
            Report.Seed = _options.Seed;
            Report.Frames = FramesRun;
            Report.GameSeconds = _world.Time.TimeSinceStartPrecise;
            Report.FrameClockSeconds = FrameClock;
            Report.WallSeconds = wall.Elapsed.TotalSeconds;
            Report.ExitCode = exit;
            Log.RemoveSink(Report);
            if (_options.Report != null && !WriteReport(_options.Report) && exit == 0) exit = 1;
        }
        return exit;
    }

    private void Loop()
    {
        bool finalFrame = false;
        while (true)
        {
            if (!finalFrame && RunIsOver(out bool limit))
            {
                // However the run ends, the --screenshot picture is of its last frame (at a limit
                // of the command line it was taken on the frame before it).
                if (limit || !LastPictureOwed) break;
                if (_backend.IsHeadless) { TakeLastPicture(); break; }
                finalFrame = true;
            }
            var ev = _backend.Poll(_world);
            if (ev.CloseRequested && !finalFrame)
            {
                if (!LastPictureOwed) break;
                finalFrame = true;
            }
            if (ev.Minimized != _world.ApplicationPaused) _world.SetApplicationPaused(ev.Minimized);
            if (_world.ApplicationPaused)
            {
                // A minimised window draws nothing: it ends without its last picture.
                if (finalFrame) break;
                _backend.Idle();
                continue;
            }
            if (ev.FocusLost) _world.NotifyFocusLost();

            // A frame the engine clamps (a stall while loading) counts on the frame clock as the
            // engine counts it, so game time stays --speed times the frame clock. The length is
            // known before the frame's input (the window measures the frame before it), and the
            // script's walk judges its step from it.
            float delta = MathF.Min(_backend.NextFrameDelta(), EngineTime.MaxRealDelta);
            if (Script != null && !finalFrame)
            {
                Script.BeforeFrame(_world, FrameClock, delta);
                if (Script.QuitRequested)
                {
                    // One more frame takes the screenshots asked for up to the quit.
                    if (Script.Failure != null || (Script.PendingScreenshots.Count == 0 && !LastPictureOwed)) break;
                    finalFrame = true;
                }
            }

            if (!finalFrame) Pilot?.BeforeFrame(_world);

            // The pilot may have asked to quit just now: this frame is then the last.
            bool last = finalFrame
                        || _world.QuitRequested
                        || (_options.Frames is { } f && FramesRun + 1 >= f)
                        || (_options.Seconds is { } s && FrameClock + delta + 1e-9 >= s);
            if (last && _options.Screenshot != null && !_lastPictureTaken) TakeLastPicture();
            if (Script != null)
            {
                // A script plays the same headless as in the window; without a screen its
                // pictures are left out (the --screenshot option alone insists on one).
                if (_backend.IsHeadless)
                {
                    if (Script.PendingScreenshots.Count > 0 && !_scriptShotsSkipped)
                    {
                        _scriptShotsSkipped = true;
                        Log.Info("the script's screenshots are left out of a headless run");
                    }
                }
                else foreach (var shot in Script.PendingScreenshots) Screenshot(shot);
                Script.PendingScreenshots.Clear();
            }

            // The frame clock counts the host's seconds; the world's clocks run --speed times faster.
            _world.RunFrame(delta);
            FramesRun++;
            FrameClock += delta;
            if (FrameClock >= _nextProcessSample)
            {
                Memory.Take(FrameClock / 60);
                _nextProcessSample += ProcessSampleSeconds;
            }
            Script?.AfterFrame(_world);
            if (finalFrame) break;
            // Nothing would drive a headless run after its script: without a limit it would never end.
            if (Script is { Finished: true } && _backend.IsHeadless && _options.Frames == null && _options.Seconds == null)
            {
                if (LastPictureOwed) TakeLastPicture();
                break;
            }
        }
    }

    /// <summary>A quit was asked for (by the game, the pilot or a signal) or a limit of the command line is reached.</summary>
    private bool RunIsOver(out bool limit)
    {
        if (Signals?.Received is { } signal && !_signalSeen)
        {
            _signalSeen = true;
            Log.Notice($"{signal} received: quitting");
        }
        limit = (_options.Frames is { } maxFrames && FramesRun >= maxFrames)
                || (_options.Seconds is { } maxSeconds && FrameClock + 1e-9 >= maxSeconds);
        return limit || _world.QuitRequested || _signalSeen;
    }

    private bool _signalSeen;

    // The process's memory is looked at once a minute of the frame clock (and at the end).
    private const double ProcessSampleSeconds = 60;
    private double _nextProcessSample = ProcessSampleSeconds;
    private bool _lastPictureTaken;

    // The --screenshot picture is still to take, and the run has not failed.
    private bool LastPictureOwed => _options.Screenshot != null && !_lastPictureTaken && _world.ExitCode == 0 && Script?.Failure == null;

    private bool _scriptShotsSkipped;

    private void TakeLastPicture()
    {
        _lastPictureTaken = true;
        Screenshot(_options.Screenshot!);
    }

    private void Screenshot(string path)
    {
        if (!_backend.RequestScreenshot(Path.GetFullPath(path))) ScreenshotsRefused++;
    }

    /// <summary>Screenshots the backend could not take (no screen).</summary>
    public int ScreenshotsRefused { get; private set; }

    private bool WriteReport(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, Report.ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"cannot write the report {path}: {e.Message}");
            return false;
        }
    }
}
