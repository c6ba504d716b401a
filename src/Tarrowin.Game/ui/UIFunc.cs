using System.Globalization;
using System.Numerics;

namespace BrenvoGames;

/// <summary>
/// Money texts and the one way to raise tips, through the world's door to the screens
/// (<see cref="IScreenDoor"/>): the caller never needs to know whether the tip form is open.
/// Tips take their texts as they are, or words of the words table by id, which follow a
/// language change while they show.
/// </summary>
public static class UIFunc
{
    /// <summary>
    /// The currency format of the whole game: the plain integer up to 9999, then thousands with
    /// "K" and from a million on millions with "M", one decimal cut off (never rounded) and no
    /// trailing ".0". Computed in single precision, as every counter of the game shows it.
    /// </summary>
    public static string ShiftNum(int cash)
    {
        if (cash <= 9999) return cash.ToString(CultureInfo.InvariantCulture);
        if (cash <= 999999) return Shorten(cash, 1000f) + "K";
        return Shorten(cash, 1000000f) + "M";
    }

    private static string Shorten(int cash, float unit)
    {
        // The digits come from the whole tenths, so 10.0 prints as "10" and 12.3 never as 12.29999.
        int tenths = (int)MathF.Floor(cash / unit * 10f);
        int whole = tenths / 10;
        int digit = tenths - whole * 10;
        return digit == 0
            ? whole.ToString(CultureInfo.InvariantCulture)
            : whole.ToString(CultureInfo.InvariantCulture) + "." + digit.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a special tip; what it returns takes the tip away early (<see cref="RemoveSpecialTip"/>).</summary>
    public static SpecialData ShowSpecialTip(string content, Action? finishiAction = null)
    {
        var data = new SpecialData { finishAction = finishiAction };
        data.Words.Add(content);
        return ShowSpecialTip(data);
    }

    public static SpecialData ShowSpecialTip(List<string> content, Action? finishiAction = null) =>
        ShowSpecialTip(new SpecialData { Words = content, finishAction = finishiAction });

    /// <summary>Shows a special tip of words of the words table, one line each; it follows a language change while it shows.</summary>
    public static SpecialData ShowSpecialTipOfWords(params int[] wordIds)
    {
        var data = new SpecialData { WordIds = wordIds };
        foreach (var id in wordIds) data.Words.Add(LanguageTool.GetLang(id));
        return ShowSpecialTip(data);
    }

    /// <summary>
    /// Shows a one-line special tip written from words with a figure in them (a level, a price);
    /// <paramref name="write"/> writes it again at a language change while it shows.
    /// </summary>
    public static SpecialData ShowSpecialTipOfWords(Func<string> write)
    {
        var data = new SpecialData { Write = write };
        data.Words.Add(write());
        return ShowSpecialTip(data);
    }

    private static SpecialData ShowSpecialTip(SpecialData data)
    {
        Game.Screens.ShowSpecialTip(data);
        return data;
    }

    /// <summary>
    /// Takes a special tip off the screen before its time (its finish action does not run): a
    /// tip about a dialog goes with the dialog, rather than standing over the next one.
    /// </summary>
    public static void RemoveSpecialTip(SpecialData? data)
    {
        if (data != null) Game.Screens.RemoveSpecialTip(data);
    }

    public static void ShowTip(string content, Action? finishiAction = null) =>
        Game.Screens.ShowTip(new TipsData { content = content, finishAction = finishiAction });

    public static void ShowDialog(DiaLogType type, Action? successAction, Action? failAction) =>
        Game.Screens.ShowDialog(new CommonDialogData { type = type, SuccessHandle = successAction, FailHandle = failAction });

    /// <summary>Hands a floating text to the floating-text form when it is open (nothing opens it); otherwise nothing.</summary>
    public static void ShowFloatingText(Vector3 pos, int value, int type) => Game.Screens.ShowFloatingText(pos, value, type);

    /// <summary>A second shortening: "K", "M" and "B" with two decimals cut off, below 1000 the plain integer.</summary>
    public static string NumberToUnitString(long value)
    {
        if (Math.Abs(value) < 1000) return value.ToString(CultureInfo.InvariantCulture);
        string[] units = ["K", "M", "B", "T"];
        double v = value;
        int unit = -1;
        while (Math.Abs(v) >= 1000 && unit < units.Length - 1)
        {
            v /= 1000;
            unit++;
        }
        double cut = Math.Truncate(v * 100) / 100;
        return cut.ToString("0.##", CultureInfo.InvariantCulture) + units[unit];
    }
}
