namespace Tarrowin.Engine.Timeline;

/// <summary>A span of sequence time, from <see cref="Start"/> (included) to <see cref="End"/> (excluded).</summary>
public struct SequenceClip
{
    public float Start;
    public float End;
}
