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
        double cpu0 = CpuClock.ThreadMs();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) iteration();
        sw.Stop();
        LastCpuMs = (CpuClock.ThreadMs() - cpu0) / iterations;
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / iterations, (after - before) / (double)iterations);
    }

    /// <summary>Main-thread CPU milliseconds per iteration of the last run.</summary>
    public static double LastCpuMs;

    public static string Verdict(bool ok) => ok ? "ok" : "MISSED";
}
