using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarrowin.Desktop.Audio;
using Tarrowin.Desktop.Graphics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop;

/// <summary>
/// The window: raylib opens it, feeds input and window events, plays sound and draws the
/// world every frame. The left mouse button is the touch; minimising the window is the
/// application pause, losing focus flushes the saves, closing it quits in order (the runner
/// does both through the world). F12 saves a screenshot in the working folder, F11 toggles
/// full screen (both also when a script presses them).
/// </summary>
public sealed class RaylibBackend : IHostBackend, IFrameSystem
{
    /// <summary>Frames left out of the frame-rate figure while the first frames warm up.</summary>
    private const int WarmupFrames = 30;

    private readonly RunOptions _options;
    private readonly List<string> _screenshots = [];
    private SceneRenderer? _renderer;
    private Ui.UiRenderer? _ui;
    private IAudioDevice? _audio;
    private World? _world;
    private bool _firstFrame = true;
    private bool _everFocused;
    private bool _wasFocused;
    private bool _releasePending;
    private readonly KeyMap _keys = new(RaylibKeyboard.Instance);
    private Vector2 _lastPointer;
    private int _framesDrawn;
    private long _measureStart;
    private TimeSpan _cpuAtMeasureStart;
    private int _framesMeasured;
    private int _lastDrawn;
    private long _drawCalls, _triangles, _uiCommands, _renderersDrawn, _renderersCulled;
    private bool _toggleFullScreen;
    private int _screenshotsWritten;
    private string _libraryFolder = "";
    private DateTime _openedUtc;
    private int _failedScreenshots;

    private RaylibBackend(AssetStore store, RunOptions options, FontMeasurer fonts)
    {
        Store = store;
        _options = options;
        _fonts = fonts;
    }

    // The fonts, read and checked before the window opened.
    private readonly FontMeasurer _fonts;

    public AssetStore Store { get; }
    public bool IsHeadless => false;

    /// <summary>Frames per second drawn since the first frames, with the cap or without it.</summary>
    public double MeasuredFramesPerSecond
    {
        get
        {
            if (_framesMeasured <= 0) return 0;
            double seconds = Stopwatch.GetElapsedTime(_measureStart).TotalSeconds;
            return seconds > 0 ? _framesMeasured / seconds : 0;
        }
    }

    /// <summary>
    /// Processor time of the whole process (every thread, a software rasteriser's included) per
    /// frame drawn since the first frames, in milliseconds. Unlike the frame rate it hardly moves
    /// when other programs load the machine.
    /// </summary>
    public double CpuMillisecondsPerFrame =>
        _framesMeasured <= 0 ? 0 : (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtMeasureStart).TotalMilliseconds / _framesMeasured;

    public int ScreenshotsFailed => _failedScreenshots;

    /// <summary>
    /// The window backend, or null with one line that says why there can be no window here (no
    /// display, or raylib's native library does not load). Asked before anything opens: raylib
    /// crashes the process when its window cannot open.
    /// </summary>
    public static RaylibBackend? TryCreate(AssetStore store, RunOptions options, out string? problem)
    {
        problem = DisplayCheck.Problem();
        if (problem != null) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _))
        {
            problem = $"no window: raylib's native library cannot load on this machine ({RuntimeInformation.RuntimeIdentifier}); run with --headless";
            return null;
        }
        // Every font is read and checked before raylib is handed one (the start checks them again
        // from the same reading).
        var fonts = FontMeasurer.Of(store);
        problem = fonts.Problem;
        if (problem != null) return null;
        return new RaylibBackend(store, options, fonts);
    }

    /// <summary>Options of the window the command line accepts besides the common ones.</summary>
    public static void RegisterOptions()
    {
        RunOptions.ExtraOptions.Add("--msaa");
        // "fps restart": the window's frame figures count from here (a headless run has none).
        ScriptPlayer.RegisterCommand("fps", (_, words) =>
        {
            if (words is not ["restart"]) throw new FormatException("fps takes: restart");
            _open?.RestartMeasure();
        });
    }

    private static RaylibBackend? _open;

    /// <summary>Refuses window options with a bad value, as the common options are refused.</summary>
    public static void CheckOptions(RunOptions options)
    {
        if (options.Extra.TryGetValue("msaa", out var choice) && choice is not ("on" or "off"))
            throw new FormatException("--msaa takes on or off");
    }

    public void Open(World world, RunOptions options)
    {
        _world = world;
        NativeHeap.KeepLargeBlocksMapped();
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling costs a software rasteriser more than the rest of a frame; it is chosen
        // before the window opens, so by whether this machine has a GPU at all.
        bool msaa = !GraphicsDriver.LikelySoftware();
        if (options.Extra.TryGetValue("msaa", out var choice) && choice is "on" or "off") msaa = choice == "on";
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // raylib's own F12 files go to the working folder at start-up (see RemoveLibraryCaptures).
        _libraryFolder = Directory.GetCurrentDirectory();
        _openedUtc = DateTime.UtcNow.AddSeconds(-2); // file times may be coarse
        // A window that cannot open ends the process in one line inside this (see RaylibLog).
        RaylibLog.OpenWindow(() => Raylib.InitWindow(options.Width, options.Height, "Tarrowin"));
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetWindowMinSize(180, 320);
        var driver = GraphicsDriver.Describe();
        Log.Info($"graphics: {driver ?? "unknown driver"}; anti-aliasing {(msaa ? "4x" : "off")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        _renderer = new SceneRenderer { SoftwareRasteriser = GraphicsDriver.IsSoftware(driver) };
        _ui = new Ui.UiRenderer(Store, _fonts);
        _renderer.WorldCanvases = _ui.DrawWorldCanvases;
        Ui.UiRenderer.ParticleTexture = _renderer.ParticleTexture;
        Ui.UiRenderer.FindRenderTexture = name => RenderTargets.TryGet(name, out var texture) ? texture : null;
        world.AddSystem(FramePhase.Render, 0, this);
        world.Input.ScreenWidth = Raylib.GetScreenWidth();
        world.Input.ScreenHeight = Raylib.GetScreenHeight();

        _audio = RaylibAudioDevice.OpenOrSilent(Store, () => world.Time.RealTimeSinceStart);
        var audio = world.GetService<AudioSystem>();
        audio.Device?.Dispose();
        audio.Device = _audio;

        RunReport.AddFigure("fps", () => Math.Round(MeasuredFramesPerSecond, 1));
        RunReport.AddFigure("cpuMsPerFrame", () => Math.Round(CpuMillisecondsPerFrame, 2));
        RunReport.AddFigure("renderersDrawn", () => _lastDrawn);
        // From process start to the first frame on the screen, and to the first one in play (-1: not reached).
        RunReport.AddFigure("startup", () => new Dictionary<string, double> { ["firstFrameMs"] = _firstFrameMs, ["playableMs"] = _playableMs });
        RunReport.AddFigure("render", () => new Dictionary<string, object>
        {
            ["meshDrawCallsPerFrame"] = PerFrame(_drawCalls),
            ["meshTrianglesPerFrame"] = PerFrame(_triangles),
            ["uiCommandsPerFrame"] = PerFrame(_uiCommands),
            ["renderersDrawnPerFrame"] = PerFrame(_renderersDrawn),
            ["renderersLeftOutPerFrame"] = PerFrame(_renderersCulled),
            ["size"] = $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}",
            // Where a frame's wall-clock time goes, in milliseconds: the game between two
            // drawings, the UI draw list, handing the scene and the UI to the driver, and the
            // swap, which waits for a software rasteriser to finish the picture.
            ["msPerFrame"] = new Dictionary<string, double>
            {
                ["game"] = MsPerFrame(_logicTicks),
                ["uiLayout"] = MsPerFrame(_uiPrepareTicks),
                ["scene"] = MsPerFrame(_sceneTicks),
                ["sceneUploads"] = MsPerFrame(_uploadTicks),
                ["ui"] = MsPerFrame(_uiTicks),
                ["present"] = MsPerFrame(_presentTicks),
            },
        });
        _open = this;
        RunReport.AddFigure("window", () => new Dictionary<string, object>
        {
            ["screenshotsWritten"] = _screenshotsWritten,
            ["fullScreen"] = Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
        });
    }

    public HostEvents Poll(World world)
    {
        var input = world.Input;
        input.BeginFrame();
        var ev = new HostEvents
        {
            CloseRequested = Raylib.WindowShouldClose(),
            Minimized = Raylib.IsWindowMinimized(),
        };
        // A window that never had focus (a display without a window manager) never loses it.
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        ev.FocusLost = _everFocused && _wasFocused && !focused;
        _wasFocused = focused;
        if (_toggleFullScreen) ToggleFullScreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) RemoveLibraryCaptures();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width != input.ScreenWidth || height != input.ScreenHeight) Log.Info($"window size {width}x{height}");
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        _keys.Feed(input);
        FeedPointer(input);
        if (ev.FocusLost || ev.Minimized) ReleaseAll(input);
        _audio?.Update();
        return ev;
    }

    /// <summary>
    /// raylib's build saves "screenshotNNN.png" by itself on F12, and "screenrecNNN.gif" when
    /// Control+F12 ends a recording (no switch turns either off), just before the press reaches
    /// the game. Those written since the window opened go; the game's own screenshot stays.
    /// </summary>
    private void RemoveLibraryCaptures()
    {
        try
        {
            foreach (var pattern in LibraryCapturePatterns)
                foreach (var stray in Directory.EnumerateFiles(_libraryFolder, pattern))
                {
                    if (File.GetLastWriteTimeUtc(stray) < _openedUtc) continue;
                    try { File.Delete(stray); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"cannot remove {stray}: {e.Message}"); }
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"cannot look for raylib's screenshots: {e.Message}"); }
    }

    private static readonly string[] LibraryCapturePatterns = ["screenshot???.png", "screenrec???.gif"];

    private void ToggleFullScreen()
    {
        _toggleFullScreen = false;
        Raylib.ToggleBorderlessWindowed();
        Log.Info($"full screen {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off")}");
    }

    /// <summary>The window keys, read during the frame so that a script's presses count too.</summary>
    private void WindowKeys(World world)
    {
        var input = world.Input;
        if (input.GetKeyDown("F12")) _screenshots.Add(ScreenshotPath());
        if (input.GetKeyDown("F11")) _toggleFullScreen = true; // between frames, outside the drawing
    }

    private static string ScreenshotPath()
    {
        var stem = Path.GetFullPath($"tarrowin-{DateTime.Now:yyyyMMdd-HHmmss}");
        var path = stem + ".png";
        for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}.png";
        return path;
    }

    /// <summary>
    /// The left button as the touch, in engine screen points (y up from the bottom). A click
    /// that presses and releases within one frame ends on the next frame, so the press is seen.
    /// </summary>
    private void FeedPointer(Engine.Input.InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        var p = new Vector2(mouse.X, input.ScreenHeight - mouse.Y);
        if (_releasePending)
        {
            _releasePending = false;
            input.TouchUp(p);
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.TouchDown(p);
            if (!Raylib.IsMouseButtonDown(MouseButton.Left)) _releasePending = true;
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.TouchUp(p);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) input.TouchMove(p);
        _lastPointer = p;
    }

    /// <summary>Lets go of every key and the touch: their releases would go to another window.</summary>
    private void ReleaseAll(Engine.Input.InputState input)
    {
        _keys.ReleaseAll(input);
        if (input.TouchCount > 0) input.TouchUp(_lastPointer);
        _releasePending = false;
    }

    public float NextFrameDelta()
    {
        if (_firstFrame) { _firstFrame = false; return HeadlessBackend.DefaultFrameStep; }
        return Raylib.GetFrameTime();
    }

    public void Idle()
    {
        // Keep the window responsive (and its events coming) while the game is suspended.
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    public bool RequestScreenshot(string path)
    {
        _screenshots.Add(path);
        return true;
    }

    /// <summary>The render phase: the UI's draw list refreshed, the 3D world from its cameras (world-space canvases in it), the screen UI over it, then the screenshots.</summary>
    public void Run(World world)
    {
        WindowKeys(world);
        RenderStats.BeginFrame();
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _ui!.Prepare(world);
        long t1 = Stopwatch.GetTimestamp();
        _renderer!.Draw(world);
        Showcase.ShowcasePreviewInset.DrawAll(world);
        long t2 = Stopwatch.GetTimestamp();
        _ui.Draw(world);
        if (_screenshots.Count > 0) WriteScreenshots();
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        _lastDrawn = _renderer.LastDrawnCount;
        if (_framesDrawn >= WarmupFrames)
        {
            _uiPrepareTicks += t1 - t0;
            _sceneTicks += t2 - t1;
            _uploadTicks += RenderStats.UploadTicks;
            _uiTicks += t3 - t2;
            _presentTicks += t4 - t3;
            // The rest of the frame, from the end of the last one: input, game logic, physics, animation.
            if (_lastFrameEnd != 0) _logicTicks += t0 - _lastFrameEnd;
        }
        _lastFrameEnd = t4;
        if (_firstFrameMs < 0) _firstFrameMs = SinceProcessStart();
        if (_playableMs < 0 && BrenvoGames.Scene.IsPlayable(world))
        {
            _playableMs = SinceProcessStart();
            // The compile profile ends with the start-up: the next start replays that, not the whole session.
            StartupProfile.Stop();
        }
        CountFrame();
    }

    private double _firstFrameMs = -1, _playableMs = -1;

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return Math.Round((DateTime.Now - self.StartTime).TotalMilliseconds);
    }

    private long _uploadTicks, _uiPrepareTicks, _sceneTicks, _uiTicks, _presentTicks, _logicTicks, _lastFrameEnd;

    private double MsPerFrame(long ticks) => _framesMeasured > 0 ? Math.Round(ticks * 1000.0 / Stopwatch.Frequency / _framesMeasured, 2) : 0;

    private void CountFrame()
    {
        _framesDrawn++;
        if (_framesDrawn == WarmupFrames) RestartMeasure();
        else if (_framesDrawn > WarmupFrames)
        {
            _framesMeasured++;
            _drawCalls += RenderStats.MeshDrawCalls;
            _triangles += RenderStats.MeshTriangles;
            _uiCommands += RenderStats.UiCommands;
            _renderersDrawn += _renderer!.LastDrawnCount;
            _renderersCulled += _renderer.LastCulledCount;
        }
    }

    /// <summary>Starts the frame-rate, processor-time and drawing figures again from this frame (the script's "fps restart").</summary>
    private void RestartMeasure()
    {
        _measureStart = Stopwatch.GetTimestamp();
        _cpuAtMeasureStart = Process.GetCurrentProcess().TotalProcessorTime;
        _framesMeasured = 0;
        _drawCalls = _triangles = _uiCommands = _renderersDrawn = _renderersCulled = 0;
        _uploadTicks = _uiPrepareTicks = _sceneTicks = _uiTicks = _presentTicks = _logicTicks = 0;
    }

    private double PerFrame(long total) => _framesMeasured > 0 ? Math.Round(total / (double)_framesMeasured, 1) : 0;

    private void WriteScreenshots()
    {
        // What the UI drew is still in the library's batch: draw it before reading the pixels.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        foreach (var path in _screenshots)
        {
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (Raylib.ExportImage(image, path))
                {
                    _screenshotsWritten++;
                    Log.Notice($"screenshot written: {path}");
                }
                else Fail($"cannot write the screenshot {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Fail($"cannot write the screenshot {path}: {e.Message}");
            }
        }
        Raylib.UnloadImage(image);
        _screenshots.Clear();
    }

    private void Fail(string message)
    {
        _failedScreenshots++;
        Log.Error(message);
    }

    public void Dispose()
    {
        if (_world != null && _audio != null)
        {
            var audio = _world.GetService<AudioSystem>();
            if (ReferenceEquals(audio.Device, _audio)) audio.Device = new SilentAudioDevice(() => _world.Time.RealTimeSinceStart);
        }
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_open == this) _open = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
