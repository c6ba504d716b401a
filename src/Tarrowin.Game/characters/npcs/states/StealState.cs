using Tarrowin.Framework.Fsm;

namespace BrenvoGames;

/// <summary>The thief at the register: the camera comes to it, it takes the pile and after 3 s runs for its escape point.</summary>
public sealed class StealState : NpcState
{
    public const float Duration = 3f;
    private float _timer;

    protected override void OnEnter(IFsm<AIAgent> fsm)
    {
        _timer = 0;
        if (OwnerOf(fsm) is not Thielf thief) return;
        thief.StopMove();
        thief.IsStealing = true;
        var scene = CurrentScene;
        var at = thief.GetRoot()?.Position ?? System.Numerics.Vector3.Zero;
        if (scene != null) scene.StartAutoCameraFollowRole(at, thief, thief.OnCameraReached, false, thief.CameraFollowTime, 0);
        else thief.OnCameraReached();
    }

    protected override void OnUpdate(IFsm<AIAgent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        if (OwnerOf(fsm) is not Thielf thief) return;
        _timer += elapseSeconds;
        if (_timer < Duration) return;
        if (thief.IsGotMoney) CurrentScene?.GetPlayer()?.StartCapture();
        ChangeState<DisapperState>(fsm);
        _timer = 0;
    }
}
