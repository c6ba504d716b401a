using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// A low-poly model read from a model file (<c>Assets/GameAssets/Models/*.json</c>, written by
/// the asset generator): triangles in parts, each part of one colour. A flat part lights each
/// triangle evenly (its vertices are split per triangle, so every face keeps its own normal:
/// the faceted look); a smooth part shares its vertices and averages their normals, for round
/// shapes under the toon bands. The colours multiply the renderer's main colour, so a white
/// material draws the model in its own colours and a tinted one tints it.
///
/// The file: <c>{"parts": [{"color": "#rrggbb", "smooth": false, "positions": [x, y, z, ...],
/// "triangles": [a, b, c, ...]}, ...]}</c>. A triangle winds counter-clockwise seen from
/// outside, as the primitives do (<see cref="PrimitiveGeometry"/>): <c>cross(b − a, c − a)</c>
/// points into the shape.
/// </summary>
public sealed class ModelMesh
{
    private static int _nextIndex;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector4[] _colors;
    private readonly ushort[] _indices;

    private ModelMesh(string key, List<Vector3> positions, List<Vector3> normals, List<Vector4> colors, List<ushort> indices, bool smooth)
    {
        Key = key;
        Index = Interlocked.Increment(ref _nextIndex) - 1;
        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _colors = colors.ToArray();
        _indices = indices.ToArray();
        Smooth = smooth;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (_positions.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
        BoundsCentre = (min + max) * 0.5f;
        float r = 0;
        foreach (var p in _positions) r = MathF.Max(r, Vector3.Distance(p, BoundsCentre));
        BoundsRadius = r;
    }

    /// <summary>The asset key the model was read from.</summary>
    public string Key { get; }

    /// <summary>A number of its own in this process, from 0: the model's slot among the draw list's batches.</summary>
    public int Index { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Each vertex's colour (its part's), as red, green, blue and alpha.</summary>
    public ReadOnlySpan<Vector4> Colors => _colors;
    public ReadOnlySpan<ushort> Indices => _indices;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Whether a part is smooth, so the model needs the light worked out per pixel.</summary>
    public bool Smooth { get; }

    /// <summary>The box that holds every vertex, in the model's own space.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCentre { get; }

    /// <summary>The radius of a sphere about <see cref="BoundsCentre"/> that holds every vertex.</summary>
    public float BoundsRadius { get; }

    /// <summary>
    /// The box of the model as the matrix that maps the unit cube onto it, in the model's space
    /// (for the tests that know only unit cubes, such as <see cref="Silhouette.Blocks"/>).
    /// </summary>
    public Matrix4x4 BoundsBox
    {
        get
        {
            var size = Vector3.Max(BoundsMax - BoundsMin, new Vector3(1e-4f));
            return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(BoundsCentre);
        }
    }

    /// <summary>Reads a model file's text; <see cref="FormatException"/> names what is wrong (the caller adds the key).</summary>
    public static ModelMesh Parse(string key, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"line {e.LineNumber + 1}: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
                throw new FormatException("a model file holds {\"parts\": [...]}");
            var read = new List<Part>();
            foreach (var part in parts.EnumerateArray())
            {
                try { read.Add(ReadPart(part)); }
                catch (Exception e) when (e is FormatException or InvalidOperationException)
                {
                    throw new FormatException($"part {read.Count}: {e.Message}", e);
                }
            }
            return Build(key, read);
        }
    }

    private sealed record Part(Vector4 Color, bool Smooth, Vector3[] Points, int[] Triangles);

    private static Part ReadPart(JsonElement part)
    {
        if (part.ValueKind != JsonValueKind.Object) throw new FormatException("a part is an object");
        if (!part.TryGetProperty("color", out var colorNode) || colorNode.ValueKind != JsonValueKind.String || !Color.TryParseHex(colorNode.GetString()!, out var c))
            throw new FormatException("\"color\" must be \"#rrggbb\" or \"#rrggbbaa\"");
        bool smooth = part.TryGetProperty("smooth", out var s) && s.GetBoolean();
        var points = Numbers(part, "positions");
        var triangles = Numbers(part, "triangles");
        if (points.Count % 3 != 0) throw new FormatException("\"positions\" holds x, y, z for every vertex");
        if (triangles.Count % 3 != 0) throw new FormatException("\"triangles\" holds three vertex numbers for every triangle");
        int vertexCount = points.Count / 3;
        var local = new Vector3[vertexCount];
        for (int i = 0; i < vertexCount; i++) local[i] = new Vector3(points[3 * i], points[3 * i + 1], points[3 * i + 2]);
        var tri = new int[triangles.Count];
        for (int i = 0; i < tri.Length; i++)
        {
            float v = triangles[i];
            if (v != MathF.Floor(v) || v < 0 || v >= vertexCount)
                throw new FormatException($"triangle corner {v.ToString(CultureInfo.InvariantCulture)} is not a vertex of the part (0 to {vertexCount - 1})");
            tri[i] = (int)v;
        }
        return new Part(new Vector4(c.R, c.G, c.B, c.A), smooth, local, tri);
    }

    private static ModelMesh Build(string key, List<Part> parts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        var indices = new List<ushort>();
        // Smooth parts share their normals where they meet (the seams between the colours of a
        // ball), so a vertex's normal sums the triangles of every smooth part at its position.
        var smoothNormals = new Dictionary<Vector3, Vector3>();
        foreach (var part in parts)
        {
            if (!part.Smooth) continue;
            for (int i = 0; i < part.Triangles.Length; i += 3)
            {
                var f = FaceNormal(part.Points, part.Triangles, i);
                for (int k = 0; k < 3; k++)
                {
                    var p = part.Points[part.Triangles[i + k]];
                    smoothNormals[p] = smoothNormals.GetValueOrDefault(p) + f;
                }
            }
        }
        bool smooth = false;
        for (int n = 0; n < parts.Count; n++)
        {
            var part = parts[n];
            int added = part.Smooth ? part.Points.Length : part.Triangles.Length;
            if (positions.Count + added > ushort.MaxValue + 1)
                throw new FormatException($"part {n}: the model has more than {ushort.MaxValue + 1} vertices");
            int first = positions.Count;
            if (part.Smooth)
            {
                smooth = true;
                foreach (var p in part.Points)
                {
                    var sum = smoothNormals.GetValueOrDefault(p);
                    positions.Add(p);
                    normals.Add(sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : Vector3.UnitY);
                    colors.Add(part.Color);
                }
                foreach (var corner in part.Triangles) indices.Add((ushort)(first + corner));
                continue;
            }
            // Faceted: every triangle gets vertices of its own with its face's normal.
            for (int i = 0; i < part.Triangles.Length; i += 3)
            {
                var f = FaceNormal(part.Points, part.Triangles, i);
                var normal = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
                for (int k = 0; k < 3; k++)
                {
                    indices.Add((ushort)positions.Count);
                    positions.Add(part.Points[part.Triangles[i + k]]);
                    normals.Add(normal);
                    colors.Add(part.Color);
                }
            }
        }
        if (indices.Count == 0) throw new FormatException("the model has no triangles");
        return new ModelMesh(key, positions, normals, colors, indices, smooth);
    }

    // Outwards, for the engine's winding, and as long as twice the triangle's area.
    private static Vector3 FaceNormal(Vector3[] p, int[] tri, int i) =>
        -Vector3.Cross(p[tri[i + 1]] - p[tri[i]], p[tri[i + 2]] - p[tri[i]]);

    private static List<float> Numbers(JsonElement part, string name)
    {
        if (!part.TryGetProperty(name, out var node) || node.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"{name}\" must be an array of numbers");
        var list = new List<float>(node.GetArrayLength());
        foreach (var v in node.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be an array of numbers");
            list.Add(v.GetSingle());
        }
        return list;
    }
}
