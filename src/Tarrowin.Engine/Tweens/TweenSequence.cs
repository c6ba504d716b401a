namespace Tarrowin.Engine.Tweens;

/// <summary>
/// A handle to a sequence: tweens, pauses and callbacks on one timeline. Build it fully
/// before its first frame (it begins in the tween phase of the frame it was made in); once it
/// has begun it cannot change. A tween added to it must be fresh (not begun, in no other
/// sequence, not endless); from then on the sequence drives it and its timing is fixed.
/// Callbacks and the tweens' completions run in timeline order, each once per round.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly Tween _handle;

    internal TweenSequence(Tween handle) { _handle = handle; }

    public static implicit operator Tween(TweenSequence sequence) => sequence._handle;

    public Tween AsTween => _handle;
    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>The length of one round so far: the end of the last item.</summary>
    public float Duration => _handle.Duration;

    private TweenCore Open(string what)
    {
        if (!_handle.IsActive) throw new InvalidOperationException($"cannot {what}: the sequence has already completed or been killed");
        var core = _handle.Core!;
        if (core.Frozen) throw new InvalidOperationException($"cannot {what}: the sequence has begun or is inside another sequence");
        return core;
    }

    private TweenCore Child(TweenCore sequence, Tween tween)
    {
        if (!tween.IsActive) throw new ArgumentException("the tween has already completed or been killed", nameof(tween));
        var core = tween.Core!;
        if (ReferenceEquals(core, sequence)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (core.Parent != null) throw new ArgumentException("the tween is already part of a sequence", nameof(tween));
        if (core.Started || core.Elapsed > 0) throw new ArgumentException("the tween has already begun; add only fresh tweens to a sequence", nameof(tween));
        if (core.Loops < 0) throw new ArgumentException("a tween that loops for ever cannot be part of a sequence", nameof(tween));
        if (!ReferenceEquals(core.Service, sequence.Service)) throw new ArgumentException("the tween belongs to another world", nameof(tween));
        return core;
    }

    private static void CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0) || float.IsPositiveInfinity(seconds)) throw new ArgumentOutOfRangeException(name, seconds, "a time in a sequence is a finite number of seconds, 0 or more");
    }

    /// <summary>Adds a tween after everything so far.</summary>
    public TweenSequence Append(Tween tween) => Add("append", Place.End, 0, tween, null, isCallback: false);

    /// <summary>Adds a tween that starts with the item added last.</summary>
    public TweenSequence Join(Tween tween) => Add("join", Place.WithLast, 0, tween, null, isCallback: false);

    /// <summary>Adds a tween at a time of the timeline (it may overlap others).</summary>
    public TweenSequence Insert(float atSeconds, Tween tween) => Add("insert", Place.At, atSeconds, tween, null, isCallback: false);

    /// <summary>Adds a pause after everything so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        Open("append an interval").Duration += seconds;
        return this;
    }

    /// <summary>Runs a callback after everything so far.</summary>
    public TweenSequence AppendCallback(Action callback) => Add("append a callback", Place.End, 0, default, callback, isCallback: true);

    /// <summary>Runs a callback at a time of the timeline.</summary>
    public TweenSequence InsertCallback(float atSeconds, Action callback) => Add("insert a callback", Place.At, atSeconds, default, callback, isCallback: true);

    // Where an item goes on the timeline: after everything so far, with the item added last, or at a time.
    private enum Place { End, WithLast, At }

    // Adds a tween, or a callback, at its place; a time is checked before the sequence is.
    private TweenSequence Add(string what, Place place, float atSeconds, Tween tween, Action? callback, bool isCallback)
    {
        if (place == Place.At) CheckTime(atSeconds, nameof(atSeconds));
        var seq = Open(what);
        var child = isCallback ? Callback(seq, callback!) : Child(seq, tween);
        seq.AddChild(place switch { Place.End => seq.Duration, Place.WithLast => seq.LastStart, _ => atSeconds }, child);
        return this;
    }

    private static TweenCore Callback(TweenCore sequence, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var core = sequence.Service.Create(TweenKind.Callback, null, 0);
        core.CompleteAction = callback;
        return core;
    }

    public TweenSequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }
    public TweenSequence SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }
    public TweenSequence SetUnscaled(bool unscaled = true) { _handle.SetUnscaled(unscaled); return this; }
    public TweenSequence SetTarget(object? target) { _handle.SetTarget(target); return this; }
    public TweenSequence OnComplete(Action? action) { _handle.OnComplete(action); return this; }
    public TweenSequence OnUpdate(Action? action) { _handle.OnUpdate(action); return this; }

    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();
    public void Pause() => _handle.Pause();
    public void Play() => _handle.Play();

    public bool Equals(TweenSequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is TweenSequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);
    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}
