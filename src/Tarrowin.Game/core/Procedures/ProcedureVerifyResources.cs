/*
 * Asks the updater to verify the local resources, then polls a flag in OnUpdate until the callback
 * has set it, and moves on to ProcedureCheckResources.
 */
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>Verifies the local resources; the chain moves on whatever the result.</summary>
public sealed class ProcedureVerifyResources : ProcedureBase
{
    private bool m_VerifyResourcesComplete;

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        // Reset before the call, so that a callback run before VerifyResources returns still
        // counts.
        m_VerifyResourcesComplete = false;
        GameEntry.ResourceUpdate?.Updater.VerifyResources(_ => m_VerifyResourcesComplete = true);
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (m_VerifyResourcesComplete) ChangeState<ProcedureCheckResources>(fsm);
    }
}
