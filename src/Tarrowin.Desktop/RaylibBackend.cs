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

namespace Tarrowin.Desktop;

/// <summary>
/// The window: raylib opens it, feeds input and window events, plays sound and draws the
/// world every frame. The left mouse button is the touch; minimising the window is the
/// application pause, losing focus flushes the saves, closing it quits in order (the runner
/// does both through the world).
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
    private Vector2 _lastPointer;
    private int _framesDrawn;
    private long _measureStart;
    private TimeSpan _cpuAtMeasureStart;
    private int _framesMeasured;
    private int _lastDrawn;

    private RaylibBackend(AssetStore store, RunOptions options)
    {
        Store = store;
        _options = options;
    }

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

    /// <summary>The window backend, or the headless one when raylib's native library cannot load here.</summary>
    public static IHostBackend CreateOrFallBack(AssetStore store, RunOptions options)
    {
        try
        {
            NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _);
            return new RaylibBackend(store, options);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            Log.Error($"no window: raylib cannot load on this machine ({e.Message}); running headless");
            return new HeadlessBackend();
        }
    }

    /// <summary>Options of the window the command line accepts besides the common ones.</summary>
    public static void RegisterOptions()
    {
        RunOptions.ExtraOptions.Add("--msaa");
    }

    public void Open(World world, RunOptions options)
    {
        _world = world;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling costs a software rasteriser more than the rest of a frame; it is chosen
        // before the window opens, so by whether this machine has a GPU at all.
        bool msaa = !GraphicsDriver.LikelySoftware();
        if (options.Extra.TryGetValue("msaa", out var choice))
        {
            if (choice is "on" or "off") msaa = choice == "on";
            else Log.Warning($"--msaa takes on or off, not '{choice}': anti-aliasing is {(msaa ? "on" : "off")}");
        }
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Tarrowin");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetWindowMinSize(180, 320);
        var driver = GraphicsDriver.Describe();
        Log.Info($"graphics: {driver ?? "unknown driver"}; anti-aliasing {(msaa ? "4x" : "off")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        _renderer = new SceneRenderer { SoftwareRasteriser = GraphicsDriver.IsSoftware(driver) };
        _ui = new Ui.UiRenderer(Store);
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
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();
        KeyMap.Feed(input);
        FeedPointer(input);
        if (ev.FocusLost || ev.Minimized) ReleaseAll(input);
        if (input.GetKeyDown("F12")) _screenshots.Add(Path.GetFullPath($"tarrowin-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        _audio?.Update();
        return ev;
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
        KeyMap.ReleaseAll(input);
        if (input.TouchCount > 0) input.TouchUp(_lastPointer);
        _releasePending = false;
    }

    public float NextFrameDelta()
    {
        if (_firstFrame) { _firstFrame = false; return 1f / 60f; }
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
        Raylib.BeginDrawing();
        _ui!.Prepare(world);
        _renderer!.Draw(world);
        Showcase.ShowcasePreviewInset.DrawAll(world);
        _ui.Draw(world);
        if (_screenshots.Count > 0) WriteScreenshots();
        Raylib.EndDrawing();
        _lastDrawn = _renderer.LastDrawnCount;
        CountFrame();
    }

    private void CountFrame()
    {
        _framesDrawn++;
        if (_framesDrawn == WarmupFrames)
        {
            _measureStart = Stopwatch.GetTimestamp();
            _cpuAtMeasureStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else if (_framesDrawn > WarmupFrames) _framesMeasured++;
    }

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
                if (Raylib.ExportImage(image, path)) Log.Info($"screenshot written: {path}");
                else Log.Error($"cannot write the screenshot {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write the screenshot {path}: {e.Message}");
            }
        }
        Raylib.UnloadImage(image);
        _screenshots.Clear();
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
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
