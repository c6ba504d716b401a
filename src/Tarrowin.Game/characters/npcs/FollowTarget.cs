/*
 * Slides a bill towards a target that may itself move, spreading the way over the time left, then
 * snaps it there, drops this component and recycles the bill. Duration and Target must be set
 * before Begin, and Duration counts down as it runs.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Moves a bill onto its target in a set time, then returns it to the bill pool.</summary>
public sealed class FollowTarget : Behaviour
{
    [NotSerialized] public float Duration;
    [NotSerialized] public Transform? Target;
    private bool _isStart;

    public void Begin() => _isStart = true;

    protected override void Update()
    {
        if (!_isStart || !Target.IsAlive()) return;
        float dt = World.Time.DeltaTime;
        var to = Target!.Position - Transform.Position;
        float distance = to.Length();
        Duration -= dt;
        if (Duration > 0)
        {
            // With 0.4 s left, a frame of 0.1 s and 2 units to go, the step is 2 / 0.4 * 0.1 =
            // 0.5; the cap prevents an overshoot when less than one frame is left.
            if (distance > 1e-6f) Transform.Position += to / distance * MathF.Min(distance, distance / Duration * dt);
            return;
        }
        Transform.Position = Target.Position;
        _isStart = false;
        var go = SceneObject;
        World.Destroy(this);
        var pool = SimplePool.Instance.GetPool(Scene.CashPool);
        if (pool != null) pool.Recycle(go);
        else go.World.Destroy(go);
    }
}
