using System.Numerics;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// The vertices and triangles of a <see cref="PrimitiveMesh"/>, built once and shared, in
/// <see cref="DetailLevels"/> levels of detail: level 0 for shapes large on screen, coarser
/// levels for small ones (under software rendering the count of triangles sets the frame rate).
/// Triangles wind counter-clockwise when seen from outside on the screen, that is for the
/// engine's left-handed axes: <c>cross(b − a, c − a)</c> points into the shape.
/// </summary>
public sealed class PrimitiveGeometry
{
    public const int DetailLevels = 4;

    private static readonly int MeshKinds = Enum.GetValues<PrimitiveMesh>().Length;
    private static readonly PrimitiveGeometry?[] Cache = new PrimitiveGeometry?[MeshKinds * DetailLevels];

    // Half the largest extent from the centre, by mesh, for culling without a lookup.
    private static readonly float[] Radii = BuildRadii();

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly ushort[] _indices;

    private PrimitiveGeometry(PrimitiveMesh mesh, int detail, Builder b)
    {
        Mesh = mesh;
        Detail = detail;
        _positions = b.Positions.ToArray();
        _normals = b.Normals.ToArray();
        _indices = b.Indices.ToArray();
    }

    public PrimitiveMesh Mesh { get; }
    public int Detail { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<ushort> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int IndexCount => _indices.Length;

    /// <summary>The radius of a sphere about the centre that holds the shape at unit scale.</summary>
    public float BoundingRadius => Radii[(int)Mesh];

    public static float BoundingRadiusOf(PrimitiveMesh mesh) => Radii[(int)mesh];

    private static float[] BuildRadii()
    {
        var r = new float[MeshKinds];
        foreach (var mesh in Enum.GetValues<PrimitiveMesh>())
            r[(int)mesh] = mesh switch
            {
                PrimitiveMesh.Capsule => 1f,
                PrimitiveMesh.Cube => 0.8661f,
                PrimitiveMesh.Cylinder or PrimitiveMesh.Cone or PrimitiveMesh.Plane or PrimitiveMesh.Quad => 0.7072f,
                _ => 0.5f,
            };
        return r;
    }

    /// <summary>The geometry of a primitive at a level of detail (0 the finest); <see cref="PrimitiveMesh.None"/> has no triangles.</summary>
    public static PrimitiveGeometry Get(PrimitiveMesh mesh, int detail = 0)
    {
        int i = (int)mesh;
        if ((uint)i >= (uint)MeshKinds) throw new ArgumentOutOfRangeException(nameof(mesh));
        if ((uint)detail >= DetailLevels) throw new ArgumentOutOfRangeException(nameof(detail));
        lock (Cache) return Cache[i * DetailLevels + detail] ??= new PrimitiveGeometry(mesh, detail, Build(mesh, detail));
    }

    // Segments around the up axis and stacks from pole to pole, by level of detail. Down to
    // level 2 every count around is a multiple of 4 so that the shapes reach their full width
    // on both axes; the coarsest level, for shapes a few pixels across, is a little slimmer.
    private static readonly int[] AroundCounts = [20, 12, 8, 6];
    private static readonly int[] SphereStacks = [12, 8, 4, 4];
    private static readonly int[] CapStacks = [6, 3, 2, 1];

    private static Builder Build(PrimitiveMesh mesh, int detail)
    {
        var b = new Builder();
        int n = AroundCounts[detail];
        switch (mesh)
        {
            case PrimitiveMesh.Cube: BuildCube(b); break;
            case PrimitiveMesh.Sphere: BuildSphere(b, n, SphereStacks[detail]); break;
            case PrimitiveMesh.Cylinder: BuildCylinder(b, n); break;
            case PrimitiveMesh.Capsule: BuildCapsule(b, Math.Min(n, 16), CapStacks[detail]); break;
            case PrimitiveMesh.Cone: BuildCone(b, n); break;
            case PrimitiveMesh.Plane or PrimitiveMesh.Quad: BuildSquare(b); break;
        }
        return b;
    }

    private static void BuildCube(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = b.Positions.Count;
            b.Vertex(0.5f * (n - u - v), n);
            b.Vertex(0.5f * (n + u - v), n);
            b.Vertex(0.5f * (n + u + v), n);
            b.Vertex(0.5f * (n - u + v), n);
            b.Quad(start, start + 1, start + 2, start + 3);
        }
    }

    private static void BuildSquare(Builder b)
    {
        b.Vertex(new(-0.5f, 0, -0.5f), Vector3.UnitY);
        b.Vertex(new(0.5f, 0, -0.5f), Vector3.UnitY);
        b.Vertex(new(0.5f, 0, 0.5f), Vector3.UnitY);
        b.Vertex(new(-0.5f, 0, 0.5f), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
    }

    private static Vector3 Ring(int i, int segments, float radius, float y)
    {
        float a = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    /// <summary>A flat disc at height y, facing up or down.</summary>
    private static void Cap(Builder b, int segments, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.Positions.Count;
        for (int i = 0; i < segments; i++) b.Vertex(Ring(i, segments, radius, y), n);
        for (int i = 0; i < segments; i++) b.Triangle(centre, first + i, first + (i + 1) % segments);
    }

    private static void BuildCylinder(Builder b, int segments)
    {
        int first = b.Positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            var rim = Ring(i, segments, 0.5f, 0);
            var n = Vector3.Normalize(rim);
            b.Vertex(rim with { Y = -0.5f }, n);
            b.Vertex(rim with { Y = 0.5f }, n);
        }
        for (int i = 0; i < segments; i++)
        {
            int k = first + 2 * i;
            b.Quad(k, k + 2, k + 3, k + 1);
        }
        Cap(b, segments, 0.5f, 0.5f, true);
        Cap(b, segments, -0.5f, 0.5f, false);
    }

    private static void BuildCone(Builder b, int segments)
    {
        // The slant normal leans up by the cone's half-angle: radius 0.5 over height 1.
        float lean = 0.5f;
        for (int i = 0; i < segments; i++)
        {
            var n0 = Vector3.Normalize(Ring(i, segments, 1, 0) + new Vector3(0, lean, 0));
            var n1 = Vector3.Normalize(Ring(i + 1, segments, 1, 0) + new Vector3(0, lean, 0));
            var nTip = Vector3.Normalize(Ring(2 * i + 1, 2 * segments, 1, 0) + new Vector3(0, lean, 0));
            int a = b.Vertex(Ring(i, segments, 0.5f, -0.5f), n0);
            int c = b.Vertex(Ring(i + 1, segments, 0.5f, -0.5f), n1);
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), nTip);
            b.Triangle(a, c, tip);
        }
        Cap(b, segments, -0.5f, 0.5f, false);
    }

    /// <summary>A grid of rings from the bottom pole to the top pole, around the y axis.</summary>
    private static void Rings(Builder b, int segments, ReadOnlySpan<(float Y, float Radius, Vector3 Normal)> rings)
    {
        int first = b.Positions.Count;
        foreach (var (y, radius, normal) in rings)
        {
            for (int i = 0; i <= segments; i++)
            {
                var dir = Ring(i, segments, 1, 0);
                var n = new Vector3(dir.X * normal.X, normal.Y, dir.Z * normal.X);
                b.Vertex(new Vector3(dir.X * radius, y, dir.Z * radius), n);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int k = first + r * stride + i;
                if (rings[r].Radius > 1e-6f) b.Triangle(k, k + 1, k + stride + 1);
                if (rings[r + 1].Radius > 1e-6f) b.Triangle(k, k + stride + 1, k + stride);
            }
        }
    }

    private static void BuildSphere(Builder b, int segments, int stacks)
    {
        Span<(float, float, Vector3)> rings = stackalloc (float, float, Vector3)[stacks + 1];
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks - MathF.PI / 2;
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            rings[s] = (0.5f * sn, s == 0 || s == stacks ? 0 : 0.5f * c, new Vector3(c, sn, 0));
        }
        Rings(b, segments, rings);
    }

    private static void BuildCapsule(Builder b, int segments, int capStacks)
    {
        Span<(float, float, Vector3)> rings = stackalloc (float, float, Vector3)[2 * (capStacks + 1)];
        int k = 0;
        for (int s = 0; s <= capStacks; s++)
        {
            float phi = MathF.PI / 2 * s / capStacks - MathF.PI / 2;
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            rings[k++] = (-0.5f + 0.5f * sn, s == 0 ? 0 : 0.5f * c, new Vector3(c, sn, 0));
        }
        for (int s = 0; s <= capStacks; s++)
        {
            float phi = MathF.PI / 2 * s / capStacks;
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            rings[k++] = (0.5f + 0.5f * sn, s == capStacks ? 0 : 0.5f * c, new Vector3(c, sn, 0));
        }
        Rings(b, segments, rings);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<ushort> Indices = [];

        public int Vertex(Vector3 position, Vector3 normal)
        {
            Positions.Add(position);
            Normals.Add(normal);
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that it faces along its vertices' normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var n = Normals[a] + Normals[b] + Normals[c];
            var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (Vector3.Dot(cross, n) > 0) (b, c) = (c, b);
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
    }
}
