using Raylib_cs;
using Tarrowin.Desktop.Ui;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// A font atlas is a texture per font file and pixel size. Text in a canvas plane takes its size
/// from the canvas's distance, so the sizes it may ask for are a few per octave; and the atlases
/// keep no copy of their glyphs' pictures beside the texture. Sizes text only passes through
/// get no atlas, and atlases no text draws from are given back, so a whole game keeps those of
/// the sizes in use (the atlases here are stand-ins that count their loads).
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

    private sealed class Loads
    {
        public int Loaded, Unloaded;
        public readonly List<int> UnloadedSizes = [];

        // Each stand-in atlas holds 256 x 4 px two-byte pixels: 2 KiB a pixel of its size.
        public static long AtlasBytes(int px) => 256 * 4 * px * 2;

        public FontAtlases Atlases(long budget = FontAtlases.BudgetBytes) => new(FontMeasurer.Of(AssetStore.Locate()), (_, px, set) =>
        {
            Loaded++;
            return new Font
            {
                BaseSize = px,
                GlyphCount = set.Count,
                Texture = new Texture2D { Id = (uint)Loaded, Width = 256, Height = 4 * px, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha },
            };
        }, font =>
        {
            Unloaded++;
            UnloadedSizes.Add(font.BaseSize);
        }, budget);
    }

    private const string File1 = "DejaVuSans-Bold";

    private static Font Draw(FontAtlases atlases, int px)
    {
        atlases.Require(File1, 'A');
        var font = atlases.Get(File1, px);
        Assert.True(font != null, $"nothing draws {px} px");
        return font.Value;
    }

    private static void Frames(FontAtlases atlases, int count, params int[] sizes)
    {
        for (int f = 0; f < count; f++)
        {
            atlases.NextFrame();
            foreach (int px in sizes) Draw(atlases, px);
        }
    }

    [Fact]
    public void ALabelGrowingThroughEverySizeMakesAFewAtlasesAndOneForTheSizeItStopsAt()
    {
        var loads = new Loads();
        using var atlases = loads.Atlases();
        for (int px = 10; px < 80; px++)
        {
            atlases.NextFrame();
            var font = Draw(atlases, px);
            // Drawn from an atlas at most half as large again or as small, scaled.
            Assert.InRange(font.BaseSize, px / FontAtlases.StandRatio, px * FontAtlases.StandRatio);
        }
        Font last = default;
        for (int f = 0; f < FontAtlases.SettleFrames; f++)
        {
            atlases.NextFrame();
            last = Draw(atlases, 80);
        }
        // Where every size made an atlas of its own, 71 were made and kept.
        Assert.InRange(loads.Loaded, 2, 8);
        Assert.Equal(80, last.BaseSize);
        Assert.Equal(loads.Loaded, atlases.Count);
    }

    [Fact]
    public void PastTheBudgetTheLargestAtlasesNotInUseAreGivenBackAndNoneInUse()
    {
        var loads = new Loads();
        using var atlases = loads.Atlases(budget: Loads.AtlasBytes(10 + 20 + 40 + 80));
        // Screens open one after the other, each with text at a size of its own: all within the budget.
        foreach (int px in (int[])[10, 20, 40, 80]) Frames(atlases, 2 * FontAtlases.SettleFrames, px);
        Frames(atlases, 200, 10);
        Assert.Equal(4, atlases.Count);
        Assert.Empty(loads.UnloadedSizes);

        // A close-up's large text: the others go, the largest first, and it stays while it is drawn.
        Frames(atlases, 200, 160);
        Assert.Equal([80, 40, 20, 10], loads.UnloadedSizes);
        Assert.Equal(1, atlases.Count);

        // Once it is no longer drawn it goes too.
        Frames(atlases, 200, 10);
        Assert.Equal([80, 40, 20, 10, 160], loads.UnloadedSizes);
        Assert.Equal(Loads.AtlasBytes(10), atlases.Bytes);

        // Five drawn at once are all kept, over the budget as they are.
        Frames(atlases, 200, 10, 20, 40, 80, 160);
        Assert.Equal(5, atlases.Count);
        Assert.Equal(5, loads.UnloadedSizes.Count);
    }

    [Fact]
    public void ANewCharacterRemakesTheAtlasesAFewAFrameAndNeverDrawsWithoutIt()
    {
        int[] sizes = [12, 16, 20, 24, 32, 40];
        var loads = new Loads();
        using var atlases = loads.Atlases();
        Frames(atlases, sizes.Length * FontAtlases.SettleFrames, sizes);
        Assert.Equal(sizes.Length, loads.Loaded);

        atlases.Require(File1, 0x4E2D);
        int before = loads.Loaded;
        for (int f = 0; f < 4 * FontAtlases.SettleFrames; f++)
        {
            atlases.NextFrame();
            int frameStart = loads.Loaded;
            foreach (int px in sizes)
            {
                var font = Draw(atlases, px);
                // Drawn from an atlas that has the new character, its own or a stand-in.
                Assert.Equal(96, font.GlyphCount);
            }
            Assert.InRange(loads.Loaded - frameStart, 0, FontAtlases.MadePerFrame);
        }
        Assert.Equal(before + sizes.Length, loads.Loaded);
        // The atlases of the old characters are given back at the next look over them.
        for (int f = 0; f < 60; f++) atlases.NextFrame();
        Assert.Equal(sizes.Length, loads.Unloaded);
        Assert.Equal(sizes.Length, atlases.Count);
    }
}
