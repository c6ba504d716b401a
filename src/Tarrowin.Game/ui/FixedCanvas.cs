using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A canvas of the world that cannot move to keep clear (a sign lying on the ground): at the
/// screen's edge or under a widget of the screen it is hidden rather than cut or covered, and
/// under a widget it says so to the hidden figure. Its owner sets it down in the placement pass
/// at <see cref="ScreenPlacementPass.GroundLabelOrder"/>.
/// </summary>
public static class FixedCanvas
{
    /// <summary>Shows or hides <paramref name="canvas"/> for this frame; whether it shows.</summary>
    public static bool Place(Canvas? canvas, ReadableKind kind, World world)
    {
        if (canvas == null || !canvas.SceneObject.ActiveInHierarchy || canvas.SceneObject.GetComponent<RectTransform>() is not { } rect) return false;
        // What it draws (a canvas's rectangle may reach well beyond its plates and texts).
        if (!ScreenOverlaps.DrawnBounds(rect, out var box))
        {
            Span<Vector2> corners = stackalloc System.Numerics.Vector2[4];
            rect.GetScreenCorners(corners);
            box = ScreenPlacement.Bounds(corners);
        }
        bool whole = ScreenPlacement.IsWholeOnScreen(box, world);
        bool underWidget = whole && ScreenOverlaps.CoversAny(box, ScreenPlacement.KeepOutRects(world));
        // Drawn in depth, it shows cut where a model of the world stands in front of it (a rock
        // between a far camera and the mine's signs): then it waits unseen too.
        bool behind = whole && !underWidget && Behind(canvas, world);
        ScreenHidden.Hide(canvas.SceneObject, kind, underWidget || behind);
        bool show = whole && !underWidget && !behind;
        if (canvas.Enabled != show) canvas.Enabled = show;
        return show;
    }

    private readonly record struct Look(Vector3 Eye, int Frame, bool Behind, RectTransform? Part);

    // By canvas, what the last look in front of it found: it stands while the eye has moved less
    // than the overlap figure's reuse and for as many frames (the search walks every shape).
    private static readonly Dictionary<int, Look> Looks = [];

    static FixedCanvas() => ResetRegistry.Register(typeof(FixedCanvas), Looks.Clear);

    private static bool Behind(Canvas canvas, World world)
    {
        if (CameraManager.Instance.MainCamera is not { } camera || !camera.IsAlive()) return false;
        var eye = camera.Transform.Position;
        int frame = world.FrameCount;
        int id = canvas.SceneObject.InstanceId;
        if (Looks.TryGetValue(id, out var look) && frame >= look.Frame && frame - look.Frame < ScreenOverlaps.ModelReuseFrames
            && Vector3.DistanceSquared(eye, look.Eye) <= ScreenOverlaps.ModelReuse * ScreenOverlaps.ModelReuse) return look.Behind;
        if (Looks.Count > 256) Looks.Clear();
        // Its parts are found once (the search for them allocates); again only when that one has gone.
        var part = look.Part is { } kept && kept.IsAlive() && kept.SceneObject.ActiveInHierarchy ? kept : LargestPart(canvas);
        bool behind = part != null && ScreenOverlaps.ModelInFront(camera, part);
        Looks[id] = new Look(eye, frame, behind, part);
        return behind;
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
        // A model that comes in front of it (or leaves) while nothing else moves.
        if (canvas != null && canvas.SceneObject.ActiveInHierarchy) inputs.Add(Behind(canvas, canvas.World));
    }
}
