using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Effects;

/// <summary>Simulates every enabled particle system once a frame on game time (phase after tasks).</summary>
public sealed class EffectsSystem : IWorldService, IFrameSystem
{
    public const int FrameOrder = -80;

    private ParticleSystem[] _systems = new ParticleSystem[64];
    private int _count;

    public int ParticleSystemCount => _count;

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.AfterTasks, FrameOrder, this);

    void IFrameSystem.Run(World world)
    {
        float dt = world.Time.DeltaTime;
        for (int i = 0; i < _count; i++) _systems[i].Simulate(dt);
    }

    internal void Register(ParticleSystem s)
    {
        if (s.Slot >= 0) return;
        if (_count == _systems.Length) Array.Resize(ref _systems, _count * 2);
        s.Slot = _count;
        _systems[_count++] = s;
    }

    internal void Unregister(ParticleSystem s)
    {
        int slot = s.Slot;
        if (slot < 0) return;
        int last = --_count;
        if (slot != last)
        {
            _systems[slot] = _systems[last];
            _systems[slot].Slot = slot;
        }
        _systems[last] = null!;
        s.Slot = -1;
    }
}
