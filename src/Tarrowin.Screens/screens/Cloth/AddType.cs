namespace BrenvoGames;

/// <summary>The stat bonuses a skin can carry, in the order its card lists them.</summary>
public enum AddType
{
    WeaponDemage = 1,
    WeaponArea = 2,
    DemageSpeed = 3,
    GetArea = 4,
}
