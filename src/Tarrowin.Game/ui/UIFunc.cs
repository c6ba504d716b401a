using System.Globalization;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>Stand-in for the screen helpers; a tip is written to the log until the tip screen exists.</summary>
public static class UIFunc
{
    public static void ShowSpecialTip(string text) => Log.Info($"tip: {text}");

    /// <summary>
    /// The display form of an amount of money: plain up to 9999, then thousands and millions with
    /// at most one decimal, the tenth cut off (12345 gives 12.3K, 10099 gives 10K).
    /// </summary>
    public static string ShiftNum(int cash)
    {
        if (cash <= 9999) return cash.ToString(CultureInfo.InvariantCulture);
        bool millions = cash >= 1000000;
        int tenths = millions ? cash / 100000 : cash / 100;
        var whole = (tenths / 10).ToString(CultureInfo.InvariantCulture);
        var text = tenths % 10 == 0 ? whole : whole + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
        return text + (millions ? "M" : "K");
    }
}
