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
            var (ms, bytes) = Measure.Run(() => world.RunFrame(Measure.Frame), 120, 600);
            bool pass = count < 10_000 || (ms < 1.0 && bytes < 1);
            ok &= pass;
            Console.WriteLine($"loop: {count,6} objects: {ms * 1000:F1} us/frame, {bytes:F0} bytes allocated/frame {(count == 10_000 ? Measure.Verdict(pass) : "")}");
        }
        return ok ? 0 : 1;
    }
}
