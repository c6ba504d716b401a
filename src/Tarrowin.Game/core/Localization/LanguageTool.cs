using Tarrowin.Framework.DataTables;
using Tarrowin.Framework.Localization;

namespace BrenvoGames;

/// <summary>
/// Texts by words-table id in the game language, the base component's package language: the
/// simplified-Chinese cell when it is 8, the English cell for every other language.
/// </summary>
public static class LanguageTool
{
    private static DataTable<TBWords>? words;

    static LanguageTool() => ResetRegistry.Register(typeof(LanguageTool), ResetForTests);

    /// <summary>The game language is simplified Chinese.</summary>
    public static bool IsChinese => GameEntry.Base is { } b && b.PackageLanguage == Language.ChineseSimplified;

    public static string GetLang(int id)
    {
        words ??= GameEntry.DataTable?.GetDataTable<TBWords>();
        var row = words?.GetDataRow(id);
        if (row == null) return "";
        return IsChinese ? row.ChineseSimplified : row.English;
    }

    public static string GetLanguageDic() => IsChinese ? "ChineseArtFont/" : "EnglishArtFont/";

    internal static void ResetForTests() => words = null;
}
