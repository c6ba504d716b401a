namespace BrenvoGames;

/// <summary>What an unlock point gives, as the UnlockType column numbers it.</summary>
public enum UnlockType
{
    None = 0,
    Building = 1,
    NPC = 2,
    RoleLvUp = 3,
    BuildLvUp = 4,
}
