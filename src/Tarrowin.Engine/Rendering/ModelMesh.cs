using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tarrowin.Engine.Assets;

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

    private ModelMesh(string key, Vector3[] positions, Vector3[] normals, Vector4[] colors, ushort[] indices, bool smooth)
    {
        Key = key;
        Index = Interlocked.Increment(ref _nextIndex) - 1;
        _positions = positions;
        _normals = normals;
        _colors = colors;
        _indices = indices;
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

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> (in the model's own space) passes through one of its triangles.</summary>
    public bool SegmentHits(Vector3 a, Vector3 b)
    {
        if (_indices.Length < 3) return false;
        var tree = _tree ??= TriangleTree.Build(_positions, _indices);
        var d = b - a;
        // Only the triangles in the boxes the segment meets are tested, each box a hair larger
        // than what it holds, so no hit the triangles alone would find is lost to rounding.
        Span<int> open = stackalloc int[TriangleTree.MostDepth];
        int top = 0, tested = 0;
        open[top++] = 0;
        bool hit = false;
        while (top > 0 && !hit)
        {
            ref readonly var node = ref tree.Nodes[open[--top]];
            if (!TriangleTree.Meets(a, d, node.Min, node.Max)) continue;
            if (node.Count > 0)
            {
                for (int k = node.First; k < node.First + node.Count && !hit; k++)
                {
                    tested++;
                    hit = TriangleHit(a, d, tree.Triangles[k]);
                }
                continue;
            }
            open[top++] = node.First;
            open[top++] = node.First + 1;
        }
        Diagnostics.WorkCounts.TrianglesTested.Add(tested);
        return hit;
    }

    private TriangleTree? _tree;

    // Whether the segment from a along d meets triangle t (its first index) strictly between its ends.
    private bool TriangleHit(Vector3 a, Vector3 d, int i)
    {
        var p0 = _positions[_indices[i]];
        var e1 = _positions[_indices[i + 1]] - p0;
        var e2 = _positions[_indices[i + 2]] - p0;
        var h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-12f) return false;
        float f = 1 / det;
        var s = a - p0;
        float u = f * Vector3.Dot(s, h);
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = f * Vector3.Dot(d, q);
        if (v < 0 || u + v > 1) return false;
        float t = f * Vector3.Dot(e2, q);
        return t > 0 && t < 1;
    }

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
        // The models of a map are read at its start: one pass of the reader over the bytes into
        // arrays. A file it does not take as it stands is read again the long way, which says
        // what is wrong, so both ways give one result and one message.
        if (ReadQuickly(Encoding.UTF8.GetBytes(json)) is { } quick && TryBuild(key, quick, out var model)) return model;
        return ParseChecked(key, json);
    }

    /// <summary>The long way: every value checked where it stands, with what is wrong in the message.</summary>
    internal static ModelMesh ParseChecked(string key, string json)
    {
        JsonDocument doc;
        doc = AssetJson.ParseDocument(json);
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
            if (!TryBuild(key, read, out var model, out var error)) throw new FormatException(error);
            return model;
        }
    }

    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The parts of a well-formed file, or null for anything else (a syntax error, a key twice, a value of the wrong kind or out of range).</summary>
    private static List<Part>? ReadQuickly(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            List<Part>? parts = null;
            HashSet<string>? others = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isParts = reader.ValueTextEquals("parts"u8);
                if (!isParts && !OnlyOnce(ref others, ref reader)) return null;
                reader.Read();
                if (!isParts) { reader.Skip(); continue; }
                if (parts != null || reader.TokenType != JsonTokenType.StartArray) return null;
                parts = [];
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (ReadPartQuickly(ref reader) is not { } part) return null;
                    parts.Add(part);
                }
            }
            // Nothing may follow the file's object.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? parts : null;
        }
        catch (JsonException) { return null; }
    }

    private static Part? ReadPartQuickly(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) return null;
        string? color = null;
        bool? smooth = null;
        float[]? points = null, corners = null;
        int pointCount = 0, cornerCount = 0;
        HashSet<string>? others = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("color"u8))
            {
                if (color != null || !reader.Read() || reader.TokenType != JsonTokenType.String) return null;
                color = reader.GetString();
            }
            else if (reader.ValueTextEquals("smooth"u8))
            {
                if (smooth != null || !reader.Read() || reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return null;
                smooth = reader.TokenType == JsonTokenType.True;
            }
            else if (reader.ValueTextEquals("positions"u8))
            {
                if (points != null || !ReadNumbers(ref reader, out points, out pointCount)) return null;
            }
            else if (reader.ValueTextEquals("triangles"u8))
            {
                if (corners != null || !ReadNumbers(ref reader, out corners, out cornerCount)) return null;
            }
            else
            {
                if (!OnlyOnce(ref others, ref reader)) return null;
                reader.Read();
                reader.Skip();
            }
        }
        if (color == null || !Color.TryParseHex(color, out var c) || points == null || corners == null) return null;
        if (pointCount % 3 != 0 || cornerCount % 3 != 0) return null;
        int vertexCount = pointCount / 3;
        var local = new Vector3[vertexCount];
        for (int i = 0; i < vertexCount; i++) local[i] = new Vector3(points[3 * i], points[3 * i + 1], points[3 * i + 2]);
        var tri = new int[cornerCount];
        for (int i = 0; i < tri.Length; i++)
        {
            float v = corners[i];
            if (v != MathF.Floor(v) || v < 0 || v >= vertexCount) return null;
            tri[i] = (int)v;
        }
        return new Part(new Vector4(c.R, c.G, c.B, c.A), smooth == true, local, tri);
    }

    /// <summary>False for a key the reader skips that the object already had (the long way then names it).</summary>
    private static bool OnlyOnce(ref HashSet<string>? seen, ref Utf8JsonReader reader) => (seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(reader.GetString()!);

    /// <summary>An array of numbers into a buffer (its length may exceed the count); false for anything else.</summary>
    private static bool ReadNumbers(ref Utf8JsonReader reader, out float[] numbers, out int count)
    {
        numbers = [];
        count = 0;
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return false;
        numbers = new float[64];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float v) || !float.IsFinite(v)) return false;
            if (count == numbers.Length) Array.Resize(ref numbers, count * 2);
            numbers[count++] = v;
        }
        return true;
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

    private static bool TryBuild(string key, List<Part> parts, out ModelMesh model) => TryBuild(key, parts, out model, out _);

    /// <summary>The model of its parts, or false and what is wrong with them.</summary>
    private static bool TryBuild(string key, List<Part> parts, out ModelMesh model, out string error)
    {
        model = null!;
        int total = 0, indexCount = 0;
        for (int n = 0; n < parts.Count; n++)
        {
            var part = parts[n];
            int added = part.Smooth ? part.Points.Length : part.Triangles.Length;
            if (total + added > ushort.MaxValue + 1)
            {
                error = $"part {n}: the model has more than {ushort.MaxValue + 1} vertices";
                return false;
            }
            total += added;
            indexCount += part.Triangles.Length;
        }
        if (indexCount == 0)
        {
            error = "the model has no triangles";
            return false;
        }
        var positions = new Vector3[total];
        var normals = new Vector3[total];
        var colors = new Vector4[total];
        var indices = new ushort[indexCount];
        int vertices = 0, corners = 0;
        // Smooth parts share their normals where they meet (the seams between the colours of a
        // ball), so a vertex's normal sums the triangles of every smooth part at its position.
        Dictionary<Vector3, Vector3>? smoothNormals = null;
        foreach (var part in parts)
        {
            if (!part.Smooth) continue;
            smoothNormals ??= [];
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
        foreach (var part in parts)
        {
            int first = vertices;
            if (part.Smooth)
            {
                smooth = true;
                foreach (var p in part.Points)
                {
                    var sum = smoothNormals!.GetValueOrDefault(p);
                    positions[vertices] = p;
                    normals[vertices] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : Vector3.UnitY;
                    colors[vertices++] = part.Color;
                }
                foreach (var corner in part.Triangles) indices[corners++] = (ushort)(first + corner);
                continue;
            }
            // Faceted: every triangle gets vertices of its own with its face's normal.
            for (int i = 0; i < part.Triangles.Length; i += 3)
            {
                var f = FaceNormal(part.Points, part.Triangles, i);
                var normal = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
                for (int k = 0; k < 3; k++)
                {
                    indices[corners++] = (ushort)vertices;
                    positions[vertices] = part.Points[part.Triangles[i + k]];
                    normals[vertices] = normal;
                    colors[vertices++] = part.Color;
                }
            }
        }
        model = new ModelMesh(key, positions, normals, colors, indices, smooth);
        error = "";
        return true;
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
            float f = v.GetSingle();
            if (!float.IsFinite(f)) throw new FormatException($"\"{name}\" holds {v.GetRawText()}, beyond the range of a decimal number");
            list.Add(f);
        }
        return list;
    }
}
