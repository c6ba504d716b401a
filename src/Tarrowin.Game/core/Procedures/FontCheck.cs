using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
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
/// runs on a worker thread from the frame after the first playable one, off the start's path.
/// Nothing reaches the window's rasteriser unchecked before it ends: the window reads the fonts
/// and checks their frames before it opens (a font cut short stops it there), and walks each
/// glyph's outline before it first draws the glyph. The reading is shared with the window's.
/// </remarks>
public static class FontCheck
{
    /// <summary>What is wrong with the fonts of a data folder (the font's key and the reason), or null. Any thread.</summary>
    public static string? Problem(AssetStore store)
    {
        var fonts = FontMeasurer.ReadFor(store) ?? FontMeasurer.Read(store);
        return fonts.Problem ?? fonts.OutlinesProblem();
    }

    /// <summary>Runs <see cref="Problem"/> off the start's path, from the frame after the first playable one; a problem stops the run.</summary>
    public static void RunOnceTheMapIsPlayable(World world, AssetStore store) =>
        world.AddSystem(FramePhase.Late, int.MaxValue, new AfterTheStart(store));

    private sealed class AfterTheStart(AssetStore store) : IFrameSystem
    {
        private Task<string?>? _check;
        private bool _playable, _done;

        public void Run(World world)
        {
            if (_done) return;
            if (_check == null)
            {
                // Seen playable at the end of a frame, begun in the next.
                if (_playable) _check = Task.Run(() => Problem(store));
                else _playable = Scene.IsPlayable(world);
                return;
            }
            if (!_check.IsCompleted) return;
            _done = true;
            string? problem;
            try { problem = _check.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Debug($"the fonts' check: {e}");
                problem = $"the check of the fonts failed: {e.Message}";
            }
            if (problem != null) StartupStop.Stop(problem);
        }
    }
}
