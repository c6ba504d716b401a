namespace Tarrowin.AssetGen.Drawing;

/// <summary>
/// A picture being drawn. Shapes are given in design units (icons use 0..128 whatever their pixel
/// size) and rasterised at <see cref="Supersample"/> times the output resolution, then averaged
/// down, which is what makes every edge smooth. Pixels are kept premultiplied.
/// </summary>
internal sealed class Canvas
{
    public const int Supersample = 4;

    /// <summary>The dark outline colour of the toon style: a deep plum rather than black.</summary>
    public static readonly Rgba Ink = Rgba.Hex("3b2533");

    private readonly float[] _px;
    private readonly int _w, _h;
    private readonly float _unitsToSub;

    public Canvas(int width, int height, float designWidth)
    {
        Width = width;
        Height = height;
        _w = width * Supersample;
        _h = height * Supersample;
        _px = new float[_w * _h * 4];
        _unitsToSub = width * Supersample / designWidth;
        DesignWidth = designWidth;
        DesignHeight = height * designWidth / width;
    }

    public int Width { get; }
    public int Height { get; }
    public float DesignWidth { get; }
    public float DesignHeight { get; }

    /// <summary>
    /// Draws everything smaller (below 1) about the design centre, leaving a margin so outlines and
    /// shadows that reach the design edge are not cut off.
    /// </summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>Outline width in design units used by <see cref="Draw"/>.</summary>
    public float Stroke { get; set; } = 3.4f;

    /// <summary>Fills the shape and its outline (the shape grown by the stroke, in ink, behind it).</summary>
    public void Draw(Shape shape, Paint paint, float? stroke = null)
    {
        Fill(shape.Grow(stroke ?? Stroke), Ink);
        Fill(shape, paint);
    }

    /// <summary>A soft dark blot below a shape, blurred by <paramref name="blur"/> design units.</summary>
    public void Shadow(Shape shape, float blur, float opacity = 0.3f, Rgba? colour = null)
    {
        var c = (colour ?? Ink).WithAlpha(opacity);
        Cover(shape.Bounds.Grow(blur), (x, y) =>
        {
            float d = shape.Distance(x, y);
            float t = Math.Clamp(0.5f - d / (2 * blur), 0f, 1f);
            return t * t * (3 - 2 * t);
        }, (_, _) => c);
    }

    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        float toSub = _unitsToSub * Zoom;
        Cover(shape.Bounds.Grow(1f / toSub * 2), (x, y) => Math.Clamp(0.5f - shape.Distance(x, y) * toSub, 0f, 1f),
            paint.At, opacity);
    }

    private void Cover(Box bounds, Func<float, float, float> coverage, Func<float, float, Rgba> colour, float opacity = 1f)
    {
        float cx = DesignWidth / 2, cy = DesignHeight / 2, zoom = Zoom;
        int x0 = Math.Max(0, (int)MathF.Floor((cx + (bounds.X0 - cx) * zoom) * _unitsToSub));
        int y0 = Math.Max(0, (int)MathF.Floor((cy + (bounds.Y0 - cy) * zoom) * _unitsToSub));
        int x1 = Math.Min(_w - 1, (int)MathF.Ceiling((cx + (bounds.X1 - cx) * zoom) * _unitsToSub));
        int y1 = Math.Min(_h - 1, (int)MathF.Ceiling((cy + (bounds.Y1 - cy) * zoom) * _unitsToSub));
        for (int sy = y0; sy <= y1; sy++)
        {
            float y = cy + ((sy + 0.5f) / _unitsToSub - cy) / zoom;
            for (int sx = x0; sx <= x1; sx++)
            {
                float x = cx + ((sx + 0.5f) / _unitsToSub - cx) / zoom;
                float cov = coverage(x, y);
                if (cov <= 0f) continue;
                var c = colour(x, y);
                float a = c.A * cov * opacity;
                if (a <= 0f) continue;
                int i = (sy * _w + sx) * 4;
                float keep = 1f - a;
                _px[i] = c.R * a + _px[i] * keep;
                _px[i + 1] = c.G * a + _px[i + 1] * keep;
                _px[i + 2] = c.B * a + _px[i + 2] * keep;
                _px[i + 3] = a + _px[i + 3] * keep;
            }
        }
    }

    /// <summary>Turns every drawn pixel into one flat colour, keeping its coverage: a silhouette.</summary>
    public void Silhouette(Rgba colour)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            _px[i] = colour.R * a;
            _px[i + 1] = colour.G * a;
            _px[i + 2] = colour.B * a;
        }
    }

    /// <summary>Draws another canvas of the same size on top of this one.</summary>
    public void Compose(Canvas top, float opacity = 1f)
    {
        if (top._w != _w || top._h != _h) throw new ArgumentException("canvas sizes differ");
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = top._px[i + 3] * opacity;
            float keep = 1f - a;
            _px[i] = top._px[i] * opacity + _px[i] * keep;
            _px[i + 1] = top._px[i + 1] * opacity + _px[i + 1] * keep;
            _px[i + 2] = top._px[i + 2] * opacity + _px[i + 2] * keep;
            _px[i + 3] = a + _px[i + 3] * keep;
        }
    }

    /// <summary>The output pixels, straight RGBA bytes, each the mean of its supersampled block.</summary>
    public byte[] ToRgba()
    {
        var result = new byte[Width * Height * 4];
        const float n = Supersample * Supersample;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        int i = ((y * Supersample + sy) * _w + x * Supersample + sx) * 4;
                        r += _px[i]; g += _px[i + 1]; b += _px[i + 2]; a += _px[i + 3];
                    }
                int o = (y * Width + x) * 4;
                a /= n;
                if (a <= 0.5f / 255f) continue;
                result[o] = ToByte(r / n / a);
                result[o + 1] = ToByte(g / n / a);
                result[o + 2] = ToByte(b / n / a);
                result[o + 3] = ToByte(a);
            }
        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
