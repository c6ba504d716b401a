using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Testing;

/// <summary>Steps a world on a fixed clock.</summary>
public static class Frames
{
    /// <summary>The fixed frame step of the tests, the headless host's.</summary>
    public const float Step = HeadlessBackend.DefaultFrameStep;

    public static void Run(World world, int frames = 1, float delta = Step)
    {
        for (int i = 0; i < frames; i++) world.RunFrame(delta);
    }

    /// <summary>
    /// Runs frames until the condition holds, at most <paramref name="maxFrames"/>: for what the
    /// frames alone bring (the game's clocks, a map's load), which no load of the machine delays.
    /// True when it holds.
    /// </summary>
    public static bool StepUntil(World world, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) world.RunFrame(Step);
        return condition();
    }

    /// <summary>Runs frames (real time passing between them, for work on other threads) until the condition holds; the frames run, or a timeout when time is up.</summary>
    public static int CountUntil(World world, Func<bool> condition, double seconds = 5)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the condition did not hold in time");
            world.RunFrame(Step);
            frames++;
            if (!condition()) Thread.Sleep(2);
        }
        return frames;
    }

    /// <summary>Runs frames (real time passing between them, for work on other threads) until the condition holds; false when time is up.</summary>
    public static bool Until(World world, Func<bool> condition, double seconds = 5, Action? beforeFrame = null)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= end) return false;
            beforeFrame?.Invoke();
            world.RunFrame(Step);
            if (!condition()) Thread.Sleep(2);
        }
        return true;
    }
}
