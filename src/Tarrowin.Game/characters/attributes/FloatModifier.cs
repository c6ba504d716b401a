namespace BrenvoGames;

/// <summary>One contribution to an attribute; identified by reference, so two of the same value stay two.</summary>
public sealed class FloatModifier
{
    public float Value;

    public FloatModifier() { }
    public FloatModifier(float value) => Value = value;
}
