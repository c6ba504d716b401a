/*
 * Covers how the chosen language reaches texts, lettered pictures, the save and the dictionary
 * parser. The first tests boot a full game and change the language through Global or the base
 * component, then run a frame so that components can react. The parser and table tests skip the
 * boot and build a bare world with just the framework component they need. A booted run is kept in
 * a field so that it is quit even when an assertion fails.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.DataTables;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class LocalizationTests : SaveFolderTest
{
    private GameRun? _run;

    public override void Dispose()
    {
        // Null in the tests that do not boot. The run is quit before the base class does its own
        // disposal.
        _run?.Quit();
        base.Dispose();
    }

    private void Boot()
    {
        _run = GameRun.Boot(Data, Saves, newGame: true);
        Assert.True(_run.RunUntilMain());
    }

    /// <summary>
    /// Simplified Chinese gets the Chinese texts and art; the other languages listed, Traditional
    /// Chinese among them, fall back to English.
    /// </summary>
    [Theory]
    [InlineData(Language.ChineseSimplified, "视频失败", "ChineseArtFont/")]
    [InlineData(Language.English, "The video failed", "EnglishArtFont/")]
    [InlineData(Language.ChineseTraditional, "The video failed", "EnglishArtFont/")]
    [InlineData(Language.Korean, "The video failed", "EnglishArtFont/")]
    public void TextsAndArtFollowTheGameLanguageComparedWithChineseOnly(Language language, string text, string folder)
    {
        Boot();
        GameEntry.Base!.PackageLanguage = language;
        Assert.Equal(text, LanguageTool.GetLang(65));
        // An id without a row gives an empty text, not null or an exception.
        Assert.Equal("", LanguageTool.GetLang(404));
        Assert.Equal(folder, LanguageTool.GetLanguageDic());
    }

    [Fact]
    public void ASavedLanguageIsRestoredAtTheNextStart()
    {
        Boot();
        Global.Instance.GuideStape = 7;
        Global.Instance.SetLanguage(Language.ChineseSimplified);
        _run!.Quit();
        // Starts again on the same save folder without newGame, so the language can come only from
        // what the first run stored.
        _run = GameRun.Boot(Data, Saves);
        Assert.True(_run.RunUntilMain());
        Assert.Equal(Language.ChineseSimplified, GameEntry.Base!.PackageLanguage);
    }

    /// <summary>
    /// A minimal picture component: the hooks below read and write its name, so no real image has
    /// to be loaded.
    /// </summary>
    private sealed class FakeImage : Component
    {
        public string Sprite = "";
    }

    [Fact]
    public void LetteredArtKeepsTheNameItFirstShowedAcrossLanguageChanges()
    {
        Boot();
        var requests = new List<string>();
        LoadImageTool.FindImage = o => o.GetComponent<FakeImage>();
        LoadImageTool.SpriteNameOf = c => ((FakeImage)c).Sprite;
        // Changes the shown name on purpose. If the sign read its name again at the next language
        // change, it would ask for "shown_title" instead of "title".
        LoadImageTool.ImageRequested = (image, key, _) => { requests.Add(key); ((FakeImage)image).Sprite = "shown_" + Path.GetFileNameWithoutExtension(key); };

        var english = new SceneObject("EnglishSign");
        // The picture name is set before the language component is added, because that component
        // keeps the first name it finds.
        english.AddComponent<FakeImage>().Sprite = "title";
        english.AddComponent<ChangArtFontWithLanguage>();
        _run!.World.RunFrame(GameRun.Frame);
        Assert.Equal([AssetUtility.GetUIAtlas("EnglishArtFont/title")], requests);

        Global.Instance.SetLanguage(Language.ChineseSimplified);
        _run.World.RunFrame(GameRun.Frame);
        Assert.Equal(AssetUtility.GetUIAtlas("ChineseArtFont/title"), requests[^1]);

        // Made while the language is Chinese: the authored picture stays until a change.
        requests.Clear();
        var chinese = new SceneObject("ChineseSign");
        chinese.AddComponent<FakeImage>().Sprite = "logo";
        chinese.AddComponent<ChangArtFontWithLanguage>();
        _run.World.RunFrame(GameRun.Frame);
        Assert.Empty(requests);
        // With the first sign gone, the list below can hold just the request of the second one.
        _run.World.Destroy(english);
        Global.Instance.SetLanguage(Language.English);
        _run.World.RunFrame(GameRun.Frame);
        Assert.Equal([AssetUtility.GetUIAtlas("EnglishArtFont/logo")], requests);
    }

    [Fact]
    public void AUiImageTakesTheArtOfTheGameLanguageWhenThePictureExists()
    {
        // Only the Chinese picture exists at first, so the English one requested after the boot
        // has to fail.
        Data.Write(AssetUtility.GetUIAtlas("ChineseArtFont/title"), "png");
        Boot();
        var sign = new SceneObject("Sign");
        var image = sign.AddComponent<Tarrowin.Engine.UI.Image>();
        image.Sprite = AssetUtility.GetUIAtlas("ChineseArtFont/title");
        var art = sign.AddComponent<ChangArtFontWithLanguage>();
        art.setNativeSize = false;
        using var log = new LogCapture();
        _run!.World.RunFrame(GameRun.Frame); // English: the English picture is missing, the image keeps its own
        _run.World.RunFrame(GameRun.Frame); // pictures load on a later frame
        Assert.Equal(AssetUtility.GetUIAtlas("ChineseArtFont/title"), image.Sprite);
        Assert.Contains(log.Errors, e => e.Contains("EnglishArtFont/title.png", StringComparison.Ordinal));
        Data.Write(AssetUtility.GetUIAtlas("EnglishArtFont/title"), "png");
        // Asks again without a change of language. The earlier failure must not be remembered,
        // since the file exists by now.
        art.LangugeChange();
        _run.World.RunFrame(GameRun.Frame);
        Assert.Equal(AssetUtility.GetUIAtlas("EnglishArtFont/title"), image.Sprite);
    }

    /// <summary>
    /// Builds the component in a fresh world with its framework root, and sets the language
    /// directly instead of going through a boot.
    /// </summary>
    private static LocalizationComponent Localization(Language language)
    {
        var world = new World().MakeCurrent();
        FrameworkRoot.Of(world);
        var c = new SceneObject("Framework").AddComponent<LocalizationComponent>();
        c.Language = language;
        return c;
    }

    /// <summary>
    /// A constant, because attribute arguments must be constants. The Other element checks that
    /// unknown tags are skipped.
    /// </summary>
    private const string Dictionaries = """
        <Dictionaries>
          <Dictionary Language="English"><String Key="a" Value="A" /><Other /><String Key="b" Value="B" /></Dictionary>
          <Dictionary Language="ChineseSimplified"><String Key="a" Value="甲" /></Dictionary>
        </Dictionaries>
        """;

    /// <summary>
    /// A language without a section is no failure: it returns true and adds nothing. A missing
    /// Value, broken XML or a DOCTYPE with an external entity returns false with nothing added. A
    /// repeated key also returns false, but the entry read before it stays, hence the count of 1.
    /// </summary>
    [Theory]
    [InlineData(Language.English, Dictionaries, true, 2)]
    [InlineData(Language.Korean, Dictionaries, true, 0)]
    [InlineData(Language.English, "<Dictionaries><Dictionary Language=\"English\"><String Key=\"a\" /></Dictionary></Dictionaries>", false, 0)]
    [InlineData(Language.English, "<Dictionaries><Dictionary Language=\"English\"><String Key=\"a\" Value=\"1\" /><String Key=\"a\" Value=\"2\" /></Dictionary></Dictionaries>", false, 1)]
    [InlineData(Language.English, "<Dictionaries><Dictionary>", false, 0)]
    [InlineData(Language.English, "<!DOCTYPE d [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Dictionaries><Dictionary Language=\"English\"><String Key=\"a\" Value=\"&x;\" /></Dictionary></Dictionaries>", false, 0)]
    public void TheDefaultDictionaryTakesOnlyTheCurrentLanguage(Language language, string xml, bool whole, int added)
    {
        var store = Localization(language);
        Assert.Equal(whole, new XmlLocalizationHelper().ParseData(store, xml, null));
        Assert.Equal(added, store.DictionaryCount);
    }

    /// <summary>
    /// An empty name, one with extra underscore parts and an unknown one must all return without an
    /// exception and leave no table behind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Unlock_Base_Extra")]
    [InlineData("NoSuchTable")]
    public void TableNamesWithoutARowClassLoadNothing(string name)
    {
        var world = new World().MakeCurrent();
        FrameworkRoot.Of(world);
        var tables = new SceneObject("Framework").AddComponent<DataTableComponent>();
        tables.LoadDataTable(name, AssetUtility.GetDataTableAsset(name, false), this);
        Assert.Equal(0, tables.Count);
    }
}
