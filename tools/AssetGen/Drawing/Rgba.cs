using System.Globalization;

namespace Tarrowin.AssetGen.Drawing;

/// <summary>A straight (not premultiplied) colour with channels 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        hex = hex.TrimStart('#');
        float Channel(int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(Channel(0), Channel(2), Channel(4), hex.Length >= 8 ? Channel(6) : 1f);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Towards white by t (0..1).</summary>
    public Rgba Lighter(float t) => Lerp(this, new Rgba(1, 1, 1, A), t);

    /// <summary>Towards a deep, slightly warm shade by t (0..1); plain black looks dead in the toon palette.</summary>
    public Rgba Darker(float t) => Lerp(this, new Rgba(R * 0.25f, G * 0.2f, B * 0.3f + 0.05f, A), t);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}
