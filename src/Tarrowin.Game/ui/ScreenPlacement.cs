using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The one rule for everything drawn over the world that follows a point of it (pay-spot labels,
/// guide bubbles and edge arrows, capacity labels, the developers' NPC labels): a box stays
/// whole on the screen, a margin in from its edges, and outside the rectangles of the screens'
/// own widgets (the counters and buttons). Screens name the widgets to keep clear with
/// <see cref="AddKeepOut"/>; a box that would overlap one leaves it by the shortest way that
/// stays on screen. Labels of one kind yield to each other by claiming their places in turn
/// (<see cref="Claim"/>); boxes that follow points near each other are stacked with
/// <see cref="Stack"/>. Everything is in screen pixels with y up, the space of
/// <see cref="RectTransform.GetScreenCorners"/>, so boxes of any canvas meet the same rule.
/// </summary>
public static class ScreenPlacement
{
    /// <summary>The gap kept to the screen's edges and around the widgets, as a share of the screen's shorter side.</summary>
    public const float MarginShare = 0.012f;

    private static readonly List<RectTransform> KeepOuts = [];
    private static Rect[] s_rects = new Rect[16];
    private static int s_rectFrame = -1;
    private static int s_rectCount;

    static ScreenPlacement() => ResetRegistry.Register(typeof(ScreenPlacement), () =>
    {
        KeepOuts.Clear();
        s_rectFrame = -1;
        s_rectCount = 0;
        s_claimedFrame = -1;
        s_claimedCount = 0;
    });

    /// <summary>Keeps the boxes off this widget while it is shown.</summary>
    public static void AddKeepOut(RectTransform? widget)
    {
        if (widget != null && !KeepOuts.Contains(widget)) KeepOuts.Add(widget);
        s_rectFrame = -1;
    }

    public static void RemoveKeepOut(RectTransform? widget)
    {
        if (widget != null) KeepOuts.Remove(widget);
        s_rectFrame = -1;
    }

    public static int KeepOutCount => KeepOuts.Count;

    /// <summary>The margin in pixels for a screen of this size.</summary>
    public static float Margin(Vector2 screen) => MathF.Max(2f, MathF.Min(screen.X, screen.Y) * MarginShare);

    /// <summary>
    /// The screen rectangles of the keep-out widgets shown now, gathered once a frame (a widget
    /// that is hidden, gone or has no size is left out).
    /// </summary>
    public static ReadOnlySpan<Rect> KeepOutRects(World world)
    {
        int frame = world.Time.FrameCount;
        if (frame == s_rectFrame) return s_rects.AsSpan(0, s_rectCount);
        s_rectFrame = frame;
        s_rectCount = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = KeepOuts.Count - 1; i >= 0; i--)
        {
            var w = KeepOuts[i];
            if (!w.IsAlive())
            {
                KeepOuts.RemoveAt(i);
                continue;
            }
            if (w.World != world || !w.SceneObject.ActiveInHierarchy) continue;
            w.GetScreenCorners(corners);
            var r = Bounds(corners);
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (s_rectCount == s_rects.Length) Array.Resize(ref s_rects, s_rects.Length * 2);
            s_rects[s_rectCount++] = r;
        }
        return s_rects.AsSpan(0, s_rectCount);
    }

    /// <summary>The axis-aligned bounds of four corners.</summary>
    public static Rect Bounds(ReadOnlySpan<Vector2> corners)
    {
        var min = corners[0];
        var max = corners[0];
        for (int i = 1; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Where a box of <paramref name="size"/> wanting its centre at <paramref name="centre"/>
    /// goes: the nearest centre that keeps it inside the screen (less the margin) and clear of
    /// every rectangle of <paramref name="avoid"/>. When nothing clears them all (a box larger
    /// than the room left), it stays on screen and clears as many as it can.
    /// </summary>
    public static Vector2 Place(Vector2 centre, Vector2 size, Vector2 screen, ReadOnlySpan<Rect> avoid, float margin) =>
        Place(centre, size, screen, avoid, margin, null);

    /// <summary>
    /// <see cref="Place(Vector2, Vector2, Vector2, ReadOnlySpan{Rect}, float)"/> with the centre
    /// also held inside <paramref name="reach"/> (a label that must stay by the point it labels).
    /// </summary>
    public static Vector2 Place(Vector2 centre, Vector2 size, Vector2 screen, ReadOnlySpan<Rect> avoid, float margin, Rect? reach)
    {
        var half = size / 2;
        var c = Inside(centre, half, screen, margin, reach);
        // Each step leaves the first rectangle it overlaps by the shortest way that stays on
        // screen and lands clear of the others; a few steps settle any realistic layout.
        for (int step = 0; step < 4; step++)
        {
            int hit = FirstOverlap(c, half, avoid, margin, -1);
            if (hit < 0) return c;
            var r = avoid[hit];
            Span<Vector2> ways =
            [
                new(r.XMin - margin - half.X, c.Y), new(r.XMax + margin + half.X, c.Y),
                new(c.X, r.YMin - margin - half.Y), new(c.X, r.YMax + margin + half.Y),
            ];
            var best = c;
            float bestCost = float.MaxValue;
            bool bestClear = false;
            foreach (var way in ways)
            {
                var w = Inside(way, half, screen, margin, reach);
                if (FirstOverlap(w, half, avoid, margin, -1) == hit) continue; // pushed back in by the screen's edge
                bool clear = FirstOverlap(w, half, avoid, margin, -1) < 0;
                float cost = Vector2.DistanceSquared(w, centre);
                if (clear && !bestClear || clear == bestClear && cost < bestCost)
                {
                    best = w;
                    bestCost = cost;
                    bestClear = clear;
                }
            }
            if (bestCost == float.MaxValue) return c;
            c = best;
            if (bestClear) return c;
        }
        return c;
    }

    /// <summary>
    /// Moves a widget that has just been put at the point it follows so that its box meets the
    /// rule (the screen, the margin, the keep-out widgets), and returns the move in pixels. The
    /// widget's axes are taken to run along the screen's, as they do for the overlay and for
    /// labels facing the camera; the move is turned into its own units by its size on screen.
    /// </summary>
    public static Vector2 Keep(RectTransform widget) => Keep(widget, null);

    /// <summary>
    /// <see cref="Keep(RectTransform)"/> for a label that belongs to a point of the world seen at
    /// <paramref name="anchor"/> (screen pixels). While the point is on screen, or off it by less
    /// than half the label, the label is moved whole onto the screen, but never so far that it
    /// leaves the point behind (by more than its own size). Further off, the label would only
    /// show as a cut piece: it is left where it is and the result is NaN, so the caller hides it.
    /// </summary>
    public static Vector2 Keep(RectTransform widget, Vector2? anchor) => Keep(widget, anchor, null);

    private static Rect[] s_withExtra = new Rect[17];

    /// <summary>
    /// <see cref="Keep(RectTransform, Vector2?)"/> that also keeps clear of
    /// <paramref name="alsoAvoid"/> (the player's figure, for a label that yields to it).
    /// </summary>
    public static Vector2 Keep(RectTransform widget, Vector2? anchor, Rect? alsoAvoid) => Keep(widget, anchor, alsoAvoid, false);

    /// <summary>How far a label may go from the point it labels, in its own sizes, by default.</summary>
    public const float LabelReach = 1.5f;

    /// <summary>
    /// <see cref="Keep(RectTransform, Vector2?, Rect?)"/>; with <paramref name="amongOthers"/> the
    /// label also keeps clear of the labels placed so far this frame (see <see cref="Claim"/>)
    /// and claims its own place, so labels of the same kind yield to each other.
    /// </summary>
    public static Vector2 Keep(RectTransform widget, Vector2? anchor, Rect? alsoAvoid, bool amongOthers, float reach = LabelReach)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        widget.GetScreenCorners(corners);
        var box = Bounds(corners);
        var move = MoveFor(box, widget.World, anchor, alsoAvoid, amongOthers, reach);
        if (amongOthers && !float.IsNaN(move.X)) Claim(widget.World, new Rect(box.X + move.X, box.Y + move.Y, box.Width, box.Height));
        if (float.IsNaN(move.X)) return move;
        if (move == Vector2.Zero) return move;
        var r = widget.Rect;
        var local = new Vector2(move.X * r.Width / box.Width, move.Y * r.Height / box.Height);
        // The widget's own scale and tilt turn its units into its parent's.
        var t = widget.Transform;
        var inParent = Vector3.Transform(new Vector3(local * new Vector2(t.LocalScale.X, t.LocalScale.Y), 0), t.LocalRotation);
        widget.AnchoredPosition3D += inParent;
        return move;
    }

    /// <summary>
    /// The move in pixels that the rule gives a box on the screen of <paramref name="world"/>
    /// (see <see cref="Keep(RectTransform, Vector2?, Rect?)"/>), without moving anything: for
    /// what is placed another way (a canvas of the world set down by its position).
    /// </summary>
    public static Vector2 MoveFor(Rect box, World world, Vector2? anchor, Rect? alsoAvoid, bool amongOthers = false, float reach = LabelReach)
    {
        if (box.Width <= 0 || box.Height <= 0) return Vector2.Zero;
        var screen = new Vector2(MathF.Max(1, world.Input.ScreenWidth), MathF.Max(1, world.Input.ScreenHeight));
        if (anchor is { } a && (a.X < -box.Width / 2 || a.Y < -box.Height / 2 || a.X > screen.X + box.Width / 2 || a.Y > screen.Y + box.Height / 2))
            return new Vector2(float.NaN);
        var avoid = KeepOutRects(world);
        var claimed = amongOthers ? Claimed(world) : [];
        if (alsoAvoid.HasValue || claimed.Length > 0)
        {
            int n = avoid.Length + claimed.Length + 1;
            if (s_withExtra.Length < n) s_withExtra = new Rect[n * 2];
            avoid.CopyTo(s_withExtra);
            claimed.CopyTo(s_withExtra.AsSpan(avoid.Length));
            int count = avoid.Length + claimed.Length;
            if (alsoAvoid is { } extra) s_withExtra[count++] = extra;
            avoid = s_withExtra.AsSpan(0, count);
        }
        // A label stays by the point it labels: its centre no further from it than `reach` of its
        // own width and height.
        Rect? held = anchor is { } p ? new Rect(p.X - box.Width * reach, p.Y - box.Height * reach, box.Width * reach * 2, box.Height * reach * 2) : null;
        var c = Place(box.Center, box.Size, screen, avoid, Margin(screen), held);
        return c - box.Center;
    }

    private static Rect[] s_claimed = new Rect[16];
    private static int s_claimedCount, s_claimedFrame = -1;

    /// <summary>Takes a place on the screen for this frame: labels placed after it keep clear of it.</summary>
    public static void Claim(World world, Rect box)
    {
        _ = Claimed(world);
        if (s_claimedCount == s_claimed.Length) Array.Resize(ref s_claimed, s_claimed.Length * 2);
        s_claimed[s_claimedCount++] = box;
    }

    private static ReadOnlySpan<Rect> Claimed(World world)
    {
        if (s_claimedFrame != world.Time.FrameCount)
        {
            s_claimedFrame = world.Time.FrameCount;
            s_claimedCount = 0;
        }
        return s_claimed.AsSpan(0, s_claimedCount);
    }

    /// <summary>A character's height and width in metres, for its box on the screen.</summary>
    public const float CharacterHeight = 2.1f, CharacterWidth = 0.9f;

    /// <summary>The screen box of a character standing at <paramref name="feet"/>; false when it is behind the camera.</summary>
    public static bool CharacterBox(Tarrowin.Engine.Rendering.Camera camera, Vector3 feet, out Rect box)
    {
        var right = camera.Transform.Right * (CharacterWidth / 2);
        var a = UiCoordinates.WorldToScreenPoint(camera, feet - right);
        var b = UiCoordinates.WorldToScreenPoint(camera, feet + right + new Vector3(0, CharacterHeight, 0));
        box = Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        return a.Z > 0 && b.Z > 0;
    }

    /// <summary>The rule for one box given by its screen rectangle: the rectangle where it goes.</summary>
    public static Rect Place(Rect box, Vector2 screen, ReadOnlySpan<Rect> avoid, float margin)
    {
        var c = Place(box.Center, box.Size, screen, avoid, margin);
        return new Rect(c.X - box.Width / 2, c.Y - box.Height / 2, box.Width, box.Height);
    }

    /// <summary>
    /// Moves boxes that overlap each other so each reads: taken from the lowest up (or, with
    /// <paramref name="upward"/> false, from the highest down), each box that overlaps one
    /// already settled moves past it (a queue's labels become a short column that grows away
    /// from the screen's nearer edge). <paramref name="order"/> is scratch space of the same length.
    /// </summary>
    public static void Stack(Span<Rect> boxes, Span<int> order, float gap, bool upward = true)
    {
        int n = boxes.Length;
        for (int i = 0; i < n; i++) order[i] = i;
        // Insertion sort by the edge the column grows from: a few dozen boxes at most, and no allocation.
        for (int i = 1; i < n; i++)
        {
            int k = order[i];
            int j = i - 1;
            while (j >= 0 && (upward ? boxes[order[j]].Y > boxes[k].Y : boxes[order[j]].YMax < boxes[k].YMax)) { order[j + 1] = order[j]; j--; }
            order[j + 1] = k;
        }
        for (int i = 1; i < n; i++)
        {
            ref var b = ref boxes[order[i]];
            bool moved = true;
            for (int guard = 0; moved && guard < n; guard++)
            {
                moved = false;
                for (int j = 0; j < i; j++)
                {
                    var s = boxes[order[j]];
                    if (b.XMax <= s.XMin || b.XMin >= s.XMax || b.YMax <= s.YMin || b.YMin >= s.YMax) continue;
                    b = new Rect(b.X, upward ? s.YMax + gap : s.YMin - gap - b.Height, b.Width, b.Height);
                    moved = true;
                }
            }
        }
    }

    /// <summary>Whether a box lies whole on screen (less the margin) and clear of every rectangle of <paramref name="avoid"/>.</summary>
    public static bool IsClear(Rect box, Vector2 screen, ReadOnlySpan<Rect> avoid, float margin)
    {
        const float Slack = 0.01f;
        if (box.XMin < margin - Slack || box.YMin < margin - Slack || box.XMax > screen.X - margin + Slack || box.YMax > screen.Y - margin + Slack) return false;
        foreach (var r in avoid)
            if (box.XMax > r.XMin + Slack && box.XMin < r.XMax - Slack && box.YMax > r.YMin + Slack && box.YMin < r.YMax - Slack) return false;
        return true;
    }

    private static Vector2 Inside(Vector2 c, Vector2 half, Vector2 screen, float margin, Rect? reach)
    {
        float minX = margin + half.X, maxX = screen.X - margin - half.X;
        float minY = margin + half.Y, maxY = screen.Y - margin - half.Y;
        if (reach is { } r)
        {
            minX = MathF.Max(minX, r.XMin);
            maxX = MathF.Min(maxX, r.XMax);
            minY = MathF.Max(minY, r.YMin);
            maxY = MathF.Min(maxY, r.YMax);
        }
        // A box wider (or taller) than the screen is centred on it.
        float x = minX > maxX ? screen.X / 2 : Math.Clamp(c.X, minX, maxX);
        float y = minY > maxY ? screen.Y / 2 : Math.Clamp(c.Y, minY, maxY);
        return new Vector2(x, y);
    }

    private static int FirstOverlap(Vector2 c, Vector2 half, ReadOnlySpan<Rect> avoid, float margin, int skip)
    {
        const float Slack = 0.01f;
        for (int i = 0; i < avoid.Length; i++)
        {
            if (i == skip) continue;
            var r = avoid[i];
            if (c.X + half.X > r.XMin - margin + Slack && c.X - half.X < r.XMax + margin - Slack
                && c.Y + half.Y > r.YMin - margin + Slack && c.Y - half.Y < r.YMax + margin - Slack) return i;
        }
        return -1;
    }
}
