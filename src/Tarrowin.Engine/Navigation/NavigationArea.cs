using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// Marks the colliders of this object and of its descendants for the walkable-area build,
/// overriding the rule by layer (ground layer walkable, other solid colliders obstacles).
/// The nearest marker up the hierarchy wins.
/// </summary>
public sealed class NavigationArea : Component
{
    [FieldInfo("Walkable, Obstacle or Ignore.")]
    public NavigationAreaKind Kind = NavigationAreaKind.Walkable;
}
