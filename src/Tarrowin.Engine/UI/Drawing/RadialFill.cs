using System.Numerics;

namespace Tarrowin.Engine.UI;

/// <summary>
/// The geometry of a radially filled rectangle: a fan of triangles from a centre, covering the
/// part of the rectangle swept from a start angle through a signed sweep (degrees; negative
/// turns clockwise with y up).
/// </summary>
public static class RadialFill
{
    /// <summary>Most vertices a fan can need (five triangles).</summary>
    public const int MaxVertices = 18;

    /// <summary>Writes triangles (three vertices each) into the span; gives the vertex count.</summary>
    public static int Build(Rect rect, Vector2 centre, float startDegrees, float sweepDegrees, Span<Vector2> output)
    {
        float sweep = Math.Clamp(sweepDegrees, -360f, 360f);
        if (MathF.Abs(sweep) < 1e-4f || rect.Width <= 0 || rect.Height <= 0) return 0;
        Span<Vector2> boundary = stackalloc Vector2[6];
        Span<float> rel = stackalloc float[4];
        Span<Vector2> corner = stackalloc Vector2[4];
        int n = 0;
        boundary[n++] = PointOnBoundary(rect, centre, startDegrees);
        float dir = MathF.Sign(sweep), span = MathF.Abs(sweep);
        int cornerCount = 0;
        Span<Vector2> corners = [rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin)];
        foreach (var c in corners)
        {
            var d = c - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float r = ((angle - startDegrees) * dir % 360f + 360f) % 360f;
            if (r <= 1e-3f || r >= span - 1e-3f) continue;
            int at = cornerCount++;
            while (at > 0 && rel[at - 1] > r) { rel[at] = rel[at - 1]; corner[at] = corner[at - 1]; at--; }
            rel[at] = r;
            corner[at] = c;
        }
        for (int i = 0; i < cornerCount; i++) boundary[n++] = corner[i];
        boundary[n++] = PointOnBoundary(rect, centre, startDegrees + sweep);
        int v = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            output[v++] = centre;
            output[v++] = boundary[i];
            output[v++] = boundary[i + 1];
        }
        return v;
    }

    /// <summary>Where the ray from the centre at an angle leaves the rectangle.</summary>
    public static Vector2 PointOnBoundary(Rect rect, Vector2 centre, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float tx = d.X > 0 ? (rect.XMax - centre.X) / d.X : d.X < 0 ? (rect.XMin - centre.X) / d.X : float.MaxValue;
        float ty = d.Y > 0 ? (rect.YMax - centre.Y) / d.Y : d.Y < 0 ? (rect.YMin - centre.Y) / d.Y : float.MaxValue;
        float t = MathF.Max(0, MathF.Min(tx, ty));
        return centre + d * t;
    }

    /// <summary>
    /// The centre, start angle and sweep of a fill method: 360 turns about the middle from the
    /// origin side (0 bottom, 1 right, 2 top, 3 left); 180 about the middle of the origin edge
    /// (0 bottom, 1 left, 2 top, 3 right); 90 about the origin corner (0 lower left, 1 upper
    /// left, 2 upper right, 3 lower right).
    /// </summary>
    public static void Describe(FillMethod method, int origin, bool clockwise, float amount, Rect rect, out Vector2 centre, out float start, out float sweep)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        origin = ((origin % 4) + 4) % 4;
        float inward;
        float total;
        switch (method)
        {
            case FillMethod.Radial90:
                centre = origin switch { 0 => rect.Min, 1 => new Vector2(rect.XMin, rect.YMax), 2 => rect.Max, _ => new Vector2(rect.XMax, rect.YMin) };
                inward = origin switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                total = 90f;
                start = clockwise ? inward + 45f : inward - 45f;
                break;
            case FillMethod.Radial180:
                centre = origin switch
                {
                    0 => new Vector2(rect.Center.X, rect.YMin),
                    1 => new Vector2(rect.XMin, rect.Center.Y),
                    2 => new Vector2(rect.Center.X, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.Center.Y),
                };
                inward = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                total = 180f;
                start = clockwise ? inward + 90f : inward - 90f;
                break;
            default:
                centre = rect.Center;
                start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                total = 360f;
                break;
        }
        sweep = (clockwise ? -1f : 1f) * total * amount;
    }
}
