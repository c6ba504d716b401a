using System.Globalization;

namespace Tarrowin.Framework.Localization;

/// <summary>Maps the operating system's UI culture to a framework language.</summary>
public static class LanguageMapping
{
    /// <summary>
    /// Chinese by script or region (Hans, CN, SG: simplified; Hant, TW, HK, MO: traditional),
    /// then the other languages by their two-letter code. The invariant culture (a machine
    /// without a locale) counts as English; any other language is unspecified.
    /// </summary>
    public static Language FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.Name.Length == 0) return Language.English;
        var name = culture.Name;
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh":
                if (Has(name, "Hant") || Has(name, "TW") || Has(name, "HK") || Has(name, "MO")) return Language.ChineseTraditional;
                return Language.ChineseSimplified;
            case "en": return Language.English;
            case "ko": return Language.Korean;
            case "ja": return Language.Japanese;
            case "fr": return Language.French;
            case "de": return Language.German;
            default: return Language.Unspecified;
        }
    }

    public static Language FromCurrentUICulture() => FromCulture(CultureInfo.CurrentUICulture);

    private static bool Has(string cultureName, string part)
    {
        foreach (var piece in cultureName.Split('-'))
            if (string.Equals(piece, part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
