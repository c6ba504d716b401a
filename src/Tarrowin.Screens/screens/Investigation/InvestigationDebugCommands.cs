using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// "debug theft N": a thief gets away with N cash now, as one that reached the map's edge would
/// (the hire dialog or the detective's offer follows); "debug investigation-step N" stores the
/// investigation tutorial's step (0: done, so that a theft offers the detective on the main screen
/// instead of the first detective's dialog), as a player who met a thief before has it. The figure <c>investigation</c> tells a
/// script which of the investigation dialogs shows, whether the countdown runs, how long it has
/// left and what stolen cash the stored investigation holds.
/// </summary>
public static class InvestigationDebugCommands
{
    static InvestigationDebugCommands() => RunReport.AddFigure("investigation", State);

    public static void Register()
    {
        WorldDebugCommands.Add("theft", (game, n) =>
        {
            if (n < 0) throw new FormatException($"debug theft takes an amount of 0 or more, not {n}");
            Global.Instance.ThielfStealMoney = n;
            GameEvents.StealSucced.Raise(null);
        });
        WorldDebugCommands.Add("investigation-step", (_, n) =>
        {
            if (n is < 0 or > 100) throw new FormatException($"debug investigation-step takes a step of 0 to 100, not {n}");
            Global.Instance.InvestigationGuideStep = n;
        });
    }

    private static bool Shows(string name) => GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(name)) != null;

    private static Dictionary<string, object> State() => new()
    {
        ["state"] = GamePlayManager.Instance.InvestState.ToString(),
        ["leftTime"] = Global.Instance.InvestgationLeftTime,
        ["hire"] = Shows(HireReconnoiterUI.FormName),
        ["countdown"] = Shows(ReconnoiterUI.FormName),
        ["result"] = Shows(ReconnoiterResultUI.FormName),
        // An investigation's countdown runs (its result has not shown yet).
        ["counting"] = GamePlayManager.Instance.InvestState == InvestagationState.IS_INVEST_ING && !Shows(ReconnoiterResultUI.FormName),
        ["stored"] = InvestigationRecord.StolenCash,
        ["tutorial"] = Global.Instance.InvestigationGuideStep,
    };
}
