/*
 * Passes the updater the length and hash of the version list, plain and compressed, as found in
 * the state machine's data. The success callback only sets a flag; OnUpdate polls it and makes the
 * move to ProcedureVerifyResources. After a failure the flag stays false, so the chain goes no
 * further.
 */
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>Fetches the version list the version reply announced; a list that does not match stops the start-up.</summary>
public sealed class ProcedureUpdateVersion : ProcedureBase
{
    private bool m_UpdateVersionComplete;
    private (Action Success, Action<string> Failure) m_UpdateVersionListCallbacks;

    protected override void OnInit(IFsm<ProcedureComponent> fsm)
    {
        base.OnInit(fsm);
        // Built once and reused by each entry; both callbacks work on this instance, so OnEnter
        // has to reset the flag.
        m_UpdateVersionListCallbacks = (() => m_UpdateVersionComplete = true,
            error => StartupStop.Stop($"the version list could not be updated: {error}"));
    }

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        // Cleared before the request: a callback that ran inside UpdateVersionList would otherwise
        // have its result overwritten.
        m_UpdateVersionComplete = false;
        int length = fsm.GetData<int>("VersionListLength");
        int hash = fsm.GetData<int>("VersionListHashCode");
        int zlength = fsm.GetData<int>("VersionListCompressedLength");
        int zhash = fsm.GetData<int>("VersionListCompressedHashCode");
        GameEntry.ResourceUpdate?.Updater.UpdateVersionList(length, hash, zlength, zhash,
            m_UpdateVersionListCallbacks.Success, m_UpdateVersionListCallbacks.Failure);
        fsm.RemoveData("VersionListLength");
        fsm.RemoveData("VersionListHashCode");
        fsm.RemoveData("VersionListCompressedLength");
        fsm.RemoveData("VersionListCompressedHashCode");
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (m_UpdateVersionComplete) ChangeState<ProcedureVerifyResources>(fsm);
    }
}
