namespace BrenvoGames;

/// <summary>The player's attribute values by type.</summary>
public sealed class AttributeContainer
{
    public readonly Dictionary<AttributeType, FloatNumeric> NumericDic = [];

    /// <summary>The numeric of that type (created when missing) with its base set; an existing one keeps its modifiers.</summary>
    public FloatNumeric AddNumeric(AttributeType type, float baseValue)
    {
        if (!NumericDic.TryGetValue(type, out var numeric)) NumericDic[type] = numeric = new FloatNumeric();
        numeric.SetBase(baseValue);
        return numeric;
    }

    public FloatNumeric? GetNumeric(AttributeType type) => NumericDic.TryGetValue(type, out var n) ? n : null;
}
