using System.Globalization;

namespace BrenvoGames;

/// <summary>
/// A theft's cash as stored, so that a quit, a kill or a map switch never loses it. From the
/// theft until the detective takes the case it is the open theft ("Tarrowin.TheftCash"): saved
/// with the emptied pile, lowered by what a caught thief gives back (in the save that credits
/// it), offered again to the detective when a map loads with it, and gone only when the player
/// lets the offer go. Hiring the detective turns it into the running investigation: the cash
/// under investigation ("Tarrowin.InvestigationCash", 0 when none runs) and the seconds the
/// countdown has left ("Tarrowin.InvestigationLeftTime"), written at once in one save. The
/// return, the stolen cash less the detective's fee, is cleared in the save that credits it.
/// Both are the player's money, in the books of the kill tool in tools/ too: the lines say what
/// leaves the game (the fee, an offer let go).
/// </summary>
public static class InvestigationRecord
{
    public const string CashKey = "Tarrowin.InvestigationCash", LeftKey = "Tarrowin.InvestigationLeftTime";

    /// <summary>The key of the open theft: cash thieves got away with (or are running off with) that no investigation holds yet.</summary>
    public const string TheftKey = "Tarrowin.TheftCash";

    /// <summary>The stolen cash under investigation, or 0 when none runs.</summary>
    public static int StolenCash => Math.Max(0, Global.Instance.GetIntCache(CashKey, 0));

    public static bool Pending => StolenCash > 0;

    /// <summary>The countdown's seconds left, as last put into the store.</summary>
    public static int LeftTime => Math.Max(0, Global.Instance.GetIntCache(LeftKey, 0));

    /// <summary>The open theft: stolen cash that no investigation holds yet, or 0.</summary>
    public static int OpenTheft => Math.Max(0, Global.Instance.GetIntCache(TheftKey, 0));

    /// <summary>The detective's fee of a stolen amount: 5 percent in single precision, cut toward zero.</summary>
    public static int Fee(int stolen) => (int)(stolen * 0.05f);

    /// <summary>What comes back of a stolen amount: all of it less the detective's fee.</summary>
    public static int Return(int stolen) => stolen - Fee(stolen);

    private static int Sum(long a, long b) => (int)Math.Clamp(a + b, 0, int.MaxValue);

    /// <summary>A thief took <paramref name="amount"/> from a pile: the open theft with it, for the save that empties the pile.</summary>
    public static StoredValue Stolen(int amount) => StoredValue.Int(TheftKey, Sum(OpenTheft, Math.Max(0, amount)));

    /// <summary>
    /// A caught thief gives back <paramref name="amount"/>: it leaves the open theft for the wallet
    /// in one save, written at once (nothing else holds it while the thief vanishes).
    /// </summary>
    internal static void Recovered(int amount)
    {
        if (amount <= 0) return;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, amount, CostType.GAD_THIEF);
        Global.Instance.SaveNow(StoredValue.Int(TheftKey, Sum(OpenTheft, -amount)));
    }

    /// <summary>The detective's offer was let go (its time ran out): the open theft's cash is gone.</summary>
    internal static void Dropped()
    {
        int open = OpenTheft;
        if (open <= 0) return;
        MoneyFlows.Report($"money out: {open.ToString(CultureInfo.InvariantCulture)} cash, stolen with no detective hired");
        Global.Instance.SaveTogether(StoredValue.Int(TheftKey, 0));
    }

    /// <summary>
    /// The detective takes the case: an investigation of the open theft (or, with none open, of
    /// <paramref name="stolen"/>) starts with <paramref name="left"/> seconds; one still waiting for
    /// its end (a theft during it) goes on with both amounts. Written at once, with the open theft
    /// cleared. Returns the stolen cash now under investigation.
    /// </summary>
    internal static int Start(int stolen, int left)
    {
        int open = OpenTheft, before = StolenCash;
        int taken = open > 0 ? open : Math.Max(0, stolen);
        int all = Sum(before, taken);
        // The open theft counted whole, the investigation at its return: what differs left the
        // game (the fee) or came into it (cash under investigation that was never stolen).
        long change = (long)Return(all) - Return(before) - open;
        if (change != 0)
            MoneyFlows.Report(change < 0
                ? $"money out: {(-change).ToString(CultureInfo.InvariantCulture)} cash, the detective's fee; the detective's return of {Return(all).ToString(CultureInfo.InvariantCulture)} cash is owed until the investigation ends"
                : $"money in: {change.ToString(CultureInfo.InvariantCulture)} cash, the detective's return, owed until the investigation ends");
        Global.Instance.SaveNow(StoredValue.Int(CashKey, all), StoredValue.Int(LeftKey, Math.Max(0, left)), StoredValue.Int(TheftKey, 0));
        return all;
    }

    /// <summary>One second of the countdown: put into the store, which the next save of anything carries.</summary>
    internal static void Tick(int left) => Global.Instance.SetIntCache(LeftKey, Math.Max(0, left));

    /// <summary>The record of no investigation, saved with the credit of the return.</summary>
    public static StoredValue Ended => StoredValue.Int(CashKey, 0);
}
