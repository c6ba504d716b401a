namespace Tarrowin.Engine.Timeline;

/// <summary>What a track of a timed sequence does to its bound object.</summary>
public enum SequenceTrackKind
{
    /// <summary>The bound object is active during the track's clips and inactive outside them.</summary>
    Activation,
    /// <summary>The bound transform follows the track's keys (local position and Euler rotation).</summary>
    Transform,
    /// <summary>Each cue plays the named state from its start on the bound object's animator.</summary>
    Animation,
    /// <summary>Each cue plays the bound audio source.</summary>
    Audio,
    /// <summary>Each cue sends its name to the receivers on the active object named by the track's target.</summary>
    Signal,
}
