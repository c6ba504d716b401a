namespace Tarrowin.Framework.Localization;

/// <summary>Reads a dictionary text into the localization store (the game plugs in its own format).</summary>
public interface ILocalizationParser
{
    /// <summary>True when the whole text was taken.</summary>
    bool ParseData(LocalizationComponent store, string text, object? userData);
}
