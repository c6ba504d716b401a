namespace BrenvoSdk;

/// <summary>The loading milestones reported with <see cref="AdManager.SendGameStep"/>.</summary>
public enum GameStep
{
    /// <summary>The loading screen starts.</summary>
    GS_LOADING_0 = 10006,

    /// <summary>The loading screen finishes for the first time.</summary>
    GS_LOADING_100 = 10007,

    /// <summary>The game root starts.</summary>
    GS_ENTER_MAIN_UI = 10008,
}
