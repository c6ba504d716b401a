/*
 * Lays out one line of text by summing glyph advances, then merges the glyph bitmaps into a single
 * coverage grid that becomes a mask shape in design units. Line loads the glyphs twice: Measure
 * gets the width at the asked size, and the second load rasterises at the size that fits. The font
 * bytes are read once in the constructor and pinned for each load. Native glyph data lives only
 * inside a static lock shared by all instances, and the result keeps just managed floats.
 */
using Raylib_cs;

namespace Tarrowin.AssetGen.Drawing;

/// <summary>
/// Turns a line of text into a <see cref="MaskShape"/>. Glyphs are rasterised by raylib's font
/// loader (CPU only: no window is needed), then placed with their offsets and advances.
/// </summary>
internal sealed class TextMaker
{
    private static readonly Lock RaylibLock = new();
    private readonly byte[] _fontData;

    public TextMaker(string fontFile)
    {
        FontFile = fontFile;
        _fontData = File.ReadAllBytes(fontFile);
    }

    public string FontFile { get; }

    /// <summary>
    /// The text centred on (cx, cy), its line height <paramref name="height"/> design units, shrunk to
    /// fit <paramref name="maxWidth"/>; padded so the shape can grow by <paramref name="pad"/>.
    /// </summary>
    public unsafe Shape Line(Canvas canvas, string text, float cx, float cy, float height, float maxWidth, float pad)
    {
        float subPerUnit = canvas.Width * Canvas.Supersample / canvas.DesignWidth;
        // Runes rather than chars, so a surrogate pair counts as one glyph; each code point is
        // loaded once however often it repeats.
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        // First pass at the asked size to measure, second at the size that fits.
        float width = Measure(text, codepoints, (int)MathF.Round(height * subPerUnit)) / subPerUnit;
        // Advances grow roughly in line with size, so one scaling is enough: 200 wide against a
        // limit of 150 turns height 40 into 30. Narrower text is never enlarged.
        if (width > maxWidth) height *= maxWidth / width;
        int px = Math.Max(8, (int)MathF.Round(height * subPerUnit));
        lock (RaylibLock)
        {
            fixed (byte* data = _fontData)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, _fontData.Length, px, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) throw new InvalidOperationException($"cannot load glyphs from {FontFile}");
                try
                {
                    var byCode = new Dictionary<int, int>();
                    for (int i = 0; i < codepoints.Length; i++) byCode[glyphs[i].Value] = i;
                    // Margin in grid cells plus two spare: pad 1.5 at 4 cells per unit gives 6 + 2
                    // = 8.
                    int padCells = (int)MathF.Ceiling(pad * subPerUnit) + 2;
                    int lineWidth = 0;
                    foreach (var rune in text.EnumerateRunes()) lineWidth += glyphs[byCode[rune.Value]].AdvanceX;
                    int cols = lineWidth + padCells * 2, rows = px + padCells * 2;
                    var coverage = new float[cols * rows];
                    int pen = padCells;
                    foreach (var rune in text.EnumerateRunes())
                    {
                        var g = glyphs[byCode[rune.Value]];
                        var pixels = (byte*)g.Image.Data;
                        for (int y = 0; y < g.Image.Height; y++)
                            for (int x = 0; x < g.Image.Width; x++)
                            {
                                int gx = pen + g.OffsetX + x, gy = padCells + g.OffsetY + y;
                                if (gx < 0 || gy < 0 || gx >= cols || gy >= rows) continue;
                                int o = gy * cols + gx;
                                // Neighbouring glyph boxes may overlap, so the larger value wins;
                                // plain assignment would let one glyph's blank pixels erase
                                // another's ink.
                                coverage[o] = MathF.Max(coverage[o], pixels[y * g.Image.Width + x] / 255f);
                            }
                        pen += g.AdvanceX;
                    }
                    float cell = 1f / subPerUnit;
                    // Passes the grid's top-left corner, half its size back from the centre: 100
                    // columns of 0.25 around cx 50 start at 37.5.
                    return new MaskShape(coverage, cols, rows, cx - cols * cell / 2, cy - rows * cell / 2, cell);
                }
                finally
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                }
            }
        }
    }

    private unsafe float Measure(string text, int[] codepoints, int px)
    {
        lock (RaylibLock)
        {
            fixed (byte* data = _fontData)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, _fontData.Length, px, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) throw new InvalidOperationException($"cannot load glyphs from {FontFile}");
                var advance = new Dictionary<int, int>();
                for (int i = 0; i < codepoints.Length; i++) advance[glyphs[i].Value] = glyphs[i].AdvanceX;
                // The advances are already copied into the dictionary, so the native glyphs can go
                // before the sum, which counts repeated runes each time.
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return text.EnumerateRunes().Sum(r => advance[r.Value]);
            }
        }
    }
}
