using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tarrowin.AssetGen.Models;

/// <summary>
/// Builds one model file: triangles gathered in parts by colour (and by flat or smooth
/// shading), written in the layout the game's model reader takes (the engine's ModelMesh).
/// Shapes are added under a transform (<see cref="Push"/>), and each face is given with the
/// side it faces, so the winding comes out right whatever the transform does.
/// </summary>
internal sealed class ModelBuilder
{
    private readonly List<PartBuilder> _parts = [];
    private readonly Stack<Matrix4x4> _stack = new();

    public Matrix4x4 Transform { get; private set; } = Matrix4x4.Identity;

    /// <summary>The part of this colour and shading, made on first use; parts are written in that order.</summary>
    public PartBuilder Part(string color, bool smooth = false)
    {
        foreach (var p in _parts)
            if (p.Color == color && p.Smooth == smooth) return p;
        var part = new PartBuilder(this, color, smooth);
        _parts.Add(part);
        return part;
    }

    /// <summary>Adds shapes under a further transform (applied before the current one) until the returned scope ends.</summary>
    public Scope Push(Matrix4x4 local)
    {
        _stack.Push(Transform);
        Transform = local * Transform;
        return new Scope(this);
    }

    public readonly struct Scope(ModelBuilder owner) : IDisposable
    {
        public void Dispose() => owner.Transform = owner._stack.Pop();
    }

    public int TriangleCount => _parts.Sum(p => p.TriangleCount);

    /// <summary>The vertices the game will make of it: a flat part's are split per triangle.</summary>
    public int DrawnVertexCount => _parts.Sum(p => p.Smooth ? p.VertexCount : 3 * p.TriangleCount);

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"comment\": \"Made by tools/AssetGen (Models); make it again rather than editing it.\",\n  \"parts\": [\n");
        var written = _parts.Where(p => p.TriangleCount > 0).ToList();
        for (int i = 0; i < written.Count; i++)
        {
            written[i].AppendJson(sb);
            sb.Append(i + 1 < written.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}

/// <summary>The triangles of one colour. Positions are taken through the builder's transform.</summary>
internal sealed class PartBuilder
{
    private readonly ModelBuilder _owner;
    private readonly List<Vector3> _points = [];
    private readonly List<int> _triangles = [];
    private readonly Dictionary<Vector3, int> _shared = [];

    public PartBuilder(ModelBuilder owner, string color, bool smooth)
    {
        _owner = owner;
        Color = color;
        Smooth = smooth;
    }

    public string Color { get; }
    public bool Smooth { get; }
    public int TriangleCount => _triangles.Count / 3;
    public int VertexCount => _points.Count;

    /// <summary>A vertex at a point of the current transform's space; one point is one vertex.</summary>
    public int Vertex(Vector3 local)
    {
        var p = Round(Vector3.Transform(local, _owner.Transform));
        if (_shared.TryGetValue(p, out var i)) return i;
        _points.Add(p);
        _shared[p] = _points.Count - 1;
        return _points.Count - 1;
    }

    /// <summary>
    /// A triangle of three vertices, turned to face <paramref name="outward"/> (a direction of
    /// the current transform's space).
    /// </summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        if (a == b || b == c || a == c) return;
        var o = Vector3.TransformNormal(outward, _owner.Transform);
        // The game's winding: cross(b - a, c - a) points into the shape.
        var inward = Vector3.Cross(_points[b] - _points[a], _points[c] - _points[a]);
        if (inward.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(inward, o) > 0) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A flat polygon (convex, or fanning well from its first corner) facing <paramref name="outward"/>.</summary>
    public void Face(Vector3 outward, params ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 3) return;
        int first = Vertex(corners[0]);
        int prev = Vertex(corners[1]);
        for (int i = 2; i < corners.Length; i++)
        {
            int next = Vertex(corners[i]);
            Triangle(first, prev, next, outward);
            prev = next;
        }
    }

    /// <summary>A polygon seen from both sides (a leaf, a flap).</summary>
    public void TwoSided(params ReadOnlySpan<Vector3> corners)
    {
        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        Face(n, corners);
        Face(-n, corners);
    }

    /// <summary>A face whose side is found from a point inside the shape.</summary>
    public void FaceAwayFrom(Vector3 inside, params ReadOnlySpan<Vector3> corners)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        Face(centre - inside, corners);
    }

    // Three decimals are a millimetre: plenty, and the files stay small and repeat exactly.
    private static Vector3 Round(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    private static float R(float x)
    {
        float r = MathF.Round(x * 1000f) / 1000f;
        return r == 0 ? 0 : r;
    }

    public void AppendJson(StringBuilder sb)
    {
        sb.Append("    {\"color\": \"").Append(Color).Append("\", \"smooth\": ").Append(Smooth ? "true" : "false").Append(",\n");
        sb.Append("     \"positions\": [");
        for (int i = 0; i < _points.Count; i++)
        {
            if (i > 0) sb.Append(i % 6 == 0 ? ",\n       " : ", ");
            var p = _points[i];
            sb.Append(F(p.X)).Append(", ").Append(F(p.Y)).Append(", ").Append(F(p.Z));
        }
        sb.Append("],\n     \"triangles\": [");
        for (int i = 0; i < _triangles.Count; i++)
        {
            if (i > 0) sb.Append(i % 24 == 0 ? ",\n       " : ", ");
            sb.Append(_triangles[i].ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("]}");
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
