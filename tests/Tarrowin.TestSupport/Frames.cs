using Tarrowin.Engine.Scene;

namespace Tarrowin.TestSupport;

/// <summary>Steps a world on a fixed clock.</summary>
public static class Frames
{
    public const float Step = 1f / 60f;

    public static void Run(World world, int frames = 1, float delta = Step)
    {
        for (int i = 0; i < frames; i++) world.RunFrame(delta);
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
