namespace BrenvoGames;

/// <summary>Where a character or a post stands in taking a post over.</summary>
public enum ChargedStatus
{
    CS_NONE = 0,
    CS_START = 1,
    CS_ING = 2,
    CS_END = 3,
}
