namespace Tarrowin.Framework.Fsm;

/// <summary>What the state-machine component needs of every machine, whatever its owner type.</summary>
public abstract class FsmBase
{
    protected FsmBase(string name) { Name = name; }

    public string Name { get; }
    public abstract Type OwnerType { get; }
    public abstract bool IsDestroyed { get; }
    public abstract string CurrentStateName { get; }

    /// <summary>The current state's class, or null before the machine starts.</summary>
    internal abstract Type? CurrentStateType { get; }

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);

    /// <summary>Leaves the current state with isShutdown true and destroys every state.</summary>
    internal abstract void Shutdown();
}
