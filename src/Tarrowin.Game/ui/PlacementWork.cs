using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The work figure: per frame, the work that keeps what is drawn over the world in its place and
/// that should run only for what changed: keep-out widgets measured again, UI subtrees walked to
/// measure what they draw (or only seen again through a moved camera), shapes' bounds and
/// triangles tested against a line of sight,
/// placements run, and shapes placed again in the lines of sight's grid after they moved; and,
/// while the run report measures, the canvases the overlap and small-text figures walked or only
/// saw again through a moved camera. Each frame's counts are taken at its end; the figure gives their totals, the
/// frames in which any ran, and the most of each in one frame. Counts, not times: they hold on a
/// loaded machine, and a steady frame counts none.
/// </summary>
public sealed class PlacementWork : IWorldService, IFrameSystem
{
    /// <summary>Last among the late systems: after the placement pass and the figures that look at it.</summary>
    public const int SystemOrder = ScreenHidden.SystemOrder + 10;

    /// <summary>Placements run (each thing set down again).</summary>
    public static readonly WorkCounts.Counter PlacementsRun = WorkCounts.Register("placementsRun");

    private static readonly WorkCounts.Counter[] Counted =
        [ScreenPlacement.KeepOutsMeasured, WorkCounts.SubtreesWalked, WorkCounts.SubtreesSeenAgain, WorkCounts.ModelBoundsTested, WorkCounts.TrianglesTested, PlacementsRun, WorkCounts.ShapesPlaced,
            ScreenOverlaps.SubtreesWalked, ScreenOverlaps.SubtreesSeenAgain];

    private readonly long[] _start = new long[Counted.Length];
    private readonly long[] _total = new long[Counted.Length];
    private readonly long[] _most = new long[Counted.Length];
    private readonly long[] _last = new long[Counted.Length];
    private bool _begun;

    static PlacementWork() => RunReport.AddFigure("placementWork", () => World.Current?.FindService<PlacementWork>()?.Figure());

    public void Attach(World world) => world.AddSystem(FramePhase.Late, SystemOrder, this);

    /// <summary>Frames counted, and the frames in which any of the work ran.</summary>
    public int Frames { get; private set; }
    public int BusyFrames { get; private set; }

    /// <summary>What the last frame counted of each (in the order of <see cref="Names"/>).</summary>
    public ReadOnlySpan<long> LastFrame => _last;

    /// <summary>The counts' names, as the report writes them.</summary>
    public static IEnumerable<string> Names => Counted.Select(c => c.Name);

    /// <summary>The totals since counting began.</summary>
    public long Total(int index) => _total[index];

    public void Run(World world)
    {
        bool any = false;
        for (int i = 0; i < Counted.Length; i++)
        {
            long now = Counted[i].Total;
            // The first frame counted starts from what was there already.
            long n = _begun ? now - _start[i] : 0;
            _start[i] = now;
            _last[i] = n;
            _total[i] += n;
            if (n > _most[i]) _most[i] = n;
            any |= n > 0;
        }
        _begun = true;
        Frames++;
        if (any) BusyFrames++;
    }

    /// <summary>What the run report shows.</summary>
    public object Figure()
    {
        var totals = new Dictionary<string, object>();
        var most = new Dictionary<string, object>();
        var perFrame = new Dictionary<string, object>();
        for (int i = 0; i < Counted.Length; i++)
        {
            totals[Counted[i].Name] = _total[i];
            most[Counted[i].Name] = _most[i];
            perFrame[Counted[i].Name] = Frames > 0 ? Math.Round(_total[i] / (double)Frames, 2) : 0;
        }
        return new Dictionary<string, object>
        {
            ["frames"] = Frames,
            ["framesWithWork"] = BusyFrames,
            ["total"] = totals,
            ["perFrame"] = perFrame,
            ["mostInAFrame"] = most,
        };
    }
}
