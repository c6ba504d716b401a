using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// What the placements keep clear of, gathered: the keep-out widgets the screens name, the fixed
/// places a tip holds on its way, and their screen rectangles, measured again only when a widget
/// among them changed (see <see cref="KeepOutsMeasured"/>).
/// </summary>
public static partial class ScreenPlacement
{
    private static readonly List<RectTransform> KeepOuts = [];
    private static readonly List<RectTransform> TipKeepOuts = [];
    // The rectangles shown this frame: those for the world first, then those for the tips alone.
    private static Rect[] s_rects = new Rect[16];
    private static int s_rectFrame = -1;
    private static int s_rectCount, s_tipRectCount;

    static ScreenPlacement() => ResetRegistry.Register(typeof(ScreenPlacement), () =>
    {
        KeepOuts.Clear();
        TipKeepOuts.Clear();
        KeepOutBoxes.Clear();
        s_rectFrame = -1;
        s_rectCount = 0;
        s_tipRectCount = 0;
        s_claimedCount = 0;
        s_lastClaimedCount = 0;
        PassClaims = 0;
        s_looking = false;
    });

    /// <summary>
    /// Keeps the boxes off this widget while it is shown; with <paramref name="tipsOnly"/> only the
    /// tips keep off it (a dialog's frame: the world under a dialog needs no room of its own).
    /// </summary>
    public static void AddKeepOut(RectTransform? widget, bool tipsOnly = false)
    {
        var list = tipsOnly ? TipKeepOuts : KeepOuts;
        if (widget != null && !list.Contains(widget)) list.Add(widget);
        s_rectFrame = -1;
    }

    public static void RemoveKeepOut(RectTransform? widget)
    {
        if (widget == null) return;
        KeepOuts.Remove(widget);
        TipKeepOuts.Remove(widget);
        s_rectFrame = -1;
    }

    public static int KeepOutCount => KeepOuts.Count + TipKeepOuts.Count;

    /// <summary>
    /// Gathers the keep-out rectangles afresh at their next read: the placement pass starts so,
    /// since a widget shown or hidden earlier in the frame (after a first read) changes them.
    /// </summary>
    public static void GatherAgain() => s_rectFrame = -1;

    /// <summary>Which of the keep-out widgets of <paramref name="world"/> are shown now, as one number.</summary>
    public static long ShownStamp(World world)
    {
        long stamp = KeepOuts.Count;
        unchecked
        {
            foreach (var w in KeepOuts)
                stamp = stamp * 31 + (w.IsAlive() && w.World == world && w.SceneObject.ActiveInHierarchy ? 1 : 2);
        }
        return stamp;
    }

    private static readonly List<(object Owner, Rect Box)> KeepOutBoxes = [];

    /// <summary>
    /// Keeps the boxes off a fixed place of the screen while <paramref name="owner"/> holds it (a
    /// tip's whole way while it shows): given again, the owner's place moves.
    /// </summary>
    public static void AddKeepOutBox(object owner, Rect box)
    {
        RemoveKeepOutBox(owner);
        if (box.Width > 0 && box.Height > 0) KeepOutBoxes.Add((owner, box));
        s_rectFrame = -1;
    }

    /// <summary>Whether <paramref name="box"/> lies over one of the fixed places held now (a tip on its way) by more than a few pixels.</summary>
    public static bool CrossesKeepOutBox(Rect box)
    {
        const float Few = 3f;
        foreach (var (_, held) in KeepOutBoxes)
        {
            var shared = held.Intersect(box);
            if (shared.Width > Few && shared.Height > Few) return true;
        }
        return false;
    }

    public static void RemoveKeepOutBox(object owner)
    {
        for (int i = KeepOutBoxes.Count - 1; i >= 0; i--)
            if (ReferenceEquals(KeepOutBoxes[i].Owner, owner)) KeepOutBoxes.RemoveAt(i);
        s_rectFrame = -1;
    }

    /// <summary>Writes down what the keep-out rectangles of <paramref name="world"/> are made of (see <see cref="ScreenPlacementPass"/>).</summary>
    internal static void AddKeepOutInputs(World world, PlacementInputs inputs)
    {
        // The rectangles as they stand now, by a number that changes with any of them: a widget
        // shown, hidden, moved or resized (or a part shown under it, a countdown's text) changes
        // them, and only such a widget is measured again (see UiSystem.DrawnBounds).
        Gather(world);
        inputs.Add(s_keepOutVersion);
    }

    /// <summary>The margin in pixels for a screen of this size.</summary>
    public static float Margin(Vector2 screen) => MathF.Max(2f, MathF.Min(screen.X, screen.Y) * MarginShare);

    /// <summary>
    /// The screen rectangles of the keep-out widgets for the world shown now, gathered once a
    /// frame (a widget that is hidden, gone or has no size is left out).
    /// </summary>
    public static ReadOnlySpan<Rect> KeepOutRects(World world)
    {
        Gather(world);
        return s_rects.AsSpan(0, s_rectCount);
    }

    /// <summary>What a tip keeps clear of: the widgets for the world and the dialogs' frames.</summary>
    public static ReadOnlySpan<Rect> TipKeepOutRects(World world)
    {
        Gather(world);
        return s_rects.AsSpan(0, s_rectCount + s_tipRectCount);
    }

    private static void Gather(World world)
    {
        int frame = world.Time.FrameCount;
        if (frame == s_rectFrame) return;
        s_rectFrame = frame;
        long walked = WorkCounts.SubtreesWalked.Total;
        int count = 0;
        var ui = world.GetService<UiSystem>();
        GatherFrom(KeepOuts, world, ui, ref count);
        foreach (var (_, box) in KeepOutBoxes)
        {
            if (count == s_rects.Length) Array.Resize(ref s_rects, s_rects.Length * 2);
            s_rects[count++] = box;
        }
        int all = count;
        GatherFrom(TipKeepOuts, world, ui, ref all);
        // A different set of rectangles (or one of them elsewhere) is a new version: the placements read it.
        if (all != s_rectCount + s_tipRectCount || count != s_rectCount || !s_rects.AsSpan(0, all).SequenceEqual(s_lastRects.AsSpan(0, all)))
        {
            s_keepOutVersion++;
            if (s_lastRects.Length < s_rects.Length) s_lastRects = new Rect[s_rects.Length];
            s_rects.AsSpan(0, all).CopyTo(s_lastRects);
        }
        s_rectCount = count;
        s_tipRectCount = all - count;
        KeepOutsMeasured.Add(WorkCounts.SubtreesWalked.Total - walked);
    }

    private static Rect[] s_lastRects = new Rect[16];
    private static long s_keepOutVersion;

    /// <summary>The keep-out widgets measured again because something in them changed (the run report's count).</summary>
    public static readonly WorkCounts.Counter KeepOutsMeasured = WorkCounts.Register("keepOutsMeasured");

    private static void GatherFrom(List<RectTransform> widgets, World world, UiSystem ui, ref int count)
    {
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            if (!w.IsAlive())
            {
                widgets.RemoveAt(i);
                continue;
            }
            if (w.World != world || !w.SceneObject.ActiveInHierarchy) continue;
            // What it draws may reach past its rectangle (a countdown hung under a button, a
            // glow): the box kept clear holds both.
            if (!ui.RectAndDrawnBounds(w, out var r)) continue;
            if (count == s_rects.Length) Array.Resize(ref s_rects, s_rects.Length * 2);
            s_rects[count++] = r;
        }
    }
}
