using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the special-play registry of the loaded map.</summary>
public sealed class GamePlayManager : Singleton<GamePlayManager>
{
    public bool IsGrasshopperBuildingUnlock;

    /// <summary>A special play has taken over the player.</summary>
    public bool IsPlaying;

    public const int IS_START = 0;
    public const int IS_END = 3;

    /// <summary>The rich man's play is open on this map.</summary>
    public bool IsSpecailPlay3Unlocked;

    public bool IsBigEaterUnlock;

    /// <summary>The building the thief comes for is open on this map.</summary>
    public bool IsThielfBuildingUnlock;

    /// <summary>Where the investigation of the last theft stands; thieves come only once it is over.</summary>
    public int InvestState = IS_END;

    /// <summary>Hands the spawner the map's thief spawn points, weights and character, as the plays' start does.</summary>
    public void Init(Scene scene)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(scene.SceneId);
        if (row != null) SpawnerManager.Instance.SetThielfSpawnInfo(row.ThiefFlushed, row.ThiefProbability, row.ThiefType);
    }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut()
    {
        IsGrasshopperBuildingUnlock = false;
        IsPlaying = false;
        IsSpecailPlay3Unlocked = IsBigEaterUnlock = IsThielfBuildingUnlock = false;
    }
    public void LoadSceneSucced(Transform? root) { }
    public void CheckPlayUnlock(int unlockId) { }
    public void StartUFOPlay(bool needCamera) { }
}
