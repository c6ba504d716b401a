/*
 * Runs HostRunner against scripted windows and checks the order in which window events, frames,
 * quit callbacks, destruction and the window's disposal follow one another. Listener behaviours,
 * ScriptedWindow and the world's shutdown callbacks write to one shared log, so comparing a single
 * list proves the order between all of them. Run starts the runner with one listener named "a" and
 * returns the frames it ran. The later tests use their own runners to check when report figures
 * are read and that the final picture is taken once, whichever way the run ends.
 */
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>The window's pause, focus and close events as the runner turns them into world callbacks.</summary>
public class HostLifecycleTests
{
    private readonly World _world = new World().MakeCurrent();
    /// <summary>
    /// Holds entries from behaviours, windows and callbacks alike; separate lists would lose the
    /// order between them.
    /// </summary>
    private readonly List<string> _log = [];

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Assigned only after AddComponent returns, so an override of Awake or OnEnable that
        /// logged would find it null on an active object.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void Update() => Log.Add($"{Name}.Update");
        protected internal override void OnApplicationPause(bool paused) => Log.Add($"{Name}.Pause({paused})");
        protected internal override void OnApplicationQuit() => Log.Add($"{Name}.Quit");
        protected internal override void OnDisable() => Log.Add($"{Name}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Name}.OnDestroy");
    }

    /// <summary>A window that plays back one list of events per frame, then asks to close.</summary>
    private sealed class ScriptedWindow(List<string> log, params HostEvents[] frames) : IHostBackend
    {
        /// <summary>
        /// Index of the next scripted frame; it stops at the end of the list, after which each poll
        /// asks to close.
        /// </summary>
        private int _polls;
        public int Idles;
        public bool IsHeadless => true;
        public void Open(World world, RunOptions options) { }
        public HostEvents Poll(World world)
        {
            world.Input.BeginFrame();
            // The close request after the script is what ends the run, so a test lists only the
            // frames before it.
            return _polls < frames.Length ? frames[_polls++] : new HostEvents { CloseRequested = true };
        }
        /// <summary>
        /// A fixed step keeps the clocks predictable: two frames run make 0.1 s.
        /// </summary>
        public float NextFrameDelta() => 0.05f;
        /// <summary>
        /// Returns at once instead of waiting, and logs each call so a test can count the polls
        /// spent suspended.
        /// </summary>
        public void Idle() { Idles++; log.Add("idle"); }
        public bool RequestScreenshot(string path) => false;
        /// <summary>
        /// Logged to show that the world is shut down completely before the window goes.
        /// </summary>
        public void Dispose() => log.Add("window closed");
    }

    private Listener Add(string name)
    {
        var l = new SceneObject(name).AddComponent<Listener>();
        l.Log = _log;
        return l;
    }

    /// <summary>
    /// No flag set: an ordinary frame with nothing to report.
    /// </summary>
    private static HostEvents Frame => default;
    private static HostEvents Minimized => new() { Minimized = true };
    private static HostEvents FocusLost => new() { FocusLost = true };

    private int Run(ScriptedWindow window)
    {
        var runner = new HostRunner(_world, window, new RunOptions());
        // The listener is added in the runner's setup callback, so it exists before the first poll
        // is acted on.
        runner.Run(_ => Add("a"));
        return runner.FramesRun;
    }

    [Fact]
    public void MinimisingPausesWithoutRunningFramesAndRestoringResumesOnce()
    {
        _world.OnShutdown(0, () => _log.Add("framework"));
        // Five scripted polls and then the close. The three minimised ones give one pause and
        // three idles but no update, which leaves two frames run.
        var window = new ScriptedWindow(_log, Frame, Minimized, Minimized, Minimized, Frame);
        int frames = Run(window);

        Assert.Equal(2, frames);
        Assert.Equal(3, window.Idles);
        // The second Pause(True) belongs to the quit: restoring had resumed the world, so it is
        // paused again before OnApplicationQuit.
        Assert.Equal(
            ["a.Update", "a.Pause(True)", "idle", "idle", "idle", "a.Pause(False)", "a.Update",
             "a.Pause(True)", "a.Quit", "framework", "a.OnDisable", "a.OnDestroy", "window closed"], _log);
        // The suspended frames advanced neither clock.
        Assert.Equal(2 * 0.05, _world.Time.TimeSinceStartPrecise, 6);
        Assert.Equal(2 * 0.05f, _world.Time.RealTimeSinceStart, 5);
    }

    [Fact]
    public void ClosingWhileMinimisedQuitsWithoutASecondPause()
    {
        _world.OnAfterShutdown(0, () => _log.Add("flush"));
        // The close comes while the world is still paused, so the log goes from idle straight to
        // Quit.
        Run(new ScriptedWindow(_log, Frame, Minimized));
        Assert.Equal(["a.Update", "a.Pause(True)", "idle", "a.Quit", "a.OnDisable", "a.OnDestroy", "flush", "window closed"], _log);
    }

    [Fact]
    public void LosingFocusFlushesWithoutPausing()
    {
        int flushes = 0;
        _world.OnFocusLost(() => { flushes++; _log.Add("flush saves"); });
        // The frame that loses focus still runs: the callback comes before its update, and all
        // three scripted frames update.
        Run(new ScriptedWindow(_log, Frame, FocusLost, Frame));
        Assert.Equal(1, flushes);
        // The first six entries reach as far as the quit; the destruction after it is checked by
        // other tests.
        Assert.Equal(["a.Update", "flush saves", "a.Update", "a.Update", "a.Pause(True)", "a.Quit"], _log.Take(6));
    }

    [Fact]
    public void QuitCallbacksReachOnlyActiveBehavioursAndComeBeforeAnyDestruction()
    {
        var hidden = Add("hidden");
        hidden.SceneObject.SetActive(false);
        // Drops the OnDisable that hiding the object has just logged.
        _log.Clear();
        // IsAlive is evaluated when the callback runs, not here, so the text records the state at
        // that point of the shutdown.
        _world.OnShutdown(1, () => _log.Add($"forms closed, hidden alive: {hidden.IsAlive()}"));
        _world.OnAfterShutdown(0, () => _log.Add($"settings flushed, hidden alive: {hidden.IsAlive()}"));
        // With no scripted frames the first poll asks to close, so no Update appears in the log.
        Run(new ScriptedWindow(_log));
        // The hidden listener gets neither pause nor quit, and no second OnDisable as it is
        // already disabled; OnDestroy still reaches it.
        Assert.Equal(
            ["a.Pause(True)", "a.Quit", "forms closed, hidden alive: True",
             "hidden.OnDestroy", "a.OnDisable", "a.OnDestroy", "settings flushed, hidden alive: False", "window closed"], _log);
    }

    [Fact]
    public void TheReportHoldsTheFiguresAsTheLastFrameLeftThemNotAsTheQuitLeavesThem()
    {
        var dir = Directory.CreateTempSubdirectory("tarrowin-report-").FullName;
        var path = Path.Combine(dir, "r.json");
        Listener? steering = null;
        // The figure is a delegate over a local variable, which stays null until the setup
        // callback below assigns it.
        RunReport.AddFigure("lifecycleTest.steering", () => steering != null && steering.IsAlive());
        var runner = new HostRunner(_world, new ScriptedWindow(_log, Frame, Frame), RunOptions.Parse(["--headless", "--report", path]));
        runner.Run(_ => steering = Add("player"));
        // The listener is dead by now while the report says true, which shows the figure was read
        // before the world was torn down.
        Assert.False(steering!.IsAlive());
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.True(report.RootElement.GetProperty("figures").GetProperty("lifecycleTest.steering").GetBoolean());
        Directory.Delete(dir, true);
    }

    /// <summary>A window (not headless) that takes every picture asked for, in the order of the frames.</summary>
    private sealed class PictureWindow(List<string> log, int closeAtPoll) : IHostBackend
    {
        private int _polls;
        public bool IsHeadless => false;
        public void Open(World world, RunOptions options) { }
        public HostEvents Poll(World world)
        {
            world.Input.BeginFrame();
            // Counts polls from one, so closeAtPoll 4 asks to close on the fourth; int.MaxValue in
            // effect never does.
            return new HostEvents { CloseRequested = ++_polls >= closeAtPoll };
        }
        public float NextFrameDelta() => 0.05f;
        public void Idle() { }
        /// <summary>
        /// Returning true accepts the request, which keeps the runner's ScreenshotsRefused at 0.
        /// </summary>
        public bool RequestScreenshot(string path) { log.Add("picture " + Path.GetFileName(path)); return true; }
        public void Dispose() { }
    }

    private sealed class QuitsAt(int frame) : IRunPilot
    {
        public void BeforeFrame(World world) { if (world.FrameCount >= frame) world.RequestQuit(0); }
    }

    private sealed class Quitter : Behaviour
    {
        /// <summary>
        /// Set after AddComponent, in time because the first Update only comes with a frame.
        /// </summary>
        public int AtFrame;
        protected internal override void Update() { if (World.FrameCount >= AtFrame) World.RequestQuit(0); }
    }

    [Theory]
    [InlineData("pilot")]  // the autoplayer asks to quit before a frame
    [InlineData("game")]   // the game asks to quit during a frame
    [InlineData("window")] // the window is closed
    [InlineData("frames")] // the command line's limit
    public void TheLastPictureIsTakenOnceHoweverTheRunEnds(string end)
    {
        // Only the "window" case closes by itself; in the others the run has to end by the means
        // being tested.
        var window = new PictureWindow(_log, end == "window" ? 4 : int.MaxValue);
        var options = RunOptions.Parse(end == "frames" ? ["--frames", "4", "--screenshot", "last.png"] : ["--screenshot", "last.png"]);
        var runner = new HostRunner(_world, window, options) { Pilot = end == "pilot" ? new QuitsAt(3) : null };
        runner.Run(_ =>
        {
            Add("a");
            if (end == "game") new SceneObject("quitter").AddComponent<Quitter>().AtFrame = 3;
        });
        Assert.Single(_log, l => l == "picture last.png");
        // The picture is asked for before the frame that draws it, and that frame is the run's last.
        Assert.Equal("a.Update", _log[_log.IndexOf("picture last.png") + 1]);
        // The pause that opens the quit follows directly, so no further frame ran after the
        // pictured one.
        Assert.Equal("a.Pause(True)", _log[_log.IndexOf("picture last.png") + 2]);
        Assert.Equal(0, runner.ScreenshotsRefused);
    }
}
