namespace BrenvoGames;

/// <summary>Stand-in for the mine's stones; the main screen reads the mine's level.</summary>
public sealed class MountainSystem : Singleton<MountainSystem>
{
    public int MountainLevel = 1;

    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
    public void LoadAllMountains() { }
}
