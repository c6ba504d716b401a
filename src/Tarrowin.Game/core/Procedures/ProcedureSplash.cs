using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>
/// Chooses the way to the preload: straight on in the editor resource mode; after the packaged
/// resources are initialised in package mode; through the resource-update procedures when the
/// first scene marks resources as updatable.
/// </summary>
public sealed class ProcedureSplash : ProcedureBase
{
    private bool _initAsked;

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        _initAsked = false;
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (GameEntry.Base is null or { EditorResourceMode: true })
        {
            ChangeState<ProcedurePreload>(fsm);
            return;
        }
        if (GameEntry.ResourceUpdate is { UpdatableResources: true })
        {
            ChangeState<ProcedureCheckVersion>(fsm);
            return;
        }
        if (_initAsked || GameEntry.Resource == null) return;
        _initAsked = true;
        GameEntry.Resource.InitResources(() =>
        {
            if (fsm.CurrentState == this) ChangeState<ProcedurePreload>(fsm);
        });
    }
}
