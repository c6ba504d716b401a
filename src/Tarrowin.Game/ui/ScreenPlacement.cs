using System.Numerics;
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
public static partial class ScreenPlacement
{
    /// <summary>The gap kept to the screen's edges and around the widgets, as a share of the screen's shorter side.</summary>
    public const float MarginShare = 0.012f;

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
        var footprint = new Footprint(widget);
        var home = footprint.BoxAt(wanted);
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
                place = Land(widget, footprint, place, box.Center + step);
                box = Padded(footprint.BoxAt(place), r, pad);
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
    public static Rect BoxAt(RectTransform widget, Vector3 at) => new Footprint(widget).BoxAt(at);

    // What the box of a widget at another place is worked out from, read once while the widget
    // stands still (a place is looked for in several rounds, each judging a box): its corners in
    // the world, where it stands, its parent's matrix and how its canvas reaches the screen.
    private readonly struct Footprint
    {
        private readonly Vector3 _c0, _c1, _c2, _c3, _at;
        private readonly Matrix4x4 _parent;
        private readonly bool _hasParent;
        private readonly ScreenMapping _mapping;

        public Footprint(RectTransform widget)
        {
            Span<Vector3> world = stackalloc Vector3[4];
            widget.GetWorldCorners(world);
            (_c0, _c1, _c2, _c3) = (world[0], world[1], world[2], world[3]);
            _at = widget.AnchoredPosition3D;
            if (widget.Transform.Parent is { } parent)
            {
                _hasParent = true;
                _parent = parent.LocalToWorldMatrix;
            }
            _mapping = UiCoordinates.MappingFor(widget);
        }

        public Rect BoxAt(Vector3 at)
        {
            Span<Vector3> world = [_c0, _c1, _c2, _c3];
            Span<Vector2> corners = stackalloc Vector2[4];
            var delta = at - _at;
            if (delta != Vector3.Zero)
            {
                var shift = _hasParent ? Vector3.TransformNormal(delta, _parent) : delta;
                for (int i = 0; i < 4; i++) world[i] += shift;
            }
            for (int i = 0; i < 4; i++) _mapping.ToScreen(world[i], out corners[i]);
            return Bounds(corners);
        }
    }

    private static Rect Padded(Rect box, Rect own, float pad)
    {
        if (pad <= 0 || own.Width <= 0 || own.Height <= 0) return box;
        var grow = pad * new Vector2(box.Width / own.Width, box.Height / own.Height);
        return new Rect(box.X - grow.X, box.Y - grow.Y, box.Width + 2 * grow.X, box.Height + 2 * grow.Y);
    }

    // The anchored position from `from` at which the widget's box has its centre at `centre` (a
    // few steps, each along the widget's axes by the pixels a unit spans where it stands then).
    private static Vector3 Land(RectTransform widget, in Footprint footprint, Vector3 from, Vector2 centre)
    {
        var r = widget.Rect;
        var t = widget.Transform;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var place = from;
        for (int i = 0; i < LandingRounds; i++)
        {
            var box = footprint.BoxAt(place);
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

    private static Rect[] s_withExtra = new Rect[24];

    private static Vector2 MoveAmong(Rect box, World world, ReadOnlySpan<Rect> avoid, Vector2? anchor, ReadOnlySpan<Rect> extra, bool amongOthers, float reach, out bool clear, Rect? along = null)
    {
        clear = true;
        if (box.Width <= 0 || box.Height <= 0) return Vector2.Zero;
        var screen = ScreenOf(world);
        if (anchor is { } a && TooFar(a, box, screen)) return new Vector2(float.NaN);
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

    // Whether a box of some size that labels a point seen at `a` could only show as a cut piece:
    // the point off the screen by more than half the box.
    private static bool TooFar(Vector2 a, Rect box, Vector2 screen) =>
        a.X < -box.Width / 2 || a.Y < -box.Height / 2 || a.X > screen.X + box.Width / 2 || a.Y > screen.Y + box.Height / 2;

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
        if (!BoxInWorld(camera, at, box, out var p, out float perMetre, out var onScreen, out var answer)) return answer;
        var right = camera.Transform.Right;
        var move = MoveAmong(onScreen, world, KeepOutRects(world), new Vector2(p.X, p.Y), extra, amongOthers, reach, out bool clear);
        if (float.IsNaN(move.X) || clearOrNothing && !clear) return new Vector3(float.NaN);
        if (amongOthers && claim) Claim(world, new Rect(onScreen.X + move.X, onScreen.Y + move.Y, onScreen.Width, onScreen.Height));
        return move == Vector2.Zero ? at : at + (right * move.X + camera.Transform.Up * move.Y) / perMetre;
    }

    /// <summary>
    /// Whether <see cref="KeepInWorld"/> answers without weighing anything it keeps clear of: the
    /// point behind the camera or too far off the screen for the canvas to show (NaN), or the
    /// canvas of no size there (the point itself). Nothing is read beyond the camera and the screen.
    /// </summary>
    public static bool KeepsInWorldUnweighed(Camera camera, Vector3 at, Rect box, World world) =>
        !BoxInWorld(camera, at, box, out var p, out _, out var onScreen, out _) || TooFar(new Vector2(p.X, p.Y), onScreen, ScreenOf(world));

    // Where a canvas's box (metres along the camera's right and up about `at`) stands on the screen
    // and the pixels a metre spans at that depth; false with the answer already known (NaN behind
    // the camera, `at` for a box of no size).
    private static bool BoxInWorld(Camera camera, Vector3 at, Rect box, out Vector3 p, out float perMetre, out Rect onScreen, out Vector3 answer)
    {
        onScreen = default;
        perMetre = 0;
        answer = at;
        p = UiCoordinates.WorldToScreenPoint(camera, at);
        if (p.Z <= 0)
        {
            answer = new Vector3(float.NaN);
            return false;
        }
        var side = UiCoordinates.WorldToScreenPoint(camera, at + camera.Transform.Right);
        perMetre = MathF.Abs(side.X - p.X);
        if (perMetre < 1e-3f || box.Width <= 0 || box.Height <= 0) return false;
        onScreen = new Rect(p.X + box.X * perMetre, p.Y + box.Y * perMetre, box.Width * perMetre, box.Height * perMetre);
        return true;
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
}
