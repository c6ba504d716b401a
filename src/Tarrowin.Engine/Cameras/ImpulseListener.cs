using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Cameras;

/// <summary>
/// Lets a camera feel impulses: on the brain's object (the main camera) or on a virtual camera,
/// which then shakes while it is the one shown. The brain adds the shake to the placed
/// camera's position only, never to the pose that blends start from.
/// </summary>
public sealed class ImpulseListener : Component
{
    [FieldInfo("Scales the shake this camera feels; 0 mutes it.")]
    public float Gain = 1f;
}
