using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Logging;

namespace BrenvoGames;

/// <summary>
/// What the player sees when the run cannot go on (a start-up stopped on bad data, a map that
/// did not load): a panel over everything with the reason and the path of the log, built in code
/// so it needs no screen file that might be the broken data. In a window it stays for
/// <see cref="ShowSeconds"/> seconds of real time or until a click or key, then the run ends
/// with exit code 1 (also when the window is closed first); without a window the run ends at
/// once. The first reason of a run is shown.
/// </summary>
public sealed class FatalErrorNotice : Behaviour
{
    public const string ObjectName = "FatalErrorNotice";
    public const float ShowSeconds = 10f;
    public const int ExitCode = 1;

    /// <summary>Above every screen of the game and the host's overlays.</summary>
    public const int SortingOrder = 32000;

    private float _left;
    private bool _quit;

    public string Reason { get; private set; } = "";
    public string LogPath { get; private set; } = "";

    /// <summary>The label with the reason and the log's path.</summary>
    public Label Message { get; private set; } = null!;

    /// <summary>Shows the notice in the current world and ends the run (at once without a window).</summary>
    public static FatalErrorNotice? Show(string reason)
    {
        if (!World.HasCurrent) return null;
        var world = World.Current;
        if (world.FindObjectOfType<FatalErrorNotice>() is { } shown && shown.IsAlive()) return shown;

        var logPath = LogFileOf(world);
        var root = new SceneObject(ObjectName) { Layer = UiLayer };
        root.AddComponent<RectTransform>().StretchToParent();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ScreenMatchMode = CanvasScreenMatch.Expand;
        root.AddComponent<GraphicRaycaster>();

        // The backdrop takes every touch: nothing of the game underneath can be pressed any more.
        Panel("Backdrop", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Rgb(0.04f, 0.05f, 0.09f, 0.94f)).RaycastTarget = true;
        var panel = Panel("Panel", root.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(920, 900), Rgb(0.16f, 0.18f, 0.25f));
        panel.CornerRadius = 40;
        Text("Title", panel.Transform, new Vector2(0, 330), new Vector2(820, 110), "The game cannot go on", 58, Rgb(1f, 0.82f, 0.25f));
        var message = Text("Message", panel.Transform, new Vector2(0, 20), new Vector2(820, 480),
            reason + "\n\nDetails are in the log:\n" + logPath, 36, Rgb(0.92f, 0.94f, 1f));
        bool window = HostServices.Of(world).HasWindow;
        Text("Hint", panel.Transform, new Vector2(0, -370), new Vector2(820, 70),
            window ? "Click or press a key to close" : "", 32, Rgb(0.6f, 0.64f, 0.74f));

        var notice = root.AddComponent<FatalErrorNotice>();
        notice.Reason = reason;
        notice.LogPath = logPath;
        notice.Message = message;
        notice._left = ShowSeconds;
        // A window closed, or a frame limit reached, while the notice shows still ends a failed run.
        world.OnShutdown(0, () => { if (!notice._quit) world.RequestQuit(ExitCode); });
        if (!window) notice.Quit();
        return notice;
    }

    protected override void Update()
    {
        if (_quit) return;
        _left -= World.Time.UnscaledDeltaTime;
        var input = World.Input;
        if (_left <= 0f || input.PointerPressedThisFrame || input.GetKeyDown("Escape") || input.GetKeyDown("Enter") || input.GetKeyDown("Space"))
            Quit();
    }

    private void Quit()
    {
        _quit = true;
        World.RequestQuit(ExitCode);
    }

    private static string LogFileOf(World world)
    {
        var setup = world.FindService<FrameworkRoot>()?.Setup;
        return setup == null ? FrameworkLogging.LogFileName : Path.Combine(setup.ResolveLogDirectory(), FrameworkLogging.LogFileName);
    }

    // ---- building ----

    private static readonly int UiLayer = Layers.NameToLayer("UI");

    private static Color Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    private static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name) { Layer = UiLayer };
        node.Transform.SetParent(parent, worldPositionStays: false);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Image Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var image = Node(name, parent, anchorMin, anchorMax, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size).SceneObject.AddComponent<Label>();
        label.RichTextEnabled = false; // a reason or a path may hold "<"
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = Alignment.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RaycastTarget = false;
        return label;
    }
}
