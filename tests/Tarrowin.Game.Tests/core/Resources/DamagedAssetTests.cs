using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>A copy of the shipped data, made once for a test class; a case damages one file and puts it back.</summary>
public sealed class ShippedDataCopy : IDisposable
{
    private readonly string _real = AssetStore.Locate().RootDirectory;
    private readonly TempFolder _folder = new("tarrowin-damaged-data-");

    public ShippedDataCopy()
    {
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(_real, "Assets"), "*", SearchOption.AllDirectories))
        {
            var to = System.IO.Path.Combine(_folder.Path, System.IO.Path.GetRelativePath(_real, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Path => _folder.Path;

    /// <summary>Writes a changed copy of a shipped file; disposing puts the shipped one back.</summary>
    public IDisposable Damage(string key, Func<string, string> change)
    {
        var shipped = File.ReadAllText(System.IO.Path.Combine(_real, key));
        var damaged = change(shipped);
        Assert.NotEqual(shipped, damaged);
        File.WriteAllText(System.IO.Path.Combine(Path, key), damaged);
        return new Restore(() => File.WriteAllText(System.IO.Path.Combine(Path, key), shipped));
    }

    /// <summary>Removes a shipped file from the copy; disposing puts it back.</summary>
    public IDisposable Remove(string key)
    {
        var at = System.IO.Path.Combine(Path, key);
        File.Delete(at);
        return new Restore(() => File.Copy(System.IO.Path.Combine(_real, key), at));
    }

    /// <summary>Writes a changed copy of a shipped file's bytes; disposing puts the shipped one back.</summary>
    public IDisposable DamageBytes(string key, Func<byte[], byte[]> change)
    {
        var shipped = File.ReadAllBytes(System.IO.Path.Combine(_real, key));
        File.WriteAllBytes(System.IO.Path.Combine(Path, key), change(shipped));
        return new Restore(() => File.WriteAllBytes(System.IO.Path.Combine(Path, key), shipped));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// A damaged file of the shipped data, started headless on it: the start stops at once with exit
/// code 1 and one error line that names the file (and where in it), not a line a frame, a stack
/// trace or a start that goes on without what the file holds.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class DamagedAssetTests(ShippedDataCopy data) : IClassFixture<ShippedDataCopy>
{
    private const string Templates = "Assets/GameAssets/Templates/";
    private const string Forms = "Assets/GameAssets/UI/UIForms/";
    private const string Map1 = "Assets/GameAssets/Scenes/Map1.json";
    private const string Map2 = "Assets/GameAssets/Scenes/Map2.json";

    private int Run(string saves, ShippedDataCopy? copy = null, string length = "--seconds", string count = "10")
    {
        GameCoreReset.ForTests();
        var world = new World().MakeCurrent();
        // Ten seconds of frames: every file named here is read before map 1's first playable frame.
        var options = RunOptions.Parse(["--headless", length, count, "--new-game", "--save-dir", saves]);
        var runner = new HostRunner(world, new HeadlessBackend(), options);
        return runner.Run(w => GameLauncher.Boot(w, new AssetStore((copy ?? data).Path), options, ScreenDoor.Instance));
    }

    private void AssertTheStartStopsNaming(string key, Func<string, string> change, params string[] named)
    {
        // A model is read once for the whole process (by its path): a damaged one needs a copy of its own.
        using var copy = key.Contains("/Models/", StringComparison.Ordinal) ? new ShippedDataCopy() : null;
        using var damaged = (copy ?? data).Damage(key, change);
        AssertTheStartStopsNamingDamaged(key, copy, named);
    }

    private void AssertTheStartStopsNamingDamaged(string key, ShippedDataCopy? copy, params string[] named)
    {
        using var saves = new TempFolder();
        using var log = new LogCapture();
        int exit = Run(saves.Path, copy);
        var errors = log.Errors;
        Assert.True(exit == 1 && errors.Length == 1, $"exit {exit}, errors:\n{string.Join("\n", errors)}\n" + string.Join("\n", log.Sink.Entries.TakeLast(15).Select(e => e.Text)));
        Assert.Contains(key + ":", errors[0]);
        foreach (var part in named) Assert.Contains(part, errors[0]);
        Assert.DoesNotContain("   at ", errors[0]);
    }

    // The first scene, the maps (map 2 is loaded only much later in a game) and the templates
    // they place (the menu board is read by the start-up's check on a thread of its own), the
    // templates the tables name and those preloaded by name, a screen every map opens, one opened
    // late in a game and a widget a screen places.
    public static TheoryData<string> FilesReadAtTheStart => new()
    {
        "Assets/GameAssets/Scenes/FirstScene.json",
        Map1,
        "Assets/GameAssets/Scenes/Map2.json",
        Templates + "Stations/Kitchen.json",
        Templates + "Decor/MenuBoard.json",
        Templates + "Characters/Player_Default.json",
        Templates + "Characters/Customer_Kid01.json",
        Templates + "Weapon/Weapon_Pickaxe.json",
        Templates + "Preload/Ufo.json",
        Forms + "MainUI.json",
        Forms + "LuckyBagUI.json",
        Forms + "Widgets/CounterPill.json",
    };

    [Theory]
    [MemberData(nameof(FilesReadAtTheStart))]
    public void AKeyWrittenTwiceStopsTheStartNamingTheFileLineAndKey(string key) =>
        AssertTheStartStopsNaming(key, WriteAKeyTwice, "the key \"comment\" is written twice in one object", "line ");

    // Damaged values, each where a reader finds it: a number beyond a float in a map's walkable
    // grid, in a template's position, in an animation's length and in a model's vertices; a
    // template's own field that does not read, placed and overridden by a map; a first scene
    // whose list of objects is gone.
    public static TheoryData<string, string, string, string[]> DamagedValues => new()
    {
        { Map1, "\"CellSize\": 0.25", "\"CellSize\": 1e39", ["NavigationSurface.CellSize", "1e39 is beyond the range of a decimal number"] },
        { Templates + "Stations/Kitchen.json", "\"position\": [-1.5, 0, -0.95]", "\"position\": [-1.5, 1e39, -0.95]", ["field 'position'", "1e39 is beyond"] },
        { Templates + "Shared/PersonModel.json", "\"Length\": 1.6", "\"Length\": 1e39", ["1e39 is beyond"] },
        { Templates + "Stations/Kitchen.json", "\"BuildingType\": 30000", "\"BuildingType\": \"seven\"", ["field 'Kitchen.BuildingType'", "cannot read \"seven\""] },
        { "Assets/GameAssets/Scenes/FirstScene.json", "\"objects\"", "\"comment\"", ["no object has the GameEntry component"] },
        // Map 2 and a model only it places are built when it is entered, late in a game.
        { "Assets/GameAssets/Scenes/Map2.json", "\"CellSize\": 0.25", "\"CellSize\": -1e39", ["NavigationSurface.CellSize", "-1e39 is beyond the range"] },
        { "Assets/GameAssets/Models/FireworkRocket.json", "\"positions\": [0, 0, 0.09,", "\"positions\": [0, 0, 1e39,", ["part 0: \"positions\" holds 1e39"] },
        // Values that do not read in map 2 and in templates only it places: a word, a word for
        // infinity and an object where a number or a vector belongs.
        { Map2, "\"CellSize\": 0.25", "\"CellSize\": \"seven\"", ["NavigationSurface.CellSize", "cannot read \"seven\""] },
        { Templates + "Decor/Lantern.json", "\"scale\": 0.26", "\"scale\": \"Infinity\"", ["field 'scale'", "cannot read \"Infinity\""] },
        { Templates + "Decor/WineVat.json", "\"position\": [0, 0.8, 0]", "\"position\": {\"x\": 0}", ["field 'position'", "cannot read {\"x\":0}"] },
        { Templates + "Stations/WineVat.json", "\"Length\": 0.8,", "\"Length\": \"seven\",", ["Animator.States", "seven"] },
        { Templates + "Plays/ActivityPad.json", "\"Size\": [2, 1, 2]", "\"Size\": [2, \"seven\", 2]", ["BoxCollider.Size", "seven"] },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void ADamagedValueStopsTheStartNamingTheFileThatHoldsIt(string key, string shipped, string damaged, string[] named) =>
        AssertTheStartStopsNaming(key, text => text.Replace(shipped, damaged, StringComparison.Ordinal), named);

    // A screen the game opens only in play, gone from the data: map 2's entry would open it and
    // give no gift, the main screen's buttons open the others.
    [Theory]
    [InlineData("NewSceneUI.json")]
    [InlineData("ClothUI.json")]
    [InlineData("Widgets/DialogFrame.json")]
    public void AScreenOrWidgetThatIsGoneStopsTheStartNamingIt(string file)
    {
        var key = Forms + file;
        using var removed = data.Remove(key);
        AssertTheStartStopsNamingDamaged(key, null, "not found");
    }

    // A font that does not read: cut short as a broken copy leaves it, or with a glyph whose
    // outline runs past its bytes (found only by walking every outline). The window's
    // rasteriser reads past the end of either: a fallback font cut to a third ended the process
    // at the first Chinese word drawn. Headless, the fonts are checked once map 1 is playable.
    [Theory]
    [InlineData(FontMeasurer.FallbackFont, "cut to a third", "its table 'GDEF' runs to byte 3934424, past its end (1344473 bytes)")]
    [InlineData("DejaVuSans-Bold", "a glyph's instructions past its end", "glyph 36's instructions run past its end")]
    public void ADamagedFontStopsTheStartNamingIt(string font, string form, string reason)
    {
        var key = FontMeasurer.FontFolder + font + ".ttf";
        using var damaged = data.DamageBytes(key, bytes => DamagedFonts.Damage(bytes, form));
        AssertTheStartStopsNamingDamaged(key, null, "cannot read the font the screens are drawn with: " + reason);
    }

    // A run that ends on its first playable frames, before the start checks' thread came to the
    // file: the checks left run at the run's end, and the damage still fails it with its line.
    [Fact]
    public void ARunThatEndsBeforeTheStartChecksAreDoneStillStopsOnADamagedMap()
    {
        using var damaged = data.Damage(Map2, text => text.Replace("\"CellSize\": 0.25", "\"CellSize\": \"seven\"", StringComparison.Ordinal));
        using var saves = new TempFolder();
        using var log = new LogCapture();
        int exit = Run(saves.Path, length: "--frames", count: "8");
        var errors = log.Errors;
        Assert.True(exit == 1 && errors.Length == 1, $"exit {exit}, errors:\n{string.Join("\n", errors)}");
        Assert.Contains(Map2 + ":", errors[0]);
        Assert.Contains("cannot read \"seven\"", errors[0]);
    }

    // The data set is checked once per save folder: a start after a clean one skips the checks
    // that passed, yet a file damaged since changes the data's fingerprint, and it is found.
    [Fact]
    public void AStartAfterACleanOneStillStopsOnAFileDamagedSince()
    {
        using var saves = new TempFolder();
        Assert.Equal(0, Run(saves.Path, length: "--frames", count: "8"));
        Assert.Contains(Map2, File.ReadAllLines(System.IO.Path.Combine(saves.Path, GameLauncher.StartChecksRecord)));

        using var damaged = data.Damage(Map2, text => text.Replace("\"CellSize\": 0.25", "\"CellSize\": \"seven\"", StringComparison.Ordinal));
        using var log = new LogCapture();
        int exit = Run(saves.Path, length: "--frames", count: "8");
        var errors = log.Errors;
        Assert.True(exit == 1 && errors.Length == 1, $"exit {exit}, errors:\n{string.Join("\n", errors)}");
        Assert.Contains(Map2 + ":", errors[0]);
    }

    [Fact]
    public void DamagedBuildInformationIsSaidOnceWithItsFileAndLineAndTheGameGoesOn()
    {
        const string key = "Assets/GameAssets/Configs/BuildInfo.json";
        using var damaged = data.Damage(key, WriteAKeyTwice);
        using var saves = new TempFolder();
        using var log = new LogCapture();
        Assert.Equal(0, Run(saves.Path));
        var error = Assert.Single(log.Errors);
        Assert.Contains(key, error);
        Assert.Contains("line 1, column 18: the key \"comment\" is written twice", error);
    }

    /// <summary>A second "comment" at the start of the file's first object (of its first entry, in a map).</summary>
    private static string WriteAKeyTwice(string text)
    {
        int objects = text.IndexOf("\"objects\"", StringComparison.Ordinal);
        int at = text.IndexOf('{', objects < 0 ? 0 : objects);
        return text.Insert(at + 1, "\"comment\": \"a\", \"comment\": \"b\",");
    }
}
