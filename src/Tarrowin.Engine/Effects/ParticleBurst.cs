using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Effects;

/// <summary>A number of particles emitted at once, at a time of the system's cycle.</summary>
public sealed class ParticleBurst
{
    [FieldInfo("Seconds from the start of the system's cycle.")]
    public float Time;

    [FieldInfo("Particles emitted at once.")]
    public int Count = 10;
}
