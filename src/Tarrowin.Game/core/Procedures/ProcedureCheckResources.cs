/*
 * Starts a resource check on entry and waits for its callback, which only records the result in
 * fields. OnUpdate polls those fields and makes the state change, to the update when something is
 * outdated.
 */
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>Finds the resources to download; with none it goes straight to the preload.</summary>
public sealed class ProcedureCheckResources : ProcedureBase
{
    private bool m_CheckResourcesComplete;
    private bool m_NeedUpdateResources;
    private int m_UpdateResourceCount;
    private long m_UpdateResourceTotalCompressedLength;

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        // Cleared before the check starts: a flag left from an earlier entry would let OnUpdate
        // act on old counts, and clearing afterwards could wipe an answer given during the call.
        m_CheckResourcesComplete = false;
        m_NeedUpdateResources = false;
        m_UpdateResourceCount = 0;
        m_UpdateResourceTotalCompressedLength = 0;
        GameEntry.ResourceUpdate?.Updater.CheckResources((moved, removed, updateCount, total, totalCompressed) =>
        {
            m_CheckResourcesComplete = true;
            m_NeedUpdateResources = updateCount > 0;
            m_UpdateResourceCount = updateCount;
            m_UpdateResourceTotalCompressedLength = totalCompressed;
        });
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (!m_CheckResourcesComplete) return;
        if (m_NeedUpdateResources)
        {
            // Both totals are put into the machine's data before the change, so they are there
            // when the next procedure is entered.
            fsm.SetData("UpdateResourceCount", m_UpdateResourceCount);
            fsm.SetData("UpdateResourceTotalCompressedLength", m_UpdateResourceTotalCompressedLength);
            ChangeState<ProcedureUpdateResources>(fsm);
        }
        else ChangeState<ProcedurePreload>(fsm);
    }
}
