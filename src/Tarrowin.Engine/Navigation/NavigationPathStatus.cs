namespace Tarrowin.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavigationPathStatus
{
    /// <summary>The path ends at the destination's projection onto the walkable area.</summary>
    Complete,
    /// <summary>The destination's projection lies in a part the start cannot reach; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: there is no walkable area, or none under the start.</summary>
    Invalid,
}
