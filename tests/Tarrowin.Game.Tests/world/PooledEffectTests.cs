/*
 * Builds small particle templates in code, registers them with the shared pool under a name,
 * spawns them through `EntityHelper` and steps a world by hand to see when each effect ends. xUnit
 * makes a new instance for each test, so the constructor resets the shared game state and makes a
 * fresh world current before any pool is created. Time passes only through `RunFrame`, mostly by
 * way of `Seconds`, so life times are checked just before and just after their expected end. The
 * last two tests use no pool: one covers the art and animation of a level-up effect, the other the
 * completion callback of a particle flight.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>Pooled effects on a bare world: spawning by pool name, their life times and their return to the pool.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class PooledEffectTests : IDisposable
{
    private const float Frame = Frames.Step;
    private readonly World _world;
    private readonly SceneObject _poolRoot;

    public PooledEffectTests()
    {
        GameCoreReset.ForTests();
        _world = new World().MakeCurrent();
        _poolRoot = new SceneObject("Pool");
        // Templates hang under this inactive root, so they stay inactive in the hierarchy while
        // they wait to be copied.
        _poolRoot.SetActive(false);
    }

    public void Dispose() => _world.Shutdown();

    /// <summary>A pool of an effect with one particle system per duration, each on a child.</summary>
    private SPool Pool(string name, params float[] durations)
    {
        var template = new SceneObject(name);
        template.Transform.SetParent(_poolRoot.Transform, false);
        for (int i = 0; i < durations.Length; i++)
        {
            var child = new SceneObject("Particles" + i);
            child.Transform.SetParent(template.Transform, false);
            var ps = child.AddComponent<ParticleSystem>();
            ps.Duration = durations[i];
            // A looping system does not finish by itself, so an effect that ends must have been
            // ended by its own timer.
            ps.Loop = true;
        }
        SimplePool.Instance.CreatePool(name, template, 0, 5, _poolRoot.Transform);
        return SimplePool.Instance.GetPool(name)!;
    }

    private void Seconds(float s)
    {
        // Rounds to the nearest whole frame, so a quotient that floating point leaves just under
        // an integer does not lose a frame.
        for (int i = 0, n = (int)MathF.Round(s / Frame); i < n; i++) _world.RunFrame(Frame);
    }

    /// <summary>
    /// The pool's systems last 1.5 s and 3 s. Duration 0 at speed 1 gives 3 s, and at speed 2 gives
    /// 3 / 2 = 1.5 s; an explicit 2 s wins although one system is longer.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 3f)]   // duration 0: the longest particle system
    [InlineData(0f, 2f, 1.5f)] // twice the speed: half the game time
    [InlineData(2f, 1f, 2f)]
    public void AOneShotEffectGoesBackToItsPoolWhenItsTimeIsUp(float duration, float speed, float lasts)
    {
        var pool = Pool("Burst", 1.5f, 3f);
        SceneObject? placed = null;
        var effect = EntityHelper.ShowSimpleEffect("Burst", duration, go => placed = go, speed)!;
        // Kept in a local because the effect component is taken off the object on return, while
        // the object itself is checked afterwards.
        var go = effect.SceneObject;
        Assert.Same(go, placed);
        Assert.Same(EntityHelper.GetEffectRoot().Transform, go.Transform.Parent);
        Assert.All(effect.particles, p => Assert.True(p.IsPlaying));
        Assert.All(effect.particles, p => Assert.Equal(speed, p.SimulationSpeed));

        // Brackets the end: for 1.5 s the effect must live at 1.4 s and be gone at 1.55 s.
        Seconds(lasts - 0.1f);
        Assert.True(effect.IsAlive());
        Assert.Equal(0, pool.IdleCount);
        Seconds(0.15f);
        Assert.False(effect.IsAlive());
        Assert.Null(go.GetComponent<SimpleEffect>());
        Assert.Equal(1, pool.IdleCount);

        // The next use starts from a fresh component with its particles shown and playing again.
        var again = EntityHelper.ShowSimpleEffect("Burst", 0, null, 1)!;
        Assert.Same(go, again.SceneObject);
        Assert.NotSame(effect, again);
        // Two again, not four: the reused object's list holds each of its systems once.
        Assert.Equal(2, again.particles.Count);
        Assert.All(again.particles, p => Assert.True(p.IsPlaying));
    }

    [Fact]
    public void AResidentEffectStaysUntilItIsCleared()
    {
        var pool = Pool("Glow", 1f);
        var effect = EntityHelper.ShowSimpleEffect("Glow", 1, null, 1)!;
        effect.resident = true;
        var follow = EntityHelper.ShowAutoFollowEffect("Glow", 1, new SceneObject("Target").Transform, null)!;
        follow.resident = true;
        // Five times the requested 1 s, so only the resident flag can be keeping both effects
        // alive.
        Seconds(5);
        Assert.True(effect.IsAlive() && follow.IsAlive());
        effect.Clear();
        follow.Clear();
        follow.Clear(); // a second clear does nothing
        // One idle entry per effect; the repeated clear must not put the same object into the pool
        // twice.
        Assert.Equal(2, pool.IdleCount);
    }

    [Fact]
    public void ANameWithoutAPoolGivesNoEffectAndNoCallback()
    {
        bool called = false;
        Assert.Null(EntityHelper.ShowSimpleEffect("NoSuchEffect", 1, _ => called = true, 1));
        Assert.Null(EntityHelper.ShowAutoFollowEffect("NoSuchEffect", 1, null, _ => called = true));
        Assert.False(called);
    }

    [Fact]
    public void AFollowingEffectFollowsItsTargetForItsLongestParticleSystemOrUntilTheTargetIsGone()
    {
        // The longest system comes first here and last in the one-shot test, so picking by
        // position would fail one of them.
        var pool = Pool("Aura", 5f, 2f);
        var target = new SceneObject("Walker");
        target.Transform.Position = new Vector3(3, 0, 4);
        var effect = EntityHelper.ShowAutoFollowEffect("Aura", 0, target.Transform, null)!;
        // Already in place before any frame has run.
        Assert.Equal(new Vector3(3, 0, 4), effect.Transform.Position);
        Assert.All(effect.particles, p => Assert.True(p.IsPlaying));
        target.Transform.Position = new Vector3(-2, 0, 1);
        Seconds(4.9f);
        Assert.Equal(new Vector3(-2, 0, 1), effect.Transform.Position);
        Assert.True(effect.IsAlive());
        Seconds(0.15f);
        Assert.False(effect.IsAlive()); // 5 s although the target is still there
        Assert.Equal(1, pool.IdleCount);

        // A long one whose target is destroyed goes in the next frame.
        var second = EntityHelper.ShowAutoFollowEffect("Aura", 100, target.Transform, null)!;
        // With 100 s asked for, the end one frame later can only come from the lost target.
        var go = second.SceneObject;
        _world.Destroy(target);
        _world.RunFrame(Frame);
        Assert.False(second.IsAlive());
        Assert.Null(go.GetComponent<AutoFollowEffect>());
        Assert.Equal(1, pool.IdleCount);
        // Checks each child's own active flag, which the inactive pool root does not affect; the
        // next use has to show them again.
        Assert.All(go.GetComponentsInChildren<ParticleSystem>(true), p => Assert.False(p.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The number of names picks the variant, capped at 2: three names still play
    /// `Building_LevelUp2` and the third is dropped. Both building types share one family of
    /// states. A null means no image was requested for that child.
    /// </summary>
    [Theory]
    [InlineData("", UnlockType.RoleLvUp, "LevelUp_Characters0", null, null)]
    [InlineData("Crown", UnlockType.RoleLvUp, "LevelUp_Characters1", "Crown", null)]
    [InlineData("Crown|Star", UnlockType.BuildLvUp, "Building_LevelUp2", "Crown", "Star")]
    [InlineData("Crown|Star|Moon", UnlockType.Building, "Building_LevelUp2", "Crown", "Star")]
    public void LevelUpArtPlaysTheVariantForTheNumberOfNames(string attr, UnlockType type, string state, string? first, string? second)
    {
        var effect = new SceneObject("LevelUp");
        effect.SetActive(false); // the clips are set up when it wakes
        var animator = effect.AddComponent<Animator>();
        foreach (var s in new[] { "LevelUp_Characters0", "LevelUp_Characters1", "LevelUp_Characters2", "Building_LevelUp0", "Building_LevelUp1", "Building_LevelUp2" })
            animator.States.Add(new AnimatorState { Name = s, Length = 1 });
        foreach (var child in new[] { "Sprite1", "Sprite3" })
            new SceneObject(child).AddComponent<Tarrowin.Engine.Rendering.MeshRenderer>().Transform.SetParent(effect.Transform, false);
        effect.SetActive(true);
        var asked = new Dictionary<string, string>();
        // A static hook that records the requested key by child name; it is cleared in the
        // `finally` so that it cannot reach into later tests.
        LoadImageTool.SpriteRequested = (c, key) => asked[c.SceneObject.Name] = key;
        try
        {
            EntityHelper.ReloadEffectAttr(effect, TextCells.Names(attr), type);
        }
        finally { LoadImageTool.SpriteRequested = null; }
        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(first, asked.TryGetValue("Sprite1", out var a) ? Path.GetFileNameWithoutExtension(a) : null);
        Assert.Equal(second, asked.TryGetValue("Sprite3", out var b) ? Path.GetFileNameWithoutExtension(b) : null);
        if (first != null) Assert.Contains(LanguageTool.GetLanguageDic(), asked["Sprite1"]);
    }

    [Fact]
    public void AFlightWithNoParticlesLeftCompletesAtOnceAndAnArrivalStopsEmissionForGood()
    {
        var go = new SceneObject("Coins");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        // Nothing is emitted, so the flight has no particle to wait for once its 0.2 s delay is
        // over.
        ps.RateOverTime = 0;
        ps.StartLifetime = 5;
        ps.StartSpeed = 0;
        var flight = go.AddComponent<ParticleEmmitEffect>();
        flight.Delay = 0.2f;
        int done = 0;
        flight.Play(() => done++);
        Seconds(0.3f);
        Assert.Equal(1, done); // nothing was emitted: complete on the first active frame
        flight.Play(null);     // no callback: nothing to call
        Seconds(0.3f);

        var target = new SceneObject("Counter");
        target.Transform.Position = new Vector3(1, 0, 0);
        flight.Target = target.Transform;
        // Particles live 5 s and have no speed of their own, so a callback within the 3 s run
        // comes from the flight to the target, not from their expiry.
        ps.RateOverTime = 20;
        flight.Play(() => done++);
        Seconds(3f);
        // Exactly 2 also shows that the play without a callback did not call the earlier one
        // again.
        Assert.Equal(2, done);
        Assert.Equal(0, ps.RateOverTime);
        // Playing again does not restore the rate of 20 that the arrival set to 0.
        flight.Play(() => done++);
        Assert.Equal(0, ps.RateOverTime);
    }
}
