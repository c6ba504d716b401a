using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// A component the renderer draws as soft round sprites facing the camera, one per live
/// particle. The component adds itself with <see cref="RenderRegistry.Add(IParticleDrawable)"/>
/// when enabled and removes itself when disabled. The three spans hold at least
/// <see cref="LiveParticleCount"/> entries; the renderer reads only that many.
/// </summary>
public interface IParticleDrawable
{
    SceneObject SceneObject { get; }

    int LiveParticleCount { get; }

    /// <summary>Particle centres in world space.</summary>
    ReadOnlySpan<Vector3> ParticlePositions { get; }

    /// <summary>Particle diameters in metres.</summary>
    ReadOnlySpan<float> ParticleSizes { get; }

    ReadOnlySpan<Color> ParticleColors { get; }
}
