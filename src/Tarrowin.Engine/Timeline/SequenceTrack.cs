namespace Tarrowin.Engine.Timeline;

/// <summary>
/// One track of a timed sequence. <see cref="Target"/> names the bound object: a path below the
/// sequence's object ("Actors/Thief", ".." allowed, empty for the object itself) or from a scene
/// root when it starts with "/" ("/Main Camera/Anchor"); for a signal track, the name of the
/// receiving object, looked up among active objects when the signal fires.
/// </summary>
public sealed class SequenceTrack
{
    /// <summary>The track's stream name ("Audio Track", "Activation Track"...).</summary>
    public string Name = "";
    public SequenceTrackKind Kind;
    public string Target = "";
    public List<SequenceClip> Clips = [];
    public List<SequenceKey> Keys = [];
    public List<SequenceCue> Cues = [];
}
