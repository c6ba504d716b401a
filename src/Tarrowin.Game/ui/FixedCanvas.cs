using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A canvas of the world that cannot move to keep clear (a sign lying on the ground): at the
/// screen's edge or under a widget of the screen it is hidden rather than cut or covered, and
/// under a widget it says so to the hidden figure. Two such signs seen over each other (near the
/// side of a wide window, where the ground's signs lie foreshortened side by side) cannot both
/// move: the one set down later is hidden and says so. Its owner sets it down in the placement
/// pass at <see cref="ScreenPlacementPass.GroundLabelOrder"/>.
/// </summary>
public static class FixedCanvas
{
    // The boxes of the canvases shown in this frame's pass so far.
    private static Rect[] s_shown = new Rect[8];
    private static int s_shownCount, s_shownFrame = -1;

    /// <summary>Shows or hides <paramref name="canvas"/> for this frame; whether it shows.</summary>
    public static bool Place(Canvas? canvas, ReadableKind kind, World world)
    {
        if (canvas == null || !canvas.SceneObject.ActiveInHierarchy || canvas.SceneObject.GetComponent<RectTransform>() is not { } rect) return false;
        // What it draws (a canvas's rectangle may reach well beyond its plates and texts).
        if (!ScreenOverlaps.DrawnBounds(rect, out var box))
        {
            Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
            rect.GetScreenCorners(corners);
            box = ScreenPlacement.Bounds(corners);
        }
        if (s_shownFrame != world.Time.FrameCount)
        {
            s_shownFrame = world.Time.FrameCount;
            s_shownCount = 0;
        }
        bool whole = ScreenPlacement.IsWholeOnScreen(box, world);
        bool covered = whole && (ScreenOverlaps.CoversAny(box, ScreenPlacement.KeepOutRects(world)) || ScreenOverlaps.CoversAny(box, s_shown.AsSpan(0, s_shownCount)));
        ScreenHidden.Hide(canvas.SceneObject, kind, covered);
        bool show = whole && !covered;
        if (canvas.Enabled != show) canvas.Enabled = show;
        if (show)
        {
            if (s_shownCount == s_shown.Length) Array.Resize(ref s_shown, s_shown.Length * 2);
            s_shown[s_shownCount++] = box;
        }
        return show;
    }

    /// <summary>What <see cref="Place"/> reads beyond the cameras, the screen and the widgets.</summary>
    public static void AddInputs(Canvas? canvas, PlacementInputs inputs)
    {
        inputs.Add(canvas?.SceneObject.RectTransform);
        inputs.Add(canvas is { Enabled: true });
    }
}
