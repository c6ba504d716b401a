using Tarrowin.Framework.Fsm;

namespace Tarrowin.Framework.Procedures;

/// <summary>
/// One step of the application's course (launch, preload, main). The procedure machine calls
/// OnInit of every procedure once when it is built, OnEnter when it changes to one, OnUpdate
/// once a frame while it is current and OnLeave when it changes away or shuts down.
/// </summary>
public abstract class ProcedureBase : FsmState<ProcedureComponent>
{
}
