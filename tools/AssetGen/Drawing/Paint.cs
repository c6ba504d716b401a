namespace Tarrowin.AssetGen.Drawing;

/// <summary>A colour as a function of the position (in the canvas's design units).</summary>
internal abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);
    public static implicit operator Paint(string hex) => new SolidPaint(Rgba.Hex(hex));

    /// <summary>From colour a at the point (x0, y0) to b at (x1, y1), clamped beyond the ends.</summary>
    public static Paint Linear(Rgba a, Rgba b, float x0, float y0, float x1, float y1) => new LinearPaint(a, b, x0, y0, x1, y1);

    /// <summary>Top-to-bottom gradient between two heights.</summary>
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) => new LinearPaint(top, bottom, 0, y0, 0, y1);

    public static Paint Radial(Rgba inner, Rgba outer, float cx, float cy, float radius) => new RadialPaint(inner, outer, cx, cy, radius);

    private sealed class SolidPaint(Rgba colour) : Paint
    {
        public override Rgba At(float x, float y) => colour;
    }

    private sealed class LinearPaint(Rgba a, Rgba b, float x0, float y0, float x1, float y1) : Paint
    {
        private readonly float _dx = x1 - x0, _dy = y1 - y0, _len2 = MathF.Max(1e-6f, (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));

        public override Rgba At(float x, float y) =>
            Rgba.Lerp(a, b, Math.Clamp(((x - x0) * _dx + (y - y0) * _dy) / _len2, 0f, 1f));
    }

    private sealed class RadialPaint(Rgba inner, Rgba outer, float cx, float cy, float radius) : Paint
    {
        public override Rgba At(float x, float y) =>
            Rgba.Lerp(inner, outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius, 0f, 1f));
    }
}
