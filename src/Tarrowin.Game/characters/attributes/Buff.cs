using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A timed effect on the player from a buff row: it counts its time while ticking and asks its
/// manager to remove it when the time is up. Its effect object, when the row names one, hangs
/// on the player's model while it runs.
/// </summary>
public class Buff
{
    public float Duration;
    public bool isforever;
    public float elapsedTime;
    public BuffManager? buffManager;
    public BuffState state = BuffState.Init;
    public int BuffId;
    public Role? Caster;
    public Role? Receiver;
    protected TBBuff _buffRow;
    protected SceneObject? _effectGo;
    public bool _isAdTime;

    public Buff(TBBuff row, Role? receiver, Role? caster)
    {
        _buffRow = row;
        BuffId = row.Id;
        Receiver = receiver;
        Caster = caster;
        Duration = row.Duration;
        isforever = false;
    }

    public TBBuff Row => _buffRow;

    /// <summary>Seconds left; the main screen hides a buff's entry at 1 s or less.</summary>
    public float Remaining => Duration - elapsedTime;

    public virtual void Init() { }

    public virtual void Begin()
    {
        state = BuffState.Tick;
        elapsedTime = 0;
        if (string.IsNullOrEmpty(_buffRow.BuffEffects)) return;
        var root = Receiver?.GetRoot();
        var pool = SimplePool.Instance.GetPool(_buffRow.BuffEffects);
        if (pool == null || root == null) return;
        _effectGo = pool.Spawn(true);
        _effectGo.Transform.SetParent(root, false);
        BindPointUtil.ResetTransform(_effectGo);
    }

    public virtual void End()
    {
        state = BuffState.End;
        if (_effectGo == null) return;
        var pool = SimplePool.Instance.GetPool(_buffRow.BuffEffects);
        if (_effectGo.IsAlive()) pool?.Recycle(_effectGo);
        _effectGo = null;
    }

    public void Update(float dt)
    {
        if (state != BuffState.Tick) return;
        elapsedTime += dt;
        if (Duration <= elapsedTime && !isforever) buffManager?.DelBuff(this);
    }
}
