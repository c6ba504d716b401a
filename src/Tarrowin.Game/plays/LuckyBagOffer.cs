namespace BrenvoGames;

/// <summary>
/// The lucky bag's offer, which a meteor's money bag or ore chest opens when the player steps on
/// it: whether its screen is showing (the screen says so as it opens and closes, and the fall of
/// meteors leaves a second box lying while it shows), and its take. The box is gone from the map
/// once it opened the offer and nothing stored holds the offer, so what it pays (a watched
/// video's win) is written to the disk with the wallet at the take, before its money line and
/// before the call returns; the coins flying into the counter only show it.
/// </summary>
public static class LuckyBagOffer
{
    static LuckyBagOffer() => ResetRegistry.Register(typeof(LuckyBagOffer), static () => IsShowing = false);

    /// <summary>The offer's screen is open.</summary>
    public static bool IsShowing { get; private set; }

    public static void Shown() => IsShowing = true;

    /// <summary>The offer's screen closed: the fall of meteors counts its free points again.</summary>
    public static void Closed()
    {
        IsShowing = false;
        GamePlayManager.Instance.TheFallMeteorite?.RefreshCanAdd();
    }

    /// <summary>Credits <paramref name="amount"/> of <paramref name="currency"/> and writes the wallet at once; false (nothing credited) for no amount or no currency.</summary>
    public static bool Take(int amount, CurrencyType currency)
    {
        if (amount <= 0 || currency == CurrencyType.None) return false;
        RewardCredits.CreditNow(currency, amount, CostType.GAD_FALLSTONE);
        return true;
    }
}
