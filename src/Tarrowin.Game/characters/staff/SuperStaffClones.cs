using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The clone machine's timed carrier: a carrier for the time it was started with, then it leaves.</summary>
public sealed class SuperCarrier : Carrier, SuperStaff
{
    private readonly CloneWork _work = new();

    public SuperCarrier(int id) : base(id) => canLevelUpState = 0;

    public override string[] GetStateNames() =>
        [NpcStates.Born, NpcStates.Rest, NpcStates.Walk, NpcStates.Wait, NpcStates.Discard, NpcStates.Disapper];

    CloneWork SuperStaff.Work => _work;

    public override Vector3 GetRestPoint() => _work.RestPoint(base.GetRestPoint());

    public override void Destroy() { base.Destroy(); _work.Clear(); }
}

/// <summary>The clone machine's timed cleaner.</summary>
public sealed class SuperCleaner : Cleanner, SuperStaff
{
    private readonly CloneWork _work = new();

    public SuperCleaner(int id) : base(id) => canLevelUpState = 0;

    public override string[] GetStateNames() => [NpcStates.Born, NpcStates.Rest, NpcStates.Walk, NpcStates.Disapper];

    CloneWork SuperStaff.Work => _work;

    public override Vector3 GetRestPoint() => _work.RestPoint(base.GetRestPoint());

    public override void Destroy() { base.Destroy(); _work.Clear(); }
}

/// <summary>The working time of a clone: its rest point, when it started, how long it works, and its effect.</summary>
internal sealed class CloneWork
{
    private Transform? _resetPoint;
    private bool _isWork;
    private float _leaveTimer;
    private float _duration;
    private AutoFollowEffect? _eff;

    /// <summary>The game clock clones measure their time on.</summary>
    public static Func<float> Clock { get; set; } = () => World.HasCurrent ? World.Current.Time.TimeSinceStart : 0f;

    public bool IsWork => _isWork;

    public bool IsMustBeLeave => _isWork && Clock() - _leaveTimer >= _duration;

    public void Start(Role clone, Transform? resetPoint, bool isWork, float duration)
    {
        _resetPoint = resetPoint;
        _isWork = isWork;
        _leaveTimer = Clock();
        _duration = duration;
        _eff = EntityHelper.ShowAutoFollowEffect(EntityHelper.CharacterSpecailEffect, 0, clone.GetRoot(), null);
        if (_eff != null) _eff.resident = true;
    }

    public Vector3 RestPoint(Vector3 fallback) => _resetPoint.IsAlive() ? _resetPoint!.Position : fallback;

    public void Clear()
    {
        if (_eff.IsAlive()) _eff!.Clear();
        _eff = null;
    }
}
