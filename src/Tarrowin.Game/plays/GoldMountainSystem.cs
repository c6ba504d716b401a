namespace BrenvoGames;

/// <summary>Stand-in for the mine's ore chunks.</summary>
public sealed class GoldMountainSystem : Singleton<GoldMountainSystem>
{
    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
}
