using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// A whole texture: an image file (an asset key ending in ".png") or a render texture by name
/// (a camera's target). A render texture that does not exist yet draws nothing.
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField, FieldInfo("An image asset key (\".png\") or the name of a render texture.")]
    private string? _texture;

    [SerializeField, FieldInfo("The part of the texture shown: x, y, width, height as fractions.")]
    private Vector4 _uvRect = new(0, 0, 1, 1);

    public string? Texture { get => _texture; set { if (_texture != value) { _texture = value; SetChanged(); } } }
    public Vector4 UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetChanged(); } } }

    /// <summary>Whether the texture is an image file rather than a render texture.</summary>
    public bool IsImageFile => _texture != null && _texture.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    protected internal override void Populate(UiDrawBuilder b)
    {
        if (string.IsNullOrEmpty(_texture)) return;
        var uv = new Vector4(_uvRect.X, _uvRect.Y, _uvRect.X + _uvRect.Z, _uvRect.Y + _uvRect.W);
        b.AddQuad(RectTransform.Rect, uv, EffectiveColor, _texture, IsImageFile ? UiTextureKind.Sprite : UiTextureKind.RenderTexture);
    }
}
