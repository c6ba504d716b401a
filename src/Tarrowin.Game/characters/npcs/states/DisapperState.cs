/*
 * Sends an NPC off the map: entry picks an end point and starts the run to it, and the update
 * waits for that walk to end before taking the NPC out of the game. A thief then settles its loot
 * and is removed through the scene, while other NPCs are destroyed and struck from the spawner's
 * list.
 */
using System.Numerics;
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>Leaving the map: walk to a leaving point (the thief to its escape point) and vanish there.</summary>
public sealed class DisapperState : NpcState
{
    private Goal? _theGoal;
    public Vector3 endPoint;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        var npc = OwnerOf(fsm);
        if (npc == null) return;
        AgentOn(npc);
        _theGoal = npc.CurrentGoal;
        if (npc is Carrier carrier) carrier.ReleaseCarryMark();
        if (npc.Mover == null) return;
        if (npc is SuperStaff && npc.ChargedManager is { } post) post.ClearWorkStatus(npc, null);
        var spawner = SpawnerManager.Instance;
        var end = npc is Thielf ? spawner.ThielfEndPoint : spawner.GetEndPoint();
        endPoint = end?.Position ?? npc.GetRoot()?.Position ?? Vector3.Zero;
        npc.Mover.MovePoint(endPoint, StopDistance);
        npc.ClearCurrentAction();
        if (npc is Thielf { IsGotMoney: true }) npc.PlayAction("HugRun", false, 1);
        else npc.PlayAction("Run", false, 1);
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        var npc = OwnerOf(fsm);
        if (npc == null) return;
        // A caught thief is held here, so neither the vanishing nor the loot settlement below runs
        // for it.
        if (npc is Thielf { IsBeCatched: true }) return;
        // MoveEnded is true when there is no mover, so an NPC without one vanishes on its first
        // update.
        if (!MoveEnded(npc)) return;
        if (npc.Mover?.agent is { } agent) agent.Enabled = false;
        npc.Disappear();
        if (npc is Thielf thief)
        {
            if (thief.IsGotMoney) thief.FinishSteal();
            (CurrentScene ?? thief.OwnScene)?.RemoveThielf();
            return;
        }
        if (npc is SuperStaff)
            GameEvents.ShowSuperStaff.RaiseNow(npc, npc);
        if (npc is Customer customer) CustomerFigures.Left(customer);
        npc.Destroy();
        SpawnerManager.Instance.RemoveNpc(npc);
    }
}
