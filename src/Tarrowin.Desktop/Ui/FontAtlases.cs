using Raylib_cs;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Ui;

/// <summary>
/// Raylib fonts by font file and pixel size, holding only the characters the UI uses. A font
/// is loaded again with the larger character set when texts bring new characters. Raylib gets
/// only the bytes the measurer read and checked, never the file itself: its rasteriser reads
/// whatever offsets a damaged file holds, and a file changed since the check is not read again.
/// Each character's outline is walked before it first goes to raylib (the start's check of
/// every outline may still be running); a damaged one is left out and said once.
/// </summary>
public sealed class FontAtlases : IDisposable
{
    private readonly FontMeasurer _measurer;
    private readonly Dictionary<string, HashSet<int>> _codepoints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _generation = new(StringComparer.Ordinal);
    private readonly Dictionary<(string File, int Px), (Font Font, int Generation)> _fonts = [];
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly HashSet<(string File, int Codepoint)> _refused = [];

    /// <summary>The largest atlas size: larger text is drawn from it, scaled.</summary>
    public const int MaxPixels = 200;

    public FontAtlases(FontMeasurer measurer) { _measurer = measurer; }

    /// <summary>Notes that a character of a font file is needed; true when it is new.</summary>
    public bool Require(string file, int codepoint)
    {
        if (!_codepoints.TryGetValue(file, out var set))
        {
            // Printable ASCII from the start: counters and names then need no reload, and raylib's
            // atlas size estimate, which is too tight for a handful of large glyphs, has room.
            set = [];
            for (int c = 32; c < 127; c++)
                if (Drawable(file, c)) set.Add(c);
            _codepoints[file] = set;
            _generation[file] = 1;
        }
        // Control characters have no glyph to pack; the font loader only complains about them.
        if (codepoint < 32) return false;
        if (set.Contains(codepoint) || !Drawable(file, codepoint)) return false;
        set.Add(codepoint);
        _generation[file]++;
        return true;
    }

    /// <summary>Whether a character's glyph may go to raylib: its outline walks (a damaged one is said once).</summary>
    private bool Drawable(string file, int codepoint)
    {
        if (_refused.Contains((file, codepoint))) return false;
        if (_measurer.FontFile(file) is not { } font) return true; // Get refuses the whole file
        if (font.GlyphProblem(font.GlyphIndex(codepoint)) is not { } problem) return true;
        _refused.Add((file, codepoint));
        Log.Warning($"font {FontMeasurer.FontFolder}{file}.ttf: U+{codepoint:X4} is not drawn: {problem}");
        return false;
    }

    /// <summary>The font of a file at a pixel size, loaded or reloaded as needed; null when it cannot load.</summary>
    public Font? Get(string file, int px)
    {
        px = Math.Clamp(px, 6, MaxPixels);
        int generation = _generation.TryGetValue(file, out var g) ? g : 0;
        if (_fonts.TryGetValue((file, px), out var entry) && entry.Generation == generation) return entry.Font;
        if (_failed.Contains(file)) return null;
        var key = FontMeasurer.FontFolder + file + ".ttf";
        if (_measurer.FontFile(file) is not { } checkedFont)
        {
            _failed.Add(file);
            Log.Error($"font file missing or unread: {key}");
            return null;
        }
        if (entry.Font.GlyphCount > 0) Raylib.UnloadFont(entry.Font);
        var set = _codepoints.TryGetValue(file, out var s) ? s : [' '];
        var codes = WithPackingSlack(set);
        // Raylib warns of every glyph it leaves out of the atlas, and the spare copies at the end
        // are there to be left out: its warnings are held back while the font loads, and a
        // character of the real set without a place is reported here instead.
        Font font;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { font = Load(checkedFont.Data, px, codes); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!Raylib.IsFontValid(font))
        {
            _failed.Add(file);
            Log.Error($"cannot load font {key}");
            return null;
        }
        int unplaced = Unplaced(font, set.Count);
        if (unplaced > 0) Log.Warning($"font {key} at {px} px: {unplaced} of its {set.Count} characters found no place in the atlas and do not draw");
        unsafe { DropGlyphImages(font.Glyphs, font.GlyphCount); }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(file, px)] = (font, generation);
        return font;
    }

    private static unsafe Font Load(ReadOnlySpan<byte> file, int px, int[] codes)
    {
        // Raylib reads the bytes only while it builds the atlas.
        fixed (byte* data = file)
        fixed (int* cps = codes)
        fixed (byte* type = ".ttf\0"u8)
            return Raylib.LoadFontFromMemory((sbyte*)type, data, file.Length, px, cps, codes.Length);
    }

    /// <summary>
    /// The characters to load, followed by copies of the first quarter of them. Raylib sizes the
    /// atlas from an area estimate, packs the glyphs in order and drops those that no longer fit
    /// (in practice the newest character of a text, which then does not draw). The copies come
    /// last, so they are what gets dropped; lookups find the first copy of a character.
    /// </summary>
    public static int[] WithPackingSlack(HashSet<int> set)
    {
        int count = set.Count, slack = count / 4 + 4;
        var codes = new int[count + slack];
        set.CopyTo(codes);
        for (int i = 0; i < slack; i++) codes[count + i] = codes[i % count];
        return codes;
    }

    /// <summary>How many of the first <paramref name="real"/> glyphs of a loaded font have no place in its atlas.</summary>
    public static unsafe int Unplaced(Font font, int real) =>
        Unplaced(font.Glyphs, font.Recs, Math.Min(real, font.GlyphCount), font.Texture.Height);

    /// <summary>How many of the first <paramref name="real"/> glyphs with a picture have no rectangle inside an atlas of that height.</summary>
    public static unsafe int Unplaced(GlyphInfo* glyphs, Rectangle* recs, int real, int atlasHeight)
    {
        int n = 0;
        for (int i = 0; i < real; i++)
            if (glyphs[i].Image.Width > 0 && (recs[i].Width <= 0 || recs[i].Y + recs[i].Height > atlasHeight)) n++;
        return n;
    }

    /// <summary>
    /// Frees the copy of each glyph's picture that raylib keeps beside the atlas (for drawing text
    /// into images, which the game never does): text draws from the atlas texture and the glyph
    /// rectangles alone, and the copies hold every glyph of every size loaded a second time.
    /// </summary>
    public static unsafe void DropGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    /// <summary>Sizes in a canvas plane up to this many pixels get an atlas of their own.</summary>
    public const int ExactPlaneSize = 16;

    /// <summary>Atlas sizes per doubling above <see cref="ExactPlaneSize"/> for text in a canvas plane.</summary>
    public const int PlaneSizesPerOctave = 8;

    // The sizes above the exact ones, up to the largest atlas: 18, 20, 21, 23 ... 182, 198, 200.
    private static readonly int[] PlaneSizes = MakePlaneSizes();

    private static int[] MakePlaneSizes()
    {
        var sizes = new List<int>();
        for (int k = 1; sizes.Count == 0 || sizes[^1] < MaxPixels; k++)
            sizes.Add(Math.Min(MaxPixels, (int)Math.Ceiling(ExactPlaneSize * Math.Pow(2, k / (double)PlaneSizesPerOctave))));
        return [.. sizes];
    }

    /// <summary>
    /// The atlas size for text in a canvas plane that spans <paramref name="pixels"/> on the
    /// screen. Its size changes smoothly with the canvas's distance, and an atlas for every whole
    /// pixel on the way keeps dozens of large textures: above <see cref="ExactPlaneSize"/> it is
    /// the next of a few sizes per octave, never smaller than the text on the screen, which is
    /// drawn at most a twelfth smaller than its atlas (through the plane's matrix in any case).
    /// </summary>
    public static int PlaneSize(float pixels)
    {
        int px = (int)MathF.Round(pixels);
        if (px <= ExactPlaneSize) return px;
        foreach (int size in PlaneSizes)
            if (size >= px) return size;
        return px;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _fonts) Raylib.UnloadFont(entry.Font);
        _fonts.Clear();
    }
}
