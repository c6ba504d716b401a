using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.Tweens;

/// <summary>
/// A handle to a running tween. Tween objects are pooled, so a handle stays tied to the one
/// run it was made for: once that run has completed or been killed, <see cref="IsActive"/> is
/// false, <see cref="Kill"/> and the other controls do nothing, and setting an option throws.
/// The default handle controls nothing. Options are set fluently right after creation:
/// <c>transform.TweenMove(to, 0.5f).SetEase(Ease.OutBack).OnComplete(done)</c>.
/// A tween takes its start value when it begins (after its delay), from wherever its target
/// is then; starting a tween never stops other tweens on the same target.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    /// <summary>The curve of every tween that names none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Core != null && Core.Version == Version && Core.State == TweenState.Alive;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !Core!.Paused;

    /// <summary>The object the tween drives (for <see cref="KillAll"/>), or null.</summary>
    public object? Target => IsActive ? Core!.Target : null;

    /// <summary>Seconds of one round (a sequence: its whole length).</summary>
    public float Duration => IsActive ? Core!.Duration : 0f;

    /// <summary>Seconds since a top-level tween began, its delay included.</summary>
    public float Elapsed => IsActive ? (float)Core!.Elapsed : 0f;

    private TweenCore Live(string what)
    {
        if (!IsActive) throw new InvalidOperationException($"cannot {what}: the tween has already completed or been killed");
        return Core!;
    }

    private TweenCore Unfrozen(string what)
    {
        var core = Live(what);
        if (core.Frozen || core.Started) throw new InvalidOperationException($"cannot {what}: the tween is part of a sequence or has started; set its timing before that");
        return core;
    }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing");
        var core = Live("set the easing");
        if (core.Kind == TweenKind.Sequence) throw new InvalidOperationException("a sequence has no easing of its own; ease the tweens in it");
        core.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before beginning (inside a sequence: after its place).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || float.IsPositiveInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is a finite number of seconds, 0 or more");
        Unfrozen("set the delay").Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (1 = once); -1 loops until killed.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops is a count of 1 or more, or -1 for endless");
        var core = Unfrozen("set the loops");
        core.Loops = loops;
        core.LoopType = type;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale (a top-level tween only).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        var core = Live("set the time base");
        if (core.Parent != null) throw new InvalidOperationException("a tween inside a sequence runs on its sequence's clock");
        core.Unscaled = unscaled;
        return this;
    }

    /// <summary>Ties the tween to an object: <see cref="KillAll"/> finds it, and it ends quietly when a target component or object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        Live("set the target").SetTarget(target);
        return this;
    }

    /// <summary>Runs once, after the end value has been written; a killed tween never runs it.</summary>
    public Tween OnComplete(Action? action)
    {
        Live("set the completion").CompleteAction = action;
        return this;
    }

    /// <summary>Runs after every step that wrote a value.</summary>
    public Tween OnUpdate(Action? action)
    {
        Live("set the update callback").UpdateAction = action;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is without any callback; with <paramref name="complete"/> it
    /// first jumps to its end value (an endless tween: the end of its current round), runs the
    /// rest of a sequence's callbacks and then its completion. Does nothing on an ended tween.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) Core!.Kill(complete);
    }

    /// <summary>Jumps to the end and completes (<see cref="Kill"/> with completion).</summary>
    public void Complete() => Kill(complete: true);

    public void Pause()
    {
        if (!IsActive) return;
        if (Core!.Parent != null) throw new InvalidOperationException("a tween inside a sequence is paused with its sequence");
        Core.Paused = true;
    }

    public void Play()
    {
        if (!IsActive) return;
        if (Core!.Parent != null) throw new InvalidOperationException("a tween inside a sequence plays with its sequence");
        Core.Paused = false;
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- making tweens of values and time (the current world) ----

    private static TweenService Service => TweenService.For(null);

    private static Tween Value(TweenKind kind, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Service.Create(kind, null, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.To = to;
        return new Tween(core);
    }

    /// <summary>Tweens any float from its getter's value to <paramref name="endValue"/>, writing through the setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value(TweenKind.FloatValue, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value(TweenKind.Vector2Value, getter, setter, new Vector4(endValue.X, endValue.Y, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value(TweenKind.Vector3Value, getter, setter, TweenCore.V4(endValue), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value(TweenKind.ColorValue, getter, setter, TweenCore.V4(endValue), duration);

    /// <summary>Tweens an int; every step writes the nearest whole number (halves away from zero).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Value(TweenKind.IntValue, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    /// <summary>Runs <paramref name="callback"/> once after the given seconds (its completion).</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var core = Service.Create(TweenKind.Delay, null, seconds);
        core.CompleteAction = callback;
        return new Tween(core);
    }

    /// <summary>An empty sequence; fill it with Append, Join, Insert, intervals and callbacks before its first frame.</summary>
    public static TweenSequence Sequence() => new(new Tween(Service.Create(TweenKind.Sequence, null, 0)));

    /// <summary>Kills every tween of the current world that targets the object (see <see cref="TweenService.KillAll"/>).</summary>
    public static int KillAll(object target, bool complete = false) => TweenService.For(target).KillAll(target, complete);

    public static bool IsTweening(object target) => TweenService.For(target).IsTweening(target);
}
