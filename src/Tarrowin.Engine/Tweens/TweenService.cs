using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tweens;

/// <summary>
/// The tweens of one world. They advance once a frame after the tasks, in creation order, so
/// a later tween on the same property wins. Tweens made before that point of the frame take
/// their first step in the same frame; tweens made by tween callbacks take it in the next.
/// A tween whose target is destroyed ends without a callback.
/// </summary>
public sealed class TweenService : IWorldService, IFrameSystem
{
    /// <summary>Order among the systems of <see cref="FramePhase.AfterTasks"/>.</summary>
    public const int SystemOrder = 0;

    private readonly List<TweenCore> _active = new(256);
    private readonly Stack<TweenCore> _pool = new();
    private Vector3[] _pathScratch = new Vector3[8];
    private World? _world;

    internal readonly MaterialPropertyBlock ScratchBlock = new();

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.AfterTasks, SystemOrder, this);
    }

    /// <summary>The world this service runs in.</summary>
    public World World => _world ?? throw new InvalidOperationException("the tween service is not attached to a world");

    /// <summary>Running tweens and sequences (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].IsAlive && _active[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Idle tween objects kept for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>The service of the world a target lives in (the current world for plain objects).</summary>
    internal static TweenService For(object? target)
    {
        var world = target switch
        {
            Component c => c.SceneObject.World,
            Transform t => t.SceneObject.World,
            SceneObject o => o.World,
            _ => World.Current,
        };
        return world.GetService<TweenService>();
    }

    internal TweenCore Create(TweenKind kind, object? target, float duration)
    {
        if (!(duration >= 0) || float.IsPositiveInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts a finite number of seconds, 0 or more");
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this);
        core.Init(kind, target, duration);
        _active.Add(core);
        return core;
    }

    internal void Return(TweenCore core) => _pool.Push(core);

    /// <summary>Set when a tween ends or joins a sequence: the next sweep has work to do.</summary>
    internal bool NeedsSweep;

    internal Vector3[] PathScratch(int length)
    {
        if (_pathScratch.Length < length) _pathScratch = new Vector3[Math.Max(length, _pathScratch.Length * 2)];
        return _pathScratch;
    }

    public void Run(World world)
    {
        float scaled = world.Time.DeltaTime;
        float real = world.Time.UnscaledDeltaTime;
        // Tweens made by callbacks in this loop are appended past the span and wait for the next frame.
        var running = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_active);
        for (int i = 0; i < running.Length; i++)
        {
            var core = running[i];
            if (!core.IsAlive || core.Parent != null || core.Paused) continue;
            if (!core.TargetAlive()) { core.End(complete: false); continue; }
            try { core.Advance(core.Unscaled ? real : scaled); }
            catch (Exception e)
            {
                // A setter or getter that throws would throw every frame: end the tween once, loudly.
                Log.Error($"tween on {core.Target ?? "a value"} failed and was killed: {e}");
                if (core.IsAlive) core.End(complete: false);
            }
        }
        if (NeedsSweep) Sweep();
    }

    private void Sweep()
    {
        NeedsSweep = false;
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_active);
        int write = 0;
        for (int i = 0; i < all.Length; i++)
        {
            var core = all[i];
            // Driven by its sequence now, or already recycled with the sequence it joined.
            if (core.Parent != null || core.State == TweenState.Pooled) continue;
            if (core.State != TweenState.Alive) { core.Recycle(); continue; }
            // Rewriting an unmoved entry would cost a write barrier per tween per frame.
            if (write != i) all[write] = core;
            write++;
        }
        if (write < all.Length) _active.RemoveRange(write, all.Length - write);
    }

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (by reference), including
    /// tweens inside sequences, which then skip it. Returns how many were killed. An object's
    /// transform and its rectangle count as one target: either kills the moves, turns and
    /// scales of the transform and the anchored-position tweens of the rectangle.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        target = SameTarget(target)!;
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.Parent == null) killed += KillMatching(core, target, complete);
        }
        return killed;
    }

    private static int KillMatching(TweenCore core, object target, bool complete)
    {
        if (!core.IsAlive) return 0;
        if (ReferenceEquals(SameTarget(core.Target), target)) { core.Kill(complete); return 1; }
        int killed = 0;
        var kids = core.Children;
        for (int i = 0; i < kids.Count; i++) killed += KillMatching(kids[i], target, complete);
        return killed;
    }

    // A rectangle and its object's transform are one target: UI code holds either of the two.
    private static object? SameTarget(object? target) => target is UI.RectTransform rect ? rect.Transform : target;

    /// <summary>Kills every running tween of this world.</summary>
    public void KillEverything(bool complete = false)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.Parent == null) core.Kill(complete);
        }
    }

    /// <summary>True while a running tween (or one inside a running sequence) targets the object.</summary>
    public bool IsTweening(object target)
    {
        target = SameTarget(target)!;
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Parent == null && Targets(core, target)) return true;
        }
        return false;
    }

    private static bool Targets(TweenCore core, object target)
    {
        if (!core.IsAlive) return false;
        if (ReferenceEquals(SameTarget(core.Target), target)) return true;
        for (int i = 0; i < core.Children.Count; i++) if (Targets(core.Children[i], target)) return true;
        return false;
    }
}
