namespace BrenvoGames;

/// <summary>Stand-in for the mine's stones.</summary>
public sealed class MountainSystem : Singleton<MountainSystem>
{
    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
    public void LoadAllMountains() { }
}
