using Tarrowin.Engine.Assets;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The start's check of the fonts: every font of the fonts folder read whole, its frame and
/// every glyph's outline checked as the window's text drawing reads them, and the default and
/// fallback fonts there. A font that does not read stops the start with one line naming it, in
/// both hosts: the window's rasteriser would read past the end of a damaged one (a fallback
/// font cut short ends the process the moment a Chinese word is drawn).
/// </summary>
/// <remarks>
/// It runs beside the rest of the start, on any thread. The window reads the fonts (and checks
/// their frames) before it opens, and walks each glyph's outline before it draws it; here the
/// reading is shared with it when it has read them.
/// </remarks>
public static class FontCheck
{
    /// <summary>What is wrong with the fonts of a data folder (the font's key and the reason), or null.</summary>
    public static string? Problem(AssetStore store)
    {
        var fonts = FontMeasurer.ReadFor(store) ?? FontMeasurer.Read(store);
        return fonts.Problem ?? fonts.OutlinesProblem();
    }
}
