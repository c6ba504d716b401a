using System.Numerics;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// The vertices and triangles of a <see cref="PrimitiveMesh"/>, built once and shared.
/// Triangles wind counter-clockwise when seen from outside on the screen, that is for the
/// engine's left-handed axes: <c>cross(b − a, c − a)</c> points into the shape.
/// </summary>
public sealed class PrimitiveGeometry
{
    private static readonly PrimitiveGeometry?[] Cache = new PrimitiveGeometry?[Enum.GetValues<PrimitiveMesh>().Length];

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly ushort[] _indices;

    private PrimitiveGeometry(PrimitiveMesh mesh, Builder b)
    {
        Mesh = mesh;
        _positions = b.Positions.ToArray();
        _normals = b.Normals.ToArray();
        _indices = b.Indices.ToArray();
    }

    public PrimitiveMesh Mesh { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<ushort> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int IndexCount => _indices.Length;

    /// <summary>Half the largest extent from the centre: the radius of a sphere that holds the shape at unit scale.</summary>
    public float BoundingRadius => Mesh switch
    {
        PrimitiveMesh.Capsule => 1f,
        PrimitiveMesh.Cube => 0.8661f,
        PrimitiveMesh.Cylinder or PrimitiveMesh.Cone => 0.7072f,
        PrimitiveMesh.Plane or PrimitiveMesh.Quad => 0.7072f,
        _ => 0.5f,
    };

    /// <summary>The geometry of a primitive; <see cref="PrimitiveMesh.None"/> has no triangles.</summary>
    public static PrimitiveGeometry Get(PrimitiveMesh mesh)
    {
        int i = (int)mesh;
        if ((uint)i >= (uint)Cache.Length) throw new ArgumentOutOfRangeException(nameof(mesh));
        lock (Cache) return Cache[i] ??= new PrimitiveGeometry(mesh, Build(mesh));
    }

    private const int Segments = 20;

    private static Builder Build(PrimitiveMesh mesh)
    {
        var b = new Builder();
        switch (mesh)
        {
            case PrimitiveMesh.Cube: BuildCube(b); break;
            case PrimitiveMesh.Sphere: BuildSphere(b, 20, 12); break;
            case PrimitiveMesh.Cylinder: BuildCylinder(b); break;
            case PrimitiveMesh.Capsule: BuildCapsule(b, 16, 6); break;
            case PrimitiveMesh.Cone: BuildCone(b); break;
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

    private static Vector3 Around(int i, int segments, float radius, float y)
    {
        float a = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    /// <summary>A flat disc at height y, facing up or down.</summary>
    private static void Cap(Builder b, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.Positions.Count;
        for (int i = 0; i < Segments; i++) b.Vertex(Around(i, Segments, radius, y), n);
        for (int i = 0; i < Segments; i++) b.Triangle(centre, first + i, first + (i + 1) % Segments);
    }

    private static void BuildCylinder(Builder b)
    {
        int first = b.Positions.Count;
        for (int i = 0; i <= Segments; i++)
        {
            var rim = Around(i, Segments, 0.5f, 0);
            var n = Vector3.Normalize(rim);
            b.Vertex(rim with { Y = -0.5f }, n);
            b.Vertex(rim with { Y = 0.5f }, n);
        }
        for (int i = 0; i < Segments; i++)
        {
            int k = first + 2 * i;
            b.Quad(k, k + 2, k + 3, k + 1);
        }
        Cap(b, 0.5f, 0.5f, true);
        Cap(b, -0.5f, 0.5f, false);
    }

    private static void BuildCone(Builder b)
    {
        // The slant normal leans up by the cone's half-angle: radius 0.5 over height 1.
        float lean = 0.5f;
        for (int i = 0; i < Segments; i++)
        {
            var n0 = Vector3.Normalize(Around(i, Segments, 1, 0) + new Vector3(0, lean, 0));
            var n1 = Vector3.Normalize(Around(i + 1, Segments, 1, 0) + new Vector3(0, lean, 0));
            var nTip = Vector3.Normalize(Around(2 * i + 1, 2 * Segments, 1, 0) + new Vector3(0, lean, 0));
            int a = b.Vertex(Around(i, Segments, 0.5f, -0.5f), n0);
            int c = b.Vertex(Around(i + 1, Segments, 0.5f, -0.5f), n1);
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), nTip);
            b.Triangle(a, c, tip);
        }
        Cap(b, -0.5f, 0.5f, false);
    }

    /// <summary>A grid of rings from the bottom pole to the top pole, around the y axis.</summary>
    private static void Rings(Builder b, int segments, ReadOnlySpan<(float Y, float Radius, Vector3 Normal)> rings)
    {
        int first = b.Positions.Count;
        foreach (var (y, radius, normal) in rings)
        {
            for (int i = 0; i <= segments; i++)
            {
                var dir = Around(i, segments, 1, 0);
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
