using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.Effects;

/// <summary>One live particle as read and written by <see cref="ParticleSystem.GetParticles"/> and <see cref="ParticleSystem.SetParticles"/>.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (world, or the system's local space).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds left; 0 or less kills the particle when written back.</summary>
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;
}
