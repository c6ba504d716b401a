using Tarrowin.Engine.Scene;

namespace Tarrowin.Bench;

/// <summary>The frame loop's own cost: objects whose behaviour has an empty update.</summary>
public sealed class LoopBench : IBenchmark
{
    public string Name => "loop";
    public string Description => "frame loop cost with 1,000 and 10,000 objects with an empty update";

    private sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    public int Run(string[] args)
    {
        bool ok = true;
        foreach (int count in new[] { 1_000, 10_000 })
        {
            var world = new World().MakeCurrent();
            for (int i = 0; i < count; i++) new SceneObject("o" + i).AddComponent<Empty>();
            // Warmed until the background compiler has optimised the loop, then the best of five
            // runs of a fifth of a second each: a few hundred frames right after start-up time
            // the code before it is optimised, and too briefly to repeat.
            Action frame = () => world.RunFrame(Measure.Frame);
            Measure.Steady(frame, 600);
            int iterations = Measure.IterationsFor(frame, 0.2, 600);
            var (ms, bytes) = Measure.Best(frame, iterations);
            bool pass = count < 10_000 || (ms < 1.0 && bytes < 1);
            ok &= pass;
            Console.WriteLine($"loop: {count,6} objects: {ms * 1000:F1} us/frame (main thread cpu {Measure.LastCpuMs * 1000:F1}), {bytes:F0} bytes allocated/frame, best of five runs of {iterations} frames {(count == 10_000 ? Measure.Verdict(pass) : "")}");
        }
        return ok ? 0 : 1;
    }
}
