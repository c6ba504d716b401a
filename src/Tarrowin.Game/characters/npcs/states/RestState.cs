using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>
/// Staff without a task: walk to the rest point and ask for a goal every 0.2 s; standing idle
/// long enough shows the sleep effect.
/// </summary>
public sealed class RestState : NpcState
{
    public const float PollInterval = 0.2f;
    private float _timer;
    private float _delaySleep;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        var npc = OwnerOf(fsm);
        _timer = 0;
        _delaySleep = 0;
        if (npc == null) return;
        AgentOn(npc);
        if (npc is Staff staff) WalkTo(npc, staff.GetRestPoint(), null, StopDistance);
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (StayingOwner(fsm) is not { } npc) return;
        if (_timer == 0 && npc is Staff staff)
        {
            var goal = staff.GetGoal();
            if (goal != null)
            {
                npc.PushGoal(goal);
                CustomerFigures.Worked(staff);
                if (npc is PostWorker) ChangeState<WorkState>(fsm);
                else ChangeState<WalkState>(fsm);
                return;
            }
            if (MoveEnded(npc))
            {
                // The counter grows by this update's time only, once per poll.
                _delaySleep += elapseSeconds;
                if (_delaySleep >= (GameEntry.Constant?.ConstantData.DelaySleep ?? 2f)) npc.SetResetEffectState(true);
                else npc.StopMove();
            }
        }
        _timer += elapseSeconds;
        if (_timer >= PollInterval) _timer = 0;
    }

    protected override void OnLeave(IFsm<AIAgent> fsm, bool isShutdown) => OwnerOf(fsm)?.SetResetEffectState(false);
}
