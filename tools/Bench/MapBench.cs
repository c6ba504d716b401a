/*
 * Times a headless game on real data and prints the figures, holding them to no target: each
 * return gives 0, even when the data is missing or the map does not load. The run boots a new
 * game, steps frames until the scene is complete, warms it up, and then times three things in turn
 * on the same live world: the whole frame, the animation system and the draw list. The order
 * matters, because the world keeps the state each stage leaves and Measure keeps its CPU figure in
 * one static field that the next timing overwrites.
 */
using BrenvoGames;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Bench;

/// <summary>
/// A steady frame of the first map on the real data, headless: the whole frame without drawing,
/// and the draw list of the main camera built on its own, with how many animators tick and how
/// many renderers the draw list walks, and how many of those belong to idle copies under "Pool".
/// </summary>
public sealed class MapBench : IBenchmark
{
    public string Name => "map";
    public string Description => "a steady frame of map 1 on the real data (headless) and its draw list; animators and renderers, idle pool copies among them; [--phases: where the frame goes] [--settled: measured once the background compiler has optimised the frame code]";

    public int Run(string[] args)
    {
        if (!BenchData.TryLocate("map", args, out var store)) return 0;
        var saves = Directory.CreateTempSubdirectory("tarrowin-bench-").FullName;
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Error;
        try
        {
            var world = new World().MakeCurrent();
            GameLauncher.BootGame(world, store, new RunOptions { SaveDir = saves, NewGame = true }, ScreenDoor.Instance, installLog: false);
            int frames = 0;
            // The pattern also matches a null scene, so frames run before any scene exists. A quit
            // request or 10,000 frames ends the wait, which is why the scene is tested again
            // below.
            while (Scene.Current is not { IsCompelted: true } && !world.QuitRequested && frames < 10_000)
            {
                world.RunFrame(Measure.Frame);
                frames++;
            }
            if (Scene.Current is not { IsCompelted: true } scene)
            {
                Console.WriteLine("map: the map did not load");
                world.Shutdown();
                return 0;
            }
            // Let customers arrive and the day settle before measuring.
            // --settled: these frames at a window's pace (a few milliseconds apart), then a wait for the
            // background compiler to finish, so what is measured is the frame code it has optimised.
            bool settled = args.Contains("--settled");
            // With --settled the 3 ms pauses alone add at least 3.6 s over 1,200 frames, before a
            // compiler wait of about 20 s at most. Without it both results are zero and go
            // unprinted.
            var (seconds, methods) = Measure.WarmFrames(world, 1200, settled);
            if (settled) Console.WriteLine($"map: the frames before at a window's pace, then {seconds:F1} s for the background compiler ({methods} methods optimised meanwhile)");

            var placement = world.GetService<ScreenPlacementPass>();
            // These counters are read before Best and subtracted after it, so they include its
            // warm-up: five rounds of 60 + 600 calls, 3,300 frames in all rather than 600.
            int framesBefore = world.Time.FrameCount, passesBefore = placement.Passes, uiBefore = world.GetService<Tarrowin.Engine.UI.UiSystem>().RebuildCount;
            var (frameMs, frameBytes) = Measure.Best(() => world.RunFrame(Measure.Frame), 600);
            // Must be read before the animation timing below, whose own Best call replaces the
            // value.
            double frameCpuMs = Measure.LastCpuMs;
            int measuredFrames = world.Time.FrameCount - framesBefore, placed = placement.Passes - passesBefore, rebuilt = world.GetService<Tarrowin.Engine.UI.UiSystem>().RebuildCount - uiBefore;
            var animation = (IFrameSystem)world.GetService<AnimationSystem>();
            var (animationMs, _) = Measure.Best(() => animation.Run(world), 2000);

            var registry = RenderRegistry.Of(world);
            var camera = Camera.Main(world);
            var list = new DrawList();
            // Stays 0 when there is no main camera, so a printed 0 us can mean that no list was
            // built.
            double drawMs = 0;
            if (camera != null)
            {
                var view = CameraMatrices.View(camera);
                var projection = CameraMatrices.Projection(camera, 540f / 960f);
                // Computed once outside the timed lambda, so the figure covers Build alone,
                // repeated on one reused list.
                var viewProjection = view * projection;
                (drawMs, _) = Measure.Best(() => list.Build(registry, camera.CullingMask, viewProjection, projection.M22 * 480f), 2000);
            }

            var pool = world.Find("Pool");
            // Without a "Pool" object both idle counts fall back to 0.
            var idleAnimators = pool?.GetComponentsInChildren<Animator>(true).Count(a => a.IsActiveAndEnabled) ?? 0;
            var idleRenderers = pool?.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.IsActiveAndEnabled) ?? 0;
            int ticking = world.GetService<AnimationSystem>().AnimatorCount;
            int walked = registry.MeshRenderers.Count;
            // The 1200 in this text is a literal and has to follow the count given to WarmFrames.
            Console.WriteLine($"map: map {scene.SceneId} after {frames} loading frames and 1200 more");
            Console.WriteLine($"map: frame (no drawing) {frameMs * 1000:F0} us, {frameBytes:F0} bytes allocated/frame");
            // Prints NaN if the thread clock could not be read, since Math.Min passes NaN on.
            Console.WriteLine($"map: frame cpu (main thread, best of five) {frameCpuMs * 1000:F1} us");
            Console.WriteLine($"map: over the {measuredFrames} measured frames the screen placements ran {placed} times and the UI was rebuilt {rebuilt} times");
            Console.WriteLine($"map: animation system {animationMs * 1000:F1} us/frame; draw list of the main camera {drawMs * 1000:F0} us");
            Console.WriteLine($"map: {ticking} animators ticking; {idleAnimators} enabled ones idle under \"Pool\"");
            Console.WriteLine($"map: {walked} renderers walked by the draw list; {idleRenderers} enabled ones idle under \"Pool\"");
            if (args.Contains("--phases")) BusyBench.PrintPhases(world, "map");
            world.Shutdown();
            return 0;
        }
        finally
        {
            // Runs on the early return too. The log level is static and would otherwise stay at
            // Error for whatever runs next in the process; an IOException on delete only leaves
            // the temporary folder behind.
            Log.MinimumLevel = level;
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
    }
}
