using System.Numerics;

namespace Tarrowin.AssetGen.Models;

/// <summary>
/// The low-poly pieces the models are made of: prisms and tapered posts, faceted boulders,
/// crystals, blades, smooth balls and flat outlines. Every piece goes into one part (one
/// colour) of a <see cref="ModelBuilder"/>, under its current transform.
/// </summary>
internal static class Shapes
{
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A point on a circle about the up axis, the angle in turns from +x towards +z.</summary>
    public static Vector3 Around(float turns, float radius, float y = 0) =>
        new(MathF.Cos(turns * MathF.Tau) * radius, y, MathF.Sin(turns * MathF.Tau) * radius);

    /// <summary>Two unit directions square to <paramref name="axis"/> and to each other.</summary>
    public static (Vector3 U, Vector3 W) Across(Vector3 axis)
    {
        var n = Vector3.Normalize(axis);
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        var w = Vector3.Cross(n, u);
        return (u, w);
    }

    /// <summary>
    /// A post of <paramref name="sides"/> flat sides from <paramref name="bottom"/> to
    /// <paramref name="top"/>, tapering from one radius to the other, with caps where asked.
    /// </summary>
    public static void Prism(PartBuilder part, Vector3 bottom, Vector3 top, float r0, float r1, int sides,
        float phase = 0, bool capBottom = true, bool capTop = true)
    {
        var axis = top - bottom;
        var (u, w) = Across(axis);
        var lo = new Vector3[sides];
        var hi = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i / (float)sides + phase) * MathF.Tau;
            var d = u * MathF.Cos(a) + w * MathF.Sin(a);
            lo[i] = bottom + d * r0;
            hi[i] = top + d * r1;
        }
        var mid = (bottom + top) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            part.FaceAwayFrom(mid, lo[i], lo[j], hi[j], hi[i]);
        }
        if (capBottom && r0 > 0) part.Face(-axis, lo);
        if (capTop && r1 > 0) part.Face(axis, hi);
    }

    /// <summary>A pointed crystal: a prism of <paramref name="sides"/> sides ending in a pyramid.</summary>
    public static void Crystal(PartBuilder part, Vector3 foot, Vector3 direction, float radius, float length, int sides = 6, float phase = 0)
    {
        var n = Vector3.Normalize(direction);
        var (u, w) = Across(n);
        var shoulder = foot + n * (length * 0.68f);
        var tip = foot + n * length;
        var lo = new Vector3[sides];
        var hi = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i / (float)sides + phase) * MathF.Tau;
            var d = u * MathF.Cos(a) + w * MathF.Sin(a);
            lo[i] = foot + d * radius * 0.85f;
            hi[i] = shoulder + d * radius;
        }
        var mid = foot + n * (length * 0.4f);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            part.FaceAwayFrom(mid, lo[i], lo[j], hi[j], hi[i]);
            part.FaceAwayFrom(mid, hi[i], hi[j], tip);
        }
        part.Face(-n, lo);
    }

    private static readonly Vector3[] IcosaCorners = MakeIcosa(out IcosaFaces);
    private static readonly int[] IcosaFaces;

    private static Vector3[] MakeIcosa(out int[] faces)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new[]
        {
            V(-1, t, 0), V(1, t, 0), V(-1, -t, 0), V(1, -t, 0),
            V(0, -1, t), V(0, 1, t), V(0, -1, -t), V(0, 1, -t),
            V(t, 0, -1), V(t, 0, 1), V(-t, 0, -1), V(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        return v;
    }

    /// <summary>
    /// A faceted boulder: an icosahedron (split once when <paramref name="fine"/>) whose
    /// corners are pushed in and out at random, squashed to <paramref name="size"/>, with its
    /// underside cut flat at <paramref name="floor"/> so it sits on the ground.
    /// </summary>
    public static void Boulder(PartBuilder part, Random rng, Vector3 centre, Vector3 size, float roughness = 0.22f, bool fine = false, float? floor = null)
    {
        var (corners, faces) = fine ? Split(IcosaCorners, IcosaFaces) : (IcosaCorners, IcosaFaces);
        var pushed = new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            float k = 1f + (float)(rng.NextDouble() * 2 - 1) * roughness;
            var p = centre + corners[i] * k * size * 0.5f;
            if (floor is { } f && p.Y < f) p.Y = f;
            pushed[i] = p;
        }
        for (int i = 0; i < faces.Length; i += 3)
            part.Face(corners[faces[i]] + corners[faces[i + 1]] + corners[faces[i + 2]], pushed[faces[i]], pushed[faces[i + 1]], pushed[faces[i + 2]]);
    }

    /// <summary>A small ball of 20 facets (a coconut, a knob, a star).</summary>
    public static void Knob(PartBuilder part, Vector3 centre, Vector3 size)
    {
        for (int i = 0; i < IcosaFaces.Length; i += 3)
        {
            var a = IcosaCorners[IcosaFaces[i]];
            var b = IcosaCorners[IcosaFaces[i + 1]];
            var c = IcosaCorners[IcosaFaces[i + 2]];
            part.Face(a + b + c, centre + a * size * 0.5f, centre + b * size * 0.5f, centre + c * size * 0.5f);
        }
    }

    /// <summary>A small eight-faced gem (a spark, a star) about a centre.</summary>
    public static void Octahedron(PartBuilder part, Vector3 centre, float size)
    {
        float h = size * 0.5f;
        Span<Vector3> around = [V(h, 0, 0), V(0, 0, h), V(-h, 0, 0), V(0, 0, -h)];
        for (int i = 0; i < 4; i++)
        {
            var a = centre + around[i];
            var b = centre + around[(i + 1) % 4];
            part.FaceAwayFrom(centre, a, b, centre + V(0, h, 0));
            part.FaceAwayFrom(centre, b, a, centre - V(0, h, 0));
        }
    }

    private static (Vector3[], int[]) Split(Vector3[] corners, int[] faces)
    {
        var list = corners.ToList();
        var middles = new Dictionary<(int, int), int>();
        int Middle(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (middles.TryGetValue(key, out var m)) return m;
            list.Add(Vector3.Normalize(list[a] + list[b]));
            middles[key] = list.Count - 1;
            return list.Count - 1;
        }
        var result = new List<int>();
        for (int i = 0; i < faces.Length; i += 3)
        {
            int a = faces[i], b = faces[i + 1], c = faces[i + 2];
            int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
            result.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }
        return (list.ToArray(), result.ToArray());
    }

    /// <summary>
    /// A smooth ball from latitude rings, its triangles coloured by <paramref name="partOf"/>
    /// (segment and stack from the bottom), so bands and wedges of colour share their seams.
    /// </summary>
    public static void Ball(ModelBuilder model, Vector3 centre, float radius, int segments, int stacks, Func<int, int, PartBuilder> partOf)
    {
        Vector3 At(int seg, int stack)
        {
            float phi = MathF.PI * stack / stacks - MathF.PI / 2;
            float ring = MathF.Cos(phi) * radius;
            if (stack == 0 || stack == stacks) ring = 0;
            return centre + Around(seg / (float)segments, ring, MathF.Sin(phi) * radius);
        }
        for (int s = 0; s < stacks; s++)
        {
            for (int i = 0; i < segments; i++)
            {
                var part = partOf(i, s);
                var a = At(i, s);
                var b = At(i + 1, s);
                var c = At(i + 1, s + 1);
                var d = At(i, s + 1);
                var outward = (a + b + c + d) * 0.25f - centre;
                int ia = part.Vertex(a), ib = part.Vertex(b), ic = part.Vertex(c), id = part.Vertex(d);
                if (s > 0) part.Triangle(ia, ib, ic, outward);
                if (s < stacks - 1) part.Triangle(ia, ic, id, outward);
            }
        }
    }

    /// <summary>A thin blade seen from both sides: a triangle from a foot of <paramref name="width"/> to a tip.</summary>
    public static void Blade(PartBuilder part, Vector3 foot, Vector3 tip, float width, Vector3 across)
    {
        var side = Vector3.Normalize(across) * (width * 0.5f);
        part.TwoSided(foot - side, foot + side, tip);
    }

    /// <summary>
    /// A flat ground patch at height <paramref name="y"/> whose edge lies at
    /// <paramref name="radius"/>(turns) from the centre, facing up.
    /// </summary>
    public static void Patch(PartBuilder part, Vector3 centre, int corners, Func<float, float> radius, float y = 0)
    {
        var ring = new Vector3[corners];
        for (int i = 0; i < corners; i++)
        {
            float t = i / (float)corners;
            ring[i] = centre + Around(t, radius(t), y);
        }
        var mid = centre with { Y = centre.Y + y };
        for (int i = 0; i < corners; i++)
            part.Face(Vector3.UnitY, mid, ring[i], ring[(i + 1) % corners]);
    }

    /// <summary>A band between two outlines (a slope, a ring), facing away from <paramref name="inside"/> and up.</summary>
    public static void Band(PartBuilder part, Vector3[] inner, Vector3[] outer, Vector3 inside)
    {
        int n = inner.Length;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var mid = (inner[i] + inner[j] + outer[i] + outer[j]) * 0.25f;
            var away = mid - inside;
            away.Y = MathF.Max(away.Length() * 0.2f, 0.01f);
            part.Face(away, inner[i], outer[i], outer[j], inner[j]);
        }
    }

    /// <summary>
    /// A bar along z from <paramref name="z0"/> to <paramref name="z1"/> whose cross-section is
    /// the outline (x, y) given counter-clockwise, capped at both ends.
    /// </summary>
    public static void Extrude(PartBuilder part, ReadOnlySpan<Vector2> outline, float z0, float z1)
    {
        int n = outline.Length;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        var inside = V(centre.X, centre.Y, (z0 + z1) * 0.5f);
        var front = new Vector3[n];
        var back = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            front[i] = V(outline[i].X, outline[i].Y, z0);
            back[i] = V(outline[i].X, outline[i].Y, z1);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            part.FaceAwayFrom(inside, front[i], front[j], back[j], back[i]);
        }
        part.Face(-Vector3.UnitZ, front);
        part.Face(Vector3.UnitZ, back);
    }

    /// <summary>A box about a centre, its edges along the current axes.</summary>
    public static void Box(PartBuilder part, Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(int x, int y, int z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        part.Face(Vector3.UnitX, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        part.Face(-Vector3.UnitX, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
        part.Face(Vector3.UnitY, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        part.Face(-Vector3.UnitY, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        part.Face(Vector3.UnitZ, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        part.Face(-Vector3.UnitZ, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
    }
}
