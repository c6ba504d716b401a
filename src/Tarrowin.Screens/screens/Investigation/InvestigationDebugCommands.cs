using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// The figure <c>investigation</c> tells a script which of the investigation dialogs shows,
/// whether the countdown runs, how long it has left and what stolen cash the stored investigation
/// holds (the words that start one, "debug theft" and "debug investigation-step", are the world's:
/// <see cref="PlaysDebugCommands"/>).
/// </summary>
public static class InvestigationDebugCommands
{
    static InvestigationDebugCommands() => RunReport.AddFigure("investigation", State);

    public static void Register() { }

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
