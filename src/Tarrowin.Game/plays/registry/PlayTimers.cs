namespace BrenvoGames;

/// <summary>
/// The one-shot timers of a play, cancelled together when the play's object goes or its map is
/// left, so no step of a cut-scene runs after its owner is gone.
/// </summary>
public sealed class PlayTimers
{
    private readonly List<int> _ids = [];

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time (the delta clock when <paramref name="delta"/>).</summary>
    public void After(float seconds, Action action, bool delta = false)
    {
        int id = 0;
        TimerCallBack callback = () =>
        {
            _ids.Remove(id);
            action();
        };
        id = delta ? TimerManager.Instance.AddDeltaTimer(seconds, 1, seconds, callback) : TimerManager.Instance.AddTimer(seconds, 1, seconds, callback);
        if (id > 0) _ids.Add(id);
    }

    public void CancelAll()
    {
        foreach (var id in _ids) TimerManager.Instance.CancelTimer(id);
        _ids.Clear();
    }
}
