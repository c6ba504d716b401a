namespace Tarrowin.Engine.Effects;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's local space: they move with the system's object.</summary>
    Local,
    /// <summary>In world space: once emitted they stay where the system left them.</summary>
    World,
}
