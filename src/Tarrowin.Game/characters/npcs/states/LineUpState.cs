using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>
/// A customer in a queue: it steps forward when the line moves; at the head of a seat queue it
/// asks for a seat, at the head of a checkout queue it is checked out and leaves.
/// </summary>
public sealed class LineUpState : NpcState
{
    private Goal? _theGoal;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        var npc = OwnerOf(fsm);
        if (npc == null) return;
        AgentOn(npc);
        _theGoal = npc.CurrentGoal;
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (OwnerOf(fsm) is not Customer customer) return;
        if (!MoveEnded(customer)) return;
        customer.StopMove();
        var goal = customer.CurrentGoal;
        var area = goal?.TheWaitArea;
        if (goal == null || area == null) return;
        if (area.IsLineHead(customer))
        {
            if (goal.IsCheckout)
            {
                if (customer.IsFinishCheckout)
                {
                    area.Leave();
                    customer.Checkout();
                    ChangeState<DisapperState>(fsm);
                    return;
                }
                if (!customer.IsBeginCheckout && CurrentScene?.GetBuildingById(goal.BuildingId) is CashRigster register && register.CanCheckout(customer))
                    register.EnterCheckout(customer);
                return;
            }
            var seat = customer.GetDiningTableGoal();
            if (seat == null) return;
            area.Leave();
            customer.PopGoal();
            customer.PushGoal(seat);
            ChangeState<WalkState>(fsm);
            return;
        }
        if (customer.NeedStepForward)
        {
            customer.NeedStepForward = false;
            if (goal.WaitIndex >= 0 && goal.WaitIndex < area.Points.Count)
            {
                AgentOn(customer);
                WalkTo(customer, area.Points[goal.WaitIndex].Position, null, StopDistance);
            }
        }
    }
}
