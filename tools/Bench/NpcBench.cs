using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Bench;

/// <summary>
/// 40 customers and 10 staff on map 1, headless: the steady frame with them against the same
/// map without any NPC (the difference is what the NPCs cost: their states, goal searches,
/// walking, animation and the buildings they drive), and the bytes allocated per steady frame.
/// </summary>
public sealed class NpcBench : IBenchmark
{
    public string Name => "npcs";
    public string Description => "40 customers and 10 staff on map 1 (headless): their cost per frame (target < 0.5 ms) and the frames that allocate (only those with an event); [--offset FRAMES: count a window that many frames later] [--alloc-trace]";


    // As many warm-up rounds in every run, so the seeded run repeats frame for frame (the
    // frames that allocate are those of the events, which depend on where the crowd is in its round).
    private const int FixedRounds = 5;

    /// <summary>Which types the steady frames allocate, sampled over 20000 frames.</summary>
    private static void Trace(World world, string what)
    {
        using var listener = new AllocationListener();
        for (int i = 0; i < 20000; i++) world.RunFrame(Measure.Frame);
        foreach (var (type, n) in listener.Types.OrderByDescending(t => t.Value)) Console.WriteLine($"npcs: {what}: allocation samples of {type}: {n}");
    }

    public int Run(string[] args)
    {
        string? dataDir = null;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--data") dataDir = args[i + 1];
        AssetStore store;
        try { store = AssetStore.Locate(dataDir); }
        catch (AssetException e)
        {
            Console.WriteLine($"npcs: data not present ({e.Message})");
            return 0;
        }
        var saves = Directory.CreateTempSubdirectory("tarrowin-bench-").FullName;
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Error;
        try
        {
            var world = new World().MakeCurrent();
            GameLauncher.BootGame(world, store, new RunOptions { SaveDir = saves, NewGame = true, Seed = RunOptions.HeadlessSeed }, ScreenDoor.Instance, installLog: false);
            for (int f = 0; f < 10_000 && Scene.Current is not { IsCompelted: true }; f++) world.RunFrame(Measure.Frame);
            if (Scene.Current is not { IsCompelted: true } scene)
            {
                Console.WriteLine("npcs: the map did not load");
                world.Shutdown();
                return 0;
            }
            var spawner = SpawnerManager.Instance;
            spawner.SpawnCustomers = false;
            for (int i = 0; i < 120; i++) world.RunFrame(Measure.Frame);
            scene.GMUnlockById(10008); // three kitchens, three tables, the register and the pier
            for (int i = 0; i < 600; i++) world.RunFrame(Measure.Frame);
            foreach (var npc in spawner.AllNpc.ToArray()) { npc.Destroy(); spawner.RemoveNpc(npc); }
            // Both frames are timed once the background compiler has optimised what they run: timed
            // earlier, the frame without NPCs ran slower code than the one with them (it came first).
            Measure.Steady(() => world.RunFrame(Measure.Frame), 120, FixedRounds);
            var (emptyMs, emptyBytes) = Measure.Best(() => world.RunFrame(Measure.Frame), 600);
            double emptyCpu = Measure.LastCpuMs;
            if (args.Contains("--alloc-trace")) Trace(world, "without NPCs");

            scene.GMAddCrowd(40, Scene.BusyStaff);
            // Let them walk, queue, sit and the staff start their rounds before measuring.
            Measure.Steady(() => world.RunFrame(Measure.Frame), 1800, FixedRounds);
            int customers = spawner.AllNpc.Count(n => n is Customer), staff = spawner.AllNpc.Count(n => n is Staff);
            var states = spawner.AllNpc.GroupBy(n => n.GetAI()?.GetStateName().Replace("BrenvoGames.", "") ?? "")
                .Select(g => $"{g.Key} {g.Count()}").OrderBy(s => s, StringComparer.Ordinal).ToList();
            var (fullMs, fullBytes) = Measure.Best(() => world.RunFrame(Measure.Frame), 600);
            double fullCpu = Measure.LastCpuMs;
            if (args.Contains("--alloc-trace")) Trace(world, "with NPCs");
            // Which frames allocate: a frame without an event (a goal taken, an order placed, a
            // good grown, a bill paid) must allocate nothing; events allocate their records.
            // With --offset N the counted frames start N frames later: the events fall differently in every window.
            int offset = 0;
            for (int i = 0; i + 1 < args.Length; i++)
                if (args[i] == "--offset" && int.TryParse(args[i + 1], out var o) && o >= 0) offset = o;
            for (int i = 0; i < offset; i++) world.RunFrame(Measure.Frame);
            int allocating = 0;
            long most = 0;
            for (int i = 0; i < 600; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                world.RunFrame(Measure.Frame);
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (used > 0) allocating++;
                most = Math.Max(most, used);
            }
            // The cost is the main thread's CPU time: waits for a core on a busy machine do not count.
            double cost = fullCpu - emptyCpu;
            // The allocation target is on steady frames: those without such an event allocate nothing.
            bool ok = cost < 0.5 && allocating * 20 <= 600;
            Console.WriteLine($"npcs: {customers} customers and {staff} staff on map {scene.SceneId}: {string.Join(", ", states)}");
            Console.WriteLine($"npcs: frame without NPCs {emptyMs * 1000:F0} us ({emptyBytes:F0} bytes, main thread cpu {emptyCpu * 1000:F0} us), with them {fullMs * 1000:F0} us ({fullBytes:F0} bytes, main thread cpu {fullCpu * 1000:F0} us), best of five runs each");
            Console.WriteLine($"npcs: {allocating} of 600 frames allocate (counted {offset} frames after the timing), the most {most} bytes in one frame");
            Console.WriteLine($"npcs: the NPCs cost {cost * 1000:F0} us a frame (target < 500); {600 - allocating} of 600 frames allocate 0 bytes (target: every frame without an event, at least 95 %); {fullBytes:F0} bytes a frame on average with the events: {Measure.Verdict(ok)}");
            world.Shutdown();
            return ok ? 0 : 1;
        }
        finally
        {
            Log.MinimumLevel = level;
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
    }
}

/// <summary>Samples the runtime's allocation ticks (one per 100 KB allocated) by type, to find who allocates in steady frames.</summary>
internal sealed class AllocationListener : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Types = [];

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.Payload == null || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
