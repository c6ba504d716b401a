using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The one rule for everything drawn over the world that follows a point of it (pay-spot labels,
/// the activity pads' signs, the mine's sign labels, guide bubbles and edge arrows, offer
/// bubbles, capacity labels, the developers' NPC labels) and for the tips: a box stays whole on
/// the screen, a margin in from its edges, and outside the rectangles of the screens' own
/// widgets (the counters and buttons, the guide's words). Screens name the widgets to keep clear
/// with <see cref="AddKeepOut"/>; a dialog names its frame for the tips alone. A box that would
/// overlap one leaves it by the shortest way that stays on screen (or, where those ways run into
/// each other, the nearest clear place a few moves away, or else the nearest clear place at all
/// within its reach). Boxes yield to each other by claiming
/// their places in turn (<see cref="Claim"/>), in the order of <see cref="ScreenPlacementPass"/>:
/// the capacity labels, the overlay's arrows and bubbles, the offer bubbles, the pay spots' labels
/// and the pads' signs, so a label moves off an arrow and never the other way round; a label also
/// keeps off the player's figure (<see cref="CharacterBox"/>). Boxes that follow points near each other are
/// stacked with <see cref="Stack"/>. Everything is in screen pixels with y up, the space of
/// <see cref="RectTransform.GetScreenCorners"/>, so boxes of any canvas meet the same rule.
/// A widget is written only when its place changes (<see cref="KeepAt"/>), so a widget that
/// stands still costs its canvas no new layout.
/// </summary>
public static class ScreenPlacement
{
    /// <summary>The gap kept to the screen's edges and around the widgets, as a share of the screen's shorter side.</summary>
    public const float MarginShare = 0.012f;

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

    /// <summary>
    /// <see cref="Keep(RectTransform, Vector2?)"/> that also keeps clear of
    /// <paramref name="alsoAvoid"/> (the player's figure, for a label that yields to it).
    /// </summary>
    public static Vector2 Keep(RectTransform widget, Vector2? anchor, Rect? alsoAvoid) => Keep(widget, anchor, alsoAvoid, false);

    /// <summary>How far a label may go from the point it labels, in its own sizes, by default.</summary>
    public const float LabelReach = 1.5f;

    /// <summary>
    /// <see cref="Keep(RectTransform, Vector2?, Rect?)"/>; with <paramref name="amongOthers"/> the
    /// label also keeps clear of the boxes placed so far this frame (see <see cref="Claim"/>)
    /// and claims its own place, so labels of the same kind yield to each other.
    /// </summary>
    public static Vector2 Keep(RectTransform widget, Vector2? anchor, Rect? alsoAvoid, bool amongOthers, float reach = LabelReach)
    {
        Span<Rect> extra = stackalloc Rect[1];
        int n = 0;
        if (alsoAvoid is { } r) extra[n++] = r;
        return KeepAt(widget, widget.AnchoredPosition3D, anchor, extra[..n], amongOthers, reach);
    }

    /// <summary>Below this (in the widget's parent's units) a new place is the old one: nothing is written.</summary>
    public const float StillWithin = 0.01f;

    /// <summary>
    /// Puts a widget where the rule lets it stand near <paramref name="wanted"/> (its anchored
    /// position before any move): the box it would have there is judged against the screen, the
    /// keep-out widgets, <paramref name="extra"/> and, with <paramref name="amongOthers"/>, the
    /// boxes claimed so far this frame (its own is claimed then). The widget is written once, and
    /// only when its place really changes, so a widget that stands still is never laid out again.
    /// Returns the move in pixels from the wanted place; NaN when the point it labels is too far
    /// off screen (the widget then stands at the wanted place and the caller hides it).
    /// </summary>
    /// <param name="along">When given, the band of the screen (pixels) the widget's centre keeps to
    /// instead of the reach around <paramref name="anchor"/>: an edge arrow slides along its edge.</param>
    /// <param name="pad">How far, in the widget's own units, what it draws reaches out of its
    /// rectangle on every side (an edge arrow's tip): the box judged is that much larger.</param>
    /// <param name="clearOrNothing">Where no clear place is found, the widget claims nothing, is not
    /// moved and the result is NaN, so the caller hides it rather than lay it over something.</param>
    public static Vector2 KeepAt(RectTransform widget, Vector3 wanted, Vector2? anchor, ReadOnlySpan<Rect> extra, bool amongOthers, float reach = LabelReach, Rect? along = null,
        float pad = 0, bool clearOrNothing = false)
    {
        var r = widget.Rect;
        var t = widget.Transform;
        var current = widget.AnchoredPosition3D;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var home = BoxAt(widget, wanted);
        bool sized = r.Width > 0 && r.Height > 0 && home.Width > 0 && home.Height > 0 && MathF.Abs(scale.X) > 1e-9f && MathF.Abs(scale.Y) > 1e-9f;
        bool clear = true;
        var place = wanted;
        var box = Padded(home, r, pad);
        var move = Vector2.Zero;
        if (sized)
        {
            // A label tilted in the world (a pay spot's, leaning back over its ring) does not move
            // on the screen as far as a move along its own axes says: seen in perspective, the
            // pixels a unit spans change along the way. Each round judges the box where it would
            // truly stand and moves it the rest of the way, so the box drawn is the box judged.
            for (int round = 0; ; round++)
            {
                var step = MoveAmong(box, widget.World, KeepOutRects(widget.World), anchor, extra, amongOthers, reach, out clear, along);
                if (float.IsNaN(step.X))
                {
                    move = step;
                    break;
                }
                if (step.LengthSquared() < LandedWithin * LandedWithin) break;
                if (round == LandingRounds)
                {
                    // Still short of a clear place after the last move: clear only if nearly there.
                    clear &= step.LengthSquared() < ScreenOverlaps.Slack * ScreenOverlaps.Slack;
                    break;
                }
                place = Land(widget, place, box.Center + step);
                box = Padded(BoxAt(widget, place), r, pad);
                move = box.Center - Padded(home, r, pad).Center;
            }
        }
        bool refused = clearOrNothing && !clear && !float.IsNaN(move.X);
        if (refused) move = new Vector2(float.NaN);
        bool far = float.IsNaN(move.X);
        if (far) place = wanted;
        // Refused a place, the widget is left where it stands: its caller tries another shape (a
        // name on two lines, the price alone) and writes it once, so a label that settles in its
        // second shape is not moved home and back in every pass, which would place it again.
        if (refused) place = current;
        if (amongOthers && !far) Claim(widget.World, box);
        if (Vector3.DistanceSquared(place, current) > StillWithin * StillWithin) widget.AnchoredPosition3D = place;
        return move;
    }

    // How many times a box is judged where it would stand and moved on, and the pixels within which it has arrived.
    private const int LandingRounds = 4;
    private const float LandedWithin = 0.5f;

    /// <summary>
    /// The screen box <paramref name="widget"/> would have with its anchored position at
    /// <paramref name="at"/> (nothing is moved): its corners carried there in the world and
    /// projected as the UI projects them, so a tilted widget seen in perspective is taken exactly.
    /// </summary>
    public static Rect BoxAt(RectTransform widget, Vector3 at)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        widget.GetWorldCorners(world);
        var delta = at - widget.AnchoredPosition3D;
        if (delta != Vector3.Zero)
        {
            var shift = widget.Transform.Parent is { } parent ? Vector3.TransformNormal(delta, parent.LocalToWorldMatrix) : delta;
            for (int i = 0; i < 4; i++) world[i] += shift;
        }
        var mapping = UiCoordinates.MappingFor(widget);
        for (int i = 0; i < 4; i++) mapping.ToScreen(world[i], out corners[i]);
        return Bounds(corners);
    }

    private static Rect Padded(Rect box, Rect own, float pad)
    {
        if (pad <= 0 || own.Width <= 0 || own.Height <= 0) return box;
        var grow = pad * new Vector2(box.Width / own.Width, box.Height / own.Height);
        return new Rect(box.X - grow.X, box.Y - grow.Y, box.Width + 2 * grow.X, box.Height + 2 * grow.Y);
    }

    // The anchored position from `from` at which the widget's box has its centre at `centre` (a
    // few steps, each along the widget's axes by the pixels a unit spans where it stands then).
    private static Vector3 Land(RectTransform widget, Vector3 from, Vector2 centre)
    {
        var r = widget.Rect;
        var t = widget.Transform;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var place = from;
        for (int i = 0; i < LandingRounds; i++)
        {
            var box = BoxAt(widget, place);
            var off = centre - box.Center;
            if (off.LengthSquared() < LandedWithin * LandedWithin || box.Width <= 0 || box.Height <= 0) break;
            var perUnit = new Vector2(box.Width / r.Width, box.Height / r.Height);
            var local = off / perUnit * scale;
            place += Vector3.Transform(new Vector3(local, 0), t.LocalRotation);
        }
        return place;
    }

    /// <summary>
    /// The move in pixels that the rule gives a box on the screen of <paramref name="world"/>
    /// (see <see cref="Keep(RectTransform, Vector2?, Rect?)"/>), without moving anything: for
    /// what is placed another way (a canvas of the world set down by its position).
    /// </summary>
    public static Vector2 MoveFor(Rect box, World world, Vector2? anchor, Rect? alsoAvoid, bool amongOthers = false, float reach = LabelReach)
    {
        Span<Rect> extra = stackalloc Rect[1];
        int n = 0;
        if (alsoAvoid is { } r) extra[n++] = r;
        return MoveFor(box, world, anchor, extra[..n], amongOthers, reach);
    }

    /// <summary>
    /// <see cref="MoveFor(Rect, World, Vector2?, Rect?, bool, float)"/> with any number of further
    /// rectangles to keep clear of (the player's figure, the price a label stands by).
    /// </summary>
    public static Vector2 MoveFor(Rect box, World world, Vector2? anchor, ReadOnlySpan<Rect> extra, bool amongOthers = false, float reach = LabelReach) =>
        MoveAmong(box, world, KeepOutRects(world), anchor, extra, amongOthers, reach, out _);

    /// <summary>
    /// Where a tip goes: the move in pixels that keeps <paramref name="box"/> (the whole way the
    /// tip travels while it shows) on screen and clear of the widgets and the dialogs' frames.
    /// </summary>
    public static Vector2 TipMove(Rect box, World world) => TipMove(box, world, []);

    /// <summary>
    /// <see cref="TipMove(Rect, World)"/> also clear of <paramref name="others"/> (the ways of the
    /// tips still showing) and of the labels over the world as the last placement pass set them down.
    /// </summary>
    public static Vector2 TipMove(Rect box, World world, ReadOnlySpan<Rect> others) => TipMove(box, world, others, true);

    /// <summary>
    /// <see cref="TipMove(Rect, World, ReadOnlySpan{Rect})"/>; with <paramref name="labels"/> false
    /// the labels over the world are not kept clear of (they wait unseen under a tip's way).
    /// </summary>
    public static Vector2 TipMove(Rect box, World world, ReadOnlySpan<Rect> others, bool labels)
    {
        var claimed = labels ? LastClaimed(world) : [];
        var widgets = TipKeepOutRects(world);
        int n = widgets.Length + others.Length + claimed.Length;
        if (s_tipExtra.Length < n) s_tipExtra = new Rect[n * 2];
        widgets.CopyTo(s_tipExtra);
        others.CopyTo(s_tipExtra.AsSpan(widgets.Length));
        claimed.CopyTo(s_tipExtra.AsSpan(widgets.Length + others.Length));
        var avoid = s_tipExtra.AsSpan(0, n);
        var move = MoveAmong(box, world, avoid, null, [], false, LabelReach, out bool clear);
        if (clear || box.Width <= 0 || box.Height <= 0) return move;
        // Tips stacked up the screen leave room only beyond the whole stack, more moves away than
        // the search looks: take the nearest place just above, below or beside anything in the way.
        var screen = ScreenOf(world);
        return Scan(box.Center, box.Size / 2, screen, avoid, Margin(screen), out var found) ? found - box.Center : move;
    }

    private static Rect[] s_tipExtra = new Rect[32];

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

    private static Rect[] s_withExtra = new Rect[24];

    private static Vector2 MoveAmong(Rect box, World world, ReadOnlySpan<Rect> avoid, Vector2? anchor, ReadOnlySpan<Rect> extra, bool amongOthers, float reach, out bool clear, Rect? along = null)
    {
        clear = true;
        if (box.Width <= 0 || box.Height <= 0) return Vector2.Zero;
        var screen = ScreenOf(world);
        if (anchor is { } a && (a.X < -box.Width / 2 || a.Y < -box.Height / 2 || a.X > screen.X + box.Width / 2 || a.Y > screen.Y + box.Height / 2))
            return new Vector2(float.NaN);
        var claimed = amongOthers ? ClaimedNow(world) : [];
        if (extra.Length > 0 || claimed.Length > 0)
        {
            int n = avoid.Length + claimed.Length + extra.Length;
            if (s_withExtra.Length < n) s_withExtra = new Rect[n * 2];
            avoid.CopyTo(s_withExtra);
            claimed.CopyTo(s_withExtra.AsSpan(avoid.Length));
            extra.CopyTo(s_withExtra.AsSpan(avoid.Length + claimed.Length));
            avoid = s_withExtra.AsSpan(0, n);
        }
        // A label stays by the point it labels: its centre no further from it than `reach` of its
        // own width and height. Where that leaves no clear place (a crowded corner of a small
        // screen), it may go twice as far rather than lie over something.
        float margin = Margin(screen);
        if (s_looking)
        {
            // Each place weighed lies within the reach (twice over at most) or the band, the box about it.
            var within = along ?? Held(anchor, box, reach * 2) ?? new Rect(0, 0, screen.X, screen.Y);
            var grow = box.Size / 2 + new Vector2(margin);
            Looked(Rect.FromMinMax(Vector2.Min(within.Min - grow, box.Min), Vector2.Max(within.Max + grow, box.Max)));
        }
        var c = Place(box.Center, box.Size, screen, avoid, margin, along ?? Held(anchor, box, reach));
        if (anchor != null && along == null && !IsClear(Around(c, box.Size), screen, avoid, margin))
        {
            var further = Place(box.Center, box.Size, screen, avoid, margin, Held(anchor, box, reach * 2));
            if (IsClear(Around(further, box.Size), screen, avoid, margin)) c = further;
        }
        // Touching the margin counts as clear: only a real cover of something does not.
        clear = IsClear(Around(c, box.Size), screen, avoid, 0);
        return c - box.Center;
    }

    /// <summary>
    /// Whether <paramref name="widget"/>, <paramref name="widen"/> times as wide about its middle,
    /// would find a clear place near <paramref name="wanted"/> by the rule of <see cref="KeepAt"/>
    /// (nothing is moved or claimed); null when the point it labels is too far off screen for it
    /// to show.
    /// </summary>
    public static bool? FindsRoom(RectTransform widget, Vector3 wanted, float widen, Vector2? anchor, ReadOnlySpan<Rect> extra, bool amongOthers, float reach = LabelReach)
    {
        var r = widget.Rect;
        var t = widget.Transform;
        var box = BoxAt(widget, wanted);
        if (r.Width <= 0 || r.Height <= 0 || box.Width <= 0 || box.Height <= 0 || MathF.Abs(t.LocalScale.X) < 1e-9f || MathF.Abs(t.LocalScale.Y) < 1e-9f) return true;
        // The box at the wanted place (as KeepAt takes it), then widened.
        var move = MoveAmong(Around(box.Center, new Vector2(box.Width * widen, box.Height)), widget.World, KeepOutRects(widget.World), anchor, extra, amongOthers, reach, out bool clear);
        return float.IsNaN(move.X) ? null : clear;
    }

    private static Rect? Held(Vector2? anchor, Rect box, float reach) =>
        anchor is { } p ? new Rect(p.X - box.Width * reach, p.Y - box.Height * reach, box.Width * reach * 2, box.Height * reach * 2) : null;

    private static Rect Around(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    /// <summary>The screen of <paramref name="world"/> in pixels.</summary>
    public static Vector2 ScreenOf(World world) => new(MathF.Max(1, world.Input.ScreenWidth), MathF.Max(1, world.Input.ScreenHeight));

    /// <summary>
    /// For a canvas of the world that faces the camera (a pad's sign, a capacity label): where its
    /// point <paramref name="at"/> goes so that its box meets the rule. <paramref name="box"/> is
    /// the canvas's box around that point in metres along the camera's right and up. Returns the
    /// point to set the canvas down at (the same point when it may stay), or NaN when the point is
    /// behind the camera or too far off screen for the canvas to show whole; with
    /// <paramref name="clearOrNothing"/> also NaN when no place within reach is clear. With
    /// <paramref name="claim"/> false a place found among the others is not claimed (the caller
    /// weighs it first).
    /// </summary>
    public static Vector3 KeepInWorld(Camera camera, Vector3 at, Rect box, World world, ReadOnlySpan<Rect> extra, bool amongOthers, float reach, bool clearOrNothing = false, bool claim = true)
    {
        var p = UiCoordinates.WorldToScreenPoint(camera, at);
        if (p.Z <= 0) return new Vector3(float.NaN);
        var right = camera.Transform.Right;
        var side = UiCoordinates.WorldToScreenPoint(camera, at + right);
        // The pixels a metre spans at that depth.
        float perMetre = MathF.Abs(side.X - p.X);
        if (perMetre < 1e-3f || box.Width <= 0 || box.Height <= 0) return at;
        var onScreen = new Rect(p.X + box.X * perMetre, p.Y + box.Y * perMetre, box.Width * perMetre, box.Height * perMetre);
        var move = MoveAmong(onScreen, world, KeepOutRects(world), new Vector2(p.X, p.Y), extra, amongOthers, reach, out bool clear);
        if (float.IsNaN(move.X) || clearOrNothing && !clear) return new Vector3(float.NaN);
        if (amongOthers && claim) Claim(world, new Rect(onScreen.X + move.X, onScreen.Y + move.Y, onScreen.Width, onScreen.Height));
        return move == Vector2.Zero ? at : at + (right * move.X + camera.Transform.Up * move.Y) / perMetre;
    }

    // The places claimed in the placement pass, in the order they were claimed. The pass starts
    // the list afresh each time it places everything (see ScreenPlacementPass), and what is placed
    // after it (the work rings) keeps to the list's part after the pass's own claims; a frame in
    // which nothing is placed keeps the list as it stands.
    private static Rect[] s_claimed = new Rect[16];
    private static int s_claimedCount;

    /// <summary>Takes a place on the screen for this frame: labels placed after it keep clear of it.</summary>
    public static void Claim(World world, Rect box)
    {
        if (s_claimedCount == s_claimed.Length) Array.Resize(ref s_claimed, s_claimed.Length * 2);
        s_claimed[s_claimedCount++] = box;
        if (s_looking) s_look = s_look is { } l ? Rect.FromMinMax(Vector2.Min(l.Min, box.Min), Vector2.Max(l.Max, box.Max)) : box;
    }

    /// <summary>The places claimed so far in the placement pass, in the order they were claimed.</summary>
    public static ReadOnlySpan<Rect> ClaimedNow(World world) => s_claimed.AsSpan(0, s_claimedCount);

    /// <summary>Gives back the places claimed after the first <paramref name="count"/> (a widget placed again at another size).</summary>
    public static void ClaimBackTo(World world, int count) => s_claimedCount = Math.Clamp(count, 0, s_claimedCount);

    /// <summary>How many places are claimed now (see <see cref="ClaimBackTo"/>).</summary>
    internal static int ClaimCount => s_claimedCount;

    /// <summary>How many places the placement pass itself claimed when it last ran: what is placed after it claims from there on.</summary>
    internal static int PassClaims { get; set; }

    /// <summary>The placement pass places everything anew: what the last one claimed is kept for <see cref="LastClaimed"/>, and the list starts empty.</summary>
    internal static void BeginClaims()
    {
        PassStamp++;
        if (s_lastClaimed.Length < s_claimedCount) s_lastClaimed = new Rect[s_claimed.Length];
        s_claimed.AsSpan(0, s_claimedCount).CopyTo(s_lastClaimed);
        s_lastClaimedCount = s_claimedCount;
        s_claimedCount = 0;
    }

    /// <summary>Counts the placement passes that placed everything: what is gathered once for a pass is gathered again for the next.</summary>
    internal static int PassStamp { get; private set; }

    private static Rect[] s_lastClaimed = new Rect[16];
    private static int s_lastClaimedCount;

    /// <summary>
    /// The places claimed by the last frame whose placement pass ran (the labels, arrows and signs
    /// over the world as they stand: a frame in which nothing moved claims nothing anew).
    /// </summary>
    public static ReadOnlySpan<Rect> LastClaimed(World world)
    {
        var now = ClaimedNow(world);
        return now.Length > 0 ? now : s_lastClaimed.AsSpan(0, s_lastClaimedCount);
    }

    // Where on the screen a placement looked for room, while it is written down (see BeginLook).
    private static bool s_looking;
    private static Rect? s_look;

    /// <summary>
    /// Starts writing down where the placements that follow look for room: every box they weigh,
    /// the whole reach about the point each follows (or the whole screen for one that follows no
    /// point) and what they claim. What lies beyond cannot change where they go.
    /// </summary>
    internal static void BeginLook()
    {
        s_looking = true;
        s_look = null;
    }

    /// <summary>Where the placements since <see cref="BeginLook"/> looked for room (an empty box when none did).</summary>
    internal static Rect EndLook()
    {
        s_looking = false;
        return s_look ?? default;
    }

    private static void Looked(Rect region)
    {
        if (!s_looking) return;
        s_look = s_look is { } l ? Rect.FromMinMax(Vector2.Min(l.Min, region.Min), Vector2.Max(l.Max, region.Max)) : region;
    }

    /// <summary>A character's height and width in metres, for its box on the screen.</summary>
    public const float CharacterHeight = 2.1f, CharacterWidth = 0.9f;

    /// <summary>The screen box of a character standing at <paramref name="feet"/>; false when it is behind the camera.</summary>
    public static bool CharacterBox(Camera camera, Vector3 feet, out Rect box)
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
