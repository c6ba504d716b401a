using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.UI;

/// <summary>What a draw command draws.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A four-cornered shape (P0..P3: lower left, upper left, upper right, lower right), textured by <see cref="UiDrawCommand.Texture"/> or plain.</summary>
    Quad,
    /// <summary>An axis-aligned rectangle with rounded corners (bounds of P0..P3, radius in pixels).</summary>
    RoundedRect,
    /// <summary>Triangles from the draw list's vertex array (First, Count vertices, three per triangle).</summary>
    Triangles,
    /// <summary>A run of text on one line: <see cref="UiDrawCommand.Text"/> from First for Count characters, pen start P0 on the baseline.</summary>
    Text,
}

/// <summary>Where a texture key of a command comes from.</summary>
public enum UiTextureKind : byte
{
    None,
    /// <summary>An image file of the asset store (an asset key).</summary>
    Sprite,
    /// <summary>A render texture by name; drawn only when the renderer has one of that name.</summary>
    RenderTexture,
    /// <summary>The renderer's soft round particle sprite (no key).</summary>
    Particle,
}

/// <summary>
/// One entry of the flat draw list the engine builds for the desktop renderer. Positions are
/// screen pixels with y up; in a world-space unit they are canvas units in the plane of the
/// unit's canvas (see <see cref="UiDrawUnit.CanvasToWorld"/>). A command is clipped to <see cref="Clip"/>
/// (in the same units) when <see cref="Clipped"/> is set.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiTextureKind TextureKind;
    public bool Clipped;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates: u0, v0 (lower left) and u1, v1 (upper right); v grows upward.</summary>
    public Vector4 Uv;
    public Color Color;
    public string? Texture;
    public float CornerRadius;
    public int First, Count;
    public string? Text;
    public string? Font;
    /// <summary>Font size in pixels (text runs).</summary>
    public float FontSize;
    public Rect Clip;
}

/// <summary>A vertex of a triangle command: position (as the command's) and texture coordinates.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
}
