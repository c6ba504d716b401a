using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Hosting;

/// <summary>What happened to the window since the last poll.</summary>
public struct HostEvents
{
    public bool CloseRequested;
    public bool Minimized;
    public bool FocusLost;
}

/// <summary>
/// The platform under the frame loop: a window with its renderer, input and audio, or the
/// headless stand-in. The runner calls it once a frame.
/// </summary>
public interface IHostBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Opens the window (if any) and registers the backend's frame systems on the world.</summary>
    void Open(World world, RunOptions options);

    /// <summary>Feeds this frame's input into the world and reports window events.</summary>
    HostEvents Poll(World world);

    /// <summary>The real seconds the coming frame advances.</summary>
    float NextFrameDelta();

    /// <summary>Called while the application is paused instead of running a frame.</summary>
    void Idle();

    /// <summary>Saves the screen as a PNG during the next frame's drawing; false when there is no screen.</summary>
    bool RequestScreenshot(string path);

    /// <summary>Screenshots that were taken but could not be written (an error is logged for each).</summary>
    int ScreenshotsFailed => 0;
}
