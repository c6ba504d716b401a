namespace BrenvoGames;

/// <summary>
/// The countdowns of the screens (tip lines, warnings, trials, buffs) and the investigation: a
/// timer of <c>count</c> calls whose count comes from data. The timer service runs a count of 0
/// without end and refuses a negative one; here a count of 0 or less finishes at once instead,
/// running the end action and no tick, so a display never stays up or counts below zero.
/// </summary>
public static class Countdown
{
    /// <summary>
    /// Calls <paramref name="onTick"/> with the call index (0 first) <paramref name="count"/> times,
    /// <paramref name="interval"/> seconds apart after <paramref name="start"/>, then
    /// <paramref name="onEnd"/> right after the last tick. Returns the timer id, or -1 when it
    /// finished at once. <paramref name="delta"/> picks the timer service's second kind of timer.
    /// </summary>
    public static int Start(float interval, int count, float start, Action<int>? onTick, Action? onEnd, bool delta = false)
    {
        if (count <= 0)
        {
            onEnd?.Invoke();
            return -1;
        }
        int calls = 0;
        void Tick()
        {
            int k = calls++;
            onTick?.Invoke(k);
            if (calls == count) onEnd?.Invoke();
        }
        var timers = TimerManager.Instance;
        int id = delta ? timers.AddDeltaTimer(interval, count, start, Tick) : timers.AddTimer(interval, count, start, Tick);
        return id == 0 ? -1 : id;
    }

    /// <summary>Cancels a countdown started here (ids of -1 and 0 are ignored) and returns -1 for the caller's field.</summary>
    public static int Cancel(int id)
    {
        if (id > 0) TimerManager.Instance.CancelTimer(id);
        return -1;
    }
}
