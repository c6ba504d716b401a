using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// The overlap figure: in each frame, the screen rectangles of everything the player reads are
/// taken from what the UI draws (each text's laid-out block and each picture, on the screens and
/// on the world's canvases, through the same projection headless and in the window), each with
/// its owner and kind (<see cref="ScreenReadable"/>), together with the place the guide's words
/// name and the goods piled under a capacity label. Two rectangles of different owners that
/// cover each other by more than <see cref="Slack"/> pixels both ways are one overlap of their
/// pair of kinds (a pair of owners counts once a frame). Two buttons of one screen over each
/// other count too ("button over button": a tap meant for one lands on the other), though the
/// screen is their one owner. A dialog and what lies under it are no overlap. It runs only while the run report asks for it (<see cref="Measuring"/>) or a script
/// asks for a picture with the rectangles outlined; a frame in which nothing it reads has changed
/// counts what the last one found without looking again.
/// </summary>
public sealed partial class ScreenOverlaps : IWorldService, IFrameSystem
{
    /// <summary>After the placement pass has set everything down.</summary>
    public const int SystemOrder = ScreenPlacementPass.SystemOrder + 10;

    /// <summary>Pixels two rectangles may share, both ways, before they count.</summary>
    public const float Slack = 3f;

    /// <summary>Whether two boxes share more than <see cref="Slack"/> pixels both ways: one covers the other.</summary>
    public static bool Cover(Rect a, Rect b)
    {
        var shared = a.Intersect(b);
        return shared.Width > Slack && shared.Height > Slack;
    }

    /// <summary>Whether the box covers any of the others (see <see cref="Cover"/>).</summary>
    public static bool CoversAny(Rect box, ReadOnlySpan<Rect> others)
    {
        foreach (var other in others)
            if (Cover(other, box)) return true;
        return false;
    }

    /// <summary>A picture's or a text's share of opacity below which it is not seen.</summary>
    public const float SeenAlpha = UiSystem.SeenAlpha;

    /// <summary>The target's box in metres: a pay spot's width and a person's height.</summary>
    public const float TargetWidth = 2.5f, TargetHeight = 2.1f;

    /// <summary>One good of a pile, in metres along the camera's right and up.</summary>
    public const float GoodWidth = 0.5f, GoodHeight = 0.4f;

    private static readonly int KindCount = Enum.GetValues<ReadableKind>().Length;

    private World _world = null!;

    /// <summary>
    /// The screen that shows the guide's words and knows the place they name (the guide's
    /// overlay tells it when it opens and closes: the world cannot name the screen).
    /// </summary>
    public interface IWordsTarget
    {
        Vector3? WordsTarget { get; }
        bool TryWordsTargetBox(out Rect box);
    }

    private static IWordsTarget? _words;

    /// <summary>The screen that now shows the guide's words, or null once it has closed.</summary>
    public static void WordsShownBy(IWordsTarget? screen) => _words = screen;

    private long _key = long.MinValue;

    /// <summary>Counts every frame (the run report asks for the figure).</summary>
    public bool Measuring { get; set; }

    /// <summary>The overlaps found in the last frame looked at.</summary>
    public int LastCount => _pairCount;

    /// <summary>The rectangles of the last frame looked at.</summary>
    public int RectCount => _count;

    /// <summary>The boxes of the rectangles of the last frame looked at, in the order they were gathered.</summary>
    internal ReadOnlySpan<Rect> LastBoxes => _boxes.AsSpan(0, _count);

    static ScreenOverlaps() => RunReport.AddFigure("overlaps", () => World.Current?.FindService<ScreenOverlaps>()?.Figure());

    /// <summary>The script word "screenshot-overlaps FILE": the next frame's picture with every rectangle outlined and each overlap in red.</summary>
    public static void Register() =>
        ScriptPlayer.RegisterPictureCommand("screenshot-overlaps", (world, _) => world.GetService<ScreenOverlaps>().OutlineNextFrame());

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Late, SystemOrder, this);
    }

    /// <summary>The name of a pair of kinds, the earlier kind first ("pointer over button").</summary>
    public static string PairName(ReadableKind a, ReadableKind b)
    {
        if (b < a) (a, b) = (b, a);
        return string.Concat(a.ToString().ToLowerInvariant(), " over ", b.ToString().ToLowerInvariant());
    }

    /// <summary>How many overlaps of the pair of kinds the frames looked at have counted.</summary>
    public long Count(ReadableKind a, ReadableKind b)
    {
        if (b < a) (a, b) = (b, a);
        return _byPair[(int)a * KindCount + (int)b];
    }

    /// <summary>The next frame outlines every rectangle and each overlap (for a picture).</summary>
    public void OutlineNextFrame() => _outlineNext = true;

    public void Run(World world)
    {
        if (_outlinesShown)
        {
            _outlines?.SetActive(false);
            _outlinesShown = false;
        }
        bool outline = _outlineNext;
        _outlineNext = false;
        if (!Measuring && !outline) return;
        // The loading screen covers the whole view: what lies under it is not seen, so not counted.
        if (LoadingCovers()) return;
        Look(world, force: outline);
        if (Measuring) Tally(world);
        if (outline) DrawOutlines(world);
    }

    /// <summary>Whether the loading screen covers the whole view now.</summary>
    public static bool LoadingCovers() =>
        ProcedureMain.Current?.GetGame()?.LoadingForm is { } view && view.IsAlive() && view.ActiveInHierarchy;

    /// <summary>Gathers the frame's rectangles and finds its overlaps (unless nothing they are made of changed).</summary>
    public void Look(World world, bool force = false)
    {
        var ui = world.GetService<UiSystem>();
        ui.Refresh();
        long key = KeyOf(world, ui);
        if (!force && key == _key) return;
        _key = key;
        _count = 0;
        _worldCount = 0;
        var roots = ui.RootCanvases;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            LookAt(root, rect, ui);
        }
        if (_byRoot.Count > roots.Count * 2 + 8) Forget(roots);
        AddTarget(world);
        AddStacks(world);
        var screen = ScreenPlacement.ScreenOf(world);
        FindOverlaps(screen);
        FindModelsInFront(world, screen);
    }
}
