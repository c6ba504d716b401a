using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Turns a graphic's local geometry into draw commands: through the object's world matrix,
/// then the canvas's screen mapping, with the canvas-group alpha and the mask clip of the
/// current node. Handed to <see cref="Graphic.Populate"/>.
/// </summary>
public sealed class UiDrawBuilder
{
    private readonly UiDrawList _list;
    internal Matrix4x4 Matrix;
    internal ScreenMapping Mapping;
    internal float GroupAlpha = 1f;
    internal bool Clipped;
    internal Rect Clip;

    internal UiDrawBuilder(UiDrawList list) { _list = list; }

    /// <summary>The text measurer of the world's UI.</summary>
    public ITextMeasurer Measurer { get; internal set; } = ApproximateTextMeasurer.Instance;

    private Color Final(Color c) => c with { A = c.A * GroupAlpha };

    private bool Project(Vector2 local, out Vector2 screen) =>
        Mapping.ToScreen(Vector3.Transform(new Vector3(local, 0), Matrix), out screen);

    /// <summary>Pixels per local unit at the object's origin (for text sizes).</summary>
    public float PixelScale
    {
        get
        {
            // Where the mapping does not depend on the point, the object's own x axis is mapped:
            // the difference of two mapped points of an object shrunk to a speck far out in the
            // world (a word at the end of its fade) is mostly the rounding of where they lie.
            if (Mapping.DirectionToScreen(new Vector3(Matrix.M11, Matrix.M12, Matrix.M13), out var axis)) return axis.Length();
            var origin = Vector3.Transform(Vector3.Zero, Matrix);
            var right = Vector3.Transform(Vector3.UnitX, Matrix);
            Mapping.ToScreen(origin, out var a);
            Mapping.ToScreen(right, out var b);
            return Vector2.Distance(a, b);
        }
    }

    private ref UiDrawCommand Next(UiDrawKind kind, Color color)
    {
        ref var c = ref _list.AddCommand();
        c = default;
        c.Kind = kind;
        c.Color = Final(color);
        c.Clipped = Clipped;
        c.Clip = Clip;
        return ref c;
    }

    /// <summary>A rectangle of the local space, plain or textured with the uv rectangle (u0, v0, u1, v1).</summary>
    public void AddQuad(Rect local, Vector4 uv, Color color, string? texture = null, UiTextureKind kind = UiTextureKind.None)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        if (color.A * GroupAlpha <= 0.001f) return;
        if (!Project(new Vector2(local.XMin, local.YMin), out var p0) | !Project(new Vector2(local.XMin, local.YMax), out var p1)
            | !Project(new Vector2(local.XMax, local.YMax), out var p2) | !Project(new Vector2(local.XMax, local.YMin), out var p3)) return;
        if (Clipped && !Overlaps(p0, p1, p2, p3)) return;
        ref var c = ref Next(UiDrawKind.Quad, color);
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Uv = uv;
        c.Texture = texture;
        c.TextureKind = texture == null ? UiTextureKind.None : kind;
    }

    /// <summary>A plain rectangle with rounded corners (radius in local units).</summary>
    public void AddRoundedRect(Rect local, float radius, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A * GroupAlpha <= 0.001f) return;
        if (!Project(new Vector2(local.XMin, local.YMin), out var p0) | !Project(new Vector2(local.XMin, local.YMax), out var p1)
            | !Project(new Vector2(local.XMax, local.YMax), out var p2) | !Project(new Vector2(local.XMax, local.YMin), out var p3)) return;
        if (Clipped && !Overlaps(p0, p1, p2, p3)) return;
        ref var c = ref Next(UiDrawKind.RoundedRect, color);
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.CornerRadius = radius * PixelScale;
    }

    /// <summary>Triangles given by local positions and texture coordinates (three vertices each).</summary>
    public void AddTriangles(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color color, string? texture = null, UiTextureKind kind = UiTextureKind.None)
    {
        if (positions.Length < 3 || color.A * GroupAlpha <= 0.001f) return;
        int first = _list.VertexCount;
        for (int i = 0; i < positions.Length; i++)
        {
            if (!Project(positions[i], out var p)) { _list.TruncateVertices(first); return; }
            _list.AddVertex(new UiVertex { Position = p, Uv = uvs[i] });
        }
        ref var c = ref Next(UiDrawKind.Triangles, color);
        c.First = first;
        c.Count = positions.Length - positions.Length % 3;
        c.Texture = texture;
        c.TextureKind = texture == null ? UiTextureKind.None : kind;
    }

    /// <summary>A run of text on one line; the pen starts at a local point on the baseline.</summary>
    public void AddText(string text, int start, int length, Vector2 penStart, float fontSize, Color color, string font)
    {
        if (length <= 0 || color.A * GroupAlpha <= 0.001f) return;
        if (!Project(penStart, out var p)) return;
        float scale = PixelScale;
        if (scale <= 0) return;
        ref var c = ref Next(UiDrawKind.Text, color);
        c.P0 = p;
        c.Text = text;
        c.First = start;
        c.Count = length;
        c.Font = font;
        c.FontSize = fontSize * scale;
    }

    /// <summary>
    /// A particle: a round sprite facing the viewer, centred on a world point, whose diameter is
    /// <paramref name="axis"/>'s length twice over (the half-diameter along the particle space's x, in world units).
    /// </summary>
    internal void AddParticle(Vector3 world, Vector3 axis, Color color)
    {
        if (color.A * GroupAlpha <= 0.001f) return;
        if (!Mapping.ToScreen(world, out var centre) || !Mapping.ToScreen(world + axis, out var edge)) return;
        float h = Vector2.Distance(centre, edge);
        // On the screen, one under half a pixel across would not show but would still be paid for.
        if (!(h > 0) || (!Mapping.IsPlane && h < 0.25f)) return;
        var p0 = centre + new Vector2(-h, -h);
        var p2 = centre + new Vector2(h, h);
        if (Clipped && !Overlaps(p0, p2, p0, p2)) return;
        ref var c = ref Next(UiDrawKind.Quad, color);
        c.P0 = p0;
        c.P1 = new Vector2(p0.X, p2.Y);
        c.P2 = p2;
        c.P3 = new Vector2(p2.X, p0.Y);
        c.Uv = new Vector4(0, 0, 1, 1);
        c.TextureKind = UiTextureKind.Particle;
    }

    private bool Overlaps(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return x1 > Clip.XMin && x0 < Clip.XMax && y1 > Clip.YMin && y0 < Clip.YMax;
    }
}
