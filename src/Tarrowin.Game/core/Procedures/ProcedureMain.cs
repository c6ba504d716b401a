using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>
/// Owns the one <see cref="Game"/> of the run: starts it on entry, ticks it every frame, stops it
/// on leave. Once the first map has loaded, the frame after its first playable one, it starts the
/// start checks (<see cref="StartChecks"/>) and builds the pools' templates that the first map did
/// not need yet, <see cref="TemplatesPerFrame"/> a frame, so that none is built by a spawn in play.
/// </summary>
public sealed class ProcedureMain : ProcedureBase
{
    /// <summary>Pool templates built a frame after the start; a few milliseconds of the frame on a quiet machine.</summary>
    public const int TemplatesPerFrame = 2;

    private Game? _game;
    private bool _started;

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
        _started = false;
        Global.Instance.Init();
        TimerManager.Instance.Init();
        _game?.Start();
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        _game?.Update(elapseSeconds, realElapseSeconds);
        if (!_started && Scene.Current is { IsCompelted: true })
        {
            _started = true;
            World.Current.GetService<StartChecks>().Start();
        }
        if (_started) SimplePool.Instance.BuildTemplates(TemplatesPerFrame);
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
    }

    protected override void OnLeave(IFsm<ProcedureComponent> fsm, bool isShutdown)
    {
        _game?.Stop();
        base.OnLeave(fsm, isShutdown);
    }
}
