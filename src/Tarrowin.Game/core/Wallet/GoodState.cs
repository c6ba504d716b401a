namespace BrenvoGames;

/// <summary>The state of a skin or weapon on its screen.</summary>
public enum GoodState
{
    CanBuy = 0,
    CanEquip = 1,
    Equiped = 2,
    Lock = 3,
}
