using System.Globalization;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>
/// The running investigation as stored, so that what the detective brings back survives a quit,
/// a kill and a map switch: the cash the thief got away with ("Tarrowin.InvestigationCash", 0
/// when no investigation runs) and the seconds the countdown has left
/// ("Tarrowin.InvestigationLeftTime"). The return, the stolen cash less the detective's fee, is
/// the player's money from the start of the investigation: it is written then in one save, and
/// cleared in the save that credits it.
/// </summary>
public static class InvestigationRecord
{
    public const string CashKey = "Tarrowin.InvestigationCash", LeftKey = "Tarrowin.InvestigationLeftTime";

    /// <summary>The stolen cash under investigation, or 0 when none runs.</summary>
    public static int StolenCash => Math.Max(0, Global.Instance.GetIntCache(CashKey, 0));

    public static bool Pending => StolenCash > 0;

    /// <summary>The countdown's seconds left, as last put into the store.</summary>
    public static int LeftTime => Math.Max(0, Global.Instance.GetIntCache(LeftKey, 0));

    /// <summary>The detective's fee of a stolen amount: 5 percent in single precision, cut toward zero.</summary>
    public static int Fee(int stolen) => (int)(stolen * 0.05f);

    /// <summary>What comes back of a stolen amount: all of it less the detective's fee.</summary>
    public static int Return(int stolen) => stolen - Fee(stolen);

    /// <summary>
    /// An investigation of <paramref name="stolen"/> starts with <paramref name="left"/> seconds;
    /// one still waiting for its end (a theft during it) goes on with both amounts. Returns the
    /// stolen cash now under investigation.
    /// </summary>
    internal static int Start(int stolen, int left)
    {
        int before = StolenCash;
        int all = (int)Math.Min(int.MaxValue, (long)before + Math.Max(0, stolen));
        Global.Instance.SaveTogether(StoredValue.Int(CashKey, all), StoredValue.Int(LeftKey, Math.Max(0, left)));
        int owed = Return(all) - Return(before);
        if (owed > 0) Log.Info($"money in: {owed.ToString(CultureInfo.InvariantCulture)} cash, the detective's return, owed until the investigation ends");
        return all;
    }

    /// <summary>One second of the countdown: put into the store, which the next save of anything carries.</summary>
    internal static void Tick(int left) => Global.Instance.SetIntCache(LeftKey, Math.Max(0, left));

    /// <summary>The record of no investigation, saved with the credit of the return.</summary>
    public static StoredValue Ended => StoredValue.Int(CashKey, 0);
}
