using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Timeline;

/// <summary>Something that happens once at a time: an animation state, a sound, a signal name.</summary>
public struct SequenceCue
{
    [FieldInfo("Sequence time in seconds at which the cue happens.")]
    public float Time;

    [FieldInfo("The animation state to play or the signal to send; unused by audio cues.")]
    public string Name;
}
