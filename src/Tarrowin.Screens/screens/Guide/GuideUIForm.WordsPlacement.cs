using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The words kept clear of what they name: moved up or down off the named place, the widgets,
// the prices, the signs and the labels.
public sealed partial class GuideUIForm
{
    private Vector2? _wordsHome;

    /// <summary>The screen box of the place the words name, while they show and name one in front of the camera.</summary>
    public bool TryWordsTargetBox(out Rect box)
    {
        box = default;
        var main = CameraManager.Instance.MainCamera;
        return WordsTarget is { } point && WordsShown && main != null && main.IsAlive()
            && ScreenOverlaps.BoxAround(main, point, ScreenOverlaps.TargetWidth, ScreenOverlaps.TargetHeight, out box);
    }

    // The words stand at the top of the play area. Where that would lie over the place they name,
    // a widget, a price or a pad's sign on the ground, a label over a station or the menu board, they
    // go the shortest way up or down that clears all of them and where the thumb rests. With no such
    // place they take the one that lies over the fewest, but never over the place they name or a
    // widget while any place clears those two: a price, a label or the board is covered before them.
    private void PlaceWords(ReadOnlySpan<Rect> prices, ReadOnlySpan<Rect> alsoAvoid)
    {
        if (WordEntity?.GetComponent<RectTransform>() is not { } rect) return;
        _wordsHome ??= rect.AnchoredPosition;
        var home = _wordsHome.Value;
        if (!WordsShown)
        {
            if (Vector2.DistanceSquared(rect.AnchoredPosition, home) > 0.01f) rect.AnchoredPosition = home;
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var now = ScreenPlacement.Bounds(corners);
        if (now.Width <= 0 || rect.Rect.Height <= 0) return;
        float perUnit = now.Height / rect.Rect.Height;
        var atHome = new Rect(now.X, now.Y + (home.Y - rect.AnchoredPosition.Y) * perUnit, now.Width, now.Height);
        var screen = ScreenPlacement.ScreenOf(World);
        var keepOuts = ScreenPlacement.KeepOutRects(World);
        var labels = HUDManager.Instance.LabelBoxes;
        int n = 0;
        void Avoid(Rect r, int weight)
        {
            if (r.Width <= 0 || r.Height <= 0) return;
            if (n == _wordsAvoid.Length)
            {
                Array.Resize(ref _wordsAvoid, n * 2);
                Array.Resize(ref _wordsAvoidWeight, n * 2);
            }
            _wordsAvoidWeight[n] = weight;
            _wordsAvoid[n++] = r;
        }
        if (TryWordsTargetBox(out var target)) Avoid(target, NeverCoveredWeight);
        foreach (var r in prices) Avoid(r, 1);
        foreach (var r in labels) Avoid(r, 1);
        foreach (var r in alsoAvoid) Avoid(r, 1);
        foreach (var k in keepOuts)
            if (k != now) Avoid(k, NeverCoveredWeight);
        var place = home + new Vector2(0, WordsMove(atHome, screen, ScreenPlacement.Margin(screen), JoystickForm.ThumbRest(screen),
            _wordsAvoid.AsSpan(0, n), _wordsAvoidWeight.AsSpan(0, n)) / perUnit);
        if (Vector2.DistanceSquared(rect.AnchoredPosition, place) <= 0.01f) return;
        rect.AnchoredPosition = place;
        // The keep-out rectangles were gathered above with the words where they stood: what is
        // placed after them keeps off their new place.
        ScreenPlacement.GatherAgain();
    }

    private Rect[] _wordsAvoid = new Rect[16];
    private int[] _wordsAvoidWeight = new int[16];

    /// <summary>What lying over the place the words name, or over a widget, weighs against lying over anything else.</summary>
    public const int NeverCoveredWeight = 1000;

    /// <summary>
    /// How far (screen pixels, y down) the words' box at home moves up or down: not at all where
    /// home is clear, else to the nearest of the places just below or just above each thing in the
    /// way that clears them all; where none does, to the one whose covered things weigh least.
    /// </summary>
    public static float WordsMove(Rect atHome, Vector2 screen, float gap, Rect rest, ReadOnlySpan<Rect> avoid, ReadOnlySpan<int> weight)
    {
        float best = 0;
        int bestCost = WordsCost(atHome, 0, screen, rest, avoid, weight);
        if (bestCost > 0)
            foreach (var r in avoid)
                foreach (float dy in (ReadOnlySpan<float>)[r.YMin - gap - atHome.YMax, r.YMax + gap - atHome.YMin])
                {
                    int cost = WordsCost(atHome, dy, screen, rest, avoid, weight);
                    if (cost < bestCost || cost == bestCost && MathF.Abs(dy) < MathF.Abs(best))
                    {
                        best = dy;
                        bestCost = cost;
                    }
                }
        return best;
    }

    // What the words would lie over with their box moved by dy, weighed; off the screen or where
    // the thumb rests they may not go at all.
    private static int WordsCost(Rect atHome, float dy, Vector2 screen, Rect rest, ReadOnlySpan<Rect> avoid, ReadOnlySpan<int> weight)
    {
        var box = new Rect(atHome.X, atHome.Y + dy, atHome.Width, atHome.Height);
        if (box.YMin < 0 || box.YMax > screen.Y || box.Intersect(rest).Width > 0) return int.MaxValue;
        int n = 0;
        for (int i = 0; i < avoid.Length; i++)
            if (box.Intersect(avoid[i]).Width > 0) n += weight[i];
        return n;
    }

    /// <summary>Whether the words, where they stand now, lie over one of <paramref name="others"/>.</summary>
    private bool WordsOver(ReadOnlySpan<Rect> others)
    {
        if (!WordsShown || WordEntity?.GetComponent<RectTransform>() is not { } rect) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var box = ScreenPlacement.Bounds(corners);
        // The words are a keep-out rectangle themselves.
        foreach (var r in others)
            if (r != box && box.Intersect(r).Width > 0) return true;
        return false;
    }
}
