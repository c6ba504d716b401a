namespace BrenvoGames;

/// <summary>
/// One attribute value: (base + flat sums) × (100 + percent sums) / 100. The final sums are
/// kept beside the others; nothing adds to them yet, so they stay 0.
/// </summary>
public sealed class FloatNumeric
{
    public float Value { get; private set; }
    public float baseValue;
    public float add;
    public float pctAdd;
    public float finalAdd;
    public float finalPctAdd;
    public readonly FloatModifierCollection AddCollection = new();
    public readonly FloatModifierCollection PctAddCollection = new();
    public readonly FloatModifierCollection FinalAddCollection = new();
    public readonly FloatModifierCollection FinalPctAddCollection = new();

    public float SetBase(float value)
    {
        baseValue = value;
        Update();
        return value;
    }

    public void AddAddModifier(FloatModifier modifier)
    {
        add = AddCollection.AddModifier(modifier);
        Update();
    }

    public void RemoveAddModifier(FloatModifier modifier)
    {
        add = AddCollection.RemoveModifier(modifier);
        Update();
    }

    public void AddPctAddModifier(FloatModifier modifier)
    {
        pctAdd = PctAddCollection.AddModifier(modifier);
        Update();
    }

    public void RemovePctAddModifier(FloatModifier modifier)
    {
        pctAdd = PctAddCollection.RemoveModifier(modifier);
        Update();
    }

    /// <summary>The percent part as a factor: (100 + percent sums) / 100.</summary>
    public float GetPctValue() => (100 + pctAdd + finalPctAdd) / 100f;

    private void Update() => Value = (baseValue + add + finalAdd) * (100 + pctAdd + finalPctAdd) / 100f;
}
