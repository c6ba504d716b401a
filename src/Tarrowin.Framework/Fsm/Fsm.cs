/*
 * Runs one owner's state machine and keeps a named data store that its states share. The
 * constructor indexes the states by class and initialises them, Start enters the first one, Update
 * ticks the current one, and ChangeState leaves it and enters another. Shutdown ends the machine
 * for good: after it Start throws, while Update and ChangeState do nothing to the states. State
 * callbacks run inside these calls and may call back into the machine, so the order of field
 * writes around them matters.
 */
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Framework.Fsm;

/// <summary>A machine of one owner with one persistent object per state.</summary>
internal sealed class Fsm<TOwner> : FsmBase, IFsm<TOwner> where TOwner : class
{
    private readonly FsmState<TOwner>[] _states;
    private readonly Dictionary<Type, FsmState<TOwner>> _byType = [];
    private Dictionary<string, object?>? _data;
    private FsmState<TOwner>? _current;
    private bool _destroyed;

    public Fsm(string name, TOwner owner, IReadOnlyList<FsmState<TOwner>> states) : base(name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (states == null || states.Count == 0) throw new ArgumentException($"machine '{name}' needs at least one state", nameof(states));
        Owner = owner;
        _states = new FsmState<TOwner>[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i] ?? throw new ArgumentException($"machine '{name}': state {i} is null", nameof(states));
            // The key is the exact runtime class, so two objects of one class are refused and a
            // lookup by a base class finds nothing.
            if (!_byType.TryAdd(s.GetType(), s)) throw new ArgumentException($"machine '{name}' lists the state {s.GetType().FullName} twice", nameof(states));
            _states[i] = s;
        }
        // A second loop, so that each OnInit already sees the owner and can reach every other
        // state through GetState.
        foreach (var s in _states) s.OnInit(this);
    }

    public TOwner Owner { get; }
    public override Type OwnerType => typeof(TOwner);
    public int FsmStateCount => _states.Length;
    public bool IsRunning => _current != null;
    public override bool IsDestroyed => _destroyed;
    public FsmState<TOwner>? CurrentState => _current;
    public override string CurrentStateName => _current?.GetType().FullName ?? "";
    internal override Type? CurrentStateType => _current?.GetType();
    public float CurrentStateTime { get; private set; }

    public void Start<TState>() where TState : FsmState<TOwner> => Start(typeof(TState));

    public void Start(Type stateType)
    {
        if (_destroyed) throw new InvalidOperationException($"machine '{Name}' is destroyed");
        if (_current != null) throw new InvalidOperationException($"machine '{Name}' is already running in {CurrentStateName}");
        // Looked up before anything is written: an unknown class throws and leaves the machine
        // unstarted.
        var state = Find(stateType);
        CurrentStateTime = 0;
        // Set before OnEnter, so the entering state sees itself as current and may change state at
        // once.
        _current = state;
        state.OnEnter(this);
    }

    internal void ChangeState(Type stateType)
    {
        if (_destroyed)
        {
            Log.Warning($"machine '{Name}' is destroyed; change to {stateType.FullName} ignored");
            return;
        }
        if (_current == null) throw new InvalidOperationException($"machine '{Name}' has not been started");
        // Found before the old state leaves, so an unknown class throws while the current state is
        // still intact. During OnLeave, CurrentState is still the old state and CurrentStateTime
        // still holds its full time.
        var next = Find(stateType);
        _current.OnLeave(this, false);
        if (_destroyed) return; // the leave step destroyed the machine
        CurrentStateTime = 0;
        _current = next;
        next.OnEnter(this);
    }

    private FsmState<TOwner> Find(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        return _byType.TryGetValue(stateType, out var s)
            ? s
            : throw new InvalidOperationException($"machine '{Name}' has no state {stateType.FullName}");
    }

    public bool HasState<TState>() where TState : FsmState<TOwner> => _byType.ContainsKey(typeof(TState));
    public bool HasState(Type stateType) => _byType.ContainsKey(stateType);
    public TState? GetState<TState>() where TState : FsmState<TOwner> => _byType.TryGetValue(typeof(TState), out var s) ? (TState)s : null;
    public FsmState<TOwner>? GetState(Type stateType) => _byType.TryGetValue(stateType, out var s) ? s : null;
    public FsmState<TOwner>[] GetAllStates() => (FsmState<TOwner>[])_states.Clone();

    public bool HasData(string name) => _data != null && _data.ContainsKey(name);

    /// <summary>
    /// Tries the unboxed slot of exactly T first, then the value as an object. After SetData("hp",
    /// 5), GetData&lt;int&gt; gives 5 from the slot, GetData&lt;object&gt; a boxed 5, and
    /// GetData&lt;long&gt; throws, since a boxed int is not a long. A missing name or a stored null
    /// gives the default.
    /// </summary>
    public T? GetData<T>(string name)
    {
        if (_data == null || !_data.TryGetValue(name, out var value)) return default;
        if (value is Slot<T> slot) return slot.Value;
        value = Unwrap(value);
        return value is T t ? t : value == null ? default : throw WrongType<T>(name, value);
    }

    /// <summary>
    /// A stored null counts as not found, so this can return false where HasData returns true. A
    /// value of another type throws instead of returning false.
    /// </summary>
    public bool TryGetData<T>(string name, out T value)
    {
        if (_data != null && _data.TryGetValue(name, out var stored))
        {
            if (stored is Slot<T> slot && slot.Value is not null) { value = slot.Value; return true; }
            stored = Unwrap(stored);
            if (stored is T t) { value = t; return true; }
            if (stored != null) throw WrongType<T>(name, stored);
        }
        value = default!;
        return false;
    }

    public void SetData<T>(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var data = _data ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!typeof(T).IsValueType) data[name] = value;
        // A value is kept in a slot of its own type, written over in place: setting it again boxes nothing.
        else if (data.TryGetValue(name, out var stored) && stored is Slot<T> slot) slot.Value = value;
        else data[name] = new Slot<T>(value);
    }

    public bool RemoveData(string name) => _data != null && _data.Remove(name);

    /// <summary>A value type's data, held unboxed.</summary>
    private interface ISlot
    {
        object? Boxed { get; }
    }

    private sealed class Slot<T>(T value) : ISlot
    {
        public T Value = value;
        public object? Boxed => Value;
    }

    /// <summary>The data as an object, for a read of another type than it was set with (a boxed read, or a wrong type).</summary>
    private static object? Unwrap(object? stored) => stored is ISlot slot ? slot.Boxed : stored;

    private InvalidCastException WrongType<T>(string name, object value) =>
        new($"machine '{Name}': data '{name}' holds a {value.GetType().Name}, not a {typeof(T).Name}");

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        var state = _current;
        if (state == null || _destroyed) return;
        // Added before OnUpdate, so with frames of 0.02 s a state's first update reads 0.02 and
        // its second 0.04. If OnUpdate changes state, the new state gets its first update in the
        // next call.
        CurrentStateTime += elapseSeconds;
        state.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown()
    {
        if (_destroyed) return;
        _destroyed = true; // from here on a change asked by a leaving state is ignored
        _current?.OnLeave(this, true);
        _current = null;
        foreach (var s in _states) s.OnDestroy(this);
        // Cleared last, so OnLeave and OnDestroy can still read the shared data.
        _data?.Clear();
    }

    public override string ToString() => $"{typeof(TOwner).Name}.{Name}";
}
