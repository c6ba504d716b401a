namespace BrenvoGames;

/// <summary>Stand-in for the heads-up labels over characters and buildings.</summary>
public sealed class HUDManager : Singleton<HUDManager>
{
    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
}
