using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Timeline;

/// <summary>A span of sequence time, from <see cref="Start"/> (included) to <see cref="End"/> (excluded).</summary>
public struct SequenceClip
{
    [FieldInfo("Sequence time in seconds at which the clip begins.")]
    public float Start;

    [FieldInfo("Sequence time in seconds at which the clip ends (not included).")]
    public float End;
}
