namespace Tarrowin.Engine.Navigation;

/// <summary>What the colliders of an object (and its descendants) are when a walkable area is built.</summary>
public enum NavigationAreaKind
{
    /// <summary>Ground that agents walk on.</summary>
    Walkable,
    /// <summary>Blocks walking where it stands.</summary>
    Obstacle,
    /// <summary>Not considered at all.</summary>
    Ignore,
}
