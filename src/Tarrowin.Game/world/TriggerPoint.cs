using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A stand-on point: its action runs once per stay after the player has stood on it for half a
/// second, with optional enter and exit actions and a floor sign. The owners set them in code.
/// </summary>
public sealed class TriggerPoint : Behaviour
{
    public const float StaySeconds = 0.5f;

    [NotSerialized] public Action? Action;
    [NotSerialized] public Action? EnterAction;
    [NotSerialized] public Action? ExitAction;
    [NotSerialized] public WorkTrrigerAni? TrrigerAni;
    private Player? _player;
    private float _timer;
    private bool _canTrigger;

    public Player? GetPlayer() => _player;

    private static LinkRole? LinkOf(Collider other) =>
        other.SceneObject.Layer == LayerTools.Player ? other.SceneObject.GetComponent<LinkRole>() : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (LinkOf(other) is not { } link) return;
        _player = link.Owner as Player;
        TrrigerAni?.PlayEnterAni();
        _canTrigger = true;
        _timer = 0;
        EnterAction?.Invoke();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (LinkOf(other) == null) return;
        _timer += World.Time.FixedDeltaTime;
        // The small margin keeps 25 steps of 0.02 s from falling a rounding error short of 0.5 s.
        if (_timer + 1e-4f < StaySeconds || !_canTrigger) return;
        _canTrigger = false;
        Action?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (LinkOf(other) == null) return;
        _timer = 0;
        ExitAction?.Invoke();
        TrrigerAni?.PlayExitAni();
        // The smelter's level-up screen may open again once the player has left any point.
        LeftAnyPoint?.Invoke();
    }

    /// <summary>Run whenever the player leaves a stand-on point (the smelter clears its screen guard here).</summary>
    public static Action? LeftAnyPoint;
}
