using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarrowin.Engine.Diagnostics;

/// <summary>The kinds of things a host makes outside the managed heap and must give back.</summary>
public enum NativeKind
{
    Texture,
    FontAtlas,
    Mesh,
    RenderTarget,
    Sound,
}

/// <summary>
/// What the host holds outside the managed heap, counted where it is made and where it is given
/// back: how many of each kind are alive, the bytes they hold (as the host works them out from
/// their sizes; the driver's own copies and padding are not seen), how many were ever made, and
/// the most alive at once. A leak shows as a count that keeps rising; a cache that throws away
/// and makes again shows as made far above alive. A headless run makes none, so its counts stay
/// 0. The process's resident memory is sampled beside them once a minute of the frame clock by
/// the runner (<see cref="ProcessSamples"/>).
/// </summary>
public static class NativeResources
{
    private static readonly int KindCount = Enum.GetValues<NativeKind>().Length;
    private static readonly long[] Alive = new long[KindCount];
    private static readonly long[] Bytes = new long[KindCount];
    private static readonly long[] Ever = new long[KindCount];
    private static readonly long[] Most = new long[KindCount];

    /// <summary>The report names of the kinds, in the order of <see cref="NativeKind"/>.</summary>
    private static readonly string[] Names = ["textures", "fontAtlases", "meshes", "renderTargets", "sounds"];

    /// <summary>Notes that one thing of a kind was made, holding about this many bytes.</summary>
    public static void Made(NativeKind kind, long bytes)
    {
        int k = (int)kind;
        long alive = Interlocked.Increment(ref Alive[k]);
        Interlocked.Add(ref Bytes[k], bytes);
        Interlocked.Increment(ref Ever[k]);
        long most;
        while (alive > (most = Interlocked.Read(ref Most[k])) && Interlocked.CompareExchange(ref Most[k], alive, most) != most) { }
    }

    /// <summary>Notes that one thing of a kind, made with <see cref="Made"/> with these bytes, was given back.</summary>
    public static void Freed(NativeKind kind, long bytes)
    {
        int k = (int)kind;
        Interlocked.Decrement(ref Alive[k]);
        Interlocked.Add(ref Bytes[k], -bytes);
    }

    /// <summary>Notes that a thing of a kind now holds <paramref name="delta"/> bytes more (a buffer that grew).</summary>
    public static void Resized(NativeKind kind, long delta) => Interlocked.Add(ref Bytes[(int)kind], delta);

    public static long Count(NativeKind kind) => Interlocked.Read(ref Alive[(int)kind]);
    public static long ByteCount(NativeKind kind) => Interlocked.Read(ref Bytes[(int)kind]);
    public static long MadeCount(NativeKind kind) => Interlocked.Read(ref Ever[(int)kind]);

    /// <summary>The bytes of every kind together.</summary>
    public static long TotalBytes
    {
        get
        {
            long sum = 0;
            for (int k = 0; k < KindCount; k++) sum += Interlocked.Read(ref Bytes[k]);
            return sum;
        }
    }

    // ---- the process ----

    /// <summary>The frame-clock minute from which <c>rssGrowth</c> is measured: the start-up and the first loads lie before it.</summary>
    public const double GrowthFromMinute = 5;

    /// <summary>The run report's figure "native", with a run's samples of the process.</summary>
    public static Dictionary<string, object> Figure(ProcessSamples samples)
    {
        var figure = new Dictionary<string, object>();
        for (int k = 0; k < KindCount; k++)
            figure[Names[k]] = new Dictionary<string, long>
            {
                ["count"] = Interlocked.Read(ref Alive[k]),
                ["kb"] = Interlocked.Read(ref Bytes[k]) / 1024,
                ["made"] = Interlocked.Read(ref Ever[k]),
                ["most"] = Interlocked.Read(ref Most[k]),
            };
        var (inUse, free) = Malloc();
        using (var self = Process.GetCurrentProcess())
        {
            figure["rssKb"] = Environment.WorkingSet / 1024;
            figure["peakRssKb"] = self.PeakWorkingSet64 / 1024;
        }
        figure["heapKb"] = GC.GetTotalMemory(false) / 1024;
        figure["mallocInUseKb"] = inUse / 1024;
        figure["mallocFreeKb"] = free / 1024;
        figure["rssGrowth"] = samples.RssGrowth();
        figure["minutes"] = samples.Figure();
        return figure;
    }

    // ---- the C library's heap (glibc) ----

    // glibc's mallinfo2: every field a size_t. Other C libraries lack it; their figures read 0.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    private static bool _noMallinfo = !OperatingSystem.IsLinux();

    /// <summary>
    /// The C heap's bytes in use (mapped blocks included) and the bytes it holds free, which the
    /// process keeps resident until they are given back: a rise of the second with the first flat
    /// is fragmentation, not a leak.
    /// </summary>
    internal static (long InUse, long Free) Malloc()
    {
        if (_noMallinfo) return (0, 0);
        try
        {
            var m = MallInfo();
            return ((long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noMallinfo = true;
            return (0, 0);
        }
    }
}

/// <summary>A run's looks at the process, once a minute of the frame clock and at the end (the runner takes them).</summary>
public sealed class ProcessSamples
{
    /// <summary>One look: the minute of the frame clock, resident and managed memory, what the native kinds hold, and the C heap.</summary>
    public readonly record struct Sample(double Minute, long RssKb, long HeapKb, long NativeKb, long MallocInUseKb, long MallocFreeKb);

    private readonly List<Sample> _samples = [];

    public IReadOnlyList<Sample> All => _samples;

    /// <summary>Looks at the process now, at this minute of the frame clock.</summary>
    public void Take(double minute)
    {
        var (inUse, free) = NativeResources.Malloc();
        _samples.Add(new Sample(Math.Round(minute, 2), Environment.WorkingSet / 1024, GC.GetTotalMemory(false) / 1024,
            NativeResources.TotalBytes / 1024, inUse / 1024, free / 1024));
    }

    /// <summary>
    /// The change of resident memory from the first sample at or after
    /// <see cref="NativeResources.GrowthFromMinute"/> to the last, as a fraction of the first (0.03
    /// is 3 %); 0 with fewer than two such samples.
    /// </summary>
    public double RssGrowth()
    {
        int first = _samples.FindIndex(s => s.Minute >= NativeResources.GrowthFromMinute);
        if (first < 0 || first == _samples.Count - 1 || _samples[first].RssKb == 0) return 0;
        return Math.Round((_samples[^1].RssKb - _samples[first].RssKb) / (double)_samples[first].RssKb, 4);
    }

    internal Dictionary<string, double>[] Figure() => [.. _samples.Select(s => new Dictionary<string, double>
    {
        ["minute"] = s.Minute,
        ["rssKb"] = s.RssKb,
        ["heapKb"] = s.HeapKb,
        ["nativeKb"] = s.NativeKb,
        ["mallocInUseKb"] = s.MallocInUseKb,
        ["mallocFreeKb"] = s.MallocFreeKb,
    })];
}
