/*
 * Reports the fishing panel, the farm and the cast counts under one figure, built afresh on each
 * call of State. With the panel closed its entries fall back to empty, false or 0, while the
 * counts are static and remain.
 */
using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>The figure <c>fishing</c>: what the fishing mini-game is doing, for scripts.</summary>
public static class FishingFigures
{
    static FishingFigures() => RunReport.AddFigure("fishing", State);

    /// <summary>
    /// Empty on purpose: calling it makes the runtime run the static constructor, which adds the
    /// figure once however often this is called.
    /// </summary>
    public static void Register() { }

    private static Dictionary<string, object> State()
    {
        var panel = GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(FishPlayUIPanel.FormName))?.Logic as FishPlayUIPanel;
        var farm = GamePlayManager.Instance.FishBuild;
        return new Dictionary<string, object>
        {
            ["post"] = farm != null,
            ["open"] = panel != null,
            ["state"] = panel?.State.ToString() ?? "",
            ["startShown"] = panel?.StateOne?.ActiveSelf ?? false,
            ["canTap"] = panel?.IsCanClick ?? false,
            ["bar"] = panel?.SliderValue ?? 0f,
            ["timeLeft"] = panel?.CurrentTime ?? 0f,
            ["reward"] = FishRewardUI.IsOpen(),
            ["basket"] = farm?.Stock.Count ?? 0,
            ["casts"] = FishPlayUIPanel.CastsStarted,
            ["won"] = FishPlayUIPanel.CastsWon,
            ["lost"] = FishPlayUIPanel.CastsLost,
            ["taps"] = FishPlayUIPanel.Taps,
        };
    }
}
