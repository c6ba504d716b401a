namespace BrenvoGames;

/// <summary>How a modifier counts: flat (added to the base) or in percent points.</summary>
public enum BuffEffectAttributeCalcType
{
    CT_Add = 1,
    CT_Multiple = 2,
}
