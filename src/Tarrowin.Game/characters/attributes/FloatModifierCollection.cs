namespace BrenvoGames;

/// <summary>A sum of modifiers, recomputed on every change.</summary>
public sealed class FloatModifierCollection
{
    public readonly List<FloatModifier> Modifiers = new(2);
    public float TotalValue { get; private set; }

    public float AddModifier(FloatModifier modifier)
    {
        Modifiers.Add(modifier);
        return Update();
    }

    /// <summary>Removes that very modifier (its first occurrence); one that is not there only recomputes.</summary>
    public float RemoveModifier(FloatModifier modifier)
    {
        int i = Modifiers.FindIndex(m => ReferenceEquals(m, modifier));
        if (i >= 0) Modifiers.RemoveAt(i);
        return Update();
    }

    private float Update()
    {
        float total = 0;
        foreach (var m in Modifiers) total += m.Value;
        TotalValue = total;
        return total;
    }
}
