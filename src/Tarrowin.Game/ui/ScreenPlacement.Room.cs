using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// Finding room on the screen: the nearest centre that keeps a box inside the screen, a margin in
/// from its edges, and clear of the rectangles to avoid, by the shortest way out or a search a few
/// moves deep; and the stacking of boxes that follow points near each other.
/// </summary>
public static partial class ScreenPlacement
{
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
            if (bestCost == float.MaxValue) break;
            c = best;
            if (bestClear) return c;
        }
        // The shortest ways ran into each other (a crowded corner): look wider, a few moves deep
        // from where the box wanted to be, and take the nearest place that clears everything.
        if (Search(centre, half, screen, avoid, margin, reach, out var found)) return found;
        // Deeper still (a corner walled in by a column of buttons, piles and other labels): the
        // nearest clear place, if there is one within the bounds, has each of its coordinates
        // either the wanted one or one that touches an edge of a rectangle or of the bounds.
        return Nearest(centre, half, screen, avoid, margin, reach, out found) ? found : c;
    }

    private static float[] s_xs = new float[16], s_ys = new float[16];

    private static bool Nearest(Vector2 centre, Vector2 half, Vector2 screen, ReadOnlySpan<Rect> avoid, float margin, Rect? reach, out Vector2 found)
    {
        var lo = Inside(new Vector2(float.MinValue, float.MinValue), half, screen, margin, reach);
        var hi = Inside(new Vector2(float.MaxValue, float.MaxValue), half, screen, margin, reach);
        var wanted = Inside(centre, half, screen, margin, reach);
        int n = 2 * avoid.Length + 3;
        if (s_xs.Length < n) { s_xs = new float[n * 2]; s_ys = new float[n * 2]; }
        int count = 0;
        (s_xs[count], s_ys[count++]) = (wanted.X, wanted.Y);
        (s_xs[count], s_ys[count++]) = (lo.X, lo.Y);
        (s_xs[count], s_ys[count++]) = (hi.X, hi.Y);
        foreach (var r in avoid)
        {
            (s_xs[count], s_ys[count++]) = (r.XMin - margin - half.X, r.YMin - margin - half.Y);
            (s_xs[count], s_ys[count++]) = (r.XMax + margin + half.X, r.YMax + margin + half.Y);
        }
        found = wanted;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float x = s_xs[i];
            if (x < lo.X - 0.01f || x > hi.X + 0.01f) continue;
            for (int j = 0; j < count; j++)
            {
                float y = s_ys[j];
                if (y < lo.Y - 0.01f || y > hi.Y + 0.01f) continue;
                var w = new Vector2(x, y);
                float cost = Vector2.DistanceSquared(w, centre);
                if (cost >= best || FirstOverlap(w, half, avoid, margin, -1) >= 0) continue;
                best = cost;
                found = w;
            }
        }
        return best < float.MaxValue;
    }

    // Moves leaving one rectangle at a time, breadth first: 4, 16 and 64 places at most.
    private const int SearchDepth = 3;

    private static bool Search(Vector2 centre, Vector2 half, Vector2 screen, ReadOnlySpan<Rect> avoid, float margin, Rect? reach, out Vector2 found)
    {
        Span<Vector2> level = stackalloc Vector2[64];
        Span<Vector2> next = stackalloc Vector2[64];
        int count = 1, nextCount;
        level[0] = Inside(centre, half, screen, margin, reach);
        found = level[0];
        float best = float.MaxValue;
        for (int depth = 0; depth < SearchDepth && count > 0; depth++)
        {
            nextCount = 0;
            for (int i = 0; i < count; i++)
            {
                var c = level[i];
                int hit = FirstOverlap(c, half, avoid, margin, -1);
                if (hit < 0) continue;
                var r = avoid[hit];
                for (int way = 0; way < 4 && nextCount < next.Length; way++)
                {
                    var w = Inside(way switch
                    {
                        0 => new Vector2(r.XMin - margin - half.X, c.Y),
                        1 => new Vector2(r.XMax + margin + half.X, c.Y),
                        2 => new Vector2(c.X, r.YMin - margin - half.Y),
                        _ => new Vector2(c.X, r.YMax + margin + half.Y),
                    }, half, screen, margin, reach);
                    int wHit = FirstOverlap(w, half, avoid, margin, -1);
                    if (wHit == hit) continue; // pushed back in by the screen's edge or the reach
                    float cost = Vector2.DistanceSquared(w, centre);
                    if (wHit < 0)
                    {
                        if (cost < best) { best = cost; found = w; }
                    }
                    else if (cost < best) next[nextCount++] = w;
                }
            }
            var swap = level;
            level = next;
            next = swap;
            count = nextCount;
        }
        return best < float.MaxValue;
    }

    // The nearest clear centre among the places that touch one rectangle of `avoid` from a side
    // (keeping the other coordinate) or the screen's edges.
    private static bool Scan(Vector2 centre, Vector2 half, Vector2 screen, ReadOnlySpan<Rect> avoid, float margin, out Vector2 found)
    {
        found = centre;
        float best = float.MaxValue;
        for (int i = -1; i < avoid.Length; i++)
        {
            for (int way = 0; way < 4; way++)
            {
                var p = i < 0
                    ? way switch
                    {
                        0 => new Vector2(0, centre.Y),
                        1 => new Vector2(screen.X, centre.Y),
                        2 => new Vector2(centre.X, 0),
                        _ => new Vector2(centre.X, screen.Y),
                    }
                    : way switch
                    {
                        0 => new Vector2(avoid[i].XMin - margin - half.X, centre.Y),
                        1 => new Vector2(avoid[i].XMax + margin + half.X, centre.Y),
                        2 => new Vector2(centre.X, avoid[i].YMin - margin - half.Y),
                        _ => new Vector2(centre.X, avoid[i].YMax + margin + half.Y),
                    };
                var w = Inside(p, half, screen, margin, null);
                float cost = Vector2.DistanceSquared(w, centre);
                if (cost < best && FirstOverlap(w, half, avoid, margin, -1) < 0)
                {
                    best = cost;
                    found = w;
                }
            }
        }
        return best < float.MaxValue;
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

    /// <summary>Whether a box lies whole on the screen of <paramref name="world"/> (a box with its points behind the camera does not).</summary>
    public static bool IsWholeOnScreen(Rect box, World world)
    {
        var screen = ScreenOf(world);
        return box.Width > 0 && box.XMin >= 0 && box.YMin >= 0 && box.XMax <= screen.X && box.YMax <= screen.Y;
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
