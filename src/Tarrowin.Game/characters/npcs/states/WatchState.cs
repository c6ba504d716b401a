/*
 * Leads a viewer through its visit by the viewer's State: 0 dances at the watch point, 1 walks to
 * the goal's destination and pays, 2 waits and then changes to DisapperState. Nothing advances
 * while a walk is still under way.
 */
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>A stage viewer: it walks to its watch point and dances, may walk to pay, and leaves 1 s after it is done.</summary>
public sealed class WatchState : NpcState
{
    private Goal? _theGoal;
    private bool _watching;
    private bool _discard;
    private float _interval;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        _watching = false;
        _discard = false;
        _interval = 0;
        var npc = OwnerOf(fsm);
        if (npc == null) return;
        AgentOn(npc);
        _theGoal = npc.CurrentGoal;
        if (npc.Mover != null && _theGoal != null) npc.Mover.MovePoint(_theGoal.destPoint, StopDistance);
        npc.PlayAction("Run", false, 1);
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (OwnerOf(fsm) is not Viewer viewer || viewer.Mover == null || !MoveEnded(viewer)) return;
        if (viewer.State == 0 && !_watching)
        {
            _watching = true;
            if (_theGoal?.BuildingObj is { } watch) viewer.SetRotation(watch.Transform.Forward);
            viewer.PlayAction(GameRandom.Range(0, 2) == 0 ? "Dancing02" : "Dancing", false, 1);
        }
        if (viewer.State == 1)
        {
            // State 1 takes two passes: the first starts the walk, and the next one that finds it
            // ended pushes the money, so payment waits for the arrival.
            if (!_discard)
            {
                _discard = true;
                if (_theGoal != null) WalkTo(viewer, _theGoal.destPoint, null, StopDistance);
            }
            else
            {
                viewer.Stage?.PushMoney(viewer);
                viewer.State = 2;
            }
        }
        // The update that pays falls through to here, so its own time already counts toward the
        // one-second wait.
        if (viewer.State == 2)
        {
            _interval += elapseSeconds;
            if (_interval >= 1) ChangeState<DisapperState>(fsm);
        }
    }
}
