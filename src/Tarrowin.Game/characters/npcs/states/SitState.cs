using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>A customer at a table: seated on entry, it leaves when angry or full, or walks to pay once every dish is eaten.</summary>
public sealed class SitState : NpcState
{
    private Goal? _theGoal;
    private SitPointState? _sitPoint;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        _sitPoint = null;
        if (OwnerOf(fsm) is not Customer customer) return;
        AgentOn(customer);
        customer.StopMove();
        _theGoal = customer.CurrentGoal;
        if (_theGoal == null || _theGoal.IsEnterGoal || _theGoal.Point == null) return;
        if (CurrentScene?.GetBuildingById(_theGoal.BuildingId) is not DiningTable table) return;
        _theGoal.IsEnterGoal = true;
        int index = table.Sit(_theGoal.Point, customer);
        if (index == -1) return;
        _sitPoint = table.GetSitPointState(index);
        CustomerFigures.Seated();
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (OwnerOf(fsm) is not Customer customer) return;
        CustomerFigures.AtTable(customer, elapseSeconds);
        if (customer.Mover == null) return;
        if (customer.Leave)
        {
            ChangeState<DisapperState>(fsm);
            return;
        }
        if (customer.IsAngry)
        {
            ChangeState<DisapperState>(fsm);
            // Only its own seat is freed: the seat may already be another customer's.
            if (_sitPoint != null && _sitPoint.TheCustomer == customer) _sitPoint.ForceLeave();
            return;
        }
        if (!customer.CurrentGoalFinished()) return;
        var checkout = customer.GetCheckOutGoal(true);
        if (checkout == null) return;
        customer.PopGoal();
        customer.PushGoal(checkout);
        _theGoal = checkout;
        AgentOn(customer);
        ChangeState<WalkState>(fsm);
    }
}
