namespace Tarrowin.Engine.Cameras;

/// <summary>How the brain goes over to a newly chosen virtual camera.</summary>
public enum CameraBlendStyle
{
    /// <summary>At once; the brain never reports blending.</summary>
    Cut,
    /// <summary>Slow start and slow end (smoothstep).</summary>
    EaseInOut,
    /// <summary>Even speed.</summary>
    Linear,
}
