using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Cameras;

/// <summary>
/// Makes camera impulses: each one copies the current <see cref="Signal"/>, so a caller can
/// switch the signal (weak, strong) and then generate. Every camera with an
/// <see cref="ImpulseListener"/> feels every impulse.
/// </summary>
public sealed class ImpulseSource : Component
{
    [FieldInfo("The raw signal the next impulse takes.")]
    public ImpulseSignal? Signal;

    [FieldInfo("Direction and strength of an impulse made with the default settings.")]
    public Vector3 DefaultVelocity = new(0, -1, 0);

    /// <summary>One impulse with the default velocity.</summary>
    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    /// <summary>One impulse with the default velocity scaled by <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force) => GenerateImpulse(DefaultVelocity * force);

    /// <summary>One impulse along and as strong as <paramref name="velocity"/>.</summary>
    public void GenerateImpulse(Vector3 velocity)
    {
        if (Signal == null)
        {
            Log.Warning($"impulse source on '{Transform.GetPath()}' has no signal; nothing shakes");
            return;
        }
        World.GetService<CameraRig>().AddImpulse(Signal, velocity);
    }
}
