namespace BrenvoGames;

/// <summary>
/// Wallet credits of the rewards. A reward whose record pairs with it (a gift's taken flag, the
/// offline stamp, the wine vat's state) keeps what it pays for stored until the credit, so its
/// burst may wait for its flight to land: the credit and the record go in one save. A reward
/// that nothing stored holds meanwhile (a watched video's tip, the cash machine's bonus) is
/// credited and written at once, and its coins only show it: a kill in the flight, or before an
/// end-of-frame save, would lose it for good. The game's stop cancels every timer, so it first
/// makes the credits still waiting: a reward that was being shown when the window closed is in
/// the saved wallet.
/// </summary>
internal static class RewardCredits
{
    private sealed record Pending(CurrencyType Currency, int Amount, CostType Cost, StoredValue? Paired)
    {
        public int TimerId;
    }

    private static readonly List<Pending> s_pending = [];

    static RewardCredits() => ResetRegistry.Register(typeof(RewardCredits), () => s_pending.Clear());

    public static int PendingCount => s_pending.Count;

    /// <summary>
    /// Credits the wallet; a record that pairs with the reward is stored and saved with it in one
    /// save, and a reward without one is written at once.
    /// </summary>
    public static void CreditNow(CurrencyType currency, int amount, CostType cost, StoredValue? paired = null)
    {
        CurrencyModule.Instance.AddCurrency(currency, amount, cost);
        if (paired is { } record) Global.Instance.SaveTogether(record);
        else Global.Instance.SaveNow();
    }

    /// <summary>Credits the wallet when <paramref name="seconds"/> have passed if a record pairs with the reward (it holds the reward meanwhile), else at once.</summary>
    public static void CreditAfter(float seconds, CurrencyType currency, int amount, CostType cost, StoredValue? paired = null)
    {
        if (paired == null)
        {
            CreditNow(currency, amount, cost);
            return;
        }
        var pending = new Pending(currency, amount, cost, paired);
        pending.TimerId = TimerManager.Instance.AddTimer(Math.Max(0f, seconds), 1, Math.Max(0f, seconds), () =>
        {
            if (!s_pending.Remove(pending)) return;
            CreditNow(currency, amount, cost, paired);
        });
        if (pending.TimerId == 0)
        {
            CreditNow(currency, amount, cost, paired);
            return;
        }
        s_pending.Add(pending);
    }

    /// <summary>Makes every waiting credit now and saves the wallet (before the game's timers are cancelled).</summary>
    public static void FlushBeforeStop()
    {
        if (s_pending.Count == 0) return;
        var all = s_pending.ToArray();
        s_pending.Clear();
        foreach (var p in all)
        {
            TimerManager.Instance.CancelTimer(p.TimerId);
            CreditNow(p.Currency, p.Amount, p.Cost, p.Paired);
        }
        CurrencyModule.SaveIfLoaded();
    }
}
