/*
 * Walks an NPC to the nearest trash bin, lets the bin discard the carried goods and then hands
 * over to WaitState. With no bin to go to, entry drops the goods itself and changes straight to
 * RestState. The bin is chosen once, on entry, so the update checks again that it is alive before
 * using it.
 */
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>A carrier taking goods the put building refused to the nearest active trash bin.</summary>
public sealed class DiscardState : NpcState
{
    private Building? _trashBin;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        var npc = OwnerOf(fsm);
        if (npc == null) return;
        AgentOn(npc);
        _trashBin = NearestBin(npc);
        if (_trashBin == null)
        {
            // No bin is open on this map: the goods go back to their pools and the goal ends
            // as a bin's discard would end it.
            Log.Info($"carrier {npc.Sid} finds no trash bin; its {npc.Items.Count} leftover goods are dropped");
            foreach (var item in npc.Items) npc.DestroyItem(item);
            npc.Items.Clear();
            npc.ReCalcHeight();
            npc.Discard();
            ChangeState<RestState>(fsm);
            return;
        }
        WalkTo(npc, _trashBin.Transform.Position, _trashBin.SceneObject, StopDistance);
    }

    /// <summary>
    /// Compares straight-line distances; on a tie the bin found first stays, since only a strictly
    /// smaller distance replaces it. The result is null without a root, a scene or a fitting bin.
    /// </summary>
    private Building? NearestBin(Npc npc)
    {
        var root = npc.GetRoot();
        var scene = CurrentScene;
        if (root == null || scene == null) return null;
        Building? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in scene.GetAllBuilding().Values)
        {
            if (b is not TrashBin || !b.IsAlive() || !b.SceneObject.ActiveInHierarchy) continue;
            float d = System.Numerics.Vector3.Distance(root.Position, b.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (StayingOwner(fsm) is not { } npc) return;
        if (!MoveEnded(npc)) return;
        npc.StopMove();
        if (_trashBin.IsAlive() && npc.Items.Count > 0 && _trashBin is TrashBin bin) bin.DiscardItem(npc);
        // Must be stored before the change of state, because WaitState reads the id in its OnEnter
        // and acts only on a goal that names the same building.
        fsm.SetData(WalkState.TargetBuildingId, _trashBin?.BuildingId ?? 0);
        ChangeState<WaitState>(fsm);
    }
}
