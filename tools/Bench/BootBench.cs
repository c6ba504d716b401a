using System.Diagnostics;
using System.Runtime;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Bench;

/// <summary>
/// The start-up on the real data, as a new game: from process start (and from world creation)
/// to the end of the preload, with every table read and every pool made, and on to the first
/// playable frame, the first one that ends with map 1 loaded and the player able to steer.
/// Frames run back to back on the fixed 1/60 s clock, so the figures are the work of the
/// start-up, not frame pacing. Run it in a fresh process each time: the compile cost of the
/// first run is part of what it measures. On a busy machine the main thread's CPU time to the
/// first playable frame is the steadier figure; the time it waited for a free core is shown too.
/// After it the frames go on until what the start leaves to the frames after it is done (the
/// start checks on their own thread, the pools' templates a few a frame), and that is shown too.
/// </summary>
public sealed class BootBench : IBenchmark
{
    public string Name => "boot";
    public string Description => "start-up on the real data: the preload (target under 0.5 s) and the first playable frame of map 1 (target under 1 s from process start), with the main thread's CPU time; [--phases: wall and CPU time of each start-up frame] [--saves DIR: a save folder kept from run to run, whose second run is a later start over data checked before]";

    private sealed class FirstError : ILogSink
    {
        public string? Text;
        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Error || (entry.Level >= LogLevel.Warning && entry.Text.StartsWith("start-up stopped", StringComparison.Ordinal))) Text ??= entry.Text;
        }
    }

    /// <summary>Map 1 is loaded, the game clock runs and the player's body takes the stick.</summary>
    private static bool Playable(World world) => Scene.IsPlayable(world) && Scene.Current!.SceneId == 1;

    private static double _lastWall, _lastCpu;

    /// <summary>One line of --phases: the wall and main-thread CPU time since the last line, and the settings writes so far.</summary>
    private static void Phase(string what)
    {
        double wall = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, cpu = CpuClock.ThreadMs();
        int writes = GameEntry.Setting?.Store.WriteCount ?? 0;
        Console.WriteLine($"boot:   {what}: {wall - _lastWall:F0} ms wall, {cpu - _lastCpu:F0} ms cpu (at {wall:F0} / {cpu:F0}), {writes} settings writes");
        _lastWall = wall;
        _lastCpu = cpu;
    }

    private static void RunFrame(World world, bool phases, ref int frames)
    {
        world.RunFrame(Measure.Frame);
        frames++;
        if (phases) Phase($"frame {frames} ({GameEntry.Procedure?.CurrentProcedure?.GetType().Name}, map {(Scene.Current is { } s ? $"{s.SceneId}{(s.IsCompelted ? " loaded" : "")}" : "none")})");
    }

    /// <summary>
    /// The frames after the first playable one until the start checks are done and every pool's
    /// template is built: how long that takes and what it costs, main thread and process, and
    /// the main thread's CPU in the longest of those frames (what the player could feel).
    /// </summary>
    private static string AfterTheStart(World world, int playableFrame)
    {
        var checks = world.GetService<StartChecks>();
        double thread0 = CpuClock.ThreadMs(), process0 = CpuClock.ProcessMs();
        int frames = 0, templates = SimplePool.Instance.UnbuiltTemplates;
        int templatesDoneAt = templates == 0 ? 0 : -1, checksDoneAt = checks.Finished ? 0 : -1;
        double longest = 0;
        int longestAt = 0;
        while ((templatesDoneAt < 0 || checksDoneAt < 0) && frames < 3600 && !world.QuitRequested)
        {
            double before = CpuClock.ThreadMs();
            world.RunFrame(Measure.Frame);
            frames++;
            if (CpuClock.ThreadMs() - before is var took && took > longest) (longest, longestAt) = (took, frames);
            if (templatesDoneAt < 0 && SimplePool.Instance.UnbuiltTemplates == 0) templatesDoneAt = frames;
            if (checksDoneAt < 0 && checks.Finished) checksDoneAt = frames;
        }
        double thread = CpuClock.ThreadMs() - thread0, process = CpuClock.ProcessMs() - process0;
        var problem = checks.Problem is { } p ? $"; the checks found: {p}" : "";
        return $"boot: after the first playable frame (frame {playableFrame}): the start checks read {checks.Checked} of {checks.Count} files on their own thread " +
               (checks.Skipped > 0 ? $"({checks.Skipped} skipped as passed for the same data at an earlier start) " : "") +
               $"in {checks.ThreadTime.TotalMilliseconds:F0} ms, done {checksDoneAt} frames later; the {templates} pool templates the first map did not use were built " +
               $"over {templatesDoneAt} frames; those {frames} frames took {thread:F0} ms of the main thread's CPU (the longest {longest:F1} ms, {longestAt} frames after it), {process:F0} ms of the process's{problem}";
    }

    public int Run(string[] args)
    {
        if (!BenchData.TryLocate("boot", args, out var store)) return 0;
        int at = Array.IndexOf(args, "--saves");
        string? kept = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        var saves = kept ?? Directory.CreateTempSubdirectory("tarrowin-bench-").FullName;
        var error = new FirstError();
        Log.AddSink(error);
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            bool phases = args.Contains("--phases");
            var sinceWorld = Stopwatch.StartNew();
            if (phases) Phase("before the world");
            var world = new World().MakeCurrent();
            GameLauncher.BootGame(world, store, new RunOptions { SaveDir = saves, NewGame = true }, ScreenDoor.Instance, installLog: false);
            if (phases) Phase("boot (first scene loaded)");
            int frames = 0;
            while (ProcedureMain.Current == null && !world.QuitRequested && frames < 10_000) RunFrame(world, phases, ref frames);
            double preloadEndSeconds = sinceWorld.Elapsed.TotalSeconds;
            double preloadThreadCpu = CpuClock.ThreadMs(), preloadProcessCpu = CpuClock.ProcessMs();
            int preloadFrames = frames;
            bool preloaded = ProcedureMain.Current != null;
            double preloadSeconds = GameEntry.Procedure?.GetProcedure<ProcedurePreload>()?.Elapsed.TotalSeconds ?? 0;
            int pools = SimplePool.Instance.Pools.Count;
            int copies = 0;
            foreach (var pool in SimplePool.Instance.Pools.Values) copies += pool.IdleCount;
            while (preloaded && !Playable(world) && !world.QuitRequested && frames < 10_000) RunFrame(world, phases, ref frames);
            bool playable = preloaded && Playable(world);
            double threadCpu = CpuClock.ThreadMs(), processCpu = CpuClock.ProcessMs();
            double threadWaited = CpuClock.ThreadWaitedMs();
            long mainThreadMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
            double mainThreadJitMs = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
            int collections = GC.CollectionCount(0), fullCollections = GC.CollectionCount(2);
            double pausedMs = GC.GetTotalPauseDuration().TotalMilliseconds, allocatedMb = GC.GetTotalAllocatedBytes() / 1e6;
            double playableSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            double worldSeconds = sinceWorld.Elapsed.TotalSeconds;
            // The next run's replay holds the start-up's code, not this run's shutdown.
            StartupProfile.Stop();
            var after = playable ? AfterTheStart(world, frames) : null;
            world.Shutdown();
            if (!preloaded)
            {
                Console.WriteLine($"boot: data not present ({error.Text ?? "the preload did not finish"})");
                return 0;
            }
            bool preloadOk = preloadEndSeconds < 0.5;
            Console.WriteLine($"boot: preload of {ProcedurePreload.DataTableNames.Count} tables and {pools} pools ({copies} idle copies made) in {preloadFrames} frames: " +
                              $"{preloadSeconds * 1000:F0} ms in the preload, {preloadEndSeconds * 1000:F0} ms from world creation (target < 500 ms) {Measure.Verdict(preloadOk)}");
            if (!playable)
            {
                Console.WriteLine($"boot: map 1 did not become playable in {frames} frames ({error.Text ?? "no map file, or the player cannot steer"})");
                return preloadOk ? 0 : 1;
            }
            bool playableOk = playableSeconds < 1.0;
            Console.WriteLine($"boot: first playable frame of map 1 at frame {frames}: {worldSeconds * 1000:F0} ms from world creation, " +
                              $"{playableSeconds * 1000:F0} ms from process start (target < 1000 ms) {Measure.Verdict(playableOk)}");
            // What is left of compiling at run time (methods the precompiled images do not hold).
            Console.WriteLine($"boot: {JitInfo.GetCompiledMethodCount()} methods compiled at run time in {JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms; " +
                              $"{mainThreadMethods} of them on the main thread before the first playable frame, in {mainThreadJitMs:F0} ms");
            Console.WriteLine($"boot: cpu to the end of the preload: main thread {preloadThreadCpu:F0} ms, process {preloadProcessCpu:F0} ms");
            Console.WriteLine($"boot: cpu to the first playable frame: main thread {threadCpu:F0} ms, process {processCpu:F0} ms");
            Console.WriteLine($"boot: {collections} garbage collections ({fullCollections} full) to the first playable frame, {pausedMs:F0} ms paused, {allocatedMb:F0} MB allocated");
            if (after != null) Console.WriteLine(after);
            if (!double.IsNaN(threadWaited)) Console.WriteLine($"boot: the main thread waited {threadWaited:F0} ms for a free core");
            return preloadOk && playableOk ? 0 : 1;
        }
        finally
        {
            Log.MinimumLevel = level;
            Log.RemoveSink(error);
            if (kept == null)
            {
                try { Directory.Delete(saves, true); } catch (IOException) { }
            }
        }
    }
}
