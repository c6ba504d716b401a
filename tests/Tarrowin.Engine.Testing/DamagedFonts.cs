/*
 * Makes broken font bytes for tests out of a shipped TrueType file. A caller reads a font with
 * Shipped and hands it to Damage with the name of a form; Damage clones it, finds the field to
 * spoil through the nested Font, and overwrites it in big-endian order or cuts the copy short.
 * Font and Damage work on one array, so the places and glyph numbers a form needs are looked up
 * before its write. Table checksums stay as they were.
 */
using System.Buffers.Binary;
using System.Text;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Testing;

/// <summary>
/// The shipped fonts, and the ways a font file comes damaged: cut short, another file's start,
/// tables that point past the end or are shorter than what they hold, and outlines whose own
/// counts run past their glyph. Each form is a change to a copy of a shipped TrueType font.
/// </summary>
public static class DamagedFonts
{
    public const string Latin = "DejaVuSans";

    public static byte[] Shipped(string font) =>
        File.ReadAllBytes(Path.Combine(AssetStore.Locate().RootDirectory, FontMeasurer.FontFolder, font + ".ttf"));

    /// <summary>A copy of <paramref name="font"/> damaged in the named way.</summary>
    public static byte[] Damage(byte[] font, string form)
    {
        // The clone keeps the caller's array whole, so one font can serve many forms. d is the
        // same array as f.Data, so the Set methods and the Put calls both change what is returned.
        var f = new Font((byte[])font.Clone());
        var d = f.Data;
        switch (form)
        {
            case "cut to a third": return d[..(d.Length / 3)];
            case "cut to a few bytes": return d[..7];
            // 40 bytes hold the 12-byte header, one 16-byte table record and 12 bytes of the
            // second record.
            case "cut inside its table directory": return d[..40];
            case "another file's start": Encoding.ASCII.GetBytes("wOFF").CopyTo(d, 0); break;
            case "a table past its end": f.SetTableOffset("glyf", d.Length - 16); break;
            case "no glyph table": Encoding.ASCII.GetBytes("glyx").CopyTo(d, f.Record("glyf")); break;
            case "a head without its magic": Put32(d, f.Offset("head") + 12, 0); break;
            case "a short cmap": f.SetTableLength("cmap", 8); break;
            case "a character map past its cmap": Put32(d, f.LastUnicodeRecord() + 4, (uint)f.Length("cmap")); break;
            // 16 skips the header of a format 12 map and 8 the first group's start and end
            // characters, so the write lands on that group's first glyph number.
            case "a character map naming glyphs it has not": Put32(d, f.UnicodeMap() + 16 + 8, 65000); break;
            case "a short hmtx": f.SetTableLength("hmtx", f.Length("hmtx") - 6); break;
            case "no advances": Put16(d, f.Offset("hhea") + 34, 0); break;
            case "a short loca": f.SetTableLength("loca", 8); break;
            case "a short glyf": f.SetTableLength("glyf", f.Length("glyf") / 2); break;
            // Glyph 36 lies between entries 36 and 37; with entry 37 set back to the start of
            // glyph 35, it ends before it begins.
            case "glyph offsets out of order": Put32(d, f.Offset("loca") + 4 * 37, (uint)f.GlyphStart(35)); break;
            // The outlines: only walking them finds these.
            case "a glyph's instructions past its end": Put16(d, f.GlyphAt('A') + 10 + 2 * 2, 0xFFFF); break;
            // The contour ends follow the 10-byte glyph header, so the first end now lies above
            // the second.
            case "a glyph's contours out of order": Put16(d, f.GlyphAt('A') + 10, 0xFFFF); break;
            case "a glyph's box outside the font's": Put16(d, f.GlyphAt('A') + 6, 0x7FFF); break;
            // After the glyph header a composite has 2 bytes of flags, then the component's glyph
            // number, which is replaced here.
            case "a composite built of itself": Put16(d, f.GlyphAt('é') + 10 + 2, (ushort)f.Glyph('é')); break;
            case "a composite of a glyph it has not": Put16(d, f.GlyphAt('é') + 10 + 2, 65000); break;
            default: throw new ArgumentException($"no damage form '{form}'", nameof(form));
        }
        return d;
    }

    private static void Put16(byte[] d, int at, ushort v) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(at), v);
    private static void Put32(byte[] d, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(at), v);

    // Just enough of a font's layout to find what to damage.
    private sealed class Font(byte[] data)
    {
        public byte[] Data { get; } = data;
        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at));
        private int U32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(at));

        public int Record(string tag)
        {
            // The table count is at byte 4 and the 16-byte records start at byte 12, each with its
            // tag, checksum, offset and length in that order.
            for (int i = 0; i < U16(4); i++)
                if (Encoding.ASCII.GetString(Data, 12 + i * 16, 4) == tag) return 12 + i * 16;
            throw new ArgumentException($"no table {tag}");
        }

        public int Offset(string tag) => U32(Record(tag) + 8);
        public int Length(string tag) => U32(Record(tag) + 12);
        public void SetTableOffset(string tag, int offset) => Put32(Data, Record(tag) + 8, (uint)offset);
        public void SetTableLength(string tag, int length) => Put32(Data, Record(tag) + 12, (uint)length);

        public int LastUnicodeRecord()
        {
            // A later match replaces an earlier one: of the records (0,3), (3,1) and (3,10), the
            // one returned is (3,10).
            int cmap = Offset("cmap"), last = -1;
            for (int i = 0; i < U16(cmap + 2); i++)
            {
                int rec = cmap + 4 + i * 8, platform = U16(rec), encoding = U16(rec + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) last = rec;
            }
            return last;
        }

        public int UnicodeMap() => Offset("cmap") + U32(LastUnicodeRecord() + 4);
        public int Glyph(char c) => new TrueTypeFont(Data).GlyphIndex(c);
        /// <summary>
        /// Reads loca entries as four bytes each, so the font must use the long offset format.
        /// </summary>
        public int GlyphStart(int glyph) => U32(Offset("loca") + 4 * glyph);
        public int GlyphAt(char c) => Offset("glyf") + GlyphStart(Glyph(c));
    }
}
