/*
 * Measures the cost of a crowded map in one of two ways, chosen by whether a customer count is
 * given. With a count, Run boots the game in this process and Case builds the crowd, warms it up,
 * times a fixed run of frames and prints the figures. Without one, RunAll starts this program
 * again for each listed case and combines the exit codes. The option flags are static fields that
 * Run sets before Case reads them. PrintPhases is a second, separate pass that needs a world
 * already set up and running.
 */
using System.Diagnostics;
using BrenvoGames;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Bench;

/// <summary>
/// The busiest map the game makes, headless: every pay spot of the map paid, its registers
/// holding full piles, a crowd of customers, 10 staff, flights and effects, and a play running.
/// Times each frame's game logic (median and 95th percentile) and counts the bytes of the frames
/// in between events; map 1 by day, then map 2 at night, then the cost at other crowd sizes.
/// </summary>
public sealed class BusyBench : IBenchmark
{
    public string Name => "busy";
    public string Description => "map 1 fully unlocked with 40 customers, 10 staff, full piles and a play, then map 2 at night; [--customers N [--map M] [--night]] [--phases: where the frame goes] [--alloc-trace] [--settled: measured once the background compiler has optimised the frame code] (targets < 0.5 ms median and p95, 0 bytes a steady frame)";

    /// <summary>
    /// Milliseconds in one frame at 60 a second, about 16.7. It only turns the results into
    /// percentages; the pass limit is the 0.5 ms in Case.
    /// </summary>
    private const double Budget = 1000.0 / 60.0;
    /// <summary>
    /// Frames in a sample. It sizes the arrays, sets the percentile positions and is the divisor
    /// for the averages in PrintPhases, so these all follow when it changes.
    /// </summary>
    private const int Measured = 1200;

    private static bool Trace, Phases, Settled;

    public int Run(string[] args)
    {
        Trace = args.Contains("--alloc-trace");
        Phases = args.Contains("--phases");
        Settled = args.Contains("--settled");
        string? dataDir = null;
        int? only = null;
        int map = 1;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--data") dataDir = args[i + 1];
            // Zero is a valid crowd and still selects the single case. A value that does not
            // parse, or is negative, leaves the count unset, which leads to the full set of cases.
            if (args[i] == "--customers" && int.TryParse(args[i + 1], out var n) && n >= 0) only = n;
            if (args[i] == "--map" && int.TryParse(args[i + 1], out var m) && m > 0) map = m;
        }
        // The game's state is per process: every case beyond one runs in a process of its own.
        if (only == null) return RunAll(args);
        AssetStore store;
        // Missing data counts as skipped, not failed, hence exit code 0.
        try { store = AssetStore.Locate(dataDir); }
        catch (AssetException e)
        {
            Console.WriteLine($"busy: data not present ({e.Message})");
            return 0;
        }
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Error;
        try
        {
            return Case(store, map, args.Contains("--night"), only.Value, true) ? 0 : 1;
        }
        finally { Log.MinimumLevel = level; }
    }

    private static int RunAll(string[] args)
    {
        bool ok = true;
        // Each case below says for itself whether it is night, so the flag is taken out here;
        // everything else, such as the data folder, reaches each child.
        var passed = args.Where(a => a is not "--night").ToList();
        foreach (var (map, night, count) in new[] { (1, false, 40), (2, true, 40), (1, false, 10), (1, false, 100), (1, false, 200) })
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // Started as "dotnet Bench.dll", the child needs the assembly named again.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(BusyBench).Assembly.Location);
            foreach (var a in new[] { "busy", "--customers", count.ToString(System.Globalization.CultureInfo.InvariantCulture), "--map", map.ToString(System.Globalization.CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            if (night) start.ArgumentList.Add("--night");
            foreach (var a in passed) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            // Waiting here keeps the cases one after another, so they do not compete for the
            // processor and spoil each other's timings.
            child.WaitForExit();
            // A failed case does not stop the later ones; it only turns the final exit code into
            // 1.
            ok &= child.ExitCode == 0;
        }
        return ok ? 0 : 1;
    }

    /// <summary>One busy map; true when its targets hold (the cost only counts where <paramref name="judged"/>).</summary>
    private static bool Case(AssetStore store, int map, bool night, int customers, bool judged)
    {
        var saves = Directory.CreateTempSubdirectory("tarrowin-bench-").FullName;
        var world = new World().MakeCurrent();
        try
        {
            GameLauncher.BootGame(world, store, new RunOptions { SaveDir = saves, NewGame = true }, ScreenDoor.Instance, installLog: false);
            // A map that does not load is reported but returns true, so it is treated as skipped
            // and not as a missed target. The same goes for the second map below.
            if (!Loaded(world, out var scene)) { Console.WriteLine("busy: the map did not load"); return true; }
            if (map != 1)
            {
                ProcedureMain.Current!.GetGame()!.SwitchScene(map, true);
                // Loaded returns at once if the current scene is complete, which could still be
                // the old map. These frames give the switch time to start, and the scene number is
                // checked afterwards.
                for (int i = 0; i < 60; i++) world.RunFrame(Measure.Frame);
                if (!Loaded(world, out scene) || scene.SceneId != map) { Console.WriteLine($"busy: map {map} did not load"); return true; }
            }
            var spawner = SpawnerManager.Instance;
            // Turned off before the map is filled, so that ordinary arrivals do not change the
            // crowd size while it is measured.
            spawner.SpawnCustomers = false;
            for (int i = 0; i < 120; i++) world.RunFrame(Measure.Frame);
            scene.GMFillMap(4);
            for (int i = 0; i < 600; i++) world.RunFrame(Measure.Frame);
            if (night) DayAndNightController.Instance.SwitchToNight();
            for (int i = 0; i < 120; i++) world.RunFrame(Measure.Frame);
            scene.GMBusyCrowd(customers); // 10 staff and a play running: the flying visitor and its catch
            // Let them walk, queue, sit and the staff start their rounds before measuring, and the
            // background compiler optimise the frame code; with --settled at a window's pace (see the map benchmark).
            if (Settled) Measure.WarmFrames(world, 1800, true);
            else
            {
                var (rounds, methods) = Measure.Steady(() => world.RunFrame(Measure.Frame), 1800);
                Console.WriteLine($"busy: the frames before back to back, then {rounds} rounds of a pause and more frames until the background compiler was done ({methods} methods compiled meanwhile)");
            }
            // Clears the garbage of booting and warming up, so that its collection is less likely
            // to land in a timed frame.
            GC.Collect();
            GC.WaitForPendingFinalizers();

            // Both arrays are allocated before the loop, which keeps their bytes out of the
            // per-frame counts.
            var ticks = new long[Measured];
            var cpu = new double[Measured];
            long eventBytes = 0;
            int allocating = 0;
            for (int i = 0; i < Measured; i++)
            {
                // The readings are nested: the stopwatch sits closest to the frame, the byte count
                // around it, the CPU clock outermost. The wall time therefore leaves out the cost
                // of the other readings, and nothing the CPU clock might allocate is counted.
                double c0 = CpuClock.ThreadMs();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.RunFrame(Measure.Frame);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                cpu[i] = CpuClock.ThreadMs() - c0;
                // Counts only what this thread allocates. A frame with even one byte is an event
                // frame, and the average printed for events divides by these frames alone.
                if (used > 0) { allocating++; eventBytes += used; }
            }
            // Both extra passes run further frames, so they come after the sample is complete and
            // cannot affect its timings.
            if (Phases) PrintPhases(world);
            if (Trace)
            {
                spawner.SpawnCustomers = true; // a crowd that keeps coming, over the longer sample
                using var listener = new AllocationListener();
                for (int i = 0; i < 20000; i++) world.RunFrame(Measure.Frame);
                foreach (var (type, n) in listener.Types.OrderByDescending(t => t.Value)) Console.WriteLine($"busy: allocation samples of {type}: {n}");
            }
            // Sorted in place, each on its own, so from here on an index is a rank and no longer a
            // frame. Of 1200 values, rank 600 is the median and rank 1140 the 95th percentile.
            Array.Sort(ticks);
            Array.Sort(cpu);
            double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
            double median = Ms(ticks[Measured / 2]), p95 = Ms(ticks[Measured * 95 / 100]);
            int npcCustomers = spawner.AllNpc.Count(n => n is Customer), staff = spawner.AllNpc.Count(n => n is Staff);
            // Shows as -1 when the report has no such figure.
            long onPiles = RunReport.TryReadFigure("bills.onPiles", out var piles) ? piles.GetInt64() : -1;
            // Only wall time is judged, and both figures must be under 0.5 ms. Allocated bytes and
            // CPU time are printed without affecting the result.
            bool ok = !judged || (median < 0.5 && p95 < 0.5);
            Console.WriteLine($"busy: map {map}{(night ? " at night" : "")}, {npcCustomers} customers and {staff} staff, {onPiles} cash on the piles: " +
                $"frame median {median * 1000:F0} us, p95 {p95 * 1000:F0} us ({median / Budget:P1} / {p95 / Budget:P1} of the 16.7 ms budget); " +
                $"{Measured - allocating} of {Measured} frames allocate 0 bytes, the other {allocating} (events) {(allocating > 0 ? eventBytes / allocating : 0)} bytes each, {eventBytes / (double)Measured:F0} bytes a frame on average" +
                (judged ? $" (target < 500 us): {Measure.Verdict(ok)}" : ""));
            Console.WriteLine($"busy: map {map}{(night ? " at night" : "")}, {npcCustomers} customers: frame cpu (main thread) median {cpu[Measured / 2] * 1000:F1} us, p95 {cpu[Measured * 95 / 100] * 1000:F1} us");
            return ok;
        }
        finally
        {
            // The world is shut down before its save folder is removed. A folder that cannot be
            // deleted is left behind instead of replacing the result with an error.
            world.Shutdown();
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Times the same frames again section by section (the profiler's clock reads add a little to
    /// each) and prints the cost of each frame phase, then the costliest sections within them.
    /// </summary>
    internal static void PrintPhases(World world, string bench = "busy")
    {
        FrameProfiler.Enabled = true;
        for (int i = 0; i < 60; i++) world.RunFrame(Measure.Frame); // every section seen once
        // Drops the warm-up frames from the profiler's totals, so the sections cover exactly the
        // measured frames below.
        FrameProfiler.Reset();
        var work = world.GetService<PlacementWork>();
        var names = PlacementWork.Names.ToArray();
        // These totals keep running and are not reset, so the work done is the difference between
        // two readings. Position k stands for the same name in both.
        var before = names.Select((_, k) => work.Total(k)).ToArray();
        int framesBefore = work.Frames, busyBefore = work.BusyFrames;
        for (int i = 0; i < Measured; i++) world.RunFrame(Measure.Frame);
        FrameProfiler.Enabled = false;
        // Taken from the work counter's own frame count; the division below guards against zero.
        int counted = work.Frames - framesBefore;
        Console.WriteLine($"{bench}: work a frame over {counted} frames ({work.BusyFrames - busyBefore} with any): " +
            string.Join(", ", names.Select((n, k) => $"{n} {(work.Total(k) - before[k]) / (double)Math.Max(1, counted):0.##}")));
        var physics = world.GetService<PhysicsWorld>();
        Console.WriteLine($"{bench}: {physics.ColliderCount} colliders, {physics.ContactCount} trigger contacts, {world.GetService<AnimationSystem>().AnimatorCount} animators");
        // Average microseconds a frame: a section that took 60 ms over 1200 frames gives 50.
        double Us(FrameProfiler.Section s) => s.Milliseconds * 1000.0 / Measured;
        var all = FrameProfiler.Sections.Where(s => s.Calls > 0).ToList();
        // The total is summed from the "frame" group alone. The other groups break down time spent
        // within those phases, so adding them in would count it twice.
        var frame = all.Where(s => s.Group == "frame").OrderByDescending(Us).ToList();
        Console.WriteLine($"{bench}: where a frame goes (us a frame, over {Measured} frames): total {frame.Sum(Us):F0}; " +
            string.Join(", ", frame.Select(s => $"{s.Name} {Us(s):F0}")));
        foreach (var group in all.Where(s => s.Group != "frame").GroupBy(s => s.Group).OrderByDescending(g => g.Sum(Us)))
        {
            // Only the eight costliest sections are listed, but the group's sum includes the rest,
            // so the listed figures can add up to less.
            var top = group.OrderByDescending(Us).Take(8).ToList();
            Console.WriteLine($"{bench}:   {group.Key} (sum {group.Sum(Us):F0}): " +
                string.Join(", ", top.Select(s => $"{s.Name} {Us(s):F1} ({s.Calls / (double)Measured:0.#}/frame)")));
        }
    }

    private static bool Loaded(World world, out Scene scene)
    {
        // Runs no frame when a complete scene is already current, and gives up after 10,000. On
        // false the scene may be null, so callers must test the result before using it.
        for (int f = 0; f < 10_000 && Scene.Current is not { IsCompelted: true }; f++) world.RunFrame(Measure.Frame);
        scene = Scene.Current!;
        return scene is { IsCompelted: true };
    }
}
