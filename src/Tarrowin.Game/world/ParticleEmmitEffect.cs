using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the particle flight of the coin and ore bursts: the particles of the system on
/// the same object fly to <see cref="Target"/> once <see cref="Delay"/> has passed. The flight and
/// its completion callback come with the world subsystem's effects.
/// </summary>
public class ParticleEmmitEffect : Behaviour
{
    [FieldInfo("Where the particles fly to (set by the screen that plays the burst).")]
    public Transform? Target;

    [FieldInfo("Seconds of game time before the particles start to fly.")]
    public float Delay = 1f;

    [FieldInfo("Growth per second of the distance a particle moves each frame.")]
    public float speedAddDelta = 10f;
}
