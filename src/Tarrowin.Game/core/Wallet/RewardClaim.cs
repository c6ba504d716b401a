namespace BrenvoGames;

/// <summary>
/// A reward raised with <see cref="GameEvents.GotTax"/> or <see cref="GameEvents.GotStayTax"/>, on
/// its way to the wallet. The main screen shows its burst and credits it when the burst has flown
/// (<see cref="CreditAfter"/>) or at once (<see cref="CreditNow"/>); a claim is credited once, and
/// one raised already credited (where it was won, as the lucky bag's) credits nothing. Only the
/// world makes a claim: a screen credits the wallet with what a reward raised and nothing else.
/// </summary>
public sealed class RewardClaim
{
    private readonly StoredValue? _paired;

    internal RewardClaim(CurrencyType currency, int amount, CostType cost, StoredValue? paired, bool credited)
    {
        Currency = currency;
        Amount = amount;
        Cost = cost;
        _paired = paired;
        Pending = !credited;
    }

    public CurrencyType Currency { get; }
    public int Amount { get; }
    public CostType Cost { get; }

    /// <summary>True until the claim is credited or on its way: a reward raised already credited never is.</summary>
    public bool Pending { get; private set; }

    /// <summary>Credits the wallet now, with the record that pairs with the reward in the same save.</summary>
    public void CreditNow()
    {
        if (!Pending) return;
        Pending = false;
        RewardCredits.CreditNow(Currency, Amount, Cost, _paired);
    }

    /// <summary>Credits the wallet after <paramref name="seconds"/> of game time (the burst's flight); the game's stop credits it first.</summary>
    public void CreditAfter(float seconds)
    {
        if (!Pending) return;
        Pending = false;
        RewardCredits.CreditAfter(seconds, Currency, Amount, Cost, _paired);
    }
}
