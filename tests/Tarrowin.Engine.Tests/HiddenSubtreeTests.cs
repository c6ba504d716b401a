using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// Idle copies under a pool root that hides its subtree: the engine's work for what is seen
/// (animation sampling, the renderers the draw list walks, physics) leaves them out, while
/// their own per-frame callbacks go on.
/// </summary>
public class HiddenSubtreeTests
{
    private readonly World _world = new World().MakeCurrent();
    private readonly List<string> _log = [];

    public HiddenSubtreeTests() { Recorder.CurrentJournal = _log; }

    private AnimationSystem Animation => _world.GetService<AnimationSystem>();
    private RenderRegistry Renderers => RenderRegistry.Of(_world);
    private PhysicsWorld Physics => _world.GetService<PhysicsWorld>();

    /// <summary>A pooled copy: an animator that raises "Body" by 1 m a second, a renderer and a collider on "Body".</summary>
    private SceneObject Copy(Transform? parent)
    {
        var template = SceneObject.CreateTemplate("Cash");
        template.AddComponent(new Animator
        {
            States = [new AnimatorState
            {
                Name = "Spin", Length = 10,
                Tracks = [new AnimationTrack { Path = "Body", Property = AnimatedProperty.Position, Keys = [new AnimationKey(0, Vector3.Zero), new AnimationKey(10, new Vector3(0, 10, 0))] }],
            }],
        });
        template.AddComponent<Recorder>();
        var body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(template.Transform, false);
        body.AddComponent<MeshRenderer>();
        body.AddComponent<SphereCollider>();
        return _world.Instantiate(template, parent);
    }

    private static float Height(SceneObject copy) => copy.Transform.Find("Body")!.LocalPosition.Y;

    private void Counts(int animators, int renderers, int colliders)
    {
        Assert.Equal(animators, Animation.AnimatorCount);
        Assert.Equal(renderers, Renderers.MeshRenderers.Count);
        Assert.Equal(colliders, Physics.ColliderCount);
    }

    [Fact]
    public void IdleCopiesLeaveTheRegistriesAndComeBackWhenTakenOut()
    {
        var pool = new SceneObject("Pool") { HidesSubtree = true };
        var shelf = new SceneObject("Shelf");
        shelf.Transform.SetParent(pool.Transform, false);
        var idle = Copy(shelf.Transform);      // two levels down
        var shown = Copy(null);
        Counts(1, 1, 1);

        Frames.Run(_world, 10, 0.1f);
        Assert.Equal(0f, Height(idle), 1e-4f);
        Assert.Equal(1f, Height(shown), 1e-4f);
        // The idle copy's own updates still run (the pools rely on that).
        Assert.Equal(20, _log.Count(l => l == "Cash.Update"));

        idle.Transform.SetParent(null, false);
        shown.Transform.SetParent(pool.Transform, false);
        Counts(1, 1, 1);
        Frames.Run(_world, 5, 0.1f);
        Assert.Equal(0.5f, Height(idle), 1e-4f);
        Assert.Equal(1f, Height(shown), 1e-4f);
    }

    [Fact]
    public void SwitchingTheFlagOrTheActiveStateUpdatesTheRegistries()
    {
        var pool = new SceneObject("Pool");
        var copy = Copy(pool.Transform);
        Counts(1, 1, 1);
        pool.HidesSubtree = true;
        Counts(0, 0, 0);

        // Hidden and then deactivated and activated again: still out.
        copy.SetActive(false);
        copy.SetActive(true);
        Counts(0, 0, 0);
        // Disabled while hidden, shown, then enabled: in once.
        var renderer = copy.GetComponentInChildren<MeshRenderer>()!;
        renderer.Enabled = false;
        pool.HidesSubtree = false;
        Counts(1, 0, 1);
        renderer.Enabled = true;
        Counts(1, 1, 1);

        // A copy made from a hidden template object keeps the flag for its own children only.
        pool.HidesSubtree = true;
        var again = _world.Instantiate(pool);
        Assert.True(again.HidesSubtree);
        Assert.False(again.IsHiddenByAncestor);
        Assert.True(again.Transform.GetChild(0).SceneObject.IsHiddenByAncestor);
        Counts(0, 0, 0);
    }
}
