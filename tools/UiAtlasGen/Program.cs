/*
 * Computes small sprites in code and saves each as an RGBA PNG. Main gives Write a file name, a
 * pixel size and a function that returns the colour at one point; Write samples that function
 * across the image, averages the samples and passes the bytes to EncodePng. Inside those functions
 * a shape helper measures the distance from the point to an outline, Fill turns that distance into
 * opacity and Over stacks the layers. Coordinates are in pixels with y growing downwards, and
 * colours carry straight alpha except while samples are averaged.
 */
using System.IO.Compression;
using System.Numerics;

namespace Tarrowin.Tools.UiAtlasGen;

/// <summary>
/// Draws the UI gallery's sprites (panels, buttons, icons, the joystick ring) with signed
/// distance fields, anti-aliased, and writes them as PNG files. Run from the repository root:
/// <c>dotnet run --project tools/UiAtlasGen</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Relative to the working directory, so a run from elsewhere creates this tree there.
    /// </summary>
    private const string Folder = "Assets/GameAssets/UI/UIAtlas/Gallery";

    public static int Main()
    {
        // Has to come before the first Write, because File.WriteAllBytes does not create missing
        // folders.
        Directory.CreateDirectory(Folder);
        Write("panel.png", 64, 64, (x, y) => Fill(RoundBox(x, y, 32, 32, 31, 31, 16), White));
        Write("button.png", 96, 96, Button);
        Write("coin.png", 128, 128, Coin);
        Write("star.png", 128, 128, Star);
        // Same two outlines as Star in greys; subtracting 2 from a distance pushes the outline out
        // by two pixels.
        Write("star_empty.png", 128, 128, (x, y) => Over(Fill(Polygon(x, y, StarOuter) - 2, Rgb(0xB9C0CF)), Fill(Polygon(x, y, StarInner), Rgb(0xDCE1EA))));
        Write("heart.png", 128, 128, Heart);
        Write("gear.png", 128, 128, Gear);
        Write("check.png", 64, 64, Check);
        // The absolute value turns the disc's edge into a band: radius 118 with 6 to each side
        // covers 112 to 124, inside the 128 half-width.
        Write("ring.png", 256, 256, (x, y) => Fill(MathF.Abs(Circle(x, y, 128, 128, 118)) - 6, new Vector4(1, 1, 1, 0.85f)));
        Write("knob.png", 128, 128, (x, y) => Over(Fill(Circle(x, y, 64, 64, 60), new Vector4(1, 1, 1, 0.95f)), Fill(Circle(x, y, 64, 64, 52), new Vector4(0.93f, 0.95f, 1f, 1))));
        Write("bar.png", 64, 16, (x, y) => Fill(RoundBox(x, y, 32, 8, 31, 7, 7), White));
        Console.WriteLine($"wrote the gallery sprites to {Folder}");
        return 0;
    }

    private static readonly Vector4 White = new(1, 1, 1, 1);

    // ---- shapes (distance < 0 inside) ----

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// hw and hh are half sizes that include the rounded corners, so r must not exceed either. The
    /// point is folded into one quadrant and measured against a box shrunk by r; taking r off at
    /// the end grows it back with round corners.
    /// </summary>
    private static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Distance to a line with round ends of radius r. h is the nearest position along it, held to
    /// 0..1; the two ends must differ, as their squared distance is the divisor.
    /// </summary>
    private static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    /// <summary>
    /// Takes the smallest distance to an edge and gets the sign by counting edges crossed to the
    /// right of the point, so either winding order works. Neighbouring vertices must differ, or the
    /// division by the edge's squared length fails.
    /// </summary>
    private static float Polygon(float x, float y, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[j];
            var b = v[i];
            var e = b - a;
            var w = new Vector2(x, y) - a;
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, (w - e * h).Length());
            // The first test skips horizontal edges, which keeps the divisor b.Y - a.Y from being
            // zero.
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        return inside ? -d : d;
    }

    // ---- shading ----

    private static Vector4 Fill(float distance, Vector4 color)
    {
        // Spreads the edge over one pixel: distance -0.5 gives full coverage, 0 gives half and 0.5
        // gives none.
        float coverage = Math.Clamp(0.5f - distance, 0, 1);
        return color with { W = color.W * coverage };
    }

    /// <summary>
    /// Blends straight-alpha colours, weighting each by its share of the result: half-opaque over
    /// half-opaque gives alpha 0.75. Where both are transparent it returns early to avoid dividing
    /// by zero.
    /// </summary>
    private static Vector4 Over(Vector4 below, Vector4 above)
    {
        float a = above.W + below.W * (1 - above.W);
        if (a <= 0) return Vector4.Zero;
        var rgb = (new Vector3(above.X, above.Y, above.Z) * above.W + new Vector3(below.X, below.Y, below.Z) * below.W * (1 - above.W)) / a;
        return new Vector4(rgb, a);
    }

    private static Vector4 Rgb(int hex, float a = 1) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);

    private static Vector4 Button(float x, float y)
    {
        // A white key with a soft darker lip at the bottom, for tinting and nine-slicing.
        var lip = Fill(RoundBox(x, y, 48, 50, 46, 44, 24), new Vector4(0.78f, 0.8f, 0.86f, 1));
        float t = y / 96f;
        var face = Fill(RoundBox(x, y, 48, 45, 46, 42, 24), Vector4.Lerp(new Vector4(1, 1, 1, 1), new Vector4(0.94f, 0.95f, 0.97f, 1), t));
        return Over(lip, face);
    }

    private static Vector4 Coin(float x, float y)
    {
        // The edge disc reaches down to y 124 and the face only to 118, which leaves a darker rim
        // visible at the bottom.
        var edge = Fill(Circle(x, y, 64, 66, 58), Rgb(0xC98A12));
        var face = Fill(Circle(x, y, 64, 62, 56), Rgb(0xF6C033));
        var inner = Fill(MathF.Abs(Circle(x, y, 64, 62, 42)) - 3, Rgb(0xD9981C));
        var shine = Fill(Circle(x, y, 46, 42, 12), new Vector4(1, 1, 1, 0.45f));
        // A bold "1" in the middle.
        var mark = Fill(MathF.Min(Segment(x, y, 66, 40, 66, 84, 7), Segment(x, y, 54, 50, 66, 40, 6)), Rgb(0xB87A0E));
        return Over(Over(Over(Over(edge, face), inner), mark), shine);
    }

    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36. For
            // StarOuter the first point is (64, 8).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return p;
    }

    private static readonly Vector2[] StarOuter = StarPoints(64, 68, 60, 27);
    private static readonly Vector2[] StarInner = StarPoints(64, 68, 48, 21);

    private static Vector4 Star(float x, float y)
    {
        var rim = Fill(Polygon(x, y, StarOuter) - 2, Rgb(0xE39A0B));
        var body = Fill(Polygon(x, y, StarInner), Rgb(0xFFD23F));
        return Over(rim, body);
    }

    private static Vector4 Heart(float x, float y)
    {
        float a = Circle(x, y, 44, 50, 28), b = Circle(x, y, 84, 50, 28);
        Span<Vector2> tri = [new(18, 60), new(110, 60), new(64, 112)];
        // The minimum joins two discs and a triangle into one shape. Growing it by 2 and shrinking
        // it by 4 below leaves a rim about six pixels wide.
        float d = MathF.Min(MathF.Min(a, b), Polygon(x, y, tri));
        return Over(Fill(d - 2, Rgb(0xC81D4E)), Fill(d + 4, Rgb(0xF0466E)));
    }

    private static Vector4 Gear(float x, float y)
    {
        float dx = x - 64, dy = y - 64;
        float angle = MathF.Atan2(dy, dx);
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // Eight waves per turn make eight teeth. The multiplier must stay whole, or a seam shows
        // where the angle jumps from pi to -pi.
        float teeth = 0.5f + 0.5f * MathF.Cos(angle * 8);
        // The clamp flattens the wave into tips at radius 56 and gaps at 44, with sloped flanks
        // between.
        float outer = 44 + 12 * Math.Clamp((teeth - 0.35f) * 3f, 0, 1);
        // The maximum keeps only what lies inside the toothed outline and outside the hole of
        // radius 18.
        float d = MathF.Max(r - outer, 18 - r);
        return Fill(d, Rgb(0x5B6378));
    }

    private static Vector4 Check(float x, float y)
    {
        float d = MathF.Min(Segment(x, y, 14, 34, 27, 47, 5), Segment(x, y, 27, 47, 51, 17, 5));
        return Fill(d, White);
    }

    // ---- PNG ----

    private static void Write(string name, int w, int h, Func<float, float, Vector4> shade)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four samples per pixel.
                var sum = Vector4.Zero;
                // Colours are weighted by alpha before summing so that transparent samples, which
                // may be black, do not darken the edges.
                for (int s = 0; s < 4; s++) sum += Premultiply(shade(x + 0.25f + 0.5f * (s % 2), y + 0.25f + 0.5f * (s / 2)));
                sum /= 4;
                // Undoes the weighting, since PNG stores straight alpha. One opaque white sample
                // in four gives white with alpha 0.25, stored as 64.
                var c = sum.W > 0 ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
                int i = (y * w + x) * 4;
                rgba[i] = (byte)MathF.Round(Math.Clamp(c.X, 0, 1) * 255);
                rgba[i + 1] = (byte)MathF.Round(Math.Clamp(c.Y, 0, 1) * 255);
                rgba[i + 2] = (byte)MathF.Round(Math.Clamp(c.Z, 0, 1) * 255);
                rgba[i + 3] = (byte)MathF.Round(Math.Clamp(c.W, 0, 1) * 255);
            }
        File.WriteAllBytes(Path.Combine(Folder, name), EncodePng(w, h, rgba));
    }

    private static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    private static byte[] EncodePng(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // PNG puts a filter type before each row; 0 means the bytes are stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * w * 4, w * 4);
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because its last bytes are
        // written only then.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)w);
        BigEndian(ihdr, 4, (uint)h);
        // Eight bits per channel, colour type RGBA; the three bytes left at zero select the
        // standard compression and filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// type must be four ASCII characters. The length counts the data alone, while the checksum
    /// covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The running value passes from the type to the data, and is inverted only once, after
        // both.
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFF);
        crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Built on the first Crc call and reused for later chunks and images.
    /// </summary>
    private static uint[]? _table;

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        _table ??= Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();
        foreach (var b in data) crc = _table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// PNG stores integers with the highest byte first: 64 becomes 0, 0, 0, 64.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
