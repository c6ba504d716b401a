namespace BrenvoGames;

/// <summary>How a weapon looks for stones: all within range, or within range and a half-angle of the facing.</summary>
public enum AttackCheckType
{
    Cricle = 1,
    Sector = 2,
}
