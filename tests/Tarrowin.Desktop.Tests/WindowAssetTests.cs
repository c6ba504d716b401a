using Raylib_cs;
using Tarrowin.Desktop.Ui;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// What the window reads beside the game's files: the fonts every label needs stop the start
/// when they are damaged, and raylib's own lines reach the game's log.
/// </summary>
public sealed class WindowAssetTests
{
    private const string DefaultFontKey = FontMeasurer.FontFolder + "DejaVuSans.ttf";

    [Theory]
    [InlineData("missing", "the font the screens are drawn with is missing")]
    [InlineData("folder", "the font the screens are drawn with is missing")]
    [InlineData("empty", "cannot read the font the screens are drawn with")]
    public void ADamagedDefaultFontIsAProblemNamingItsFile(string damage, string reason)
    {
        using var data = new TempFolder();
        var fonts = Path.Combine(data.Path, "Assets", "GameAssets", "Fonts");
        Directory.CreateDirectory(fonts);
        var real = AssetStore.Locate().RootDirectory;
        foreach (var file in new[] { "DejaVuSans.ttf", FontMeasurer.FallbackFont + ".ttf" })
            File.Copy(Path.Combine(real, FontMeasurer.FontFolder, file), Path.Combine(fonts, file));
        var store = new AssetStore(data.Path);
        Assert.Null(FontMeasurer.RequiredFontsProblem(store, out var read));
        Assert.NotNull(read.Metrics("DejaVuSans"));

        var font = Path.Combine(fonts, "DejaVuSans.ttf");
        File.Delete(font);
        if (damage == "folder") Directory.CreateDirectory(font);
        if (damage == "empty") File.WriteAllBytes(font, []);
        var problem = FontMeasurer.RequiredFontsProblem(store, out _);
        Assert.NotNull(problem);
        Assert.StartsWith(DefaultFontKey + ": " + reason, problem);
    }

    [Fact]
    public void RaylibsOwnLinesGoThroughTheGamesLog()
    {
        using var log = new LogCapture();
        RaylibLog.Install();
        Raylib.TraceLog(TraceLogLevel.Warning, "FILEIO: a line of raylib's own");
        Assert.Contains(log.Sink.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Text == "raylib: FILEIO: a line of raylib's own");
    }
}
