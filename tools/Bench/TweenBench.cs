using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace Tarrowin.Bench;

/// <summary>The tween phase under load: 5,000 endless tweens of mixed kinds on 5,000 objects.</summary>
public sealed class TweenBench : IBenchmark
{
    public string Name => "tweens";
    public string Description => "5,000 running tweens (moves, scales, turns, paths, values): ms and bytes per frame; [N] runs only kind N";

    private const int Count = 5_000;
    private const double TargetMs = 0.5;
    private const int Batches = 7;

    public int Run(string[] args)
    {
        // "tweens N" runs only kind N of the mix below (0-4 moves, 5-6 scales, 7 turns, 8 paths, 9 values).
        int only = args.Length > 0 && int.TryParse(args[0], out var k) ? k : -1;
        var world = new World().MakeCurrent();
        var values = new float[Count];
        var path = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 1), new Vector3(0, 0, 2) };
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            int slot = i;
            Tween tween = (only >= 0 ? only : i % 10) switch
            {
                < 5 => t.TweenMove(new Vector3(i % 7, 1, i % 5), 1f + i % 3),
                5 or 6 => t.TweenScale(1.5f, 0.7f),
                7 => t.TweenRotateAround(Rotations.Up, 360f, 2f).SetEase(Ease.Linear),
                8 => t.TweenPath(path, 1.3f, PathType.CatmullRom, 10),
                _ => Tween.To(() => values[slot], v => values[slot] = v, 10f, 0.9f).SetEase(Ease.InOutSine),
            };
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        var service = world.GetService<TweenService>();

        // Warm up long enough for the runtime to finish optimising the hot methods, then take
        // the median of several batches: a shared machine's hiccups land in single batches.
        for (int i = 0; i < 3; i++) { Measure.Run(() => world.RunFrame(Measure.Frame), 300, 1); Thread.Sleep(150); }
        var ms = new double[Batches];
        double bytes = 0;
        for (int b = 0; b < Batches; b++)
        {
            var (batchMs, batchBytes) = Measure.Run(() => world.RunFrame(Measure.Frame), 10, 200);
            ms[b] = batchMs;
            bytes = Math.Max(bytes, batchBytes);
        }
        Array.Sort(ms);
        double median = ms[Batches / 2];
        bool pass = median < TargetMs && bytes < 1 && service.ActiveCount == Count;
        Console.WriteLine($"tweens: {service.ActiveCount} running: {median:F3} ms/frame (median of {Batches}; best {ms[0]:F3}, worst {ms[^1]:F3}; target < {TargetMs} ms), " +
            $"{bytes:F0} bytes allocated/frame (target 0) {Measure.Verdict(pass)}");
        return pass ? 0 : 1;
    }
}
