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
            Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
            rect.GetScreenCorners(corners);
            box = ScreenPlacement.Bounds(corners);
        }
        bool whole = ScreenPlacement.IsWholeOnScreen(box, world);
        bool underWidget = whole && ScreenOverlaps.CoversAny(box, ScreenPlacement.KeepOutRects(world));
        ScreenHidden.Hide(canvas.SceneObject, kind, underWidget);
        bool show = whole && !underWidget;
        if (canvas.Enabled != show) canvas.Enabled = show;
        return show;
    }

    /// <summary>What <see cref="Place"/> reads beyond the cameras, the screen and the widgets.</summary>
    public static void AddInputs(Canvas? canvas, PlacementInputs inputs)
    {
        inputs.Add(canvas?.SceneObject.RectTransform);
        inputs.Add(canvas is { Enabled: true });
    }
}
