using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Timeline;

/// <summary>
/// One track of a timed sequence. <see cref="Target"/> names the bound object: a path below the
/// sequence's object ("Actors/Thief", ".." allowed, empty for the object itself) or from a scene
/// root when it starts with "/" ("/Main Camera/Anchor"); for a signal track, the name of the
/// receiving object, looked up among active objects when the signal fires.
/// </summary>
public sealed class SequenceTrack
{
    [FieldInfo("The track's stream name (\"Audio Track\", \"Activation Track\"...).")]
    public string Name = "";

    [FieldInfo("Activation, Transform, Animation, Audio or Signal: what the track does to its bound object.")]
    public SequenceTrackKind Kind;

    [FieldInfo("The bound object: a path below the sequence's object, or from a scene root when it starts with \"/\"; for a signal track the receiver's name.")]
    public string Target = "";

    [FieldInfo("Activation tracks: the spans during which the bound object is active.")]
    public List<SequenceClip> Clips = [];

    [FieldInfo("Transform tracks: the poses the bound transform moves through.")]
    public List<SequenceKey> Keys = [];

    [FieldInfo("Animation, audio and signal tracks: what happens when.")]
    public List<SequenceCue> Cues = [];
}
