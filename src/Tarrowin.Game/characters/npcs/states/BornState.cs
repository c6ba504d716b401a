using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>A timed clone waiting to be started; it rests once started.</summary>
public sealed class BornState : NpcState
{
    protected override void OnEnter(IFsm<AIAgent> fsm) => OwnerOf(fsm)?.StopMove();

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (OwnerOf(fsm) is SuperStaff clone && clone.IsWork()) ChangeState<RestState>(fsm);
    }
}
