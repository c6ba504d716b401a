using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Animation;

/// <summary>
/// Advances every enabled animator once a frame on game time, after the navigation agents
/// in the phase after tasks, so a pose follows this frame's locomotion.
/// </summary>
public sealed class AnimationSystem : IWorldService, IFrameSystem
{
    public const int FrameOrder = -90;

    private Animator[] _animators = new Animator[64];
    private int _count;

    public int AnimatorCount => _count;

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.AfterTasks, FrameOrder, this);

    void IFrameSystem.Run(World world)
    {
        float dt = world.Time.DeltaTime;
        for (int i = 0; i < _count; i++) _animators[i].Advance(dt);
    }

    internal void Register(Animator a)
    {
        if (a.Slot >= 0) return;
        if (_count == _animators.Length) Array.Resize(ref _animators, _count * 2);
        a.Slot = _count;
        _animators[_count++] = a;
    }

    internal void Unregister(Animator a)
    {
        int slot = a.Slot;
        if (slot < 0) return;
        int last = --_count;
        if (slot != last)
        {
            _animators[slot] = _animators[last];
            _animators[slot].Slot = slot;
        }
        _animators[last] = null!;
        a.Slot = -1;
    }
}
