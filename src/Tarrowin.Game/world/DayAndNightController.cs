namespace BrenvoGames;

/// <summary>Stand-in for the day/night cycle of map 2: the half-day flag and the clock text the main screen shows.</summary>
public sealed class DayAndNightController : Singleton<DayAndNightController>
{
    public bool IsDay = true;
    public float Duration;

    /// <summary>The map clock as "hh:mm".</summary>
    public string GetStringTime()
    {
        int minutes = (int)Duration;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (minutes / 60 + (IsDay ? 6 : 18)) % 24, minutes % 60);
    }

    public void Init() { }
    public void SceneLoaded() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
}
