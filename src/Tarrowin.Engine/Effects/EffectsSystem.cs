/*
 * Steps the registered particle systems by the frame's delta time: attaching the service adds it
 * to the world's AfterTasks phase, and each run walks the registry that Register and Unregister
 * maintain.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Effects;

/// <summary>Simulates every enabled particle system once a frame on game time (phase after tasks).</summary>
public sealed class EffectsSystem : IWorldService, IFrameSystem
{
    public const int FrameOrder = -80;

    private readonly SlotRegistry<ParticleSystem> _systems = new();

    public int ParticleSystemCount => _systems.Count;

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.AfterTasks, FrameOrder, this);

    void IFrameSystem.Run(World world)
    {
        // Read once, so the whole pass advances by one step.
        float dt = world.Time.DeltaTime;
        var systems = _systems.Items;
        for (int i = 0; i < systems.Length; i++) systems[i].Simulate(dt);
    }

    internal void Register(ParticleSystem s) => _systems.Add(s);

    internal void Unregister(ParticleSystem s) => _systems.Remove(s);
}
