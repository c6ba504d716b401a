namespace BrenvoGames;

/// <summary>
/// Stand-in for the map's day and night cycle: it is always day until the cycle exists. The
/// activity pads read <see cref="IsDay"/> and listen to the day/night switch event.
/// </summary>
public sealed class DayAndNightController : Singleton<DayAndNightController>
{
    public bool IsDay { get; set; } = true;
}
