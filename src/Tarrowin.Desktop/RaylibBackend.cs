using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop;

/// <summary>The window: raylib opens it, feeds input and draws the world every frame.</summary>
public sealed class RaylibBackend : IHostBackend, IFrameSystem
{
    private readonly RunOptions _options;
    private readonly List<string> _screenshots = [];
    private SceneRenderer? _renderer;
    private Ui.UiRenderer? _ui;
    private bool _firstFrame = true;
    private bool _wasFocused = true;

    private RaylibBackend(AssetStore store, RunOptions options)
    {
        Store = store;
        _options = options;
    }

    public AssetStore Store { get; }
    public bool IsHeadless => false;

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

    public void Open(World world, RunOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | (options.Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(options.Width, options.Height, "Tarrowin");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        _renderer = new SceneRenderer();
        _ui = new Ui.UiRenderer();
        world.AddSystem(FramePhase.Render, 0, this);
        world.Input.ScreenWidth = Raylib.GetScreenWidth();
        world.Input.ScreenHeight = Raylib.GetScreenHeight();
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
        bool focused = Raylib.IsWindowFocused();
        ev.FocusLost = _wasFocused && !focused;
        _wasFocused = focused;
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();
        KeyMap.Feed(input);
        var mouse = Raylib.GetMousePosition();
        var p = new Vector2(mouse.X, input.ScreenHeight - mouse.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.TouchDown(p);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.TouchUp(p);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) input.TouchMove(p);
        if (input.GetKeyDown("F12")) _screenshots.Add(Path.GetFullPath($"tarrowin-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        return ev;
    }

    public float NextFrameDelta()
    {
        if (_firstFrame) { _firstFrame = false; return 1f / 60f; }
        return Raylib.GetFrameTime();
    }

    public void Idle()
    {
        // Keep the window responsive while the game is suspended.
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    public bool RequestScreenshot(string path)
    {
        _screenshots.Add(path);
        return true;
    }

    /// <summary>The render phase: the 3D world from the main camera, the UI over it, then the screenshots.</summary>
    public void Run(World world)
    {
        Raylib.BeginDrawing();
        _renderer!.Draw(world);
        _ui!.Draw(world);
        if (_screenshots.Count > 0)
        {
            var image = Raylib.LoadImageFromScreen();
            foreach (var path in _screenshots)
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (Raylib.ExportImage(image, path)) Log.Info($"screenshot written: {path}");
                else Log.Error($"cannot write the screenshot {path}");
            }
            Raylib.UnloadImage(image);
            _screenshots.Clear();
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
