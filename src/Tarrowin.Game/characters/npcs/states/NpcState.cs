using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>
/// What every NPC state shares: its owner through the machine's agent, and the walking helpers.
/// The mover is read from the owner on every use, never kept: a model swap (the big eater, the
/// thief) replaces it, and a kept one would be the destroyed component of the old model.
/// </summary>
public abstract class NpcState : FsmState<AIAgent>
{
    public const float StopDistance = 0.17f;
    public const float CarrierStopDistance = 1.0f;

    protected Npc? _theOwer;
    protected Game? _game;
    protected Scene? _scene;

    protected override void OnInit(IFsm<AIAgent> fsm)
    {
        _theOwer = fsm.Owner.Owner;
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
    }

    protected static Npc? OwnerOf(IFsm<AIAgent> fsm) => fsm.Owner.Owner;

    /// <summary>Switches the owner's navigation agent on, before any walk of an entry step.</summary>
    protected static void AgentOn(Npc npc)
    {
        if (npc.Mover?.agent is { } agent) agent.Enabled = true;
    }

    /// <summary>Walks to a point (toward an object when one is named) and plays "Run".</summary>
    protected static void WalkTo(Npc npc, Vector3 point, SceneObject? toward, float stoppingDistance)
    {
        var mover = npc.Mover;
        if (mover == null) return;
        if (toward != null) mover.MovePointToGoal(point, toward, stoppingDistance);
        else mover.MovePoint(point, stoppingDistance);
        npc.PlayAction("Run", false, 1);
    }

    protected static bool MoveEnded(Npc npc) => npc.Mover?.IsMoveEnd ?? true;

    /// <summary>A timed clone whose time is up; it must leave at once.</summary>
    protected static bool MustLeave(Npc npc) => npc is SuperStaff clone && clone.IsMustBeLeave();

    /// <summary>
    /// The owner for this update, or null when there is none or when it is a clone whose time is
    /// up, which is then sent to <see cref="DisapperState"/>.
    /// </summary>
    protected Npc? StayingOwner(IFsm<AIAgent> fsm)
    {
        var npc = OwnerOf(fsm);
        if (npc == null || !MustLeave(npc)) return npc;
        ChangeState<DisapperState>(fsm);
        return null;
    }

    protected Scene? CurrentScene => _scene ?? ProcedureMain.Current?.GetGame()?.GetScene();
}
