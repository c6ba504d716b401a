using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Cameras;

/// <summary>
/// The shape of one shake (authored as an object of fields): an oscillation along the
/// impulse's velocity whose size falls to zero over the duration.
/// </summary>
public sealed class ImpulseSignal
{
    [FieldInfo("Offset in metres at the peak, for a velocity of length 1.")]
    public float Amplitude = 0.15f;

    [FieldInfo("Seconds until the shake has died away (game time).")]
    public float Duration = 0.3f;

    [FieldInfo("Swings per second.")]
    public float Frequency = 20f;
}
