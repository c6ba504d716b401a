using Tarrowin.Engine.Scene;

namespace Tarrowin.Framework.Core;

/// <summary>
/// A part of the framework living on the framework object of the first scene. Each one makes
/// itself known to the world's <see cref="FrameworkRoot"/> when it is created.
/// </summary>
public abstract class FrameworkComponent : Behaviour
{
    private FrameworkRoot? _root;

    /// <summary>The root of this component's world (found on first use).</summary>
    public FrameworkRoot Root => _root ??= FrameworkRoot.Of(World);

    protected override void Awake()
    {
        Root.Register(this);
    }

    protected override void OnDestroy()
    {
        _root?.Unregister(this);
    }
}
