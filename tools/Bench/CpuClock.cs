using System.Runtime.InteropServices;

namespace Tarrowin.Bench;

/// <summary>CPU time of the calling thread and of the process (Linux clocks), for figures that hold on a busy machine.</summary>
internal static class CpuClock
{
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double Read(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;

    /// <summary>Milliseconds of CPU the calling thread has used since it began.</summary>
    public static double ThreadMs() => Read(3);

    /// <summary>Milliseconds of CPU the whole process has used since it began (every thread).</summary>
    public static double ProcessMs() => Read(2);

    /// <summary>Milliseconds the calling thread has waited, ready to run, for a core (the scheduler's figure); NaN where it is not kept.</summary>
    public static double ThreadWaitedMs()
    {
        const string file = "/proc/thread-self/schedstat";
        if (!File.Exists(file)) return double.NaN;
        var parts = File.ReadAllText(file).Split(' ');
        return parts.Length > 1 && long.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var ns) ? ns / 1e6 : double.NaN;
    }
}
