namespace Tarrowin.Engine.Animation;

/// <summary>
/// A named state and its clip: a length in seconds, whether it loops, and its tracks.
/// Clip data is shared by every copy of a template (it is not changed while playing).
/// </summary>
public sealed class AnimatorState
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop;
    public List<AnimationTrack> Tracks = [];
}
