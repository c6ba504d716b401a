using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// The report figure "luckyBag": whether the lucky bag is open, its box, arrow and sector, and
/// over the run the payments made from it, those won by a video, and the last amount paid.
/// </summary>
public static class LuckyBagFigures
{
    static LuckyBagFigures() => RunReport.AddFigure("luckyBag", () =>
    {
        var form = GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(LuckyBagUI.FormName))?.Logic as LuckyBagUI;
        return new Dictionary<string, object>
        {
            ["open"] = form != null,
            ["currency"] = form?.Currency.ToString() ?? "",
            ["normal"] = form?.NormalCount ?? 0,
            ["angle"] = MathF.Round(form?.Rotation ?? 0, 1),
            ["sector"] = form?.Index ?? 0,
            ["multiple"] = form?.CurrentMultiple ?? 0,
            ["stopped"] = form?.IsStop ?? false,
            ["payments"] = LuckyBagUI.Payments,
            ["videoWins"] = LuckyBagUI.VideoWins,
            ["lastPaid"] = LuckyBagUI.LastPaid,
        };
    });

    public static void Register() { }
}
