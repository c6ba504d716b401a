using Raylib_cs;
using Tarrowin.Desktop.Ui;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// A font atlas is a texture per font file and pixel size. Text in a canvas plane takes its size
/// from the canvas's distance, so the sizes it may ask for are a few per octave; and the atlases
/// keep no copy of their glyphs' pictures beside the texture.
/// </summary>
public sealed class FontAtlasMemoryTests
{
    [Theory]
    [InlineData(6f, 6)]
    [InlineData(12.4f, 12)]
    [InlineData(15.6f, 16)]
    [InlineData(16.4f, 16)]
    [InlineData(17f, 18)]
    [InlineData(64f, 64)]
    [InlineData(65f, 70)]
    [InlineData(199f, 200)]
    [InlineData(250f, 250)]
    public void PlaneTextTakesTheNextOfAFewSizes(float pixels, int expected) =>
        Assert.Equal(expected, FontAtlases.PlaneSize(pixels));

    [Fact]
    public void PlaneSizesAreFewAndNeverMuchLargerThanTheText()
    {
        var sizes = new HashSet<int>();
        int last = 0;
        for (int px = FontAtlases.ExactPlaneSize + 1; px <= FontAtlases.MaxPixels; px++)
        {
            int size = FontAtlases.PlaneSize(px);
            Assert.InRange(size, Math.Max(px, last), Math.Min(FontAtlases.MaxPixels, px * 1.09f));
            last = size;
            sizes.Add(size);
        }
        // 17 to 200 pixels: 30 atlases at most where every whole pixel had one of its own.
        Assert.InRange(sizes.Count, 1, 30);
    }

    [Fact]
    public unsafe void DroppedGlyphPicturesLeaveTheFontDataToUnload()
    {
        var file = File.ReadAllBytes(FontAtlasPackingTests.RepoFile("Assets/GameAssets/Fonts/DejaVuSans-Bold.ttf"));
        var codes = Enumerable.Range(32, 95).ToArray();
        fixed (byte* data = file)
        fixed (int* cps = codes)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, 48, cps, codes.Length, FontType.Default);
            int pictures = 0;
            for (int i = 0; i < codes.Length; i++) if (glyphs[i].Image.Data != null) pictures++;
            Assert.True(pictures > 90, $"{pictures} glyphs with a picture");

            FontAtlases.DropGlyphImages(glyphs, codes.Length);

            for (int i = 0; i < codes.Length; i++)
            {
                Assert.True(glyphs[i].Image.Data == null, $"glyph {codes[i]} keeps its picture");
                Assert.Equal(codes[i], glyphs[i].Value);
            }
            Raylib.UnloadFontData(glyphs, codes.Length);
        }
    }
}
