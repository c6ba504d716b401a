namespace Tarrowin.Engine.Effects;

/// <summary>A number of particles emitted at once, at a time of the system's cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
}
