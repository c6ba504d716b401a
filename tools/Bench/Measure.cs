using System.Diagnostics;

namespace Tarrowin.Bench;

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>The frame step the benchmarks run at, the headless host's.</summary>
    public const float Frame = Tarrowin.Engine.Hosting.HeadlessBackend.DefaultFrameStep;

    /// <summary>Runs warm-up iterations, then times the measured ones; gives milliseconds per iteration and bytes allocated per iteration.</summary>
    public static (double MsPerIteration, double BytesPerIteration) Run(Action iteration, int warmup, int iterations)
    {
        for (int i = 0; i < warmup; i++) iteration();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) iteration();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / iterations, (after - before) / (double)iterations);
    }

    public static string Verdict(bool ok) => ok ? "ok" : "MISSED";
}
