/*
 * Builds pictures from signed distances. Static factories make the primitives, and instance
 * methods wrap a shape in another one, so a finished drawing is a tree. A Distance call at the
 * root travels down it: transforms move the sample point backwards and ask the inner shape, while
 * combinators take the minimum or maximum of their parts' answers. Bounds is built from the same
 * tree. Shapes set none of their fields after construction, so one shape can serve in several
 * trees.
 */
using System.Numerics;

namespace Tarrowin.AssetGen.Drawing;

/// <summary>Axis-aligned bounds in design units.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public Box Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>
/// A filled region given by its signed distance (negative inside, in design units). Distances let
/// the canvas anti-alias edges, grow a shape into its outline and blur it into a soft shadow.
/// Only the sign has to be exact; the magnitude needs to be right near the edge.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(float x, float y);
    /// <summary>
    /// The canvas visits only pixels in or near this box, so it may be larger than the region,
    /// which costs time, but anything outside it would be cut off.
    /// </summary>
    public abstract Box Bounds { get; }

    /// <summary>
    /// A negative amount shrinks the shape.
    /// </summary>
    public Shape Grow(float by) => new GrownShape(this, by);
    public Shape Move(float dx, float dy) => new MovedShape(this, dx, dy);
    public Shape Minus(Shape other) => new SubtractShape(this, other);
    public Shape Within(Shape clip) => new IntersectShape(this, clip);
    /// <summary>
    /// Positive angles turn clockwise on screen, as y points down.
    /// </summary>
    public Shape Rotate(float degrees, float cx, float cy) => new RotatedShape(this, degrees, cx, cy);
    public Shape Scale(float factor, float cx, float cy) => new ScaledShape(this, factor, cx, cy);
    public static Shape Union(params Shape[] parts) => new UnionShape(parts);
    public Shape Or(Shape other) => new UnionShape([this, other]);

    // ---- primitives

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry, float degrees = 0) => new EllipseShape(cx, cy, rx, ry, degrees);
    /// <summary>
    /// Opposite corners may come in either order, since the half sizes are taken as absolute
    /// values.
    /// </summary>
    public static Shape Rect(float x0, float y0, float x1, float y1, float radius = 0, float degrees = 0) =>
        new RoundRectShape((x0 + x1) / 2, (y0 + y1) / 2, MathF.Abs(x1 - x0) / 2, MathF.Abs(y1 - y0) / 2, radius, degrees);
    public static Shape RectCentred(float cx, float cy, float w, float h, float radius = 0, float degrees = 0) =>
        new RoundRectShape(cx, cy, w / 2, h / 2, radius, degrees);
    /// <summary>A thick line with round ends; r0 and r1 the half-widths at the two ends.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float r0, float? r1 = null) =>
        new CapsuleShape(new Vector2(x0, y0), new Vector2(x1, y1), r0, r1 ?? r0);
    public static Shape Polygon(params float[] xy) => new PolygonShape(xy, 0);
    public static Shape RoundPolygon(float radius, params float[] xy) => new PolygonShape(xy, radius);
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float degrees = -90, float round = 0)
    {
        // Each point has an outer and an inner vertex of two coordinates: 5 points make 10
        // vertices, 36 degrees apart, in 20 floats. The default of -90 degrees puts the first tip
        // at the top.
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (degrees + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            xy[i * 2] = cx + MathF.Cos(a) * r;
            xy[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return new PolygonShape(xy, round);
    }
    /// <summary>A ring band: the circle of radius r, thickness width.</summary>
    public static Shape Ring(float cx, float cy, float r, float width) => new RingShape(cx, cy, r, width / 2);
    /// <summary>An arc of a ring between two angles (degrees, clockwise from +x as y points down).</summary>
    public static Shape Arc(float cx, float cy, float r, float width, float fromDeg, float toDeg)
    {
        // The arc is a full ring clipped by a wedge that starts at the centre, so its ends are cut
        // straight along the radius.
        var band = new RingShape(cx, cy, r, width / 2);
        float outer = r + width;
        int steps = 24;
        var xy = new List<float> { cx, cy };
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            // The wedge's far side is made of straight chords, which sag inwards. For a full turn
            // each step is 15 degrees and the sag under 1 percent, so reaching 1.5 times past the
            // band keeps the chords from cutting into it.
            xy.Add(cx + MathF.Cos(a) * outer * 1.5f);
            xy.Add(cy + MathF.Sin(a) * outer * 1.5f);
        }
        return band.Within(new PolygonShape([.. xy], 0));
    }

    // ---- implementations

    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
        public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
    }

    private sealed class RingShape(float cx, float cy, float r, float half) : Shape
    {
        /// <summary>
        /// The absolute value folds the inside of the circle outwards. With r = 10 and half = 2,
        /// points 11 and 13 from the centre give -1 and 1.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - half;
        public override Box Bounds => new(cx - r - half, cy - r - half, cx + r + half, cy + r + half);
    }

    private sealed class EllipseShape(float cx, float cy, float rx, float ry, float degrees) : Shape
    {
        /// <summary>
        /// The angle is negated because the sample point is turned back into the ellipse's own
        /// axes, rather than the ellipse being turned.
        /// </summary>
        private readonly float _cos = MathF.Cos(-degrees * MathF.PI / 180f), _sin = MathF.Sin(-degrees * MathF.PI / 180f);

        public override float Distance(float x, float y)
        {
            float px = x - cx, py = y - cy;
            float lx = px * _cos - py * _sin, ly = px * _sin + py * _cos;
            // Quadratic approximation of the ellipse distance: exact on the curve, close near it.
            float k0 = MathF.Sqrt(lx * lx / (rx * rx) + ly * ly / (ry * ry));
            // k0 is 1 on the curve, and k1 / k0 is the slope of k0, which turns the excess into a
            // length. With both radii 10 and a point 12 away, k0 = 1.2 and k1 = 0.12, giving 1.2 *
            // 0.2 / 0.12 = 2.
            float k1 = MathF.Sqrt(lx * lx / (rx * rx * rx * rx) + ly * ly / (ry * ry * ry * ry));
            // At the centre k0 and k1 are both zero, so the depth is given directly instead of
            // dividing 0 by 0.
            if (k1 < 1e-6f) return -MathF.Min(rx, ry);
            return k0 * (k0 - 1f) / k1;
        }

        public override Box Bounds
        {
            // A square on the larger radius holds the ellipse at every angle.
            get { float m = MathF.Max(rx, ry); return new(cx - m, cy - m, cx + m, cy + m); }
        }
    }

    private sealed class RoundRectShape(float cx, float cy, float hw, float hh, float radius, float degrees) : Shape
    {
        private readonly float _cos = MathF.Cos(-degrees * MathF.PI / 180f), _sin = MathF.Sin(-degrees * MathF.PI / 180f);
        /// <summary>
        /// A corner radius cannot exceed the shorter half side: a 10 by 4 rectangle asked for 3
        /// gets 2.
        /// </summary>
        private readonly float _r = MathF.Min(radius, MathF.Min(hw, hh));

        public override float Distance(float x, float y)
        {
            float px = x - cx, py = y - cy;
            // Taking absolute values folds the four quadrants into one, so a single corner is
            // enough to measure against.
            float lx = MathF.Abs(px * _cos - py * _sin), ly = MathF.Abs(px * _sin + py * _cos);
            float qx = lx - hw + _r, qy = ly - hh + _r;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            // Only one of the first two terms is non-zero. With half sizes 5 and 2 and no radius,
            // the local point (8, 6) gives q = (3, 4) and distance 5, while (1, 0) gives q = (-4,
            // -2) and -2.
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }

        public override Box Bounds
        {
            // Once rotated, the box uses half the diagonal, the farthest a corner can get from the
            // centre.
            get { float m = MathF.Sqrt(hw * hw + hh * hh); return degrees == 0 ? new(cx - hw, cy - hh, cx + hw, cy + hh) : new(cx - m, cy - m, cx + m, cy + m); }
        }
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r0, float r1) : Shape
    {
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y) - a;
            var ba = b - a;
            // h is the nearest place on the segment, 0 at a and 1 at b, and also blends the
            // half-widths. The floor on the divisor lets a line of zero length become a circle of
            // radius r0.
            float h = Math.Clamp(Vector2.Dot(p, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
            return (p - ba * h).Length() - (r0 + (r1 - r0) * h);
        }

        public override Box Bounds
        {
            get { float r = MathF.Max(r0, r1); return new(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r); }
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _v;
        private readonly float _round;
        private readonly Box _bounds;

        public PolygonShape(float[] xy, float round)
        {
            // Coordinates are x, y pairs and at least one vertex is needed, because Distance
            // starts from the first.
            _v = new Vector2[xy.Length / 2];
            for (int i = 0; i < _v.Length; i++) _v[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
            _round = round;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in _v) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
            // Distance subtracts the rounding, so it pushes the outline outwards instead of
            // trimming corners, and the box must grow with it.
            _bounds = new Box(x0, y0, x1, y1).Grow(round);
        }

        public override Box Bounds => _bounds;

        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            // Distances stay squared until the return, so one square root serves all the edges.
            float d = Vector2.DistanceSquared(p, _v[0]);
            bool inside = false;
            // j trails i and starts at the last vertex, which brings in the closing edge.
            for (int i = 0, j = _v.Length - 1; i < _v.Length; j = i, i++)
            {
                var e = _v[j] - _v[i];
                var w = p - _v[i];
                var proj = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0f, 1f);
                d = MathF.Min(d, proj.LengthSquared());
                // Even-odd test: each edge crossed by a ray towards +x flips the state. Comparing
                // both ends with the same strict test counts a shared vertex once and skips
                // horizontal edges, so the division never meets a zero height.
                if ((_v[i].Y > y) != (_v[j].Y > y) && x < (_v[j].X - _v[i].X) * (y - _v[i].Y) / (_v[j].Y - _v[i].Y) + _v[i].X)
                    inside = !inside;
            }
            return (inside ? -MathF.Sqrt(d) : MathF.Sqrt(d)) - _round;
        }
    }

    private sealed class GrownShape(Shape inner, float by) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x, y) - by;
        /// <summary>
        /// Shrinking keeps the inner box, which is then merely larger than needed.
        /// </summary>
        public override Box Bounds => inner.Bounds.Grow(MathF.Max(by, 0));
    }

    private sealed class MovedShape(Shape inner, float dx, float dy) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);
        public override Box Bounds => inner.Bounds.Offset(dx, dy);
    }

    private sealed class RotatedShape(Shape inner, float degrees, float cx, float cy) : Shape
    {
        private readonly float _cos = MathF.Cos(-degrees * MathF.PI / 180f), _sin = MathF.Sin(-degrees * MathF.PI / 180f);

        public override float Distance(float x, float y)
        {
            float px = x - cx, py = y - cy;
            return inner.Distance(cx + px * _cos - py * _sin, cy + px * _sin + py * _cos);
        }

        public override Box Bounds
        {
            get
            {
                var b = inner.Bounds;
                // The farthest corner from the pivot sets the radius, as the pivot need not be the
                // box's centre; the square around that circle holds every rotation.
                float r = 0;
                foreach (var (x, y) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
                    r = MathF.Max(r, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));
                return new Box(cx - r, cy - r, cx + r, cy + r);
            }
        }
    }

    private sealed class ScaledShape(Shape inner, float factor, float cx, float cy) : Shape
    {
        /// <summary>
        /// The inner answer is in unscaled units, hence the final multiplication. A circle of
        /// radius 5 doubled about its centre, sampled 12 away, gives (6 - 5) * 2 = 2. The factor
        /// must be above zero.
        /// </summary>
        public override float Distance(float x, float y) => inner.Distance(cx + (x - cx) / factor, cy + (y - cy) / factor) * factor;

        public override Box Bounds
        {
            get { var b = inner.Bounds; return new(cx + (b.X0 - cx) * factor, cy + (b.Y0 - cy) * factor, cx + (b.X1 - cx) * factor, cy + (b.Y1 - cy) * factor); }
        }
    }

    private sealed class UnionShape(Shape[] parts) : Shape
    {
        /// <summary>
        /// Needs at least one part, since the first one seeds the fold.
        /// </summary>
        private readonly Box _bounds = parts.Skip(1).Aggregate(parts[0].Bounds, (b, s) => b.Union(s.Bounds));

        public override float Distance(float x, float y)
        {
            float d = float.MaxValue;
            foreach (var s in parts) d = MathF.Min(d, s.Distance(x, y));
            return d;
        }

        public override Box Bounds => _bounds;
    }

    private sealed class SubtractShape(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Negating turns b inside out: a point 5 deep in a and 3 deep in b gives max(-5, 3) = 3,
        /// outside.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
        public override Box Bounds => a.Bounds;
    }

    private sealed class IntersectShape(Shape a, Shape clip) : Shape
    {
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), clip.Distance(x, y));
        /// <summary>
        /// The clip can only remove area, so the box of a is enough; Arc gains from this, as its
        /// wedge reaches well beyond the band.
        /// </summary>
        public override Box Bounds => a.Bounds;
    }
}
