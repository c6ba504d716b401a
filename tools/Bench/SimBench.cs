/*
 * Fills one World with a walled map, triggers and walking agents, then times how its physics and
 * navigation systems cope. Run takes both systems out of the world and puts them back inside Timed
 * wrappers, while the Wanderers behaviour hands out destinations and times itself into a third
 * clock. Navigation cost is therefore the sum of two clocks, which Run reads before and after each
 * frame. After a warm-up and a reset come three phases: steady frames, re-planning bursts and
 * direct path queries. The exit code depends on the steady phase alone; the other two are only
 * reported.
 */
using System.Diagnostics;
using System.Numerics;
using Tarrowin.Engine.Navigation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Bench;

/// <summary>
/// The simulation facilities under a map-sized load: 200 agents walking to random points of a
/// 60 x 60 m map with obstacles, and 1,000 colliders (the floor, 499 obstacles, the agents'
/// 200 capsules and 300 trigger volumes). Physics is timed per fixed step, navigation per
/// frame (the agents' walk plus the path queries of agents that arrived), its worst frame,
/// bursts in which every agent asks for a new path in the same frame (spread over frames by
/// the search budget), and path queries on their own.
/// </summary>
public sealed class SimBench : IBenchmark
{
    public string Name => "sim";
    public string Description => "physics per step, navigation per frame, re-planning bursts and path queries: 200 agents, 1,000 colliders, 300 triggers ([frames] [--budget cells, 0 for none])";

    private const float MapSize = 60f;
    private const int Agents = 200, Obstacles = 499, Triggers = 300;

    /// <summary>
    /// Sits on each trigger volume and counts its enter, stay and exit callbacks together. The
    /// count is static, so the 300 instances share it and Run has to clear it after the warm-up.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public static long Calls;
        protected override void OnTriggerEnter(Collider other) => Calls++;
        protected override void OnTriggerStay(Collider other) => Calls++;
        protected override void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>Sends every agent at rest to a new random point, as the game's states do on arrival.</summary>
    private sealed class Wanderers : Behaviour
    {
        public NavigationAgent[] All = [];
        public Random Random = new(3);
        /// <summary>
        /// Must be set, together with All, before the first frame runs, because Update writes to it
        /// without a null check.
        /// </summary>
        public Clock Clock = null!;
        /// <summary>
        /// Counts requests, not updates: one update may make none or 200. Run divides the clock by
        /// this to get the cost of one request.
        /// </summary>
        public long Queries;
        /// <summary>When set, every agent re-plans in the next update.</summary>
        public bool Burst;

        /// <summary>
        /// Both the time and the bytes cover the whole loop, so looking over agents that need
        /// nothing is part of the measured cost.
        /// </summary>
        protected override void Update()
        {
            long start = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // Copied and cleared at once, so a burst lasts exactly one update and later frames
            // fall back to the normal rule.
            bool burst = Burst;
            Burst = false;
            foreach (var agent in All)
            {
                // Outside a burst an agent is left alone while its path is still being computed or
                // while it is moving along one. An agent without a path, or one that has a path
                // but stands still, gets a new destination.
                if (!burst && (agent.PathPending || (agent.HasPath && agent.Velocity != Vector3.Zero))) continue;
                agent.SetDestination(RandomPoint(Random));
                Queries++;
            }
            Clock.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Clock.Add(Stopwatch.GetTimestamp() - start);
        }
    }

    /// <summary>Adds up measured intervals.</summary>
    private class Clock
    {
        /// <summary>
        /// Raw Stopwatch ticks, kept as integers so that adding many short intervals loses nothing;
        /// Ms converts only when read.
        /// </summary>
        public long Ticks;
        /// <summary>
        /// The number of intervals added: fixed steps for the physics clock, updates for the
        /// re-plan clock.
        /// </summary>
        public long Runs;
        /// <summary>
        /// Filled by the callers directly, since Add takes only time.
        /// </summary>
        public long Bytes;
        public void Add(long ticks) { Ticks += ticks; Runs++; }
        public void Reset() { Ticks = 0; Runs = 0; Bytes = 0; }
        /// <summary>
        /// Ticks divided by ticks per second, in milliseconds: at a frequency of 10,000,000, 25,000
        /// ticks are 2.5 ms.
        /// </summary>
        public double Ms => Ticks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Wraps a frame system and adds up the time it takes.</summary>
    private sealed class Timed(IFrameSystem inner) : Clock, IFrameSystem
    {
        /// <summary>
        /// Runs the wrapped system between two readings of the clock and of this thread's
        /// allocation counter. Bytes allocated on other threads are not counted.
        /// </summary>
        public void Run(World world)
        {
            long start = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            inner.Run(world);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Add(Stopwatch.GetTimestamp() - start);
        }
    }

    /// <summary>
    /// NextSingle lies in [0, 1), so x and z fall in [-30, 30): a draw of 0.75 gives 15. Each call
    /// draws twice, x first, so an extra call shifts every later position taken from the same
    /// seeded generator.
    /// </summary>
    private static Vector3 RandomPoint(Random r) =>
        new((r.NextSingle() - 0.5f) * MapSize, 0, (r.NextSingle() - 0.5f) * MapSize);

    public int Run(string[] args)
    {
        // Takes the first argument only if it is a positive whole number. With "--budget 0" as the
        // only arguments the parse fails and 1,200 frames are run.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 1200;
        // "--budget N": the search budget per frame (0: none, every request computed at once).
        long? budget = null;
        // Zero is turned into long.MaxValue, which the report below recognises as "no budget".
        // Negative or unreadable numbers are skipped, and a later valid pair replaces an earlier
        // one.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--budget" && long.TryParse(args[i + 1], out long b) && b >= 0) budget = b == 0 ? long.MaxValue : b;
        var world = new World().MakeCurrent();
        // The seeds are fixed (11 here, 3 for the wanderers, 5 for the path queries), so each run
        // draws the same points and its figures can be compared with the last.
        var random = new Random(11);
        var map = new SceneObject("Map");

        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer("Ground") };
        floor.Transform.SetParent(map.Transform);
        // Half the box's height of 1 below zero, so the top of the floor is at y = 0, where
        // RandomPoint puts its points.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(MapSize, 1, MapSize);

        for (int i = 0; i < Obstacles; i++)
        {
            var o = new SceneObject("Obstacle" + i);
            o.Transform.SetParent(map.Transform);
            // Raised by half the obstacle's height of 1.5, so that it stands on the floor.
            o.Transform.Position = RandomPoint(random) + new Vector3(0, 0.75f, 0);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f + random.NextSingle() * 1.6f, 1.5f, 0.4f + random.NextSingle() * 0.8f);
        }

        var sw = Stopwatch.StartNew();
        // Built from the map's children, which are the floor and the obstacles. Triggers and
        // agents are created later and without a parent, so they leave no holes in the grid.
        var grid = NavigationGrid.Build(map.Transform, new NavigationBuildSettings { CellSize = 0.2f, AgentRadius = 0.25f });
        double buildMs = sw.Elapsed.TotalMilliseconds;
        var nav = world.GetService<NavigationService>();
        nav.Grid = grid;
        // Without the option the service keeps the budget it came with.
        if (budget is { } cells) nav.SearchBudgetPerFrame = cells;

        for (int i = 0; i < Triggers; i++)
        {
            var t = new SceneObject("Trigger" + i);
            t.Transform.Position = RandomPoint(random) + new Vector3(0, 0.5f, 0);
            // Even numbers get a box and odd ones a sphere, 150 of each, so both shapes are tested
            // against the agents' capsules.
            if (i % 2 == 0) t.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1, 1.5f);
            else t.AddComponent<SphereCollider>().Radius = 0.8f;
            t.GetComponent<Collider>()!.IsTrigger = true;
            t.AddComponent<Counter>();
        }

        var agents = new NavigationAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var a = new SceneObject("Agent" + i) { Layer = Layers.NameToLayer("NPC") };
            a.Transform.Position = RandomPoint(random);
            var capsule = a.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.6f;
            // Half the height of 1.6, which puts the bottom of the capsule at the agent's own
            // position on the floor.
            capsule.Center = new Vector3(0, 0.8f, 0);
            var agent = a.AddComponent<NavigationAgent>();
            agent.Speed = 2.8f;
            agent.StoppingDistance = 0.17f;
            agents[i] = agent;
        }

        var physics = world.GetService<PhysicsWorld>();
        var physicsClock = new Timed(physics);
        var navClock = new Timed(nav);
        // The plain systems must go before the wrapped ones are added; otherwise each would run
        // twice per frame and only one of the runs would be timed.
        world.RemoveSystem(physics);
        world.RemoveSystem(nav);
        world.AddSystem(FramePhase.FixedStep, 0, physicsClock);
        world.AddSystem(FramePhase.AfterTasks, NavigationService.FrameOrder, navClock);
        var replanClock = new Clock();
        var driver = new SceneObject("Driver").AddComponent<Wanderers>();
        driver.All = agents;
        driver.Clock = replanClock;

        const float dt = Measure.Frame;
        // A long warm-up (a few seconds): the JIT recompiles hot methods in tiers, and a short
        // one would time the early, slower code rather than the steady state. A fixed number
        // of frames keeps runs repeatable.
        for (int i = 0; i < 3000; i++) world.RunFrame(dt);
        // Drops everything the warm-up added. All three clocks, the query count and the callback
        // count have to start from the same moment, because the report divides one by another.
        physicsClock.Reset(); navClock.Reset(); replanClock.Reset();
        driver.Queries = 0;
        Counter.Calls = 0;
        // Clears out the garbage of the set-up and the warm-up, so that its collection does not
        // fall into the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Allocated before the byte counter is read, so the array itself does not count as
        // allocation per frame.
        var frameTicks = new long[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // The clocks only ever grow here, so one frame's navigation time is the difference of
            // their sum before and after it.
            long navBefore = navClock.Ticks + replanClock.Ticks;
            world.RunFrame(dt);
            frameTicks[i] = navClock.Ticks + replanClock.Ticks - navBefore;
        }
        // Covers everything RunFrame allocates on this thread, which is more than the three clocks
        // see between them.
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        // Divided by fixed steps, not frames, as the two counts can differ; the Max avoids a
        // division by zero.
        double physicsMs = physicsClock.Ms / Math.Max(1, physicsClock.Runs);
        // These averages are taken before the bursts because the same clocks go on counting
        // through them.
        double navMs = (navClock.Ms + replanClock.Ms) / frames;
        double navPeakReplanMs = replanClock.Ms / Math.Max(1, driver.Queries);
        // The worst frame is easily a scheduling hiccup on a busy machine; the 99th percentile is steadier.
        Array.Sort(frameTicks);
        double worstFrameMs = frameTicks[^1] * 1000.0 / Stopwatch.Frequency;
        // The array is sorted in ascending order: with 1,200 frames this is index 1188, which
        // leaves 11 slower frames above it.
        double p99FrameMs = frameTicks[Math.Min(frames - 1, frames * 99 / 100)] * 1000.0 / Stopwatch.Frequency;

        // Bursts: every agent asks for a new path in one frame; the frames until none is pending.
        const int bursts = 10;
        long burstWorst = 0, burstTicks = 0;
        int burstFrames = 0;
        for (int b = 0; b < bursts; b++)
        {
            driver.Burst = true;
            // At least one frame must run before the pending test, since the agents only ask for
            // paths when Update sees the flag.
            do
            {
                long navBefore = navClock.Ticks + replanClock.Ticks;
                world.RunFrame(dt);
                long spent = navClock.Ticks + replanClock.Ticks - navBefore;
                burstWorst = Math.Max(burstWorst, spent);
                burstTicks += spent;
                // Counts the frames until no agent is waiting, so requests from agents that arrive
                // meanwhile can lengthen a burst.
                burstFrames++;
            } while (agents.Any(a => a.PathPending));
            // Half a minute's worth of nothing is not needed here: 30 frames let the agents walk
            // on before the next burst, and they are left out of the burst figures.
            for (int i = 0; i < 30; i++) world.RunFrame(dt);
        }
        double burstWorstMs = burstWorst * 1000.0 / Stopwatch.Frequency;
        double burstMs = burstTicks * 1000.0 / Stopwatch.Frequency / bursts;

        // Path queries alone, between random points.
        var path = new NavigationPath();
        var qr = new Random(5);
        // Untimed queries to warm up this code path. The calls go straight to the service, past
        // the Timed wrapper, and reuse one path object.
        for (int i = 0; i < 200; i++) nav.CalculatePath(RandomPoint(qr), RandomPoint(qr), path);
        const int queries = 3000;
        int partial = 0;
        double corners = 0, work = 0;
        sw.Restart();
        for (int i = 0; i < queries; i++)
        {
            if (nav.CalculatePath(RandomPoint(qr), RandomPoint(qr), path) == NavigationPathStatus.Partial) partial++;
            corners += path.CornerCount;
            // Read straight after each query, as it describes only the latest one.
            work += nav.LastQueryWork;
        }
        double queriesPerSecond = queries / sw.Elapsed.TotalSeconds;
        double nsPerWork = sw.Elapsed.TotalMilliseconds * 1e6 / Math.Max(1, work);

        // The byte limit is below 1 rather than equal to 0 because the figure is an average: a few
        // stray bytes over 1,200 frames still pass.
        bool physicsOk = physicsMs < 0.5, navOk = navMs < 0.3, allocOk = bytesPerFrame < 1;
        Console.WriteLine($"sim: map 60 x 60 m, grid {grid.Width} x {grid.Depth} cells of 0.2 m ({grid.WalkableCellCount} walkable, {grid.RegionCount} regions), built in {buildMs:F0} ms");
        // Callbacks and steps were reset together and both kept counting through the bursts, so
        // their quotient is still a figure per step.
        Console.WriteLine($"sim: {physics.ColliderCount} colliders ({Triggers} triggers), {physics.ContactCount} contacts now, {Counter.Calls / (double)physicsClock.Runs:F0} trigger callbacks per step");
        Console.WriteLine($"sim: physics     {physicsMs * 1000:F1} us per fixed step (target < 500 us) {Measure.Verdict(physicsOk)}");
        Console.WriteLine($"sim: navigation  {navMs * 1000:F1} us per frame for {Agents} agents, {driver.Queries / (double)frames:F2} path queries per frame at {navPeakReplanMs * 1000:F0} us each (target < 300 us) {Measure.Verdict(navOk)}; 99% of frames under {p99FrameMs * 1000:F0} us, worst {worstFrameMs * 1000:F0} us");
        Console.WriteLine($"sim: bursts      all {Agents} agents re-plan at once: served in {burstFrames / (double)bursts:F1} frames, {burstMs * 1000:F0} us in all, worst frame {burstWorstMs * 1000:F0} us ({(nav.SearchBudgetPerFrame == long.MaxValue ? "no budget" : $"budget {nav.SearchBudgetPerFrame} work units a frame")})");
        Console.WriteLine($"sim: path queries {queriesPerSecond:F0} per second ({corners / queries:F1} corners, {work / queries:F0} units of search work on average, {nsPerWork:F1} ns a unit; {partial} of {queries} partial)");
        Console.WriteLine($"sim: allocation  {bytesPerFrame:F1} bytes per frame over {frames} frames (physics {physicsClock.Bytes}, agents {navClock.Bytes}, path queries {replanClock.Bytes} bytes in all; target 0) {Measure.Verdict(allocOk)}");
        return physicsOk && navOk && allocOk ? 0 : 1;
    }
}
