using System.Numerics;
using Raylib_cs;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using EngineColor = Tarrowin.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Tarrowin.Desktop.Ui;

/// <summary>
/// Executes the engine's UI draw list: <see cref="Prepare"/> refreshes it before the 3D view is
/// drawn, <see cref="DrawWorldCanvases"/> draws the world-space canvases inside each camera's
/// 3D pass (depth tested, in their own plane), and <see cref="Draw"/> then draws the
/// screen-space canvases over the view by sorting order. It plugs the shipped fonts' metrics
/// and the sprite sizes into the engine on the first frame, and feeds typed characters to the
/// input state for input fields.
/// </summary>
public sealed class UiRenderer
{
    private readonly AssetStore? _store;
    private FontMeasurer? _measurer;
    private FontAtlases? _fonts;
    private TextureCache? _textures;
    private World? _attachedTo;
    private int _glyphVersion = -1;
    private int _preparedFrame = -1;
    // Where drawing y = 0 lies: the screen's height for screen pixels (raylib counts y down),
    // 0 in a canvas plane, whose y the model matrix turns round.
    private float _originY;
    private bool _inPlane;
    private float _pixelsPerUnit = 1f;
    private bool _scissorOn;
    private Engine.UI.Rect _scissor;

    /// <summary>
    /// Finds a render texture by name for raw images (the scene renderer sets it when it adds
    /// render textures). Without it, or for an unknown name, such images draw nothing.
    /// </summary>
    public static Func<string, Texture2D?>? FindRenderTexture { get; set; }

    /// <summary>The soft round sprite particles are drawn with (the scene renderer's).</summary>
    public static Texture2D? ParticleTexture { get; set; }

    public UiRenderer() : this(null) { }

    public UiRenderer(AssetStore? store, FontMeasurer? fonts = null)
    {
        _measurer = fonts;
        if (store != null) { _store = store; return; }
        try { _store = AssetStore.Locate(); }
        catch (AssetException e) { Log.Error($"the UI has no data folder: {e.Message}"); }
    }

    private void Attach(World world)
    {
        _attachedTo = world;
        if (_store == null) return;
        _measurer ??= FontMeasurer.Of(_store);
        _fonts ??= new FontAtlases(_measurer);
        _textures ??= new TextureCache(_store);
        var ui = world.GetService<UiSystem>();
        ui.TextMeasurer = _measurer;
        ui.Sprites = new PngSpriteInfoSource(_store);
        world.AddSystem(FramePhase.Framework, EventSystem.FrameOrder - 1, new TypedTextFeed());
    }

    /// <summary>Brings the engine's draw list up to date for this frame (once a frame).</summary>
    public void Prepare(World world)
    {
        if (_attachedTo != world) Attach(world);
        if (_store == null || _preparedFrame == world.FrameCount) return;
        _preparedFrame = world.FrameCount;
        _fonts?.NextFrame();
        var ui = world.GetService<UiSystem>();
        ui.Refresh();
        var list = ui.DrawList;
        if (list.Version != _glyphVersion) { RequireGlyphs(list); _glyphVersion = list.Version; }
    }

    /// <summary>
    /// The world-space canvases a camera with this culling mask draws, inside its 3D pass: the
    /// library's matrices are the camera's, depth test on, depth writes off. Each canvas is drawn
    /// in its own plane through its canvas-to-world matrix (one marked to draw over the world
    /// without the depth test). Masks do not clip there.
    /// </summary>
    public void DrawWorldCanvases(World world, int cullingMask, in Matrix4x4 view, in Matrix4x4 projection, int viewportHeight)
    {
        if (_store == null || _attachedTo != world) return;
        var list = world.GetService<UiSystem>().DrawList;
        var viewProjection = view * projection;
        var vertices = list.Vertices;
        bool any = false;
        for (int u = 0; u < list.UnitCount; u++)
        {
            ref readonly var unit = ref list.UnitInDrawOrder(u);
            if (!unit.WorldSpace || unit.Count == 0 || !Engine.Rendering.RenderRegistry.IsDrawn(unit.Canvas.SceneObject, cullingMask)) continue;
            var toWorld = unit.CanvasToWorld;
            // Pixels one canvas unit spans at the canvas's origin: text picks its atlas by it.
            var clip = Vector4.Transform(new Vector4(toWorld.Translation, 1), viewProjection);
            if (clip.W <= 1e-4f) continue; // behind the camera
            float unitLength = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
            _pixelsPerUnit = unitLength * projection.M22 * viewportHeight * 0.5f / clip.W;
            // Raylib puts 2D vertices at a depth of -1: the shift brings them onto the plane, and
            // the mirror turns the drawing's y (down) into the canvas's y (up).
            var model = Matrix4x4.CreateTranslation(0, 0, 1) * Matrix4x4.CreateScale(1, -1, 1) * toWorld;
            if (!any) { Rlgl.DrawRenderBatchActive(); any = true; }
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(model * view));
            _inPlane = true;
            _originY = 0;
            bool over = unit.Canvas.DrawOverWorld;
            if (over) Rlgl.DisableDepthTest();
            DrawCommands(list.CommandsOfUnit(u), vertices);
            Rlgl.DrawRenderBatchActive();
            if (over) Rlgl.EnableDepthTest();
        }
        _inPlane = false;
        _pixelsPerUnit = 1f;
        if (any) Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>The screen-space canvases, over the 3D view.</summary>
    public void Draw(World world)
    {
        Prepare(world);
        if (_store == null) return;
        var list = world.GetService<UiSystem>().DrawList;
        _originY = Raylib.GetScreenHeight();
        _inPlane = false;
        _pixelsPerUnit = 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var vertices = list.Vertices;
        for (int u = 0; u < list.UnitCount; u++)
        {
            if (list.UnitInDrawOrder(u).WorldSpace) continue;
            DrawCommands(list.CommandsOfUnit(u), vertices);
        }
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCommands(ReadOnlySpan<UiDrawCommand> commands, ReadOnlySpan<UiVertex> vertices)
    {
        Graphics.RenderStats.UiCommands += commands.Length;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (!_inPlane) SetClip(c.Clipped, c.Clip);
            switch (c.Kind)
            {
                case UiDrawKind.Quad: DrawQuad(c); break;
                case UiDrawKind.RoundedRect: DrawRounded(c); break;
                case UiDrawKind.Triangles: DrawTriangles(c, vertices); break;
                case UiDrawKind.Text: DrawText(c); break;
            }
        }
    }

    // ---- clipping ----

    private void SetClip(bool clipped, Engine.UI.Rect clip)
    {
        if (!clipped)
        {
            if (_scissorOn) { Raylib.EndScissorMode(); _scissorOn = false; }
            return;
        }
        if (_scissorOn && clip == _scissor) return;
        if (_scissorOn) Raylib.EndScissorMode();
        int x0 = (int)MathF.Floor(clip.XMin), x1 = (int)MathF.Ceiling(clip.XMax);
        int top = (int)MathF.Floor(_originY - clip.YMax), bottom = (int)MathF.Ceiling(_originY - clip.YMin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        _scissorOn = true;
        _scissor = clip;
    }

    // ---- shapes ----

    private bool TryTexture(in UiDrawCommand c, out Texture2D texture)
    {
        texture = default;
        if (c.TextureKind == UiTextureKind.Particle)
        {
            if (ParticleTexture is not { } sprite) return false;
            texture = sprite;
            return true;
        }
        if (c.Texture == null || c.TextureKind == UiTextureKind.None) return false;
        if (c.TextureKind == UiTextureKind.RenderTexture)
        {
            var found = FindRenderTexture?.Invoke(c.Texture);
            if (found is not { } t || !Raylib.IsTextureValid(t)) return false;
            texture = t;
            return true;
        }
        texture = _textures!.Get(c.Texture);
        return true;
    }

    private void DrawQuad(in UiDrawCommand c)
    {
        bool textured = TryTexture(c, out var tex);
        if (c.TextureKind == UiTextureKind.RenderTexture && !textured) return;
        var col = ToRl(c.Color);
        float u0 = c.Uv.X, v0 = c.Uv.Y, u1 = c.Uv.Z, v1 = c.Uv.W;
        // Render textures are stored bottom-up; image files top-down.
        bool flip = c.TextureKind == UiTextureKind.RenderTexture;
        float t0 = flip ? v0 : 1 - v0, t1 = flip ? v1 : 1 - v1;
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(c.P1, u0, t1);
        Vertex(c.P0, u0, t0);
        Vertex(c.P3, u1, t0);
        Vertex(c.P2, u1, t1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _originY - p.Y);
    }

    private void DrawRounded(in UiDrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        var rec = new Rectangle(x0, _originY - y1, x1 - x0, y1 - y0);
        float shorter = MathF.Max(1, MathF.Min(rec.Width, rec.Height));
        float roundness = Math.Clamp(2 * c.CornerRadius / shorter, 0, 1);
        int segments = Math.Clamp((int)(c.CornerRadius / 2), 6, 24);
        Raylib.DrawRectangleRounded(rec, roundness, segments, ToRl(c.Color));
    }

    private void DrawTriangles(in UiDrawCommand c, ReadOnlySpan<UiVertex> vertices)
    {
        bool textured = TryTexture(c, out var tex);
        if (c.TextureKind == UiTextureKind.RenderTexture && !textured) return;
        var col = ToRl(c.Color);
        bool flip = c.TextureKind == UiTextureKind.RenderTexture;
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        // Each triangle goes as a quad with its last corner doubled: raylib's batch keeps a
        // texture bound across quads, while switching to triangle mode would start a draw
        // with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = c.First; i + 2 < c.First + c.Count; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = vertices[i + Math.Min(k, 2)];
                Vertex(v.Position, v.Uv.X, flip ? v.Uv.Y : 1 - v.Uv.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text ----

    private void RequireGlyphs(UiDrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind != UiDrawKind.Text || c.Text == null) continue;
            var font = c.Font ?? Label.DefaultFont;
            for (int i = c.First; i < c.First + c.Count; i++)
            {
                int cp = Codepoint(c.Text, ref i);
                _fonts!.Require(_measurer!.FontFor(font, cp), cp);
            }
        }
    }

    private static int Codepoint(string s, ref int i)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; return char.ConvertToUtf32(ch, s[i]); }
        return ch;
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (c.Text == null || c.FontSize * _pixelsPerUnit < 1f) return;
        var font = c.Font ?? Label.DefaultFont;
        var col = ToRl(c.Color);
        float em = c.FontSize;
        float pen = c.P0.X;
        float baseline = _originY - c.P0.Y;
        // The CJK face has no bold: where a bold text falls back to it, each glyph is drawn a
        // second time a little to the right, about as much heavier as the bold Latin face is.
        bool bold = font.Contains("Bold", StringComparison.Ordinal);
        float emboldenPixels = MathF.Max(1f, em * _pixelsPerUnit * BoldShare);
        for (int i = c.First; i < c.First + c.Count; i++)
        {
            int cp = Codepoint(c.Text, ref i);
            float advance = _measurer!.Advance(font, cp, em);
            if (cp != ' ' && cp != '\t')
            {
                var file = _measurer.FontFor(font, cp);
                var m = _measurer.FontFile(file);
                if (m != null)
                {
                    // The atlas is made at the size the glyph takes on the screen, so it stays sharp
                    // in a canvas plane too (at the next of a few sizes there, see PlaneSize);
                    // screen text lands on whole pixels.
                    float size = em * m.RasterSizePerEm;
                    float pixels = size * _pixelsPerUnit;
                    var rl = _fonts!.Get(file, _inPlane ? FontAtlases.PlaneSize(pixels) : (int)MathF.Round(pixels));
                    if (rl is { } f)
                    {
                        float top = baseline - em * m.Ascender / m.UnitsPerEm;
                        var at = _inPlane ? new Vector2(pen, top) : new Vector2(MathF.Round(pen), MathF.Round(top));
                        Raylib.DrawTextCodepoint(f, cp, at, size, col);
                        if (bold && file != font)
                            Raylib.DrawTextCodepoint(f, cp, at + new Vector2(emboldenPixels / _pixelsPerUnit, 0), size, col);
                    }
                }
            }
            pen += advance;
        }
    }

    /// <summary>How far a drawn-bold glyph's second copy sits to the right, as a share of the font size.</summary>
    public const float BoldShare = 0.045f;

    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    /// <summary>Hands the characters typed since the last frame to the input state, before the event system runs.</summary>
    private sealed class TypedTextFeed : IFrameSystem
    {
        public void Run(World world)
        {
            for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) world.Input.TypeCharacter(cp);
        }
    }
}
