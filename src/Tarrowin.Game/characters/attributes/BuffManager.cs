namespace BrenvoGames;

/// <summary>The buffs running on one character; a grant of a running buff extends it.</summary>
public sealed class BuffManager
{
    private readonly Role _owner;
    private readonly List<Buff> _buffs = [];
    private readonly List<Buff> _cacheDelBuff = [];

    public BuffManager(Role owner) => _owner = owner;

    public IReadOnlyList<Buff> Buffs => _buffs;

    /// <summary>
    /// Starts the buff of that row (for its video duration when <paramref name="isAd"/>), or
    /// extends a running one by the same amount; null when the row gives no buff.
    /// </summary>
    public Buff? AddBuff(int id, Role? caster, bool isAd)
    {
        foreach (var buff in _buffs)
        {
            if (buff.BuffId != id || buff.state != BuffState.Tick) continue;
            buff.Duration += isAd ? buff.Row.ADDuration : buff.Row.Duration;
            return buff;
        }
        // The player grants its own buffs: the caster is also the receiver.
        var created = BuffFactory.CreateBuff(id, caster ?? _owner, caster);
        if (created == null) return null;
        created.buffManager = this;
        created.Begin();
        created._isAdTime = isAd;
        created.Duration = isAd ? created.Row.ADDuration : created.Row.Duration;
        _buffs.Add(created);
        return created;
    }

    public void Update(float elapseSeconds)
    {
        for (int i = 0; i < _buffs.Count; i++) _buffs[i].Update(elapseSeconds);
        for (int i = 0; i < _cacheDelBuff.Count; i++) RemoveBuff(_cacheDelBuff[i]);
        _cacheDelBuff.Clear();
    }

    public void Cleanup()
    {
        foreach (var buff in _cacheDelBuff) buff.End();
        _cacheDelBuff.Clear();
        foreach (var buff in _buffs) buff.End();
        _buffs.Clear();
    }

    public void DelBuff(Buff buff)
    {
        if (!_cacheDelBuff.Contains(buff)) _cacheDelBuff.Add(buff);
    }

    public void RemoveBuff(Buff buff)
    {
        buff.End();
        _buffs.Remove(buff);
    }
}
