/*
 * Reads a font held in memory: the constructor finds the tables, takes the line metrics and picks
 * the character maps, and glyph numbers and widths are then read from the same bytes on demand.
 * HasGlyph and AdvanceEm both go through GlyphIndex, which tries the format 12 map, then format 4,
 * and caches the answer. Glyph 0 means the font lacks the character. Table and map fields hold
 * absolute positions in the byte array.
 */
using System.Buffers.Binary;

namespace Tarrowin.Desktop.Ui;

/// <summary>
/// The few tables of a TrueType font the text layout needs: which characters it has (cmap,
/// formats 4 and 12), their advance widths (hmtx) and the line metrics (head, hhea). The
/// renderer places every glyph with these advances, the same ones the engine laid the text out with.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Kept without a copy and read on later lookups, so the caller must not change the array
    /// afterwards.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    /// <summary>
    /// -1 marks a map format the font does not offer; the constructor ensures at least one is set.
    /// </summary>
    private readonly int _cmap4 = -1, _cmap12 = -1;
    private readonly Dictionary<int, int> _glyphs = [];

    public TrueTypeMetrics(byte[] data, string label)
    {
        _data = data;
        int head = Table("head"), hhea = Table("hhea");
        _hmtx = Table("hmtx");
        int cmap = Table("cmap");
        if (head < 0 || hhea < 0 || _hmtx < 0 || cmap < 0) throw new InvalidDataException($"{label}: not a TrueType font with head, hhea, hmtx and cmap tables");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numberOfHMetrics = U16(hhea + 34);
        int count = U16(cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 covers the 16-bit
            // characters and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12 && _cmap12 < 0) _cmap12 = sub;
            else if (format == 4 && _cmap4 < 0) _cmap4 = sub;
        }
        if (_cmap12 < 0 && _cmap4 < 0) throw new InvalidDataException($"{label}: no Unicode character map");
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Raylib sizes fonts by ascender-to-descender height; this is that height per em.</summary>
    public float RaylibSizePerEm => (Ascender - Descender) / (float)UnitsPerEm;

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance of a character in ems (the missing-glyph advance when absent).</summary>
    public float AdvanceEm(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        // Glyphs beyond the last full record share its advance: with 3 records, glyph 7 uses
        // record 2.
        int i = Math.Min(g, _numberOfHMetrics - 1);
        return U16(_hmtx + i * 4) / (float)UnitsPerEm;
    }

    public int GlyphIndex(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out int g)) return g;
        g = _cmap12 >= 0 ? Lookup12(codepoint) : 0;
        // Format 4 holds 16-bit codes only, so higher characters can come only from format 12.
        if (g == 0 && _cmap4 >= 0 && codepoint <= 0xFFFF) g = Lookup4(codepoint);
        _glyphs[codepoint] = g;
        return g;
    }

    private int Lookup4(int c)
    {
        int t = _cmap4;
        int segX2 = U16(t + 6);
        // Four parallel arrays, one entry per segment; the extra 2 skips a padding word after the
        // end codes.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int end = U16(ends + mid * 2);
            if (end < c) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (start > c) { hi = mid - 1; continue; }
            int delta = S16(deltas + mid * 2);
            int rangePos = ranges + mid * 2;
            int range = U16(rangePos);
            // Glyph numbers wrap at 65536: character 65 with delta -29 gives glyph 36.
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range offset counts in bytes from its own position in the file, hence rangePos
            // in the sum.
            int addr = rangePos + range + (c - start) * 2;
            if (addr + 1 >= _data.Length) return 0;
            int gl = U16(addr);
            // A stored 0 means missing and must stay 0; adding the delta would turn it into a real
            // glyph.
            return gl == 0 ? 0 : (gl + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Lookup12(int c)
    {
        int t = _cmap12;
        long groups = U32(t + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
            long start = U32(g), end = U32(g + 4);
            // Binary search over sorted 12-byte groups; in a group starting at character 100 with
            // glyph 500, character 102 gives 502.
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (c - start));
        }
        return 0;
    }

    /// <summary>
    /// Searches the 16-byte directory records after the 12-byte header; returns the table's file
    /// position, or -1 when the tag is absent.
    /// </summary>
    private int Table(string tag)
    {
        int n = U16(4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            if (_data[rec] == tag[0] && _data[rec + 1] == tag[1] && _data[rec + 2] == tag[2] && _data[rec + 3] == tag[3])
                return (int)U32(rec + 8);
        }
        return -1;
    }

    /// <summary>
    /// Font numbers are big-endian. A position outside the data throws ArgumentOutOfRangeException,
    /// which FontMeasurer catches while loading a font.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
