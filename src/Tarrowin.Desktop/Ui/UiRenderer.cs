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
/// Draws the UI over the 3D view: it refreshes the engine's draw list and executes it
/// (world-space canvases first, then screen-space canvases by sorting order). It plugs the
/// shipped fonts' metrics and the sprite sizes into the engine on the first frame, and feeds
/// typed characters to the input state for input fields.
/// </summary>
public sealed class UiRenderer
{
    private readonly AssetStore? _store;
    private FontMeasurer? _measurer;
    private FontAtlases? _fonts;
    private TextureCache? _textures;
    private World? _attachedTo;
    private int _glyphVersion = -1;
    private int _screenHeight;
    private bool _scissorOn;
    private Engine.UI.Rect _scissor;

    /// <summary>
    /// Finds a render texture by name for raw images (the scene renderer sets it when it adds
    /// render textures). Without it, or for an unknown name, such images draw nothing.
    /// </summary>
    public static Func<string, Texture2D?>? FindRenderTexture { get; set; }

    public UiRenderer() : this(null) { }

    public UiRenderer(AssetStore? store)
    {
        if (store != null) { _store = store; return; }
        try { _store = AssetStore.Locate(); }
        catch (AssetException e) { Log.Error($"the UI has no data folder: {e.Message}"); }
    }

    private void Attach(World world)
    {
        _attachedTo = world;
        if (_store == null) return;
        _measurer ??= new FontMeasurer(_store);
        _fonts ??= new FontAtlases(_store);
        _textures ??= new TextureCache(_store);
        var ui = world.GetService<UiSystem>();
        ui.TextMeasurer = _measurer;
        ui.Sprites = new PngSpriteInfoSource(_store);
        world.AddSystem(FramePhase.Framework, EventSystem.FrameOrder - 1, new TypedTextFeed());
    }

    public void Draw(World world)
    {
        if (_attachedTo != world) Attach(world);
        if (_store == null) return;
        var ui = world.GetService<UiSystem>();
        ui.Refresh();
        var list = ui.DrawList;
        if (list.Version != _glyphVersion) { RequireGlyphs(list); _glyphVersion = list.Version; }
        _screenHeight = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var vertices = list.Vertices;
        for (int u = 0; u < list.UnitCount; u++)
        {
            var commands = list.CommandsOfUnit(u);
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var c = ref commands[i];
                SetClip(c.Clipped, c.Clip);
                switch (c.Kind)
                {
                    case UiDrawKind.Quad: DrawQuad(c); break;
                    case UiDrawKind.RoundedRect: DrawRounded(c); break;
                    case UiDrawKind.Triangles: DrawTriangles(c, vertices); break;
                    case UiDrawKind.Text: DrawText(c); break;
                }
            }
        }
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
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
        int top = (int)MathF.Floor(_screenHeight - clip.YMax), bottom = (int)MathF.Ceiling(_screenHeight - clip.YMin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        _scissorOn = true;
        _scissor = clip;
    }

    // ---- shapes ----

    private bool TryTexture(in UiDrawCommand c, out Texture2D texture)
    {
        texture = default;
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
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    private void DrawRounded(in UiDrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        var rec = new Rectangle(x0, _screenHeight - y1, x1 - x0, y1 - y0);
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
        if (c.Text == null || c.FontSize < 1f) return;
        var font = c.Font ?? Label.DefaultFont;
        var col = ToRl(c.Color);
        float em = c.FontSize;
        float pen = c.P0.X;
        float baseline = _screenHeight - c.P0.Y;
        for (int i = c.First; i < c.First + c.Count; i++)
        {
            int cp = Codepoint(c.Text, ref i);
            float advance = _measurer!.Advance(font, cp, em);
            if (cp != ' ' && cp != '\t')
            {
                var file = _measurer.FontFor(font, cp);
                var m = _measurer.Metrics(file);
                if (m != null)
                {
                    float size = em * m.RaylibSizePerEm;
                    var rl = _fonts!.Get(file, (int)MathF.Round(size));
                    if (rl is { } f)
                    {
                        float top = baseline - em * m.Ascender / m.UnitsPerEm;
                        Raylib.DrawTextCodepoint(f, cp, new Vector2(MathF.Round(pen), MathF.Round(top)), size, col);
                    }
                }
            }
            pen += advance;
        }
    }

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
