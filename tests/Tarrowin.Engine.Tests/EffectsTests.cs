/*
 * Steps particle systems through fixed 0.05 s frames of a world and checks the particle counts,
 * positions and play state that come out. Emitter builds each test's system: it configures the
 * component on an inactive object and then activates it, so playback starts with the test's own
 * settings. Frames.Run moves time on, and the expected figures are worked out by hand from rate,
 * lifetime, speed and frames run. Changing Frame therefore invalidates many of them.
 */
using System.Numerics;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class EffectsTests
{
    /// <summary>
    /// At a rate of 20 a second, one frame of this length emits exactly one particle (20 * 0.05).
    /// </summary>
    private const float Frame = 0.05f;
    /// <summary>
    /// xUnit constructs the class anew for each test case, so time and time scale set in one case
    /// do not carry into another.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();

    private ParticleSystem Emitter(Action<ParticleSystem> configure)
    {
        var obj = new SceneObject("fx");
        // Inactive while it is configured: on an active object the system could start with default
        // settings, before configure has set the bursts and rate.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        // Without spread the particles fly straight along Y, which lets tests expect exact
        // positions.
        ps.SpreadAngle = 0;
        configure(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstsRateAndLifetimeOfAOneShotSystem()
    {
        var ps = Emitter(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 20;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst { Time = 0, Count = 5 }, new ParticleBurst { Time = 0.5f, Count = 3 }];
        });
        Assert.True(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount);           // the start burst comes with Play
        Frames.Run(_world, 6, Frame);                // 0.3 s: 6 emitted, the burst still alive
        Assert.Equal(11, ps.ParticleCount);
        Frames.Run(_world, 5, Frame);                // 0.55 s: the start burst died, the second fired
        // Ten of the rate's particles are younger than 0.5 s (the eleventh is exactly 0.5 s old), plus the burst of 3.
        Assert.InRange(ps.ParticleCount, 13, 14);
        Frames.Run(_world, 9, Frame);                // 1.0 s: emission over
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying, "still playing while particles live");
        // 11 frames are 0.55 s, longer than the 0.5 s lifetime, so even a particle emitted at the
        // very end of the duration has died.
        Frames.Run(_world, 11, Frame);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void LoopingSystemRepeatsItsBurstsAndRespectsTheParticleLimit()
    {
        var ps = Emitter(p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 0;
            p.StartLifetime = 10;
            p.MaxParticles = 12;
            p.Bursts = [new ParticleBurst { Time = 0, Count = 5 }];
        });
        // The first burst's particles live 10 s, so both cycles' bursts are present: 5 + 5.
        Frames.Run(_world, 11, Frame);               // 0.55 s: the second cycle's burst
        Assert.Equal(10, ps.ParticleCount);
        // At 1.05 s the third cycle has begun; its burst would make 15, but only two more fit
        // under MaxParticles.
        Frames.Run(_world, 10, Frame);
        Assert.Equal(12, ps.ParticleCount);
        Assert.Equal(12, ps.Positions.Length);
    }

    [Fact]
    public void LiveParticlesCanBeReadMovedAndKilled()
    {
        var ps = Emitter(p =>
        {
            p.RateOverTime = 0;
            p.StartSpeed = 2;
            p.StartLifetime = 3;
            p.Bursts = [new ParticleBurst { Count = 4 }];
        });
        Frames.Run(_world, 2, Frame);
        var buffer = new Particle[ps.MaxParticles];
        int n = ps.GetParticles(buffer);
        Assert.Equal(4, n);
        // Two frames at speed 2: 2 * 0.1 s = 0.2 up, with 3 - 0.1 = 2.9 s left to live.
        VectorAssert.Near(new Vector3(0, 0.2f, 0), buffer[0].Position);
        Assert.Equal(2.9f, buffer[0].RemainingLifetime, 1e-4f);

        buffer[0].Position = new Vector3(5, 0, 0);
        buffer[0].Velocity = Vector3.Zero;
        // A particle written back with no lifetime left is dropped by SetParticles itself, before
        // another frame runs.
        buffer[1].RemainingLifetime = 0;
        // 0.02 s survives the write but not the next 0.05 s frame, so the count goes from 4 to 3
        // and then to 2.
        buffer[3].RemainingLifetime = 0.02f;
        ps.SetParticles(buffer, n);
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(new Vector3(5, 0, 0), ps.Positions[0]);
        Frames.Run(_world, 1, Frame);
        Assert.Equal(2, ps.ParticleCount);
        Assert.Equal(new Vector3(5, 0, 0), ps.Positions[0]);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void SimulationSpeedTimeScaleAndSpace(ParticleSimulationSpace space, float followX)
    {
        var ps = Emitter(p =>
        {
            p.RateOverTime = 0;
            p.StartSpeed = 1;
            p.StartLifetime = 100;
            p.SimulationSpeed = 2;
            p.SimulationSpace = space;
            p.Bursts = [new ParticleBurst { Count = 1 }];
        });
        _world.Time.TimeScale = 0.5f;
        Frames.Run(_world, 10, Frame);               // 0.25 s of game time, 0.5 s of system time
        Assert.Equal(0.5f, ps.Positions[0].Y, 1e-4f);
        ps.Transform.Position = new Vector3(10, 0, 0);
        // A frame of zero length lets the system see the moved transform without moving the
        // particle along its velocity.
        Frames.Run(_world, 1, 0f);
        // Where the renderer draws it: world space as is, local space through the transform.
        var drawn = space == ParticleSimulationSpace.World ? ps.Positions[0] : ps.Transform.TransformPoint(ps.Positions[0]);
        Assert.Equal(followX, drawn.X, 1e-4f);
    }

    [Fact]
    public void StopLetsParticlesPlayOutClearRemovesThemAndInactiveSystemsIgnorePlay()
    {
        var ps = Emitter(p => { p.RateOverTime = 100; p.StartLifetime = 0.2f; });
        Frames.Run(_world, 2, Frame);
        // Stop ends emission and IsPlaying at once but leaves the live particles to age, so the
        // count taken next is the ceiling for the checks below.
        ps.Stop();
        int left = ps.ParticleCount;
        Assert.True(left > 0);
        Assert.False(ps.IsPlaying);
        Frames.Run(_world, 1, Frame);
        Assert.Equal(left, ps.ParticleCount);        // nothing new once stopped
        Frames.Run(_world, 3, Frame);                // the first frame's particles are 0.2 s old
        Assert.InRange(ps.ParticleCount, 1, left - 1);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);

        ps.SceneObject.SetActive(false);
        ps.Play();
        Assert.False(ps.IsPlaying);
        // Switched off before the object is activated again, as activation would otherwise start
        // the system by itself, the way it does in Emitter.
        ps.PlayOnAwake = false;
        ps.SceneObject.SetActive(true);
        Assert.False(ps.IsPlaying);
        ps.Play();
        // Gets emission going first, so that allocations made on starting fall outside the 20
        // measured frames.
        Frames.Run(_world, 3, Frame);
        Assert.Equal(0, Allocations.Measure(() => Frames.Run(_world, 20, Frame)));
        // Deactivating removes live particles immediately, unlike Stop.
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
    }
}
