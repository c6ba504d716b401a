using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// Something that plays the game in a run instead of a person (the autoplayer): the runner asks
/// it before every frame, after the script's input of that frame (and after the frame's length is
/// taken), to feed its own input.
/// </summary>
public interface IRunPilot
{
    void BeforeFrame(World world);
}
