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

    /// <summary>
    /// The best of <paramref name="rounds"/> runs of <see cref="Run"/> (each warmed up by a tenth
    /// as many iterations), for a machine that may be busy with other work: the least time and
    /// the least bytes per iteration; <see cref="LastCpuMs"/> holds the least main-thread CPU time.
    /// </summary>
    public static (double Ms, double Bytes) Best(Action iteration, int iterations, int rounds = 5)
    {
        (double Ms, double Bytes) best = (double.MaxValue, double.MaxValue);
        double cpu = double.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            var r = Run(iteration, iterations / 10, iterations);
            best = (Math.Min(best.Ms, r.MsPerIteration), Math.Min(best.Bytes, r.BytesPerIteration));
            cpu = Math.Min(cpu, LastCpuMs);
        }
        LastCpuMs = cpu;
        return best;
    }

    /// <summary>How many iterations take about <paramref name="seconds"/>, timed over a few (at least <paramref name="least"/>).</summary>
    public static int IterationsFor(Action iteration, double seconds, int least)
    {
        const int probe = 60;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < probe; i++) iteration();
        double each = sw.Elapsed.TotalSeconds / probe;
        return (int)Math.Clamp(seconds / Math.Max(each, 1e-9), least, 1_000_000);
    }

    /// <summary>
    /// Runs frames of <paramref name="world"/>; with <paramref name="windowPace"/> a few
    /// milliseconds apart, as a window shows them, and then waits for the background compiler
    /// (<see cref="SettleCompiler"/>). Gives the seconds waited and the methods compiled meanwhile (zero without).
    /// </summary>
    public static (double Seconds, long Methods) WarmFrames(Tarrowin.Engine.Scene.World world, int frames, bool windowPace)
    {
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame(Frame);
            if (windowPace) Thread.Sleep(3);
        }
        return windowPace ? SettleCompiler() : (0, 0);
    }

    /// <summary>
    /// Runs <paramref name="iteration"/> (a frame) back to back, then until the background compiler
    /// has optimised what it runs: rounds of a short pause (the runtime starts counting calls
    /// after a quiet spell of 100 ms without new code, which frames back to back within the
    /// first seconds of the process seldom leave), more frames and a wait for the compiler
    /// (<see cref="SettleCompiler"/>), until a round compiles nothing (ten rounds at most: on a
    /// loaded machine the compiler's thread may wait its turn). What is timed after this is the
    /// steady frame. With <paramref name="rounds"/> it runs that many rounds whatever they compile,
    /// so the frames before the timing are always as many (a game run then repeats). Gives the
    /// rounds run and the methods compiled over them.
    /// </summary>
    public static (int Rounds, long Methods) Steady(Action iteration, int iterations, int? rounds = null)
    {
        for (int i = 0; i < iterations; i++) iteration();
        long first = System.Runtime.JitInfo.GetCompiledMethodCount();
        int run = 0;
        while (run < (rounds ?? 10))
        {
            run++;
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            Thread.Sleep(150);
            for (int i = 0; i < 120; i++) iteration();
            SettleCompiler();
            if (rounds == null && System.Runtime.JitInfo.GetCompiledMethodCount() == before) break;
        }
        return (run, System.Runtime.JitInfo.GetCompiledMethodCount() - first);
    }

    /// <summary>
    /// Waits, without running frames, until the runtime's background compiler has stopped
    /// optimising (no new method for a fifth of a second, 20 s at most); gives the seconds waited
    /// and the methods compiled meanwhile. Back to back, the frames a window shows over the first
    /// seconds of play take a fraction of a second, too short for that compiler to reach the frame
    /// code behind the start-up's methods: a figure taken after this is the steady frame the
    /// window has from its first seconds on.
    /// </summary>
    public static (double Seconds, long Methods) SettleCompiler()
    {
        var sw = Stopwatch.StartNew();
        long first = System.Runtime.JitInfo.GetCompiledMethodCount(), seen = first;
        while (sw.Elapsed.TotalSeconds < 20)
        {
            Thread.Sleep(200);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == seen) break;
            seen = now;
        }
        return (sw.Elapsed.TotalSeconds, seen - first);
    }

    public static string Verdict(bool ok) => ok ? "ok" : "MISSED";
}
