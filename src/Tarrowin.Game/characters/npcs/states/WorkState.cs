/*
 * Walks a worker to its goal's building and enters that building's ChargedManager once the walk
 * has ended. If the post can't be entered, or another worker holds it, control goes back to
 * RestState. Leaving the state pops the goal, so a lost post doesn't remain as the current task.
 */
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>A cashier, cook, fisher or robot walking to its post and holding it until someone else takes it.</summary>
public sealed class WorkState : NpcState
{
    private Goal? _theGoal;
    private Building? _targetBuild;
    /// <summary>
    /// Set when StartCharged is called, so the post is entered once per visit and not on each
    /// update after arrival.
    /// </summary>
    private bool _enterCharged;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        _enterCharged = false;
        _targetBuild = null;
        var npc = OwnerOf(fsm);
        if (npc == null) return;
        AgentOn(npc);
        _theGoal = npc.CurrentGoal;
        if (npc.Mover != null && _theGoal != null)
        {
            npc.Mover.MovePoint(_theGoal.destPoint, StopDistance);
            _targetBuild = _theGoal.BuildingObj?.GetComponent<Building>();
        }
        npc.PlayAction("Run", false, 1);
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        var npc = OwnerOf(fsm);
        if (npc == null || npc.Mover == null) return;
        if (MoveEnded(npc) && _targetBuild.IsAlive() && !_enterCharged)
        {
            npc.StopMove();
            var post = _targetBuild!.ChargedManager;
            if (!post.CanEnterCharged())
            {
                ChangeState<RestState>(fsm);
                return;
            }
            _enterCharged = true;
            post.StartCharged(npc);
            if (_targetBuild.GetWorkTrans() is { } work) npc.SetRotation(work.Forward);
        }
        // Tested during the walk too, so a post taken by someone else ends the trip before
        // arrival.
        if (_targetBuild.IsAlive() && _targetBuild!.ChargedManager.Worker is { } worker && worker != npc)
            ChangeState<RestState>(fsm);
    }

    protected override void OnLeave(IFsm<AIAgent> fsm, bool isShutdown)
    {
        OwnerOf(fsm)?.PopGoal();
        _targetBuild = null;
        _theGoal = null;
    }
}
