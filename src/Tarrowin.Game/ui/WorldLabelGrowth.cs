using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The world's canvases that are read (marked as a label, a price or a sign: pay spots' labels,
/// capacity labels, the smelter's counts, what a chest holds, the signs on the ground) grow in a
/// window whose shape draws the world small against its text size. The camera keeps its height of
/// view, so the world's pixels follow the window's height, while the least size of capitals the
/// screen's texts keep (<see cref="ScreenTextSizes"/>) follows its shorter side: in a landscape
/// window the world is drawn at 9/16 of that size against the portrait window the game is laid
/// out for. Each canvas grows from the size it was given, only as far as its smallest text needs
/// to read, up to <see cref="MostGrowth"/> for the window's shape (none in a portrait window of
/// 9 × 16 or narrower, where nothing changes; a window turned back to portrait sets them back).
/// The activity and video pads' signs grow by their own rule (<see cref="PadSign"/>) and are left
/// alone.
/// </summary>
public sealed class WorldLabelGrowth : IWorldService, IFrameSystem
{
    /// <summary>Just before the placement pass, which sets the grown canvases down.</summary>
    public const int SystemOrder = ScreenPlacementPass.SystemOrder - 1;

    /// <summary>The height of the portrait window whose width is <see cref="ScreenTextSizes.BaseShortSide"/>.</summary>
    public const float BaseHeight = 960f;

    // A change of growth smaller than this share is not made (the canvas would tremble as the camera moves).
    private const float Step = 0.02f;

    // How often a canvas's texts are gathered again (rows of a price are made and dropped).
    private const int GatherFrames = 30;

    private sealed class Grown
    {
        public Vector3 Given, Set;
        public float Growth = 1f;
        public Label[] Texts = [];
        public int Gathered = -GatherFrames;
    }

    private readonly Dictionary<Canvas, Grown> _grown = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Canvas> _leftAlone = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> _gone = [];

    public void Attach(World world) => world.AddSystem(FramePhase.Late, SystemOrder, this);

    /// <summary>
    /// How much smaller than the least size of text the world is drawn in a window of this size
    /// against the portrait window of 540 × 960: its shorter side against that window's width, over
    /// its height against that window's height (1 in a portrait window of 9 × 16 or narrower).
    /// </summary>
    public static float ShapeFactor(Vector2 screen) =>
        MathF.Max(1f, MathF.Min(screen.X, screen.Y) / ScreenTextSizes.BaseShortSide * BaseHeight / MathF.Max(1f, screen.Y));

    /// <summary>
    /// The most a world label grows in a window of this size: none where the world is drawn as in
    /// the portrait window, else as far as a pad's sign grows there (a label far off in the wide
    /// view, which a portrait window would not show at all, needs more than the shape's factor).
    /// </summary>
    public static float MostGrowth(Vector2 screen)
    {
        float factor = ShapeFactor(screen);
        return factor > 1.001f ? PadSign.MostGrowth * factor : 1f;
    }

    /// <summary>How much larger than it was given the canvas is drawn now (1 for one never grown).</summary>
    public float GrowthOf(Canvas canvas) => _grown.TryGetValue(canvas, out var g) ? g.Growth : 1f;

    /// <summary>
    /// Leaves <paramref name="canvas"/> to its owner from now on: its scale as it was given (set
    /// back when it had grown), which the owner may grow by its own rule.
    /// </summary>
    public Vector3 LeaveAlone(Canvas canvas)
    {
        _leftAlone.Add(canvas);
        if (!_grown.Remove(canvas, out var g)) return canvas.Transform.LocalScale;
        if (canvas.Transform.LocalScale == g.Set) canvas.Transform.LocalScale = g.Given;
        return canvas.Transform.LocalScale;
    }

    public void Run(World world)
    {
        var screen = ScreenPlacement.ScreenOf(world);
        float most = MostGrowth(screen);
        float aimed = ReadableGrowth.AimedCapitals(screen);
        var ui = world.GetService<UiSystem>();
        int frame = world.FrameCount;
        // Those grown before, hidden now or not (a canvas set down again is shown at the size it needs at once)...
        foreach (var (c, g) in _grown)
        {
            if (c.IsDestroyed) _gone.Add(c);
            else if (c.SceneObject.ActiveInHierarchy) Grow(c, g, most, aimed, frame);
        }
        // ...and the ones shown since.
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nothing to do until the window's shape calls for growth.
            if (most <= 1f || _grown.ContainsKey(c) || !Grows(c) || !c.SceneObject.ActiveInHierarchy || Above(c) is { } outer && Grows(outer)) continue;
            var g = new Grown { Given = c.Transform.LocalScale, Set = c.Transform.LocalScale };
            _grown[c] = g;
            Grow(c, g, most, aimed, frame);
        }
        // Canvases destroyed since: forgotten.
        foreach (var c in _gone) _grown.Remove(c);
        _gone.Clear();
    }

    private static void Grow(Canvas c, Grown g, float most, float aimed, int frame)
    {
        // Its owner set its scale since (a pop, a template's size again): that is the size it is given now.
        if (c.Transform.LocalScale != g.Set)
        {
            g.Given = c.Transform.LocalScale;
            g.Growth = 1f;
        }
        float growth = most <= 1f ? 1f : Math.Clamp(g.Growth * Needed(c, g, frame, aimed), 1f, most);
        if (MathF.Abs(growth - g.Growth) <= Step * g.Growth && !(growth == 1f && g.Growth != 1f) && c.Transform.LocalScale == g.Given * g.Growth) return;
        g.Growth = growth;
        g.Set = g.Given * growth;
        c.Transform.LocalScale = g.Set;
    }

    // A canvas of the world marked as read: a label, a price or a sign (not a floating cash text, a work ring or a bubble).
    private bool Grows(Canvas c) => !c.IsDestroyed && c.RenderMode == CanvasRenderMode.WorldSpace && !_leftAlone.Contains(c)
        && c.SceneObject.GetComponent<ScreenReadable>() is { Kind: ReadableKind.Label or ReadableKind.Price or ReadableKind.Sign };

    // The canvas a nested one is drawn in (which grows it with itself when it grows).
    private static Canvas? Above(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } outer) return outer;
        return null;
    }

    // How many times larger the canvas's smallest shown text must be drawn to read (1 when it reads, or shows nothing).
    private static float Needed(Canvas canvas, Grown g, int frame, float aimed)
    {
        if (frame - g.Gathered >= GatherFrames || frame < g.Gathered || g.Texts.Length == 0)
        {
            g.Texts = canvas.SceneObject.GetComponentsInChildren<Label>(true);
            g.Gathered = frame;
        }
        float least = float.PositiveInfinity;
        foreach (var label in g.Texts)
        {
            if (label.IsDestroyed || !label.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.PlainText)) continue;
            if (ScreenTextSizes.CapitalsOf(label, out float px) && px > 1e-3f) least = MathF.Min(least, px);
        }
        return float.IsFinite(least) ? aimed / least : 1f;
    }
}
