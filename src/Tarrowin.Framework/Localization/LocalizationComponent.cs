using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Localization;

/// <summary>
/// The device language (from the operating system's UI culture), the current localization
/// language, and a raw dictionary of texts filled by a plug-in parser. The game's own current
/// language is the package language of the base component, not this one.
/// </summary>
public sealed class LocalizationComponent : FrameworkComponent
{
    private readonly Dictionary<string, string> _dictionary = new(StringComparer.Ordinal);
    private Language? _language;

    /// <summary>The operating system's language, read once.</summary>
    public Language SystemLanguage { get; private set; } = LanguageMapping.FromCurrentUICulture();

    /// <summary>The localization language; the device language until set.</summary>
    public Language Language
    {
        get => _language ?? SystemLanguage;
        set => _language = value == Language.Unspecified ? null : value;
    }

    public ILocalizationParser? Parser { get; set; }

    public int DictionaryCount => _dictionary.Count;

    /// <summary>Adds a text; false (refused) for an empty key or a key already present.</summary>
    public bool AddRawString(string key, string value)
    {
        if (string.IsNullOrEmpty(key) || value == null) return false;
        return _dictionary.TryAdd(key, value);
    }

    public bool HasRawString(string key) => _dictionary.ContainsKey(key);

    /// <summary>The text of a key, or null.</summary>
    public string? GetRawString(string key) => _dictionary.TryGetValue(key, out var v) ? v : null;

    public bool RemoveRawString(string key) => _dictionary.Remove(key);

    public void RemoveAllRawStrings() => _dictionary.Clear();

    /// <summary>Hands a dictionary text to the parser; false, with an error line, when there is none or it refuses.</summary>
    public bool ParseData(string text, object? userData = null)
    {
        if (Parser == null)
        {
            Log.Error("localization: no dictionary parser is set");
            return false;
        }
        if (string.IsNullOrEmpty(text)) return false;
        bool ok;
        try { ok = Parser.ParseData(this, text, userData); }
        catch (Exception e)
        {
            Log.Error($"localization: the dictionary parser failed: {e.Message}");
            return false;
        }
        if (!ok) Log.Warning("localization: the dictionary parser did not take the whole text");
        return ok;
    }
}
