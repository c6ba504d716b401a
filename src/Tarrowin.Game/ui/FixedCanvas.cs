using System.Numerics;
using System.Runtime.CompilerServices;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A canvas of the world lying on the ground (a sign in front of its stand-on point): under a
/// widget of the screen, or a place claimed before it in the frame's pass (a pay spot's label, a
/// pad's sign), it slides along the ground, by no more than its own size on the screen, to the
/// nearest place clear of them; where none is, or at the screen's edge, it is hidden rather than
/// cut or covered, and under one it says so to the hidden figure. Clear of them it lies at its
/// own place again. Two such signs seen over each other (near the side of a wide window, where
/// the ground's signs lie foreshortened side by side): the one set
/// down later is hidden and says so. Its owner sets it down in the placement pass at
/// <see cref="ScreenPlacementPass.GroundLabelOrder"/>.
/// </summary>
public static class FixedCanvas
{
    /// <summary>How far a sign slides off a widget, in its own sizes on the screen.</summary>
    public const float Reach = 1f;

    // Each canvas's own place, under its parent, and where it was last set down.
    private sealed class Spot
    {
        public Vector3 Home, Set;
    }

    private static readonly ConditionalWeakTable<Canvas, Spot> Homes = [];

    // The boxes of the canvases shown in this frame's pass so far.
    private static Rect[] s_shown = new Rect[8];
    private static int s_shownCount, s_shownFrame = -1;
    // The canvas whose box is the last of them.
    private static Canvas? s_lastShown;

    /// <summary>Shows or hides <paramref name="canvas"/> for this frame; whether it shows.</summary>
    public static bool Place(Canvas? canvas, ReadableKind kind, World world)
    {
        if (canvas == null || !canvas.SceneObject.ActiveInHierarchy || canvas.SceneObject.GetComponent<RectTransform>() is not { } rect) return false;
        if (s_shownFrame != world.Time.FrameCount)
        {
            s_shownFrame = world.Time.FrameCount;
            s_shownCount = 0;
            s_lastShown = null;
        }
        // Set down again in the same pass (grown where it landed): its first box is given back.
        if (s_lastShown == canvas && s_shownCount > 0) s_shownCount--;
        s_lastShown = null;
        var t = canvas.Transform;
        if (!Homes.TryGetValue(canvas, out var own))
        {
            own = new Spot { Home = t.LocalPosition, Set = t.LocalPosition };
            Homes.Add(canvas, own);
        }
        // Its owner moved it since (a sign grown away from its point): that is its own place now.
        else if (Vector3.DistanceSquared(t.LocalPosition, own.Set) > 1e-10f) own.Home = t.LocalPosition;
        var home = own.Home;
        var camera = CameraManager.Instance.MainCamera;
        var homeWorld = t.Parent is { } parent ? parent.TransformPoint(home) : home;
        var seen = camera != null && camera.IsAlive() ? camera : null;
        var box = DrawnBox(rect, stopOff: Vector3.DistanceSquared(t.Position, homeWorld) <= 1e-8f, out bool off);
        if (off)
        {
            // At its own place and reaching off the screen (a sign of a far corner of the map): it
            // cannot lie whole on the screen there, so nothing slides and it waits unseen, as it
            // would after measuring it all.
            if (seen != null) own.Set = t.LocalPosition;
            ScreenHidden.Hide(canvas.SceneObject, kind, false);
            if (canvas.Enabled) canvas.Enabled = false;
            return false;
        }
        var widgets = WidgetsAndClaims(world);
        if (seen != null)
        {
            // Where it would lie at its own place (it may lie slid off a widget since an earlier frame).
            var shift = Vector3.DistanceSquared(t.Position, homeWorld) > 1e-8f ? ScreenShift(seen, t.Position, homeWorld) : Vector2.Zero;
            var atHome = new Rect(box.X + shift.X, box.Y + shift.Y, box.Width, box.Height);
            var target = homeWorld;
            if (ScreenPlacement.IsWholeOnScreen(atHome, world) && ScreenOverlaps.CoversAny(atHome, widgets)
                && Slide(seen, atHome, homeWorld, world, widgets) is { } slid) target = slid;
            if (Vector3.DistanceSquared(t.Position, target) > 1e-6f)
            {
                t.Position = target;
                box = DrawnBox(rect);
            }
            own.Set = t.LocalPosition;
        }
        bool whole = ScreenPlacement.IsWholeOnScreen(box, world);
        bool underWidget = whole && (ScreenOverlaps.CoversAny(box, widgets) || ScreenOverlaps.CoversAny(box, s_shown.AsSpan(0, s_shownCount)));
        // Drawn in depth, it shows cut where a model of the world stands in front of it (a rock
        // between a far camera and the mine's signs): then it waits unseen too.
        bool behind = whole && !underWidget && Behind(canvas, world);
        ScreenHidden.Hide(canvas.SceneObject, kind, underWidget || behind);
        bool show = whole && !underWidget && !behind;
        if (canvas.Enabled != show) canvas.Enabled = show;
        if (show)
        {
            if (s_shownCount == s_shown.Length) Array.Resize(ref s_shown, s_shown.Length * 2);
            s_shown[s_shownCount++] = box;
            s_lastShown = canvas;
        }
        return show;
    }

    private static Rect[] s_avoid = new Rect[32];

    // The widgets and the places claimed before it this frame (the pay spots' labels, the pads'
    // signs, the guide's arrows): it keeps off both alike.
    private static ReadOnlySpan<Rect> WidgetsAndClaims(World world)
    {
        var widgets = ScreenPlacement.KeepOutRects(world);
        var claimed = ScreenPlacement.ClaimedNow(world);
        int n = widgets.Length + claimed.Length;
        if (s_avoid.Length < n) s_avoid = new Rect[n * 2];
        widgets.CopyTo(s_avoid);
        claimed.CopyTo(s_avoid.AsSpan(widgets.Length));
        return s_avoid.AsSpan(0, n);
    }

    // What it draws (a canvas's rectangle may reach well beyond its plates and texts).
    private static Rect DrawnBox(RectTransform rect) => DrawnBox(rect, stopOff: false, out _);

    // With `stopOff`, found to reach off the screen (`off`) before all of it is measured.
    private static Rect DrawnBox(RectTransform rect, bool stopOff, out bool off)
    {
        off = false;
        if (stopOff ? UiSystem.DrawnBoundsUnlessOff(rect, out var box, out off) : ScreenOverlaps.DrawnBounds(rect, out box)) return box;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return ScreenPlacement.Bounds(corners);
    }

    // How far on the screen a point of the world seen at `from` is from one at `to`.
    private static Vector2 ScreenShift(Camera camera, Vector3 from, Vector3 to)
    {
        var a = UiCoordinates.WorldToScreenPoint(camera, from);
        var b = UiCoordinates.WorldToScreenPoint(camera, to);
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    // The place on the ground, at the canvas's height, whose box is the nearest clear of the
    // widgets within reach; null when there is none.
    private static Vector3? Slide(Camera camera, Rect box, Vector3 home, World world, ReadOnlySpan<Rect> widgets)
    {
        var screen = ScreenPlacement.ScreenOf(world);
        float margin = ScreenPlacement.Margin(screen);
        var reach = new Rect(box.Center.X - box.Width * Reach, box.Center.Y - box.Height * Reach, box.Width * Reach * 2, box.Height * Reach * 2);
        var centre = ScreenPlacement.Place(box.Center, box.Size, screen, widgets, margin, reach);
        var moved = new Rect(centre.X - box.Width / 2, centre.Y - box.Height / 2, box.Width, box.Height);
        if (!ScreenPlacement.IsClear(moved, screen, widgets, 0) || !ScreenPlacement.IsWholeOnScreen(moved, world)) return null;
        if (!Ground(camera, box.Center, home.Y, out var from) || !Ground(camera, centre, home.Y, out var to)) return null;
        return home + (to - from);
    }

    private static bool Ground(Camera camera, Vector2 screen, float height, out Vector3 point)
    {
        UiCoordinates.ScreenPointToRay(camera, screen, out var origin, out var direction);
        point = default;
        if (MathF.Abs(direction.Y) < 1e-4f) return false;
        float along = (height - origin.Y) / direction.Y;
        if (along <= 0) return false;
        point = origin + direction * along;
        return true;
    }

    private readonly record struct Look(Vector3 Eye, Vector3 At, int Pose, int Rect, Vector3 Centre, float Reach, long Stamp, MeshRenderer? Blocker, RectTransform? Part)
    {
        public bool Behind => Blocker != null;
    }

    // Metres the eye or the sign may move while a look in front of it stands.
    private const float Still = 1e-3f;

    // By canvas, what the last look in front of it found: it stands while the eye and the sign
    // stand still and no shape near the line between them changed (moved, showed, hid, turned
    // opaque), which the world's lines of sight tell (see ShapeSight); where one did, only the
    // shapes that changed are looked at again.
    private static readonly Dictionary<int, Look> Looks = [];

    static FixedCanvas() => ResetRegistry.Register(typeof(FixedCanvas), Looks.Clear);

    private static bool Behind(Canvas canvas, World world)
    {
        if (CameraManager.Instance.MainCamera is not { } camera || !camera.IsAlive()) return false;
        var eye = camera.Transform.Position;
        int id = canvas.SceneObject.InstanceId;
        // Its parts are found once (the search for them allocates); again only when that one has gone.
        bool known = Looks.TryGetValue(id, out var look);
        var part = look.Part is { } kept && kept.IsAlive() && kept.SceneObject.ActiveInHierarchy ? kept : LargestPart(canvas);
        if (part == null)
        {
            Looks.Remove(id);
            return false;
        }
        var at = part.Transform.Position;
        var sight = ScreenOverlaps.SightOf(world);
        bool still = known && part == look.Part && part.Transform.Version == look.Pose && part.RectVersion == look.Rect
            && Vector3.DistanceSquared(eye, look.Eye) <= Still * Still && Vector3.DistanceSquared(at, look.At) <= Still * Still;
        if (still && !sight.ChangedNear(look.Eye, look.Centre, look.Reach, look.Stamp)) return look.Behind;
        if (Looks.Count > 256) Looks.Clear();
        long stamp = sight.Stamp;
        MeshRenderer? blocker;
        if (still && look.Blocker is { } was && sight.Unchanged(was, look.Stamp)) blocker = was;
        else if (still && !look.Behind) blocker = ScreenOverlaps.ShapeInFront(camera, part, look.Stamp);
        else blocker = ScreenOverlaps.ShapeInFront(camera, part, null);
        var centre = look.Centre;
        float reach = still ? look.Reach : ScreenOverlaps.SightLine(camera, part, out centre);
        Looks[id] = new Look(still ? look.Eye : eye, still ? look.At : at, part.Transform.Version, part.RectVersion, centre, reach, stamp, blocker, part);
        return blocker != null;
    }

    // Its largest plate or text: the figure reads a sign by it.
    private static RectTransform? LargestPart(Canvas canvas)
    {
        RectTransform? best = null;
        float area = 0;
        foreach (var g in canvas.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (!g.IsActiveAndEnabled || g.SceneObject.RectTransform is not { } rect) continue;
            var size = rect.Rect.Size * new Vector2(rect.Transform.LossyScale.X, rect.Transform.LossyScale.Y);
            if (size.X * size.Y > area) (best, area) = (rect, size.X * size.Y);
        }
        return best;
    }

    /// <summary>What <see cref="Place"/> reads beyond the cameras, the screen and the widgets.</summary>
    public static void AddInputs(Canvas? canvas, PlacementInputs inputs)
    {
        inputs.Add(canvas?.SceneObject.RectTransform);
        inputs.Add(canvas is { Enabled: true });
        // A model that comes in front of it (or leaves) while nothing else moves: looked for only
        // while it lies whole on the screen, as only then does Place ask.
        if (canvas != null && canvas.SceneObject.ActiveInHierarchy && canvas.SceneObject.GetComponent<RectTransform>() is { } rect)
            inputs.Add(ScreenPlacement.IsWholeOnScreen(DrawnBox(rect), canvas.World) && Behind(canvas, canvas.World));
    }
}
