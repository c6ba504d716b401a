using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the special-play registry of the loaded map.</summary>
public sealed class GamePlayManager : Singleton<GamePlayManager>
{
    public bool IsGrasshopperBuildingUnlock;

    public void Init(Scene scene) { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() => IsGrasshopperBuildingUnlock = false;
    public void LoadSceneSucced(Transform? root) { }
    public void CheckPlayUnlock(int unlockId) { }
    public void StartUFOPlay(bool needCamera) { }
}
