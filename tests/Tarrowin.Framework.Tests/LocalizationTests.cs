/*
 * Checks the mapping from .NET culture names to Language values, and the raw dictionary of the
 * localization component. The mapping is a static call, while the dictionary test works on the
 * fixture's component and plugs in LineParser, which hands each pair back to the component through
 * AddRawString. The same test ends with the rule for choosing a language.
 */
using System.Globalization;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Framework.Tests;

public class LocalizationTests : IDisposable
{
    private readonly FrameworkFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// For Chinese, script or region decides between simplified and traditional. A language without
    /// a mapping, such as pt-BR, gives Unspecified.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh-Hans", Language.ChineseSimplified)]
    [InlineData("zh-SG", Language.ChineseSimplified)]
    [InlineData("zh-TW", Language.ChineseTraditional)]
    [InlineData("zh-Hant-HK", Language.ChineseTraditional)]
    [InlineData("zh-MO", Language.ChineseTraditional)]
    [InlineData("en-GB", Language.English)]
    [InlineData("ko-KR", Language.Korean)]
    [InlineData("ja-JP", Language.Japanese)]
    [InlineData("pt-BR", Language.Unspecified)]
    [InlineData("", Language.English)]
    public void TheDeviceLanguageComesFromTheUICulture(string culture, Language expected)
    {
        Assert.Equal(expected, LanguageMapping.FromCulture(new CultureInfo(culture)));
    }

    private sealed class LineParser : ILocalizationParser
    {
        /// <summary>
        /// Stops at the first bad line, and pairs added before it stay in the dictionary. A value
        /// that itself contains an equals sign splits into three parts and fails, as does the blank
        /// line after a trailing newline.
        /// </summary>
        public bool ParseData(LocalizationComponent store, string text, object? userData)
        {
            foreach (var line in text.Split('\n'))
            {
                var parts = line.Split('=');
                if (parts.Length != 2 || !store.AddRawString(parts[0], parts[1])) return false;
            }
            return true;
        }
    }

    [Fact]
    public void ThePluggedParserFillsTheRawDictionaryAndARefusedPairFailsTheParse()
    {
        var loc = _fx.Get<LocalizationComponent>();
        using var log = new LogCapture();
        Assert.False(loc.ParseData("a=1"));
        Assert.True(log.Contains("no dictionary parser is set"));

        loc.Parser = new LineParser();
        Assert.True(loc.ParseData("Game.Title=Tarrowin\nGame.Start=Play"));
        Assert.Equal("Play", loc.GetRawString("Game.Start"));
        // The key exists already, so AddRawString refuses it, the parse fails and the first value
        // stays.
        Assert.False(loc.ParseData("Game.Title=Again"));
        Assert.Equal("Tarrowin", loc.GetRawString("Game.Title"));
        Assert.Equal(2, loc.DictionaryCount);
        Assert.False(loc.AddRawString("", "x"));

        loc.Language = Language.Korean;
        Assert.Equal(Language.Korean, loc.Language);
        // Unspecified works as a reset: reading the language then gives the system language.
        loc.Language = Language.Unspecified;
        Assert.Equal(loc.SystemLanguage, loc.Language);
    }
}
