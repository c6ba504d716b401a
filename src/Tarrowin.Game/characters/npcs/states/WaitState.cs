/*
 * Runs a stop at a building: each update feeds a one-second timer, and when it is full the NPC
 * takes or puts and the goal's State decides what follows. State 0 takes, 1 puts, 2 moves on to
 * the next goal or to rest, and 3 leads to DiscardState. WalkState and DiscardState store the
 * building id in the machine's data before switching here, and goods move only while the goal
 * still names that building.
 */
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>
/// A carrier standing at a building, acting once a second: take or put, then decide where to
/// go. The tick timer is not reset on entry, so a visit after one that ended in a decision acts
/// on its first update.
/// </summary>
public sealed class WaitState : NpcState
{
    public const float GiveUpTaking = 6f;
    private float _timer;
    /// <summary>
    /// Time since entry, set to zero on each visit unlike the tick timer; it is what GiveUpTaking
    /// is measured against.
    /// </summary>
    private float _elapseSeconds;
    private int _targetBuildingId;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        _targetBuildingId = fsm.GetData<int>(WalkState.TargetBuildingId);
        OwnerOf(fsm)?.StopMove();
        _elapseSeconds = 0;
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (StayingOwner(fsm) is not { } npc) return;
        _timer += elapseSeconds;
        _elapseSeconds += elapseSeconds;
        if (_timer > 0 && _timer < 1 && npc is Staff && FarmRetarget(npc))
        {
            ChangeState<WalkState>(fsm);
            return;
        }
        if (_timer < 1) return;
        PutOrTake(npc);
        var goal = npc.CurrentGoal;
        if (npc is Staff && goal == null)
        {
            ChangeState<RestState>(fsm);
            return;
        }
        if (goal == null) return;
        // A carrier still at its take building after 6 s stops waiting there. With State 1 the
        // switch below sends it to the put building with whatever it holds.
        if (npc is Carrier && _elapseSeconds >= GiveUpTaking && goal.BuildingId == goal.TakeBuildingId)
        {
            goal.BuildingId = goal.PutBuildingId;
            goal.State = 1;
        }
        switch (goal.State)
        {
            case 3:
                ChangeState<DiscardState>(fsm);
                break;
            case 2:
                if (npc.NextGoal()) ChangeState<WalkState>(fsm);
                else ChangeState<RestState>(fsm);
                break;
            case 1:
                if (CurrentScene?.GetBuildingById(goal.PutBuildingId) is { } put && put.IsAlive())
                {
                    var point = put.GetTakePoint();
                    goal.BuildingObj = point;
                    goal.destPoint = point.Transform.Position;
                }
                ChangeState<WalkState>(fsm);
                break;
            default:
                // Taking off one second instead of zeroing keeps the remainder: a timer at 1.02
                // goes on from 0.02, so the ticks don't drift with the frame time.
                _timer -= 1;
                break;
        }
    }

    private void PutOrTake(Npc npc)
    {
        var goal = npc.CurrentGoal;
        // The goal may have changed since entry; goods must not move at a building the NPC isn't
        // standing at.
        if (goal == null || goal.BuildingId != _targetBuildingId) return;
        if (CurrentScene?.GetBuildingById(goal.BuildingId) is not { } building || !building.IsAlive()) return;
        if (npc is Staff)
        {
            if (goal.State == 1) npc.Put(building);
            else if (goal.State == 0) npc.Take(building);
        }
        npc.PlayAction("Idle", false, 1);
    }

    /// <summary>A take goal at a farm moves on to the first other active, non-empty farm of the same type.</summary>
    private bool FarmRetarget(Npc npc)
    {
        var goal = npc.CurrentGoal;
        var scene = CurrentScene;
        if (goal == null || goal.State != 0 || scene == null) return false;
        if (scene.GetBuildingById(goal.TakeBuildingId) is not Farm farm || !farm.IsAlive()) return false;
        if (!scene.BuildsByType.TryGetValue(farm.BuildingType, out var list)) return false;
        foreach (var b in list)
        {
            if (b == farm || !b.IsAlive() || !b.SceneObject.ActiveInHierarchy || b.IsEmpty()) continue;
            goal.BuildingObj = b.SceneObject;
            // Both ids change together, because the give-up test in OnUpdate takes equal ids to
            // mean that the carrier is still taking.
            goal.TakeBuildingId = goal.BuildingId = b.BuildingId;
            goal.destPoint = b.Transform.Position;
            return true;
        }
        return false;
    }
}
