namespace Tarrowin.Framework.Fsm;

/// <summary>A state machine as its states and owners see it.</summary>
public interface IFsm<TOwner> where TOwner : class
{
    string Name { get; }
    TOwner Owner { get; }
    int FsmStateCount { get; }
    bool IsRunning { get; }
    bool IsDestroyed { get; }
    FsmState<TOwner>? CurrentState { get; }

    /// <summary>The full class name of the current state, or "" before the start and after destruction.</summary>
    string CurrentStateName { get; }

    /// <summary>Seconds of game time spent in the current state.</summary>
    float CurrentStateTime { get; }

    /// <summary>Enters the state at once (its OnEnter runs in this call).</summary>
    void Start<TState>() where TState : FsmState<TOwner>;
    void Start(Type stateType);

    bool HasState<TState>() where TState : FsmState<TOwner>;
    bool HasState(Type stateType);
    TState? GetState<TState>() where TState : FsmState<TOwner>;
    FsmState<TOwner>? GetState(Type stateType);
    FsmState<TOwner>[] GetAllStates();

    bool HasData(string name);

    /// <summary>The value stored under the name, or the type's default when there is none.</summary>
    T? GetData<T>(string name);
    bool TryGetData<T>(string name, out T value);
    void SetData<T>(string name, T value);
    bool RemoveData(string name);
}
