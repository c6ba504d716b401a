namespace Tarrowin.Engine.Testing;

/// <summary>
/// The bytes this thread allocates in a stretch of work. The runtime's per-thread count can
/// jump by the unused rest of the thread's current allocation buffer (up to about 8 KB) when
/// the runtime retires that buffer at a moment of its own, with no collection and nothing
/// allocated; on a loaded machine that lands in about one measured stretch in three. So a
/// stretch over its budget is measured again, up to three times in all, and the least count
/// is reported: what the work itself allocates shows in every stretch.
/// </summary>
public static class Allocations
{
    public const int Attempts = 3;

    /// <summary>Runs <paramref name="work"/> until one run allocates at most <paramref name="budget"/> bytes or the attempts are spent; returns that run's bytes, or the least of all runs.</summary>
    public static long Measure(Action work, long budget = 0)
    {
        ArgumentNullException.ThrowIfNull(work);
        long least = long.MaxValue;
        for (int i = 0; i < Attempts; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated <= budget) return allocated;
            least = Math.Min(least, allocated);
        }
        return least;
    }
}
