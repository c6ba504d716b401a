using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>Owns the one <see cref="Game"/> of the run: starts it on entry, ticks it every frame, stops it on leave.</summary>
public sealed class ProcedureMain : ProcedureBase
{
    private Game? _game;

    /// <summary>The main procedure when it is the current one, else null.</summary>
    public static ProcedureMain? Current => GameEntry.Procedure?.CurrentProcedure as ProcedureMain;

    public Game? GetGame() => _game;

    protected override void OnInit(IFsm<ProcedureComponent> fsm)
    {
        base.OnInit(fsm);
        _game = new Game();
    }

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        Global.Instance.Init();
        TimerManager.Instance.Init();
        _game?.Start();
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        _game?.Update(elapseSeconds, realElapseSeconds);
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
    }

    protected override void OnLeave(IFsm<ProcedureComponent> fsm, bool isShutdown)
    {
        _game?.Stop();
        base.OnLeave(fsm, isShutdown);
    }
}
