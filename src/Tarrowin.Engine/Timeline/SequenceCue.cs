namespace Tarrowin.Engine.Timeline;

/// <summary>Something that happens once at a time: an animation state, a sound, a signal name.</summary>
public struct SequenceCue
{
    public float Time;
    public string Name;
}
