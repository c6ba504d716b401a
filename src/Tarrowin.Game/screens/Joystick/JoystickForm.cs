using Tarrowin.Engine.Input;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// The joystick screen ("JoystickUI", lowest group): each frame the on-screen stick's direction
/// either walks the player or stops it. The stick covers the whole screen under every other
/// screen, so a press and drag anywhere that no button covers steers; W, A, S, D and the
/// arrows steer as well.
/// </summary>
public sealed class JoystickForm : UGuiForm
{
    private VirtualJoystick? _joystick;
    private Game? _game;
    private Player? _player;
    private bool _subscribed;

    public VirtualJoystick? Joystick => _joystick;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _game = ProcedureMain.Current?.GetGame();
        _joystick = Transform.Find("Joystick")?.SceneObject.GetComponent<VirtualJoystick>();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _game = ProcedureMain.Current?.GetGame();
        if (GameEntry.Event is { } events && !_subscribed)
        {
            _subscribed = true;
            EventExtension.Subscribe(events, CustomEventType.LoadedResource, OnLoadedResource);
        }
        _player = _game?.GetScene()?.GetPlayer();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (_subscribed && GameEntry.Event is { } events) EventExtension.Unsubscribe(events, CustomEventType.LoadedResource, OnLoadedResource);
        _subscribed = false;
        base.OnClose(isShutdown, userData);
    }

    private void OnLoadedResource(object? sender, GameEventArgs e) => _player = _game?.GetScene()?.GetPlayer();

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // Paused: the game is stopped or its clock stands still; nothing moves or stops the player.
        if (_game == null || _game.IsStop || World.Time.DeltaTime <= 0) return;
        CheckMove();
    }

    public static bool CanMove() =>
        !CameraManager.Instance.AutoFollow && !GamePlayManager.Instance.IsPlaying && GamePlayManager.Instance.InvestState != InvestagationState.IS_ANIM_PLAY;

    private void CheckMove()
    {
        // A player of a map left behind is dropped: a new map's player takes over.
        if (_player == null || _player.GetRoot() == null || _game!.GetScene()?.GetPlayer() != _player)
        {
            _player = _game!.GetScene()?.GetPlayer();
            return;
        }
        var direction = _joystick != null && _joystick.IsAlive() ? _joystick.Direction : default;
        if (direction.LengthSquared() >= 1e-10f && _joystick!.SceneObject.ActiveInHierarchy && CanMove())
        {
            _player.Move(direction);
            return;
        }
        if (_player.ChargedManager == null) _player.StopMove();
    }
}
