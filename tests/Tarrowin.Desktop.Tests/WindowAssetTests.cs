/*
 * Checks the font files and the raylib log hook that the window depends on. The font tests copy
 * the shipped fonts to a temporary data folder, damage one copy, and read the folder through
 * FontMeasurer, whose result then answers which font may draw a character. Damage to a file's
 * frame shows in Problem at once, while damage inside a glyph shows only in OutlinesProblem or
 * when FontAtlases is asked for that character. The last test sends a line through raylib itself
 * and looks for it in the captured log.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarrowin.Desktop.Ui;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// What the window reads beside the game's files: the fonts every label needs stop the start
/// when they are damaged (a damaged one never reaches raylib), and raylib's own lines reach the
/// game's log.
/// </summary>
public sealed class WindowAssetTests
{
    private static readonly string[] Fonts = ["DejaVuSans", "DejaVuSans-Bold", FontMeasurer.FallbackFont];

    /// <summary>
    /// Copies the real fonts into the folder layout AssetStore expects under the temporary root, so
    /// a test can damage them without touching the shipped files. Returns the folder that holds the
    /// copies.
    /// </summary>
    private static string CopyFonts(TempFolder data)
    {
        var fonts = Path.Combine(data.Path, "Assets", "GameAssets", "Fonts");
        Directory.CreateDirectory(fonts);
        var real = AssetStore.Locate().RootDirectory;
        foreach (var font in Fonts) File.Copy(Path.Combine(real, FontMeasurer.FontFolder, font + ".ttf"), Path.Combine(fonts, font + ".ttf"));
        return fonts;
    }

    /// <summary>
    /// The first reason must follow the file name directly; further ones may stand anywhere in the
    /// problem. The byte counts in the 'GDEF' row belong to the shipped font, so replacing that
    /// font changes them.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans", "missing", "the font the screens are drawn with is missing")]
    [InlineData("DejaVuSans", "folder", "the font the screens are drawn with is missing")]
    [InlineData("DejaVuSans", "empty", "cannot read the font the screens are drawn with: it is 0 bytes long")]
    [InlineData(FontMeasurer.FallbackFont, "missing", "the font the screens are drawn with is missing")]
    [InlineData(FontMeasurer.FallbackFont, "cut to a third", "cannot read the font the screens are drawn with: its table 'GDEF' runs to byte 3934424, past its end (1344473 bytes)")]
    [InlineData("DejaVuSans-Bold", "a link to /dev/zero", "cannot read the font the screens are drawn with:", "is not a regular file")]
    [InlineData("DejaVuSans-Bold", "a named pipe", "cannot read the font the screens are drawn with:", "is not a regular file")]
    public void ADamagedFontIsAProblemNamingItsFileAndIsNeverDrawn(string font, string damage, params string[] reason)
    {
        using var data = new TempFolder();
        var fonts = CopyFonts(data);
        var store = new AssetStore(data.Path);
        var read = FontMeasurer.Read(store);
        // The undamaged copy must read cleanly first, or the problem found later could not be put
        // down to the damage.
        Assert.Null(read.Problem);
        Assert.NotNull(read.FontFile(font));

        var file = Path.Combine(fonts, font + ".ttf");
        var shipped = File.ReadAllBytes(file);
        // For "missing" this deletion is the whole damage, which is why the switch has no case for
        // it. The folder, link and pipe need the path free before they can be made.
        File.Delete(file);
        switch (damage)
        {
            case "folder": Directory.CreateDirectory(file); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "cut to a third": File.WriteAllBytes(file, DamagedFonts.Damage(shipped, damage)); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // 0x1B6 is octal 666, read and write for everyone before the umask; mkfifo returns 0
            // on success.
            case "a named pipe": Assert.Equal(0, Mkfifo(file, 0x1B6)); break;
        }
        read = FontMeasurer.Read(store);
        Assert.NotNull(read.Problem);
        Assert.StartsWith(FontMeasurer.FontFolder + font + ".ttf: " + reason[0], read.Problem);
        foreach (var part in reason) Assert.Contains(part, read.Problem);
        // What did not read is never measured or handed to raylib: its characters come from
        // another font, or from none.
        Assert.Null(read.FontFile(font));
        Assert.NotEqual(font, read.FontFor("DejaVuSans-Bold", '中'));
        Assert.NotEqual(font, read.FontFor("DejaVuSans-Bold", 'A'));
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [Fact]
    public void AGlyphWhoseOutlineDoesNotWalkIsNeverHandedToRaylib()
    {
        using var data = new TempFolder();
        var fonts = CopyFonts(data);
        var file = Path.Combine(fonts, "DejaVuSans.ttf");
        File.WriteAllBytes(file, DamagedFonts.Damage(File.ReadAllBytes(file), "a composite built of itself"));
        var read = FontMeasurer.Read(new AssetStore(data.Path));
        // Its frame reads, so the window may open; the start's walk of every outline stops it.
        Assert.Null(read.Problem);
        // The same read result that had no Problem reports one here, because this call follows the
        // glyph outlines.
        Assert.StartsWith(FontMeasurer.FontFolder + "DejaVuSans.ttf: cannot read the font the screens are drawn with: glyph 171", read.OutlinesProblem());
        using var log = new LogCapture();
        var atlases = new FontAtlases(read);
        // One bad glyph does not condemn its file: 'è' still comes from the damaged font, and only
        // 'é' is refused.
        Assert.True(atlases.Require("DejaVuSans", 'è'));
        Assert.False(atlases.Require("DejaVuSans", 'é'));
        // Asked a second time so that the single log entry below proves the warning is not
        // repeated.
        Assert.False(atlases.Require("DejaVuSans", 'é'));
        // Said once, as a warning: the start's check stops the run with the error line.
        var said = Assert.Single(log.Sink.Entries, e => e.Text.Contains("U+00E9", StringComparison.Ordinal));
        Assert.Equal(Engine.Diagnostics.LogLevel.Warning, said.Level);
        Assert.StartsWith("font Assets/GameAssets/Fonts/DejaVuSans.ttf: U+00E9 is not drawn: glyph 171's parts nest more than 16 deep", said.Text);
    }

    [Fact]
    public void RaylibsOwnLinesGoThroughTheGamesLog()
    {
        using var log = new LogCapture();
        // The hook must be in place before raylib writes; the line then arrives with its level
        // kept and "raylib: " put in front.
        RaylibLog.Install();
        Raylib.TraceLog(TraceLogLevel.Warning, "FILEIO: a line of raylib's own");
        Assert.Contains(log.Sink.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Text == "raylib: FILEIO: a line of raylib's own");
    }
}
