using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// A font is read whole and checked as the window's rasteriser reads it, which trusts every
/// offset and count in the file: the shipped fonts read and every outline walks, and each way a
/// file comes damaged is refused with what is wrong, at reading or when its outlines are walked.
/// </summary>
public sealed class FontFileTests
{
    [Theory]
    [InlineData("DejaVuSans")]
    [InlineData("DejaVuSans-Bold")]
    [InlineData(FontMeasurer.FallbackFont)]
    public void TheShippedFontsReadAndEveryOutlineWalks(string name)
    {
        var font = new TrueTypeFont(DamagedFonts.Shipped(name));
        Assert.Null(font.OutlinesProblem());
        Assert.True(font.HasGlyph(name == FontMeasurer.FallbackFont ? '中' : 'A'));
        Assert.False(font.HasGlyph(0x10FFFD));
        Assert.Null(font.GlyphProblem(font.GlyphIndex('é')));
    }

    [Theory]
    [InlineData("cut to a third", "its table '", "past its end")]
    [InlineData("cut to a few bytes", "it is 7 bytes long, shorter than a font's header")]
    [InlineData("cut inside its table directory", "its directory of 20 tables runs past its end (40 bytes)")]
    [InlineData("another file's start", "it does not start as a TrueType font (0x774F4646)")]
    [InlineData("a table past its end", "its table 'glyf' runs to byte")]
    [InlineData("no glyph table", "it lacks one of the tables head, hhea, maxp, hmtx, cmap, loca and glyf")]
    [InlineData("a head without its magic", "its 'head' table lacks the font's magic number")]
    [InlineData("a short cmap", "its 'cmap' table is 8 bytes long, short of the 44 it needs")]
    [InlineData("a character map past its cmap", "its character map lies past the end of its 'cmap' table")]
    [InlineData("a character map naming glyphs it has not", "its character map gives U+", "of 6253")]
    [InlineData("a short hmtx", "its 'hmtx' table is 24976 bytes long, short of the 24982 it needs")]
    [InlineData("no advances", "its 'hhea' table gives 0 advances for 6253 glyphs")]
    [InlineData("a short loca", "its 'loca' table is 8 bytes long")]
    [InlineData("a short glyf", "starts at byte", "of its 'glyf' table, which is 278754 bytes long")]
    [InlineData("glyph offsets out of order", "glyph 36 ends before it starts in its 'glyf' table")]
    public void ADamagedFontIsRefusedWhenReadWithWhatIsWrong(string form, params string[] reason)
    {
        var damaged = DamagedFonts.Damage(DamagedFonts.Shipped(DamagedFonts.Latin), form);
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeFont(damaged));
        foreach (var part in reason) Assert.Contains(part, e.Message);
    }

    [Theory]
    [InlineData("a glyph's instructions past its end", 'A', "glyph 36's instructions run past its end")]
    [InlineData("a glyph's contours out of order", 'A', "glyph 36's contours are out of order")]
    [InlineData("a glyph's box outside the font's", 'A', "glyph 36's box lies outside the font's")]
    [InlineData("a composite built of itself", 'é', "glyph 171", "glyph 171's parts nest more than 16 deep")]
    [InlineData("a composite of a glyph it has not", 'é', "glyph 171 is built of glyph 65000 of 6253")]
    public void ADamagedOutlineIsFoundByWalkingItAloneOrWithTheRest(string form, char character, string inAll, string? alone = null)
    {
        var font = new TrueTypeFont(DamagedFonts.Damage(DamagedFonts.Shipped(DamagedFonts.Latin), form));
        // Reading checks the frame only; the walks find it, the whole font's and the glyph's own.
        Assert.StartsWith(inAll, font.OutlinesProblem());
        Assert.Equal(alone ?? inAll, font.GlyphProblem(font.GlyphIndex(character)));
        Assert.Null(font.GlyphProblem(font.GlyphIndex('B')));
    }

    [Fact]
    public void AdvancesAndLineMetricsAreTheFontsOwn()
    {
        var m = FontMeasurer.Of(Assets.AssetStore.Locate());
        var bold = m.Metrics("DejaVuSans-Bold")!;
        // DejaVu Sans Bold: 2048 units per em, 'W' 2259 units wide; the fallback's ideographs a full em.
        Assert.Equal(2259f / 2048 * 30, m.Advance("DejaVuSans-Bold", 'W', 30), 3);
        Assert.Equal(30f, m.Advance("DejaVuSans-Bold", '中', 30), 3);
        Assert.Equal(FontMeasurer.FallbackFont, m.FontFor("DejaVuSans-Bold", '中'));
        Assert.Equal("DejaVuSans-Bold", m.FontFor("DejaVuSans-Bold", 'W'));
        m.GetLineMetrics("DejaVuSans-Bold", 2048, out float ascent, out float descent, out float line);
        Assert.Equal((bold.Ascender, -bold.Descender, bold.Ascender - bold.Descender + bold.LineGap), ((int)ascent, (int)descent, (int)line));
    }
}
