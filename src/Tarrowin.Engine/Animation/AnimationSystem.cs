using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Animation;

/// <summary>
/// Advances every enabled animator once a frame on game time, after the navigation agents
/// in the phase after tasks, so a pose follows this frame's locomotion. Animators under an
/// object that hides its subtree (idle pooled copies) are not in the list and cost nothing.
/// </summary>
public sealed class AnimationSystem : IWorldService, IFrameSystem
{
    public const int FrameOrder = -90;

    private readonly SlotRegistry<Animator> _animators = new();

    /// <summary>Animators that advance each frame: enabled, active, and not under a hidden subtree.</summary>
    public int AnimatorCount => _animators.Count;

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.AfterTasks, FrameOrder, this);

    void IFrameSystem.Run(World world)
    {
        float dt = world.Time.DeltaTime;
        var animators = _animators.Items;
        for (int i = 0; i < animators.Length; i++) animators[i].Advance(dt);
    }

    internal void Register(Animator a) => _animators.Add(a);

    internal void Unregister(Animator a) => _animators.Remove(a);
}
