using Tarrowin.Engine.Assets;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The start's check of the fonts: every font of the fonts folder read whole, its frame and
/// every glyph's outline checked as the window's text drawing reads them, and the default and
/// fallback fonts there. A font that does not read stops the start with one line naming it, in
/// both hosts: the window's rasteriser reads past the end of a damaged one (a fallback font
/// cut short ended the process the moment a Chinese word was drawn).
/// </summary>
/// <remarks>
/// Reading the fonts and walking some 5 MB of outlines costs tens of milliseconds, so the check
/// is one of the start checks (<see cref="StartChecks"/>): it runs on their thread from the frame
/// after the first playable one, off the start's path, and a run that ends before does not end
/// without it. Nothing reaches the window's rasteriser unchecked before it ends: the window
/// reads the fonts and checks their frames before it opens (a font cut short stops it there),
/// and walks each glyph's outline before it first draws the glyph. The reading is shared with
/// the window's.
/// </remarks>
public static class FontCheck
{
    /// <summary>What is wrong with the fonts of a data folder (the font's key and the reason), or null. Any thread.</summary>
    public static string? Problem(AssetStore store)
    {
        var fonts = FontMeasurer.ReadFor(store) ?? FontMeasurer.Read(store);
        return fonts.Problem ?? fonts.OutlinesProblem();
    }

    /// <summary>Adds <see cref="Problem"/> to the start checks, under the fonts' folder: it runs off the start's path, and a problem stops the run.</summary>
    public static void AddTo(StartChecks checks, AssetStore store) =>
        checks.Add(FontMeasurer.FontFolder, () => Problem(store));
}
