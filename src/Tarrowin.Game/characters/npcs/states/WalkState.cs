using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>
/// Walking to the current goal (customers, carriers, cleaners, the thief). The goal is checked
/// every 0.5 s on the way and on every update after arrival; what happens on arrival depends
/// on the kind of the walker.
/// </summary>
public sealed class WalkState : NpcState
{
    public const string TargetBuildingId = "TargetBuildingId";
    public const float CheckInterval = 0.5f;
    public const float CarrierDwell = 0.3f;
    private Goal? _theGoal;
    private float _timer;
    private float _checkInterval;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        var npc = OwnerOf(fsm);
        _timer = 0;
        _checkInterval = 0;
        if (npc == null) return;
        AgentOn(npc);
        _theGoal = npc.CurrentGoal;
        if (npc.Mover == null || _theGoal == null) return;
        if (npc is Customer) WalkTo(npc, _theGoal.destPoint, _theGoal.IsSitGoal ? _theGoal.BuildingObj : null, StopDistance);
        else WalkTo(npc, _theGoal.destPoint, _theGoal.BuildingObj, npc is Carrier ? CarrierStopDistance : StopDistance);
    }

    /// <summary>The owner's goal check; true when the goal changed (and the walk was redirected or ended).</summary>
    private bool GoalCheck(IFsm<AIAgent> fsm, Npc npc)
    {
        if (!npc.CheckGoal()) return false;
        _theGoal = npc.CurrentGoal;
        if (_theGoal != null)
        {
            AgentOn(npc);
            WalkTo(npc, _theGoal.destPoint, _theGoal.IsSitGoal ? _theGoal.BuildingObj : null, StopDistance);
        }
        else ChangeState<RestState>(fsm);
        return true;
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (StayingOwner(fsm) is not { } npc) return;
        if (npc.Mover == null) return;
        _checkInterval += elapseSeconds;
        if (_checkInterval >= CheckInterval)
        {
            _checkInterval = 0;
            if (GoalCheck(fsm, npc)) return;
        }
        if (!MoveEnded(npc)) return;
        if (GoalCheck(fsm, npc)) return;
        var goal = npc.CurrentGoal;
        switch (npc)
        {
            case Customer customer:
                if (goal == null) return;
                if (goal.IsSitGoal && !goal.IsCheckout)
                {
                    ChangeState<SitState>(fsm);
                    return;
                }
                if (!TakeSlot(customer, goal)) return;
                ChangeState<LineUpState>(fsm);
                break;
            case Cleanner cleaner:
                if (cleaner.CurrentGoalFinished())
                {
                    cleaner.PopGoal();
                    ChangeState<RestState>(fsm);
                    return;
                }
                if (goal != null && !goal.IsEnterGoal && CurrentScene?.GetBuildingById(goal.BuildingId) is DiningTable table && goal.Point != null)
                {
                    goal.IsEnterGoal = true;
                    table.CleanUpSit(goal.Point, cleaner);
                }
                break;
            case Carrier:
                _timer += elapseSeconds;
                if (_timer >= CarrierDwell)
                {
                    fsm.SetData(TargetBuildingId, goal?.BuildingId ?? 0);
                    ChangeState<WaitState>(fsm);
                    PutOrTake(npc);
                    _timer = 0;
                }
                break;
            case Thielf thief:
                if (thief.CheckStealChance()) ChangeState<StealState>(fsm);
                else ChangeState<DisapperState>(fsm);
                return;
        }
        if (goal != null && !goal.IsEnterGoal) npc.StopMove();
    }

    /// <summary>
    /// The customer takes its queue slot. A slot that is no longer the next free one of its area
    /// (the queue filled up, or moved on, while it walked) is not taken: the customer stands and
    /// its goal check gives it the right slot once there is one.
    /// </summary>
    private static bool TakeSlot(Customer customer, Goal goal)
    {
        var area = goal.TheWaitArea;
        if (area == null) return false;
        if (area.GetFreePointIndex() != goal.WaitIndex)
        {
            customer.StopMove();
            return false;
        }
        area.Occupy(goal.WaitIndex, customer);
        goal.InLineup = true;
        if (goal.WaitIndex >= 0 && goal.WaitIndex < area.Points.Count) customer.SetRotation(area.Points[goal.WaitIndex].Forward);
        customer.StopMove();
        return true;
    }

    /// <summary>The carrier's put or take at the goal's building on arrival.</summary>
    private void PutOrTake(Npc npc)
    {
        var goal = npc.CurrentGoal;
        if (goal == null || CurrentScene?.GetBuildingById(goal.BuildingId) is not { } building || !building.IsAlive()) return;
        if (npc is not Staff) return;
        if (goal.State == 1) npc.Put(building);
        else if (goal.State == 0) npc.Take(building);
    }
}
