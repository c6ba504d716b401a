namespace Tarrowin.Engine.UI;

/// <summary>
/// A TrueType font file read whole and checked as far as text is measured and drawn from it.
/// The window's rasteriser trusts every offset and count it reads, so nothing it reads may lie
/// past the data. Reading the font checks its frame at once (the table directory, every table
/// inside the file, head, hhea, maxp, hmtx, the glyph offsets of loca inside glyf, and the
/// character map the rasteriser looks characters up in); the outlines, which take most of the
/// file, are walked as the rasteriser walks them by <see cref="GlyphProblem"/> (one glyph, before
/// it is drawn) and <see cref="OutlinesProblem"/> (all of them). What is wrong is said as a short
/// reason: a thrown <see cref="InvalidDataException"/> when reading, a text from the walks.
/// </summary>
/// <remarks>Nothing is written after the font is read, so worlds on several threads may share it.</remarks>
public sealed class TrueTypeFont
{
    // A glyph built of other glyphs is drawn by building each part in turn, parts of parts
    // included: its parts may nest this deep, and add up to at most this many points and
    // parts (real fonts nest two or three deep and stay under a few thousand points).
    private const int MaxNesting = 16;
    private const int MaxExpanded = 1 << 16;

    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly int _numGlyphs;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _loca, _glyf;
    private readonly bool _shortOffsets;
    private readonly int _xMin, _yMin, _xMax, _yMax;

    /// <summary>Reads a font and checks its frame; <paramref name="data"/> is kept, not copied.</summary>
    public TrueTypeFont(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw Bad($"it is {data.Length} bytes long, shorter than a font's header");
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565) // 'true', the old Apple tag
            throw Bad(version == 0x4F54544F ? "its outlines are PostScript (OTTO), not TrueType"
                : version == 0x74746366 ? "it is a font collection (ttcf), not one font"
                : $"it does not start as a TrueType font (0x{version:X8})");
        int tables = U16(4);
        if (12 + tables * 16 > data.Length) throw Bad($"its directory of {tables} tables runs past its end ({data.Length} bytes)");
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            long offset = U32(rec + 8), length = U32(rec + 12);
            if (offset + length > data.Length)
                throw Bad($"its table '{Tag(rec)}' runs to byte {offset + length}, past its end ({data.Length} bytes)");
        }

        var (head, headLength) = Table("head");
        var (hhea, hheaLength) = Table("hhea");
        var (maxp, maxpLength) = Table("maxp");
        var (hmtx, hmtxLength) = Table("hmtx");
        var (cmap, cmapLength) = Table("cmap");
        var (loca, locaLength) = Table("loca");
        var (glyf, glyfLength) = Table("glyf");
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0 || loca < 0 || glyf < 0)
            throw Bad("it lacks one of the tables head, hhea, maxp, hmtx, cmap, loca and glyf");
        Need("head", headLength, 54);
        Need("hhea", hheaLength, 36);
        Need("maxp", maxpLength, 6);
        Need("cmap", cmapLength, 4);
        if (U32(head + 12) != 0x5F0F3CF5) throw Bad("its 'head' table lacks the font's magic number");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm is < 16 or > 16384) throw Bad($"its units per em ({UnitsPerEm}) are outside 16 to 16384");
        (_xMin, _yMin, _xMax, _yMax) = (S16(head + 36), S16(head + 38), S16(head + 40), S16(head + 42));
        int locFormat = S16(head + 50);
        if (locFormat is not (0 or 1)) throw Bad($"its glyph offsets have an unknown format ({locFormat})");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        if (Ascender <= Descender) throw Bad($"its ascender ({Ascender}) is not above its descender ({Descender})");
        _numGlyphs = U16(maxp + 4);
        if (_numGlyphs == 0) throw Bad("it has no glyphs");
        _numberOfHMetrics = U16(hhea + 34);
        if (_numberOfHMetrics == 0 || _numberOfHMetrics > _numGlyphs)
            throw Bad($"its 'hhea' table gives {_numberOfHMetrics} advances for {_numGlyphs} glyphs");
        Need("hmtx", hmtxLength, 4L * _numberOfHMetrics + 2L * (_numGlyphs - _numberOfHMetrics));
        _hmtx = hmtx;

        _shortOffsets = locFormat == 0;
        _loca = loca;
        _glyf = glyf;
        Need("loca", locaLength, (_numGlyphs + 1L) * (_shortOffsets ? 2 : 4));
        long previous = 0;
        for (int g = 0; g <= _numGlyphs; g++)
        {
            long at = _shortOffsets ? U16(loca + g * 2) * 2L : U32(loca + g * 4);
            if (at > glyfLength) throw Bad($"glyph {g} starts at byte {at} of its 'glyf' table, which is {glyfLength} bytes long");
            if (at < previous) throw Bad($"glyph {g - 1} ends before it starts in its 'glyf' table");
            previous = at;
        }

        (_cmap, _cmapFormat) = CharacterMap(cmap, cmapLength);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => _numGlyphs;

    /// <summary>The file as read: the window hands these bytes to its rasteriser, never the file again.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>The window's rasteriser sizes a font by its ascender-to-descender height: that height per em.</summary>
    public float RasterSizePerEm => (Ascender - Descender) / (float)UnitsPerEm;

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance of a character in ems (the missing glyph's when absent).</summary>
    public float AdvanceEm(int codepoint)
    {
        int i = Math.Min(GlyphIndex(codepoint), _numberOfHMetrics - 1);
        return U16(_hmtx + i * 4) / (float)UnitsPerEm;
    }

    /// <summary>The glyph of a character (0, the missing glyph, when the font has none), as the rasteriser looks it up.</summary>
    public int GlyphIndex(int codepoint) => _cmapFormat == 12 ? Lookup12(codepoint) : Lookup4(codepoint);

    // ---- the character map ----

    /// <summary>
    /// The subtable the rasteriser reads: the last Unicode one of the directory (any of
    /// platform 0, or platform 3 with encoding 1 or 10), as it takes the last it knows. It must be
    /// of format 4 or 12, lie inside the table and name only glyphs the font has.
    /// </summary>
    private (int At, int Format) CharacterMap(int cmap, long cmapLength)
    {
        int count = U16(cmap + 2);
        Need("cmap", cmapLength, 4L + count * 8L);
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = rec;
        }
        if (chosen < 0) throw Bad("it has no Unicode character map");
        long offset = U32(chosen + 4);
        if (offset + 4 > cmapLength) throw Bad("its character map lies past the end of its 'cmap' table");
        int at = cmap + (int)offset;
        int format = U16(at);
        long room = cmapLength - offset;
        switch (format)
        {
            case 4: CheckFormat4(at, room); break;
            case 12: CheckFormat12(at, room); break;
            default: throw Bad($"its Unicode character map is of format {format}, not 4 or 12");
        }
        return (at, format);
    }

    private void CheckFormat4(int t, long room)
    {
        // Its own length field is not used (in large maps it overflows its 16 bits): what it
        // reads must lie inside the 'cmap' table.
        if (room < 14) throw Bad("its character map is cut short");
        int segX2 = U16(t + 6);
        int segments = segX2 / 2;
        if (segments == 0 || segX2 % 2 != 0) throw Bad($"its character map has {segX2 / 2.0} segments");
        // The rasteriser's binary search steps by these three instead of the segment count.
        int power = 1, log = 0;
        while (power * 2 <= segments) { power *= 2; log++; }
        if (U16(t + 8) != power * 2 || U16(t + 10) != log || U16(t + 12) != segX2 - power * 2)
            throw Bad("its character map's search figures do not match its segments");
        if (16L + segX2 * 4L > room) throw Bad($"its character map of {segments} segments is cut short");
        int ends = t + 14, startsAt = ends + segX2 + 2, deltas = startsAt + segX2, ranges = deltas + segX2;
        int previousEnd = -1;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + s * 2), start = U16(startsAt + s * 2);
            if (start > end || start <= previousEnd) throw Bad($"its character map's segment {s} is out of order");
            previousEnd = end;
            int delta = S16(deltas + s * 2), rangePos = ranges + s * 2, range = U16(rangePos);
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    long addr = rangePos + (long)range + (c - start) * 2L;
                    if (addr + 2 > t + room) throw Bad($"its character map looks U+{c:X4} up past its end");
                    glyph = U16((int)addr);
                    // The rasteriser takes this glyph as it stands, without the segment's delta.
                    if (glyph >= _numGlyphs) throw Bad($"its character map gives U+{c:X4} glyph {glyph} of {_numGlyphs}");
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph >= _numGlyphs) throw Bad($"its character map gives U+{c:X4} glyph {glyph} of {_numGlyphs}");
            }
        }
    }

    private void CheckFormat12(int t, long room)
    {
        if (room < 16) throw Bad("its character map is cut short");
        long groups = U32(t + 12);
        if (16 + groups * 12 > room || 16 + groups * 12 > U32(t + 4)) throw Bad($"its character map of {groups} groups is cut short");
        long previousEnd = -1;
        for (int i = 0; i < groups; i++)
        {
            int g = t + 16 + i * 12;
            long start = U32(g), end = U32(g + 4), glyph = U32(g + 8);
            if (start > end || start <= previousEnd || end > 0x10FFFF) throw Bad($"its character map's group {i} is out of order");
            previousEnd = end;
            if (glyph + (end - start) >= _numGlyphs) throw Bad($"its character map gives U+{end:X4} glyph {glyph + end - start} of {_numGlyphs}");
        }
    }

    private int Lookup4(int c)
    {
        if (c > 0xFFFF) return 0;
        int t = _cmap, segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < c) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (start > c) { hi = mid - 1; continue; }
            int delta = S16(deltas + mid * 2), rangePos = ranges + mid * 2, range = U16(rangePos);
            if (range == 0) return (c + delta) & 0xFFFF;
            int glyph = U16(rangePos + range + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Lookup12(int c)
    {
        int t = _cmap;
        long lo = 0, hi = U32(t + 12) - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
            long start = U32(g), end = U32(g + 4);
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (c - start));
        }
        return 0;
    }

    // ---- the outlines ----

    /// <summary>
    /// What is wrong with a glyph's outline as the rasteriser walks it, or null: a simple
    /// glyph's contour ends, instructions, flags (with their repeats) and coordinates, or a
    /// composite glyph's parts and theirs, all inside each glyph's own bytes and its box inside
    /// the font's. A glyph out of range is the missing glyph's problem.
    /// </summary>
    public string? GlyphProblem(int glyph)
    {
        if ((uint)glyph >= (uint)_numGlyphs) glyph = 0;
        try
        {
            Walk(glyph, 0, null);
            return null;
        }
        catch (InvalidDataException e) { return e.Message; }
    }

    /// <summary>
    /// The first glyph whose outline the rasteriser could not walk (see <see cref="GlyphProblem"/>),
    /// or null. Each glyph is walked once: what its parts add up to is kept as it is found.
    /// </summary>
    public string? OutlinesProblem()
    {
        var known = new Expanded[_numGlyphs];
        try
        {
            for (int g = 0; g < _numGlyphs; g++) Walk(g, 0, known);
            return null;
        }
        catch (InvalidDataException e) { return e.Message; }
    }

    // What a glyph's outline adds up to with its parts' parts: Nesting is 1 for a simple glyph
    // and one more than its deepest part for a composite (0 while it is not yet known).
    private record struct Expanded(int Points, int Parts, int Nesting);

    private Expanded Walk(int g, int depth, Expanded[]? known)
    {
        if (known != null && known[g].Nesting > 0)
        {
            // The nesting below a composite at this depth, as a walk from here would meet it.
            if (depth + known[g].Nesting > MaxNesting + 1) throw Bad($"glyph {g}'s parts nest more than {MaxNesting} deep");
            return known[g];
        }
        var (at, end) = GlyphBytes(g);
        var found = new Expanded(0, 0, 1);
        if (end > at)
        {
            if (end - at < 10) throw Bad($"glyph {g} is {end - at} bytes long, shorter than its header");
            int gxMin = S16(at + 2), gyMin = S16(at + 4), gxMax = S16(at + 6), gyMax = S16(at + 8);
            if (gxMin > gxMax || gyMin > gyMax || gxMin < _xMin || gyMin < _yMin || gxMax > _xMax || gyMax > _yMax)
                throw Bad($"glyph {g}'s box lies outside the font's");
            int contours = S16(at);
            if (contours >= 0) found.Points = SimpleGlyphPoints(g, at, end, contours);
            else
            {
                if (known != null)
                {
                    if (known[g].Nesting < 0) throw Bad($"glyph {g} is built of itself");
                    known[g].Nesting = -1;
                }
                found = Composite(g, at, end, depth, known);
            }
        }
        if (known != null) known[g] = found;
        return found;
    }

    private (int At, int End) GlyphBytes(int g) => _shortOffsets
        ? (_glyf + U16(_loca + g * 2) * 2, _glyf + U16(_loca + g * 2 + 2) * 2)
        : (_glyf + (int)U32(_loca + g * 4), _glyf + (int)U32(_loca + g * 4 + 4));

    private int SimpleGlyphPoints(int g, int at, int end, int contours)
    {
        if (contours == 0) return 0;
        int p = at + 10 + contours * 2;
        if (p + 2 > end) throw Bad($"glyph {g}'s contours run past its end");
        int previous = -1;
        for (int i = 0; i < contours; i++)
        {
            int last = U16(at + 10 + i * 2);
            if (last <= previous) throw Bad($"glyph {g}'s contours are out of order");
            previous = last;
        }
        int n = previous + 1;
        p += 2 + U16(p); // the instructions, which the rasteriser steps over
        if (p > end) throw Bad($"glyph {g}'s instructions run past its end");
        // Flags, each maybe repeated, then the x and the y coordinates, of one or two bytes
        // each or none, as their flags say.
        var d = _data;
        int coordinateBytes = 0;
        for (int i = 0; i < n;)
        {
            if (p >= end) throw Bad($"glyph {g}'s points run past its end");
            int flag = d[p++], times = 1;
            if ((flag & 8) != 0)
            {
                if (p >= end) throw Bad($"glyph {g}'s points run past its end");
                times += d[p++];
            }
            times = Math.Min(times, n - i);
            coordinateBytes += times * CoordinateBytes[(flag >> 1) & 0x1B];
            i += times;
        }
        if (p + coordinateBytes > end) throw Bad($"glyph {g}'s points run past its end");
        return n;
    }

    // The bytes of a point's x and y coordinates by its flag's bits 1, 2, 4 and 5 (shifted down
    // by one): one for a short, else none when the same-or-positive bit says so, else two.
    private static ReadOnlySpan<byte> CoordinateBytes => [
        4, 3, 3, 2, 0, 0, 0, 0, 2, 3, 1, 2, 0, 0, 0, 0,
        2, 1, 3, 2, 0, 0, 0, 0, 0, 1, 1, 2, 0, 0, 0, 0,
    ];

    private Expanded Composite(int g, int at, int end, int depth, Expanded[]? known)
    {
        if (depth >= MaxNesting) throw Bad($"glyph {g}'s parts nest more than {MaxNesting} deep");
        int p = at + 10;
        long points = 0, parts = 0;
        int nesting = 1;
        bool more = true;
        while (more)
        {
            if (p + 4 > end) throw Bad($"glyph {g}'s parts run past its end");
            int flags = U16(p), part = U16(p + 2);
            p += 4;
            // The rasteriser places a part only by its offsets; a part placed by matching points
            // would be read as if its arguments were the next part.
            if ((flags & 2) == 0) throw Bad($"glyph {g} places a part by matching points");
            p += (flags & 1) != 0 ? 4 : 2;
            p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (p > end) throw Bad($"glyph {g}'s parts run past its end");
            if (part >= _numGlyphs) throw Bad($"glyph {g} is built of glyph {part} of {_numGlyphs}");
            var below = Walk(part, depth + 1, known);
            points += below.Points;
            parts += 1 + below.Parts;
            nesting = Math.Max(nesting, below.Nesting + 1);
            if (points > MaxExpanded || parts > MaxExpanded) throw Bad($"glyph {g}'s parts add up to more than {MaxExpanded} points or parts");
            more = (flags & 0x20) != 0;
        }
        return new Expanded((int)points, (int)parts, nesting);
    }

    // ---- reading ----

    private (int At, long Length) Table(string tag)
    {
        int n = U16(4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            if (_data[rec] == tag[0] && _data[rec + 1] == tag[1] && _data[rec + 2] == tag[2] && _data[rec + 3] == tag[3])
                return ((int)U32(rec + 8), U32(rec + 12));
        }
        return (-1, 0);
    }

    private static void Need(string tag, long length, long needed)
    {
        if (length < needed) throw Bad($"its '{tag}' table is {length} bytes long, short of the {needed} it needs");
    }

    private string Tag(int rec)
    {
        Span<char> tag = stackalloc char[4];
        for (int i = 0; i < 4; i++) tag[i] = _data[rec + i] is >= 0x20 and < 0x7F ? (char)_data[rec + i] : '?';
        return new string(tag);
    }

    private static InvalidDataException Bad(string reason) => new(reason);

    private int U16(int at) => (_data[at] << 8) | _data[at + 1];
    private int S16(int at) => (short)((_data[at] << 8) | _data[at + 1]);
    private uint U32(int at) => (uint)((_data[at] << 24) | (_data[at + 1] << 16) | (_data[at + 2] << 8) | _data[at + 3]);
}
