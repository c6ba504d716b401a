namespace BrenvoGames;

/// <summary>The preset haptics; a device plays the preset of the same number.</summary>
public enum VibrateType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}
