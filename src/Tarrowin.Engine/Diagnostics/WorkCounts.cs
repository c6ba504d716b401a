namespace Tarrowin.Engine.Diagnostics;

/// <summary>
/// Counts of the work that is meant to run only for what changed: UI subtrees walked to measure
/// what they draw, shapes' bounds and triangles tested against a line of sight, and whatever the
/// game counts beside them (its placements). They are counts, not times, so a test can hold a
/// steady frame to zero of each whatever else the machine is doing. Kept per thread, as each
/// world runs on one.
/// </summary>
public static class WorkCounts
{
    /// <summary>A counted kind of work, by the name the run report gives it.</summary>
    public sealed class Counter
    {
        internal Counter(string name, int index)
        {
            Name = name;
            Index = index;
        }

        public string Name { get; }
        internal int Index { get; }

        /// <summary>Adds <paramref name="n"/> to the count on this thread.</summary>
        public void Add(long n = 1)
        {
            var counts = _counts;
            if (counts == null || counts.Length <= Index) counts = Grow();
            counts[Index] += n;
        }

        /// <summary>The count on this thread since it began.</summary>
        public long Total => _counts is { } c && c.Length > Index ? c[Index] : 0;
    }

    private static readonly List<Counter> Registered = [];
    private static readonly object Gate = new();

    [ThreadStatic] private static long[]? _counts;

    /// <summary>UI subtrees walked to find the screen box of what they draw.</summary>
    public static readonly Counter SubtreesWalked = Register("subtreesWalked");

    /// <summary>UI subtrees not walked, drawing what they drew, whose graphics were only set where their moved camera sees them now.</summary>
    public static readonly Counter SubtreesSeenAgain = Register("subtreesSeenAgain");

    /// <summary>Shapes whose bounds were tested against a line of sight.</summary>
    public static readonly Counter ModelBoundsTested = Register("modelBoundsTested");

    /// <summary>Triangles tested against a line of sight.</summary>
    public static readonly Counter TrianglesTested = Register("trianglesTested");

    /// <summary>Shapes placed again in the lines of sight's grid after they moved, showed or hid.</summary>
    public static readonly Counter ShapesPlaced = Register("shapesPlaced");

    /// <summary>A counter of another layer (the game's), named once; the same name gives the same counter.</summary>
    public static Counter Register(string name)
    {
        lock (Gate)
        {
            foreach (var c in Registered)
                if (c.Name == name) return c;
            var counter = new Counter(name, Registered.Count);
            Registered.Add(counter);
            return counter;
        }
    }

    /// <summary>Every counter, in the order they were named.</summary>
    public static IReadOnlyList<Counter> All
    {
        get
        {
            lock (Gate) return Registered.ToArray();
        }
    }

    private static long[] Grow()
    {
        int n;
        lock (Gate) n = Registered.Count;
        var grown = new long[Math.Max(n, 8)];
        _counts?.CopyTo(grown, 0);
        _counts = grown;
        return grown;
    }
}
