using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the special-play registry of the loaded map.</summary>
public sealed class GamePlayManager : Singleton<GamePlayManager>
{
    public bool IsGrasshopperBuildingUnlock;

    /// <summary>A special play has taken over the player.</summary>
    public bool IsPlaying;

    public void Init(Scene scene) { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut()
    {
        IsGrasshopperBuildingUnlock = false;
        IsPlaying = false;
    }
    public void LoadSceneSucced(Transform? root) { }
    public void CheckPlayUnlock(int unlockId) { }
    public void StartUFOPlay(bool needCamera) { }
}
