namespace BrenvoGames;

/// <summary>Stand-in for the reward for time away from the map.</summary>
public sealed class OfflineRewardManager : Singleton<OfflineRewardManager>
{
    public void Init() { }
}
