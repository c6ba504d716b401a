using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The hidden figure: the frames in which something the player reads (a label, a price, a sign)
/// whose place is on the screen is not drawn because it found no room clear of the rest. What
/// hides a thing says so (<see cref="Hide"/>) and says again when it shows it; each measured
/// frame counts what is hidden then, by kind, with the frame that hid the most.
/// </summary>
public sealed class ScreenHidden : IWorldService, IFrameSystem
{
    /// <summary>With the overlap figure, after the placement pass has set everything down.</summary>
    public const int SystemOrder = ScreenOverlaps.SystemOrder + 1;

    private readonly Dictionary<SceneObject, (ReadableKind Kind, string Name)> _now = [];
    private readonly SortedDictionary<string, long> _byKind = new(StringComparer.Ordinal);
    private readonly HashSet<ReadableKind> _kindsThisFrame = [];
    private readonly Dictionary<(ReadableKind Kind, string Name), long> _byThing = [];
    private readonly List<SceneObject> _gone = [];
    private string[] _worst = [];

    static ScreenHidden() => RunReport.AddFigure("hidden", () => World.Current?.FindService<ScreenHidden>()?.Figure());

    /// <summary>Counts every frame (the run report asks for the figure).</summary>
    public bool Measuring { get; set; }

    public int MeasuredFrames { get; private set; }
    public int FramesWithHidden { get; private set; }
    public int WorstCount { get; private set; }
    public int WorstFrame { get; private set; } = -1;

    /// <summary>How many things are hidden now.</summary>
    public int HiddenNow => _now.Count;

    /// <summary>The frames in which something of the kind was hidden.</summary>
    public long Frames(ReadableKind kind) => _byKind.GetValueOrDefault(kind.ToString().ToLowerInvariant());

    public void Attach(World world) => world.AddSystem(FramePhase.Late, SystemOrder, this);

    /// <summary>
    /// <paramref name="thing"/> (whose place is on the screen) is hidden to keep clear, or shown
    /// again when <paramref name="hidden"/> is false; <paramref name="name"/> tells the report which
    /// it is (the object's name when none is given).
    /// </summary>
    public static void Hide(SceneObject? thing, ReadableKind kind, bool hidden, string? name = null)
    {
        if (thing == null || World.Current?.FindService<ScreenHidden>() is not { } figure) return;
        if (!hidden) figure._now.Remove(thing);
        else if (!figure._now.ContainsKey(thing)) figure._now[thing] = (kind, name ?? thing.Name);
    }

    public void Run(World world)
    {
        // What is gone, or no longer in the scene, is not hidden to keep clear.
        _gone.Clear();
        foreach (var thing in _now.Keys)
            if (!thing.IsAlive() || !thing.ActiveInHierarchy) _gone.Add(thing);
        foreach (var thing in _gone) _now.Remove(thing);
        if (!Measuring || ScreenOverlaps.LoadingCovers()) return;
        MeasuredFrames++;
        if (_now.Count == 0) return;
        FramesWithHidden++;
        _kindsThisFrame.Clear();
        foreach (var thing in _now.Values)
        {
            _kindsThisFrame.Add(thing.Kind);
            _byThing[thing] = _byThing.GetValueOrDefault(thing) + 1;
        }
        foreach (var kind in _kindsThisFrame)
        {
            var name = kind.ToString().ToLowerInvariant();
            _byKind[name] = _byKind.GetValueOrDefault(name) + 1;
        }
        if (_now.Count > WorstCount)
        {
            WorstCount = _now.Count;
            WorstFrame = world.FrameCount;
            _worst = [.. _now.Values.Select(v => string.Concat(v.Kind.ToString().ToLowerInvariant(), " ", v.Name))];
        }
    }

    /// <summary>What the run report shows.</summary>
    public object Figure() => new Dictionary<string, object>
    {
        ["byKind"] = new SortedDictionary<string, long>(_byKind, StringComparer.Ordinal),
        ["frames"] = FramesWithHidden,
        ["measuredFrames"] = MeasuredFrames,
        // The things hidden longest, each with its frames.
        ["longest"] = _byThing.Select(t => (Name: string.Concat(t.Key.Kind.ToString().ToLowerInvariant(), " ", t.Key.Name), Frames: t.Value))
            .OrderByDescending(t => t.Frames).ThenBy(t => t.Name, StringComparer.Ordinal).Take(8).ToDictionary(t => t.Name, t => t.Frames),
        ["worst"] = new Dictionary<string, object> { ["frame"] = WorstFrame, ["count"] = WorstCount, ["hidden"] = _worst },
    };
}
