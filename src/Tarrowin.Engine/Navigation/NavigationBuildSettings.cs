using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>How a walkable area is built from a map's colliders.</summary>
public sealed class NavigationBuildSettings
{
    /// <summary>Edge of one grid cell in metres.</summary>
    public float CellSize = 0.2f;

    /// <summary>Obstacles are widened by this much, so an agent's centre keeps this clearance.</summary>
    public float AgentRadius = 0.25f;

    /// <summary>Obstacles above this height over the ground do not block.</summary>
    public float AgentHeight = 1.8f;

    /// <summary>Obstacles lower than this over the ground (rugs, thresholds) do not block.</summary>
    public float MaxClimb = 0.1f;

    /// <summary>Colliders on these layers are ground unless a <see cref="NavigationArea"/> says otherwise.</summary>
    public int GroundLayerMask = Layers.GetMask("Ground");

    /// <summary>A build larger than this many cells is refused (a unit or size error in the map).</summary>
    public int MaxCells = 16_000_000;
}
