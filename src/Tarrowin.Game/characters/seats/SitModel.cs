namespace BrenvoGames;

/// <summary>How a seat serves: one dish, or a big eater's queue of dishes eaten one after another.</summary>
public enum SitModel
{
    Normal = 0,
    Stomach = 1,
}
