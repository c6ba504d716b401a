namespace Tarrowin.Framework.Localization;

/// <summary>
/// The framework's language numbers. The numbers are fixed: saves and the first scene store
/// them (8 simplified Chinese and 14 English are the ones the game offers).
/// </summary>
public enum Language
{
    Unspecified = 0,
    ChineseSimplified = 8,
    ChineseTraditional = 9,
    English = 14,
    French = 18,
    German = 20,
    Japanese = 27,
    Korean = 28,
}
