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
///
/// Text that grows or shrinks (a label popping in, a canvas plane coming nearer) passes through
/// a size a frame, and an atlas for each, a texture each, was kept for good. Here a size is drawn,
/// scaled, from the atlas of the nearest size the file has while that one is within
/// <see cref="StandRatio"/> of it, until text has been drawn at the size on
/// <see cref="SettleFrames"/> frames in a row; then, or at once when the nearest is further off,
/// the size gets an atlas of its own, at most <see cref="MadePerFrame"/> a frame (the first of a
/// file always, or its text would not draw). Atlases of characters since grown are given back,
/// and while the atlases hold more than <see cref="BudgetBytes"/> the largest of those not in use
/// are too. So the atlases kept are bounded and those of the sizes in use, and
/// a burst of new sizes or characters makes a few a frame, not dozens at once.
/// </summary>
public sealed class FontAtlases : IDisposable
{
    private sealed class Atlas(Font font, int generation, long bytes)
    {
        public readonly Font Font = font;
        public readonly int Generation = generation;
        public readonly long Bytes = bytes;
        public long LastDrawn;
    }

    // A size asked for that has no atlas of its own for the file's characters: the first frame
    // of the run of frames it has been asked for on, the last one, and what draws it meanwhile.
    private struct Waiting
    {
        public long Since, Last;
        public Atlas? Stand;
    }

    private readonly FontMeasurer _measurer;
    private readonly Func<string, int, HashSet<int>, Font?> _load;
    private readonly Action<Font> _unload;
    private readonly long _budget;
    private readonly Dictionary<string, HashSet<int>> _codepoints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _generation = new(StringComparer.Ordinal);
    private readonly Dictionary<(string File, int Px), Atlas> _atlases = [];
    private readonly Dictionary<(string File, int Px), Waiting> _waiting = [];
    private readonly List<(string File, int Px)> _dropped = [];
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly HashSet<(string File, int Codepoint)> _refused = [];
    private long _frame;
    private int _madeThisFrame;
    private long _bytes;

    /// <summary>The largest atlas size: larger text is drawn from it, scaled.</summary>
    public const int MaxPixels = 200;

    /// <summary>Frames in a row text must be drawn at a size before the size gets an atlas of its own.</summary>
    public const int SettleFrames = 8;

    /// <summary>How much larger or smaller the atlas that stands in for a size may be.</summary>
    public const float StandRatio = 1.5f;

    /// <summary>Atlases made in one frame at most, past the first of a file.</summary>
    public const int MadePerFrame = 2;

    /// <summary>
    /// The atlases' pixels kept when not all are in use: the sizes a game's screens draw at fit in
    /// it, the one large atlas of a close-up or a big number does not stay beside them.
    /// </summary>
    public const long BudgetBytes = 12L * 1024 * 1024;

    // How often the atlases are looked over for those to give back; one drawn from since is in use.
    private const int SweepFrames = 60;

    public FontAtlases(FontMeasurer measurer) : this(measurer, null, null) { }

    /// <summary>
    /// With a loader and unloader of its own, and a budget (for tests): the loader gets the
    /// font file's name, the size and the characters.
    /// </summary>
    internal FontAtlases(FontMeasurer measurer, Func<string, int, HashSet<int>, Font?>? load, Action<Font>? unload, long budget = BudgetBytes)
    {
        _measurer = measurer;
        _load = load ?? LoadFromFile;
        _unload = unload ?? Raylib.UnloadFont;
        _budget = budget;
    }

    /// <summary>The atlases kept now.</summary>
    public int Count => _atlases.Count;

    /// <summary>The pixels of the atlases kept now, in bytes.</summary>
    public long Bytes => _bytes;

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

    /// <summary>Starts a frame of drawing (once a frame, before the text); now and then atlases are given back.</summary>
    public void NextFrame()
    {
        _frame++;
        _madeThisFrame = 0;
        if (_frame % SweepFrames == 0) Sweep();
    }

    /// <summary>
    /// The font to draw a file's text at a pixel size from: the size's own atlas, made as needed,
    /// or while the size has not settled the nearest one of the file (raylib scales its glyphs to
    /// the size drawn); null when the file cannot load.
    /// </summary>
    public Font? Get(string file, int px)
    {
        px = Math.Clamp(px, 6, MaxPixels);
        int generation = _generation.TryGetValue(file, out var g) ? g : 0;
        var key = (file, px);
        if (_atlases.TryGetValue(key, out var own) && own.Generation == generation)
        {
            own.LastDrawn = _frame;
            return own.Font;
        }
        if (_failed.Contains(file)) return null;
        if (Stand(key, generation) is { } stand)
        {
            stand.LastDrawn = _frame;
            return stand.Font;
        }
        var fileKey = FontMeasurer.FontFolder + file + ".ttf";
        if (_measurer.FontFile(file) is null)
        {
            _failed.Add(file);
            Log.Error($"font file missing or unread: {fileKey}");
            return null;
        }
        var set = _codepoints.TryGetValue(file, out var s) ? s : [' '];
        if (_load(file, px, set) is not { } font)
        {
            _failed.Add(file);
            Log.Error($"cannot load font {fileKey}");
            return null;
        }
        if (own != null) Drop(key);
        var made = new Atlas(font, generation, Graphics.NativeSizes.Texture(font.Texture)) { LastDrawn = _frame };
        _atlases[key] = made;
        _bytes += made.Bytes;
        NativeResources.Made(NativeKind.FontAtlas, made.Bytes);
        _waiting.Remove(key);
        _madeThisFrame++;
        return font;
    }

    /// <summary>The atlas that draws a size for now, or null when the size's own is to be made now.</summary>
    private Atlas? Stand((string File, int Px) key, int generation)
    {
        ref var waiting = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_waiting, key, out bool known);
        if (!known || waiting.Last < _frame - 1) waiting.Since = _frame;
        if (!known || waiting.Last != _frame)
        {
            // Once a frame: the atlases may have changed since the last.
            waiting.Last = _frame;
            waiting.Stand = Nearest(key.File, key.Px, generation);
        }
        if (waiting.Stand is not { } stand) return null;
        if (_madeThisFrame >= MadePerFrame) return stand;
        bool settled = _frame - waiting.Since + 1 >= SettleFrames;
        return settled || Ratio(stand.Font.BaseSize, key.Px) > StandRatio ? null : stand;
    }

    private static float Ratio(int a, int b) => a >= b ? a / (float)b : b / (float)a;

    /// <summary>The file's atlas with its current characters whose size is nearest (by ratio; the larger of two as near).</summary>
    private Atlas? Nearest(string file, int px, int generation)
    {
        Atlas? best = null;
        float bestRatio = float.MaxValue;
        int bestPx = 0;
        foreach (var ((f, size), atlas) in _atlases)
        {
            if (atlas.Generation != generation || !string.Equals(f, file, StringComparison.Ordinal)) continue;
            float ratio = Ratio(size, px);
            if (ratio < bestRatio || (ratio == bestRatio && size > bestPx)) (best, bestRatio, bestPx) = (atlas, ratio, size);
        }
        return best;
    }

    /// <summary>
    /// Gives back the atlases of characters since grown, then, while the rest hold more than the
    /// budget, the largest of those not in use; and forgets sizes no longer asked for.
    /// </summary>
    private void Sweep()
    {
        int before = _atlases.Count;
        foreach (var (key, atlas) in _atlases)
            if (_generation.TryGetValue(key.File, out var g) && atlas.Generation != g) _dropped.Add(key);
        foreach (var key in _dropped) Drop(key);
        _dropped.Clear();
        while (_bytes > _budget)
        {
            // The largest first (the oldest of two as large): it frees the most for one to make again.
            (string File, int Px)? drop = null;
            Atlas? worst = null;
            foreach (var (key, atlas) in _atlases)
            {
                if (atlas.LastDrawn >= _frame - SweepFrames) continue;
                if (worst == null || atlas.Bytes > worst.Bytes || (atlas.Bytes == worst.Bytes && atlas.LastDrawn < worst.LastDrawn)) (drop, worst) = (key, atlas);
            }
            if (drop is not { } chosen) break;
            Drop(chosen);
        }
        // An atlas's pictures were freed with it: the holes they leave in the C heap go back too.
        if (_atlases.Count < before) Graphics.NativeHeap.GiveBackFree();
        foreach (var (key, waiting) in _waiting)
            if (waiting.Last < _frame - 1) _dropped.Add(key);
        foreach (var key in _dropped) _waiting.Remove(key);
        _dropped.Clear();
    }

    private void Drop((string File, int Px) key)
    {
        if (!_atlases.Remove(key, out var atlas)) return;
        _bytes -= atlas.Bytes;
        NativeResources.Freed(NativeKind.FontAtlas, atlas.Bytes);
        _unload(atlas.Font);
    }

    /// <summary>Raylib's atlas of a font file at a size for a set of characters, from the bytes the measurer checked; null when it cannot load.</summary>
    private Font? LoadFromFile(string file, int px, HashSet<int> set)
    {
        if (_measurer.FontFile(file) is not { } checkedFont) return null;
        var codes = WithPackingSlack(set);
        // Raylib warns of every glyph it leaves out of the atlas, and the spare copies at the end
        // are there to be left out: its warnings are held back while the font loads, and a
        // character of the real set without a place is reported here instead.
        Font font;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { font = Load(checkedFont.Data, px, codes); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!Raylib.IsFontValid(font)) return null;
        int unplaced = Unplaced(font, set.Count);
        if (unplaced > 0) Log.Warning($"font {FontMeasurer.FontFolder}{file}.ttf at {px} px: {unplaced} of its {set.Count} characters found no place in the atlas and do not draw");
        unsafe { DropGlyphImages(font.Glyphs, font.GlyphCount); }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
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
        foreach (var key in _atlases.Keys.ToArray()) Drop(key);
        _waiting.Clear();
    }
}
