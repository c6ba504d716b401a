namespace BrenvoGames;

/// <summary>Stand-in for the flights of goods and bills on the loaded map: started, ticked and shut by the map.</summary>
public sealed class FlyManager : Singleton<FlyManager>
{
    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
}
