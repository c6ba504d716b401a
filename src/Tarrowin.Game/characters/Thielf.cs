namespace BrenvoGames;

/// <summary>Stand-in for the map's thief: whether it holds money and whether it has been caught.</summary>
public sealed class Thielf : Role
{
    public bool IsGotMoney;
    public bool IsBeCatched;
    public int Money;

    public Thielf(int id) : base(id) => TypeId = (int)RoleType.Thielf;

    public void BeCatch() => IsBeCatched = true;

    /// <summary>Shows the stolen money on the thief; the bills come with the thief's model.</summary>
    public void ShowMoney() { }
}
