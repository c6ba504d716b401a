using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Animation;

/// <summary>
/// A named state and its clip: a length in seconds, whether it loops, and its tracks.
/// Clip data is shared by every copy of a template (it is not changed while playing).
/// </summary>
public sealed class AnimatorState
{
    [FieldInfo("The state's name, which code plays it by.")]
    public string Name = "";

    [FieldInfo("Length of the clip in seconds.")]
    public float Length = 1f;

    [FieldInfo("Start the clip again when it ends; otherwise its last pose holds.")]
    public bool Loop;

    [FieldInfo("The transform values the clip drives.")]
    public List<AnimationTrack> Tracks = [];
}
