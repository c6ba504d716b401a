using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Physics;

/// <summary>
/// Base of the colliders. The physics world (see the physics facility) registers enabled
/// colliders of live objects and delivers trigger callbacks to the behaviours of both objects.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger;
}
