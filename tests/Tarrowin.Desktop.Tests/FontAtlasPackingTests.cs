using Raylib_cs;
using Tarrowin.Desktop.Ui;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// Raylib packs a font's glyphs into an atlas it sizes from an area estimate and drops the glyphs
/// that no longer fit; a dropped glyph simply does not draw. The characters the atlases load must
/// all get their place, whatever the size and the set.
/// </summary>
public sealed class FontAtlasPackingTests
{
    internal static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(relative);
    }

    /// <summary>The printable ASCII the atlases start with, then the first <paramref name="count"/> Chinese characters of the words table.</summary>
    private static HashSet<int> Set(int count)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        int added = 0;
        foreach (var line in File.ReadLines(RepoFile("Assets/GameAssets/Configs/Tables/Words.txt")))
        {
            var cells = line.Split('\t');
            if (cells.Length < 3 || line.StartsWith('#')) continue;
            foreach (var ch in cells[2])
                if (ch >= 0x4E00 && ch <= 0x9FFF && set.Add(ch) && ++added == count) return set;
        }
        return set;
    }

    /// <summary>Packs <paramref name="codes"/> as the font loader does and counts the first <paramref name="real"/> glyphs left without a place.</summary>
    private static unsafe int Dropped(byte[] file, int px, int[] codes, int real)
    {
        fixed (byte* data = file)
        fixed (int* cps = codes)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, px, cps, codes.Length, FontType.Default);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codes.Length, px, 4, 0);
            int dropped = FontAtlases.Unplaced(glyphs, recs, real, atlas.Height);
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codes.Length);
            Raylib.MemFree(recs);
            return dropped;
        }
    }

    [Fact]
    public void EveryLoadedCharacterGetsAPlaceInTheAtlas()
    {
        var file = File.ReadAllBytes(RepoFile("Assets/GameAssets/Fonts/DroidSansFallbackFull.ttf"));
        var failures = new List<string>();
        for (int count = 1; count <= 80; count++)
        {
            var set = Set(count);
            for (int px = 10; px <= 50; px++)
            {
                int dropped = Dropped(file, px, FontAtlases.WithPackingSlack(set), set.Count);
                if (dropped > 0) failures.Add($"{count} CJK at {px}px: {dropped} dropped");
            }
        }
        Assert.Empty(failures);
    }
}
