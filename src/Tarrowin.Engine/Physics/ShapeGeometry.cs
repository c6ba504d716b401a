/*
 * Answers the geometric questions of the physics code in closed form: do two shapes overlap, how
 * far must one move to get free, and where does a ray enter. Overlaps and Penetration choose a
 * test by the pair of kinds, treating spheres and capsules alike as a segment swept by a radius,
 * so three tests cover the pairings. Those tests build on the closest-point helpers, which are
 * also where degenerate segments are handled. Raycast first rejects an origin inside the shape,
 * then hands over to the ray test for its kind. No state is kept between calls, and box work
 * relies on axes that are unit length and perpendicular.
 */
using System.Numerics;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// Overlap, penetration and ray tests between world shapes. Penetration normals point from
/// the second shape toward the first: moving the first shape by normal × depth separates them.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>
    /// Compared with squared lengths, so a segment shorter than about 3e-5 counts as a point.
    /// </summary>
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// The bounds test is cheap and rejects distant pairs before the exact test runs. Bounds that
    /// merely touch pass it, but Penetration then reports no overlap for shapes in bare contact.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) =>
        a.BoundsOverlap(b) && Penetration(a, b, out _, out _);

    /// <summary>True when the shapes overlap; then the first moves by normal × depth to separate.</summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box) return SweptSweptPenetration(a, b, out normal, out depth);
        if (a.Kind != ShapeKind.Box) return SweptBoxPenetration(a, b, out normal, out depth);
        if (b.Kind != ShapeKind.Box)
        {
            // The helper wants the swept shape first, so the arguments are exchanged. Its normal
            // then points from a toward b, and negating it restores the direction promised to the
            // caller.
            bool hit = SweptBoxPenetration(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBoxPenetration(a, b, out normal, out depth);
    }

    private static bool SweptSweptPenetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Two swept shapes overlap when their core segments come closer than the sum of the radii.
        // With radii 0.5 and 0.5 and cores 0.8 apart, the depth is 0.2.
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
        var delta = ca - cb;
        float distSq = delta.LengthSquared();
        float reach = a.Radius + b.Radius;
        if (distSq >= reach * reach) { normal = default; depth = 0; return false; }
        float dist = MathF.Sqrt(distSq);
        // Cores that cross or coincide give no usable direction, and dividing by a distance near
        // zero would yield a wild normal, so the centres decide instead.
        normal = dist > 1e-6f ? delta / dist : FallbackNormal(a.Center - b.Center);
        depth = reach - dist;
        return true;
    }

    private static bool SweptBoxPenetration(in WorldShape swept, in WorldShape box, out Vector3 normal, out float depth)
    {
        bool inside = ClosestSegmentBox(box, swept.A, swept.B, out var onSegment, out var onBox);
        if (inside)
        {
            // The core itself is in the box, so the distance between closest points is zero and
            // says nothing of the depth. The core point must first reach the nearest face and then
            // clear it by the radius: 0.3 to the face with radius 0.5 gives depth 0.8.
            BoxPushOut(box, onSegment, out normal, out float toSurface);
            depth = toSurface + swept.Radius;
            return true;
        }
        var delta = onSegment - onBox;
        float distSq = delta.LengthSquared();
        if (distSq >= swept.Radius * swept.Radius) { normal = default; depth = 0; return false; }
        float dist = MathF.Sqrt(distSq);
        normal = dist > 1e-6f ? delta / dist : FallbackNormal(swept.Center - box.Center);
        depth = swept.Radius - dist;
        return true;
    }

    private static bool BoxBoxPenetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        // Separating axis test: two boxes are apart exactly when their projections are disjoint on
        // a face axis of either box or on a cross product of one edge from each. That makes at
        // most 15 candidates.
        var d = a.Center - b.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        Span<Vector3> aa = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ba = [b.AxisX, b.AxisY, b.AxisZ];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(aa[i], ba[j]);
                float len = c.LengthSquared();
                // Parallel edges give a cross product near zero, which can't be normalised.
                // Skipping it loses nothing, as the face axes already cover that case, and n
                // counts just the axes stored.
                if (len > 1e-8f) axes[n++] = c / MathF.Sqrt(len);
            }
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            // Half the length of each box's projection on l. The axes must be unit length, or
            // overlaps on different axes could not be compared as distances.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
            float along = Vector3.Dot(d, l);
            float overlap = ra + rb - MathF.Abs(along);
            // One axis with a gap proves the boxes apart, so the search ends. Touching boxes, with
            // an overlap of exactly zero, count as apart too.
            if (overlap <= 0) { depth = 0; normal = default; return false; }
            // The axis of least overlap is the shortest way out. Unit boxes 0.75 apart along a
            // shared X axis overlap by 0.25 there and by 1 on Y and Z, so X wins. On a tie the
            // earlier axis stays, which favours face axes over edge pairs.
            if (overlap < depth)
            {
                depth = overlap;
                // d runs from b to a, so the sign of its projection turns the axis toward a.
                normal = along >= 0 ? l : -l;
            }
        }
        return true;
    }

    /// <summary>
    /// Gives a unit vector even for coinciding centres, where it falls back to world up.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 centres) =>
        centres.LengthSquared() > 1e-12f ? Vector3.Normalize(centres) : Vector3.UnitY;

    /// <summary>The closest points of two segments (after Ericson's formulation).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // a and e are squared lengths. Each near-zero one marks a segment that is really a point,
        // whose parameter is fixed at 0 so that nothing is divided by it.
        if (a <= Epsilon && e <= Epsilon) { s = 0; t = 0; }
        else if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator vanishes for parallel segments, where many pairs are equally
                // close. Starting from s = 0 is then as good as any, and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the earlier s no longer
                // belongs to it, so s is solved again for that end point.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Projecting on the axes undoes the box's rotation, so the box becomes axis-aligned about the
    /// origin and its faces lie at plus and minus Half. ToWorld is the inverse.
    /// </summary>
    private static Vector3 ToLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static Vector3 ToWorld(in WorldShape box, Vector3 l) =>
        box.Center + box.AxisX * l.X + box.AxisY * l.Y + box.AxisZ * l.Z;

    /// <summary>
    /// The closest points of a segment and a box. Returns true when the segment enters the box;
    /// then <paramref name="onSegment"/> is a point of the segment inside it.
    /// </summary>
    public static bool ClosestSegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = ToLocal(box, a);
        var lb = ToLocal(box, b);
        var h = box.Half;
        // Slab test of the segment against the box.
        var dir = lb - la;
        // The part of the segment still inside the slabs tested so far, as parameters from 0 to 1.
        // Each axis narrows it, and an empty range means a miss.
        float t0 = 0, t1 = 1;
        bool crosses = true;
        for (int i = 0; i < 3 && crosses; i++)
        {
            float o = Component(la, i), dd = Component(dir, i), hh = Component(h, i);
            if (MathF.Abs(dd) < 1e-9f)
            {
                // The segment runs parallel to this pair of faces, so it stays between them or
                // outside them for its whole length, and dividing by dd must be avoided.
                if (o < -hh || o > hh) crosses = false;
                continue;
            }
            float inv = 1f / dd;
            float ta = (-hh - o) * inv, tb = (hh - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) crosses = false;
        }
        if (crosses)
        {
            // The middle of the inside part is taken rather than its entry point, which would lie
            // on the surface. With half size 1, a segment from x = -3 to 3 is inside from 1/3 to
            // 2/3, giving x = 0.
            var inside = la + dir * ((t0 + t1) * 0.5f);
            onSegment = ToWorld(box, inside);
            onBox = onSegment;
            return true;
        }
        // Outside. Along the segment the squared distance to the box is a convex piecewise
        // quadratic that changes form where the segment crosses a face plane; minimise each
        // piece in closed form.
        Span<float> breaks = stackalloc float[8];
        // Eight entries suffice: both ends and two face crossings on each of three axes. They must
        // be sorted before neighbours can be read as pieces.
        int nb = 0;
        breaks[nb++] = 0;
        for (int i = 0; i < 3; i++)
        {
            float o = Component(la, i), dd = Component(dir, i), hh = Component(h, i);
            if (MathF.Abs(dd) < 1e-12f) continue;
            float ta = (-hh - o) / dd, tb = (hh - o) / dd;
            if (ta > 0 && ta < 1) breaks[nb++] = ta;
            if (tb > 0 && tb < 1) breaks[nb++] = tb;
        }
        breaks[nb++] = 1;
        breaks[..nb].Sort();
        float best = 0, fBest = float.MaxValue;
        for (int k = 0; k + 1 < nb; k++)
        {
            float lo = breaks[k], hi = breaks[k + 1];
            float mid = (lo + hi) * 0.5f;
            // Over this piece each axis is either inside its slab (no term) or beyond one face.
            float num = 0, den = 0;
            for (int i = 0; i < 3; i++)
            {
                float o = Component(la, i), dd = Component(dir, i), hh = Component(h, i);
                // No face is crossed within a piece, so its midpoint tells which side of the slab
                // the whole piece lies on.
                float at = o + dd * mid;
                if (at >= -hh && at <= hh) continue;
                float face = at > hh ? hh : -hh;
                num += dd * (face - o);
                den += dd * dd;
            }
            // The zero of the derivative, held within the piece. For one axis with o = 3, dd = -1
            // and hh = 1, num / den is 2, clamped to an end at 1. When den is zero the distance is
            // constant here, so lo serves.
            float t = den > 1e-20f ? Math.Clamp(num / den, lo, hi) : lo;
            float f = DistSqToBox(la + dir * t, h);
            if (f < fBest) { fBest = f; best = t; }
        }
        var ls = la + dir * best;
        onSegment = ToWorld(box, ls);
        onBox = ToWorld(box, Vector3.Clamp(ls, -h, h));
        return false;
    }

    private static float DistSqToBox(Vector3 local, Vector3 half) => (local - Vector3.Clamp(local, -half, half)).LengthSquared();

    /// <summary>
    /// An index other than 0 or 1 reads Z.
    /// </summary>
    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>For a point inside a box: the face normal of least penetration and the distance to that face.</summary>
    private static void BoxPushOut(in WorldShape box, Vector3 point, out Vector3 normal, out float distance)
    {
        var l = ToLocal(box, point);
        distance = float.MaxValue;
        normal = box.AxisY;
        Span<Vector3> axes = [box.AxisX, box.AxisY, box.AxisZ];
        for (int i = 0; i < 3; i++)
        {
            float o = Component(l, i), hh = Component(box.Half, i);
            float plus = hh - o, minus = hh + o;
            // Compares the distances to both faces of the axis. At local (0.7, 0, 0) in a box of
            // half size 1, the plus X face is 0.3 away and wins. Ties keep the earlier face, so
            // the exact centre of a cube leaves along plus X.
            if (plus < distance) { distance = plus; normal = axes[i]; }
            if (minus < distance) { distance = minus; normal = -axes[i]; }
        }
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Too short to divide by its squared length, so either end will do.
        if (len < Epsilon) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0, 1);
    }

    /// <summary>True when the point lies inside the shape.</summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        // Points on the surface count as inside here, and therefore a ray starting on the surface
        // is rejected by Raycast.
        if (s.Kind == ShapeKind.Box)
        {
            var l = ToLocal(s, p);
            return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y && MathF.Abs(l.Z) <= s.Half.Z;
        }
        return (ClosestPointOnSegment(s.A, s.B, p) - p).LengthSquared() <= s.Radius * s.Radius;
    }

    /// <summary>
    /// Casts a ray (unit direction) at a shape. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The outputs describe a hit only when the result is true; after a miss their values must
        // not be used.
        distance = 0; normal = default;
        if (Contains(s, origin)) return false;
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // Outside the sphere and heading away from its centre, so both roots would lie behind the
        // origin.
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The smaller root of t² + 2bt + cc = 0 is the entry point; the leading factor is 1 only
        // because d has unit length. From 3 away toward a sphere of radius 1, b = -3 and cc = 8,
        // so t = 3 - 1 = 2.
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        if (t > max) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = float.MaxValue; normal = default;
        bool hit = false;
        // The ends are tested as full spheres. Their halves buried in the body do no harm, because
        // a ray from outside meets the capsule's real surface earlier and the smallest t is kept.
        if (RaySphere(s.A, s.Radius, o, d, max, out var ta, out var na) && ta < t) { t = ta; normal = na; hit = true; }
        if (RaySphere(s.B, s.Radius, o, d, max, out var tb, out var nb) && tb < t) { t = tb; normal = nb; hit = true; }
        var axis = s.B - s.A;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var op = o - s.A;
            // Removing the part along the axis turns the body into a circle problem in the plane
            // across it. A ray parallel to the axis leaves a near zero and can enter only through
            // an end.
            var oPerp = op - u * Vector3.Dot(op, u);
            var dPerp = d - u * Vector3.Dot(d, u);
            float a = Vector3.Dot(dPerp, dPerp);
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(oPerp, dPerp);
                float c = Vector3.Dot(oPerp, oPerp) - s.Radius * s.Radius;
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    float along = Vector3.Dot(op + d * tc, u);
                    // The cylinder is endless in the formula, so a hit is kept only if it falls
                    // between the two ends.
                    if (tc >= 0 && tc <= max && along >= 0 && along <= len && tc < t)
                    {
                        t = tc;
                        normal = Vector3.Normalize(oPerp + dPerp * tc);
                        hit = true;
                    }
                }
            }
        }
        return hit;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var lo = ToLocal(s, o);
        var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        float tmin = 0, tmax = max;
        int entryAxis = -1;
        float entrySign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(lo, i), di = Component(ld, i), hi = Component(s.Half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // A ray travelling along plus axis enters by the minus face, whose normal is -axis.
            // Swapping t1 and t2 means it travels the other way and enters by the plus face.
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tmin) { tmin = t1; entryAxis = i; entrySign = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // No slab was entered beyond the origin, so there is no entry face to give a normal.
        if (entryAxis < 0) return false;
        t = tmin;
        var axis = entryAxis == 0 ? s.AxisX : entryAxis == 1 ? s.AxisY : s.AxisZ;
        normal = axis * entrySign;
        return true;
    }
}
