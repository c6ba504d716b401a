namespace Tarrowin.Framework.Fsm;

/// <summary>
/// One state of a machine. A machine holds one object per state for its whole life, so fields
/// keep their values between visits. A state changes the machine with <see cref="ChangeState{TState}"/>
/// from any of its steps; the leave and enter steps run inside that call and the caller's
/// remaining code runs after them.
/// </summary>
public abstract class FsmState<TOwner> where TOwner : class
{
    /// <summary>Once, when the machine is created, before any state is entered.</summary>
    protected internal virtual void OnInit(IFsm<TOwner> fsm) { }

    protected internal virtual void OnEnter(IFsm<TOwner> fsm) { }

    /// <summary>Once a frame while current, with the frame's game and real seconds.</summary>
    protected internal virtual void OnUpdate(IFsm<TOwner> fsm, float elapseSeconds, float realElapseSeconds) { }

    /// <summary>When the machine changes away (false) or is destroyed or shut down (true).</summary>
    protected internal virtual void OnLeave(IFsm<TOwner> fsm, bool isShutdown) { }

    /// <summary>Once, when the machine is destroyed, after the current state has left.</summary>
    protected internal virtual void OnDestroy(IFsm<TOwner> fsm) { }

    protected void ChangeState<TState>(IFsm<TOwner> fsm) where TState : FsmState<TOwner> => ChangeState(fsm, typeof(TState));

    protected void ChangeState(IFsm<TOwner> fsm, Type stateType)
    {
        if (fsm is not Fsm<TOwner> machine) throw new ArgumentException("the machine was not made by the framework", nameof(fsm));
        machine.ChangeState(stateType);
    }
}
