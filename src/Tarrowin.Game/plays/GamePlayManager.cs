using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the special-play registry of the loaded map. It carries the registry's names
/// that the main screen reads and calls; no play is found or started yet.
/// </summary>
public sealed class GamePlayManager : Singleton<GamePlayManager>
{
    public bool IsGrasshopperBuildingUnlock;

    /// <summary>A special play holds the player, who may not be steered.</summary>
    public bool IsPlaying { get; set; }

    public InvestagationState InvestState = InvestagationState.IS_END;
    public bool IsStrengthPlayerUnlock;
    public bool IsDayAndNightEnable;
    public Sunbathing? TheSunBath;
    public Fireworks? TheFireworks;
    public FallCash? TheFallCash;
    public FallMeteorite? TheFallMeteorite;
    public FishingFarm? FishBuild;
    private MainForm? _main;

    /// <summary>The rich man's play is open on this map.</summary>
    public bool IsSpecailPlay3Unlocked;

    public bool IsBigEaterUnlock;

    /// <summary>The building the thief comes for is open on this map.</summary>
    public bool IsThielfBuildingUnlock;

    /// <summary>Hands the spawner the map's thief spawn points, weights and character, as the plays' start does.</summary>
    public void Init(Scene scene)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(scene.SceneId);
        if (row != null) SpawnerManager.Instance.SetThielfSpawnInfo(row.ThiefFlushed, row.ThiefProbability, row.ThiefType);
        // The day and night cycle runs whenever the map lists its play, unlocked or not.
        IsDayAndNightEnable = false;
        if (row != null && ListsPlay(row.SpecialPlay, DayAndNightPlay))
        {
            IsDayAndNightEnable = true;
            DayAndNightController.Instance.Init();
        }
    }

    private static bool ListsPlay(string cell, int play)
    {
        foreach (var part in cell.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) && id == play) return true;
        return false;
    }

    /// <summary>The special play of the day and night cycle.</summary>
    public const int DayAndNightPlay = 8;

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (IsDayAndNightEnable) DayAndNightController.Instance.Update(elapseSeconds, realElapseSeconds);
    }

    public void Shut()
    {
        IsGrasshopperBuildingUnlock = false;
        IsPlaying = false;
        InvestState = InvestagationState.IS_END;
        IsSpecailPlay3Unlocked = IsBigEaterUnlock = IsThielfBuildingUnlock = false;
        if (IsDayAndNightEnable) DayAndNightController.Instance.Shut();
        IsDayAndNightEnable = false;
    }

    public void LoadSceneSucced(Transform? root)
    {
        if (IsDayAndNightEnable) DayAndNightController.Instance.SceneLoaded();
    }
    public void CheckPlayUnlock(int unlockId) { }
    public void StartUFOPlay(bool needCamera) { }

    /// <summary>Switches to or from the fishing camera; the screen's content hides while fishing.</summary>
    public void StartFishPlay(bool play, MainForm? main)
    {
        if (main != null) _main = main;
        IsPlaying = play;
        _main?.Content?.SetActive(!play);
    }
}

/// <summary>Phase of the thief investigation.</summary>
public enum InvestagationState
{
    IS_START = 0,
    IS_ANIM_PLAY = 1,
    IS_INVEST_ING = 2,
    IS_END = 3,
}
