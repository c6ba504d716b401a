/*
 * Runs the download step of the start-up: OnEnter takes the count and compressed size an earlier
 * step left in the state machine's data and asks the updater to download. The updater's callback
 * sets a flag, which OnUpdate polls to move on to ProcedurePreload. The two figures only feed the
 * log message.
 */
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.WebRequests;

namespace BrenvoGames;

/// <summary>
/// Downloads the resources the check found, except over a carrier data network, where the
/// start-up waits (with a message) rather than download unasked. A failed download stops the start-up.
/// </summary>
public sealed class ProcedureUpdateResources : ProcedureBase
{
    private bool m_UpdateResourcesComplete;
    private int m_UpdateCount;
    private long m_UpdateTotalCompressedLength;

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        m_UpdateResourcesComplete = false;
        m_UpdateCount = fsm.GetData<int>("UpdateResourceCount");
        m_UpdateTotalCompressedLength = fsm.GetData<long>("UpdateResourceTotalCompressedLength");
        // Removed once copied to the fields, so a later entry cannot pick up figures left from
        // this one.
        fsm.RemoveData("UpdateResourceCount");
        fsm.RemoveData("UpdateResourceTotalCompressedLength");
        if (WebRequestComponent.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            Log.Warning($"{m_UpdateCount} resources ({m_UpdateTotalCompressedLength} bytes) wait for a local network");
            // The flag is still false here, so OnUpdate holds the procedure in this state.
            return;
        }
        GameEntry.ResourceUpdate?.Updater.UpdateResources(ok =>
        {
            if (ok) m_UpdateResourcesComplete = true;
            else StartupStop.Stop("the resources could not be updated");
        });
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (m_UpdateResourcesComplete) ChangeState<ProcedurePreload>(fsm);
    }
}
