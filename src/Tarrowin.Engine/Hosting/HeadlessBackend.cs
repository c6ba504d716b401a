using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// No window: a fixed clock advances every frame by the same step, so runs repeat exactly
/// (the runner multiplies it by --speed). The screen size is the portrait reference unless set.
/// </summary>
public sealed class HeadlessBackend(float frameStep = HeadlessBackend.DefaultFrameStep) : IHostBackend
{
    /// <summary>The fixed frame step of headless runs and tests: 1/60 s.</summary>
    public const float DefaultFrameStep = 1f / 60f;

    public float FrameStep { get; set; } = frameStep;
    public bool IsHeadless => true;

    public void Open(World world, RunOptions options)
    {
        world.Input.ScreenWidth = options.Width;
        world.Input.ScreenHeight = options.Height;
    }

    public HostEvents Poll(World world)
    {
        world.Input.BeginFrame();
        return default;
    }

    public float NextFrameDelta() => FrameStep;
    public void Idle() { }

    public bool RequestScreenshot(string path)
    {
        Log.Error($"no screenshot in a headless run (it needs the window): {path}");
        return false;
    }

    public void Dispose() { }
}
