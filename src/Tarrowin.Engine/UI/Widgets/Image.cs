/*
 * Turns a sprite or plain colour into quads or triangles on the draw builder. Populate picks the
 * path: filled images go through Fitted to PopulateFilled, sliced images with a sprite, a border
 * and a known size go to PopulateSliced, and the rest become a rounded rectangle or one quad.
 * Property setters call SetChanged when the value differs, which asks for the canvas to be built
 * again. Sprite sizes come from TryGetSpriteSize, and its callers have a fallback for an unknown
 * size, such as keeping the full rectangle.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted with preserve aspect).</summary>
    Simple,
    /// <summary>Nine slices: the corners keep their size, the edges and the centre stretch.</summary>
    Sliced,
    /// <summary>Only a part of the sprite shows, by fill method and amount.</summary>
    Filled,
}

/// <summary>The shape of a fill.</summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A sprite (an image file by asset key) or a plain colour. Without a sprite and with a corner
/// radius it is a rounded panel. Filled images show a horizontal, vertical or radial part of
/// the sprite; sliced images keep their borders (in sprite pixels) unstretched.
/// </summary>
public sealed class Image : Graphic, ILayoutSize, Tweens.IFillTweenTarget
{
    [SerializeField, FieldInfo("Asset key of the sprite image (a PNG), or empty for a plain colour.")]
    private string? _sprite;

    [SerializeField, FieldInfo("Simple, Sliced or Filled.")]
    private ImageType _imageType = ImageType.Simple;

    [SerializeField, FieldInfo("Filled: Horizontal, Vertical, Radial90, Radial180 or Radial360.")]
    private FillMethod _fillMethod = FillMethod.Radial360;

    [SerializeField, FieldInfo("Filled: where the fill starts (horizontal 0 left 1 right; vertical 0 bottom 1 top; radial: see RadialFill).")]
    private int _fillOrigin;

    [SerializeField, FieldInfo("Filled: the shown part, 0..1.")]
    private float _fillAmount = 1f;

    [SerializeField, FieldInfo("Filled radially: turn clockwise.")]
    private bool _fillClockwise = true;

    [SerializeField, FieldInfo("Simple and filled: keep the sprite's aspect, fitted inside the rectangle.")]
    private bool _preserveAspect;

    [SerializeField, FieldInfo("Sliced: the borders in sprite pixels (left, bottom, right, top).")]
    private Vector4 _border;

    [SerializeField, FieldInfo("Sliced: canvas units per sprite pixel of the borders.")]
    private float _borderScale = 1f;

    [SerializeField, FieldInfo("Plain images: the corner radius in canvas units (a rounded panel).")]
    private float _cornerRadius;

    public string? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetChanged(); } } }

    /// <summary>The sprite's name: its file name without the extension ("" without a sprite).</summary>
    public string SpriteName => string.IsNullOrEmpty(_sprite) ? "" : Path.GetFileNameWithoutExtension(_sprite);

    public ImageType Type { get => _imageType; set { if (_imageType != value) { _imageType = value; SetChanged(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetChanged(); } } }
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetChanged(); } } }
    /// <summary>
    /// Clamped before the comparison, so setting 1.5 on an image that is already full does not
    /// cause a rebuild.
    /// </summary>
    public float FillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (_fillAmount != value) { _fillAmount = value; SetChanged(); } } }
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetChanged(); } } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetChanged(); } } }
    public Vector4 Border { get => _border; set { if (_border != value) { _border = value; SetChanged(); } } }
    public float BorderScale { get => _borderScale; set { if (_borderScale != value) { _borderScale = value; SetChanged(); } } }
    public float CornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; SetChanged(); } } }

    /// <summary>The sprite's size in pixels, when known.</summary>
    public bool TryGetSpriteSize(out Vector2 size)
    {
        // Assigned first because the chain below can stop before TryGetSize runs. Requiring both
        // sides to be above zero lets Fitted and PopulateSliced divide by the size.
        size = Vector2.Zero;
        return !string.IsNullOrEmpty(_sprite) && Ui.Sprites is { } s && s.TryGetSize(_sprite, out size) && size.X > 0 && size.Y > 0;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (!TryGetSpriteSize(out var size)) return;
        var rt = RectTransform;
        // Bringing the anchors together makes SizeDelta the whole size; with anchors apart it
        // would be added to the span between them.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    /// <summary>Copies the sprite and its slicing from another image.</summary>
    public void CopySpriteFrom(Image other)
    {
        // Going through the setters marks the canvas when something differs. Image type, fill,
        // colour and corner radius stay this image's own.
        Sprite = other._sprite;
        Border = other._border;
        BorderScale = other._borderScale;
    }

    /// <summary>
    /// Axis 0 gives the width, any other value the height, and an unknown sprite size gives 0.
    /// </summary>
    public float GetPreferredSize(int axis) => TryGetSpriteSize(out var s) ? (axis == 0 ? s.X : s.Y) : 0f;

    protected internal override void Populate(UiDrawBuilder b)
    {
        var rect = RectTransform.Rect;
        var color = EffectiveColor;
        bool hasSprite = !string.IsNullOrEmpty(_sprite);
        string? tex = hasSprite ? _sprite : null;
        switch (_imageType)
        {
            case ImageType.Filled:
                PopulateFilled(b, Fitted(rect), color, tex);
                return;
            // When one of these conditions fails, the switch is left and the image is drawn below
            // as a rounded rectangle or a single quad.
            case ImageType.Sliced when hasSprite && _border != Vector4.Zero && TryGetSpriteSize(out var size):
                PopulateSliced(b, rect, color, size);
                return;
        }
        // Filled images have returned by now, so the corner radius has no effect on them.
        if (!hasSprite && _cornerRadius > 0) { b.AddRoundedRect(rect, _cornerRadius, color); return; }
        b.AddQuad(Fitted(rect), new Vector4(0, 0, 1, 1), color, tex, UiTextureKind.Sprite);
    }

    private Rect Fitted(Rect rect)
    {
        // Without a known sprite size there is no aspect to keep, so the whole rectangle is used.
        if (!_preserveAspect || !TryGetSpriteSize(out var s)) return rect;
        float aspect = s.X / s.Y;
        // True when the rectangle is wider than the sprite's shape. A 100x50 sprite (aspect 2) in
        // a 300x100 rectangle gives 3 > 2, so the width becomes 200, and a pivot X of 0.5 puts 50
        // of the spare 100 on the left. The tiny minimum avoids dividing by a zero height.
        if (rect.Width / MathF.Max(1e-6f, rect.Height) > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * RectTransform.Pivot.X, rect.Y, w, rect.Height);
        }
        // The same sprite in a 100x100 rectangle gets height 50, and the pivot's Y shares out the
        // spare 50.
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * RectTransform.Pivot.Y, rect.Width, h);
    }

    private void PopulateFilled(UiDrawBuilder b, Rect rect, Color color, string? tex)
    {
        float amount = _fillAmount;
        if (amount <= 0) return;
        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            bool horizontal = _fillMethod == FillMethod.Horizontal;
            // Any origin other than 1 starts from the left or the bottom.
            bool fromMax = _fillOrigin == 1;
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            Rect part;
            if (horizontal)
            {
                float w = rect.Width * amount;
                part = fromMax ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
                // The texture range is cut by the same share as the quad, so the sprite is
                // uncovered and not squeezed. An amount of 0.25 from the right of a 200 wide
                // rectangle draws its last 50 units with u from 0.75 to 1.
                if (fromMax) u0 = 1 - amount; else u1 = amount;
            }
            else
            {
                float h = rect.Height * amount;
                part = fromMax ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
                if (fromMax) v0 = 1 - amount; else v1 = amount;
            }
            b.AddQuad(part, new Vector4(u0, v0, u1, v1), color, tex, UiTextureKind.Sprite);
            return;
        }
        // A full radial fill is the whole rectangle, so one quad replaces the triangles.
        if (amount >= 1f) { b.AddQuad(rect, new Vector4(0, 0, 1, 1), color, tex, UiTextureKind.Sprite); return; }
        // Describe turns method, origin, direction and amount into a centre, a start and a sweep;
        // Build then writes the vertices into pos and returns how many it used.
        RadialFill.Describe(_fillMethod, _fillOrigin, _fillClockwise, amount, rect, out var centre, out float start, out float sweep);
        Span<Vector2> pos = stackalloc Vector2[RadialFill.MaxVertices];
        Span<Vector2> uv = stackalloc Vector2[RadialFill.MaxVertices];
        int n = RadialFill.Build(rect, centre, start, sweep, pos);
        // Each vertex takes its texture point from its place in the rectangle, so the sprite stays
        // still while the sweep changes.
        for (int i = 0; i < n; i++) uv[i] = new Vector2((pos[i].X - rect.X) / rect.Width, (pos[i].Y - rect.Y) / rect.Height);
        b.AddTriangles(pos[..n], uv[..n], color, tex, UiTextureKind.Sprite);
    }

    private void PopulateSliced(UiDrawBuilder b, Rect rect, Color color, Vector2 spriteSize)
    {
        // Border sizes in canvas units, shrunk together when the rectangle is too small for them.
        float l = _border.X * _borderScale, bo = _border.Y * _borderScale, r = _border.Z * _borderScale, t = _border.W * _borderScale;
        // Borders of 30 and 30 in a 40 wide rectangle give 2/3, so each becomes 20 and the middle
        // column has no width. The test for a sum above zero protects the division.
        float kx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        float ky = bo + t > rect.Height && bo + t > 0 ? rect.Height / (bo + t) : 1f;
        l *= kx; r *= kx; bo *= ky; t *= ky;
        // Four cuts along each axis bound three columns and three rows.
        Span<float> xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax];
        // Texture cuts use the unscaled border: 10 pixels of a 100 pixel wide sprite cut at 0.1
        // however wide the border is drawn.
        Span<float> us = [0, _border.X / spriteSize.X, 1 - _border.Z / spriteSize.X, 1];
        Span<float> vs = [0, _border.Y / spriteSize.Y, 1 - _border.W / spriteSize.Y, 1];
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var part = new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                b.AddQuad(part, new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), color, _sprite, UiTextureKind.Sprite);
            }
    }
}
