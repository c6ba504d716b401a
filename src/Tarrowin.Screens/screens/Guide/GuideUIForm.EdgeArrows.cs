using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// Where an edge arrow sits: its point clamped to the border, the band it may slide along, and
// the point an off-screen (or behind-the-camera) target's arrow heads for.
public sealed partial class GuideUIForm
{
    /// <summary>
    /// Clamps an edge arrow's point (origin at the bottom left of the canvas) into the
    /// allowed rectangle and turns the arrow's tip towards the border it sits on.
    /// </summary>
    public static Vector2 ClampToEdge(Vector2 point, Vector2 area, Vector2 arrowSize, ref Vector2 tip)
    {
        float minX = arrowSize.X / 2 + targetSignOffSetX, maxX = area.X - arrowSize.X / 2 - targetSignOffSetX;
        float minY = arrowSize.Y / 2 + targetSignOffSetY, maxY = area.Y - arrowSize.Y / 2 - targetSignOffSetY;
        // A canvas smaller than the insets keeps the arrow in its middle rather than inverting the range.
        if (maxX < minX) minX = maxX = area.X / 2;
        if (maxY < minY) minY = maxY = area.Y / 2;
        var clamped = new Vector2(Math.Clamp(point.X, minX, maxX), Math.Clamp(point.Y, minY, maxY));
        bool left = clamped.X <= minX, right = clamped.X >= maxX, down = clamped.Y <= minY, up = clamped.Y >= maxY;
        if (left || right)
            tip = new Vector2(left ? -TipRadius : TipRadius, down ? -TipRadius : up ? TipRadius : 0.5f);
        else if (down || up)
            tip = new Vector2(0.5f, down ? -TipRadius : TipRadius);
        return clamped;
    }

    /// <summary>
    /// The band of the screen (pixels, y up) an edge arrow clamped to <paramref name="clamped"/>
    /// (canvas units from the bottom left) may slide along to clear what it would cover: its own
    /// border, up and down a side or across the top or the bottom, so it never leaves the edge.
    /// </summary>
    public static Rect EdgeBand(Vector2 clamped, Vector2 area, Vector2 arrowSize, Vector2 screen)
    {
        float minX = arrowSize.X / 2 + targetSignOffSetX, maxX = area.X - arrowSize.X / 2 - targetSignOffSetX;
        float minY = arrowSize.Y / 2 + targetSignOffSetY, maxY = area.Y - arrowSize.Y / 2 - targetSignOffSetY;
        var k = new Vector2(screen.X / MathF.Max(1, area.X), screen.Y / MathF.Max(1, area.Y));
        var at = clamped * k;
        const float Slack = 1f;
        bool side = clamped.X <= minX + 0.01f || clamped.X >= maxX - 0.01f;
        bool topOrBottom = clamped.Y <= minY + 0.01f || clamped.Y >= maxY - 0.01f;
        if (side) return new Rect(at.X - Slack, 0, 2 * Slack, screen.Y);
        if (topOrBottom) return new Rect(0, at.Y - Slack, screen.X, 2 * Slack);
        return new Rect(0, 0, screen.X, screen.Y);
    }

    /// <summary>
    /// The point an off-screen target's edge arrow heads for, origin at the canvas's bottom
    /// left. A target behind the camera comes back from the projection mirrored through the
    /// screen's centre: it is mirrored back, and because such a point can fall inside the
    /// screen it is pushed out along its direction from the centre, so that the arrow always
    /// sits on the border and never in the middle (straight behind counts as below).
    /// </summary>
    public static Vector2 EdgePoint(Vector2 localFromCentre, bool behind, Vector2 area)
    {
        var p = localFromCentre;
        if (behind)
        {
            p = -p;
            var half = area / 2;
            float ax = MathF.Abs(p.X) / MathF.Max(half.X, 1e-3f), ay = MathF.Abs(p.Y) / MathF.Max(half.Y, 1e-3f);
            float reach = MathF.Max(ax, ay);
            if (reach < 1e-4f) p = new Vector2(0, -half.Y * 2);
            else if (reach < 1) p *= 2 / reach;
        }
        return p + area / 2;
    }
}
