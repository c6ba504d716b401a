using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The figures <c>wonders</c> (the wonders screen: open, its cards, how many show as owned, the
/// card in view and the two arrows) and <c>menuBoard</c> (the entries shown on the current map's
/// menu board, the price each shows, whether its lettering is the English one, and the run's
/// counts of revealed entries and the last price picked), for scripts.
/// </summary>
public static class WonderFigures
{
    static WonderFigures()
    {
        RunReport.AddFigure("wonders", Wonders);
        RunReport.AddFigure("menuBoard", MenuBoard);
    }

    public static void Register() { }

    private static Dictionary<string, object> Wonders()
    {
        var panel = GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(WondersPanel.FormName))?.Logic as WondersPanel;
        int owned = 0;
        if (panel != null) foreach (var card in panel.Cards) if (card.Owned) owned++;
        return new Dictionary<string, object>
        {
            ["open"] = panel != null,
            ["cards"] = panel?.Cards.Count ?? 0,
            ["owned"] = owned,
            ["page"] = panel?.Page ?? 0,
            ["left"] = panel?.LeftBtn?.SceneObject.ActiveSelf ?? false,
            ["right"] = panel?.RightBtn?.SceneObject.ActiveSelf ?? false,
            ["playerHeld"] = GamePlayManager.Instance.IsPlaying,
            ["opened"] = WondersPanel.Openings,
            ["turns"] = WondersPanel.Turns,
        };
    }

    private static Dictionary<string, object> MenuBoard()
    {
        var board = BlackboardPrompt.Current;
        var shown = new List<string>();
        var prices = new Dictionary<string, int>();
        if (board.IsAlive())
            foreach (var menu in board!.Menus)
            {
                if (!menu.IsUnlock) continue;
                shown.Add(menu.Row.PrefabsName);
                prices[menu.Row.PrefabsName] = menu.ShownPrice;
            }
        return new Dictionary<string, object>
        {
            ["board"] = board.IsAlive(),
            ["shown"] = shown,
            ["prices"] = prices,
            ["english"] = board.IsAlive() && board!.Transform.Find(BlackboardPrompt.EnglishArt)?.SceneObject.ActiveSelf == true,
            ["revealed"] = BlackboardPrompt.EntriesRevealed,
            ["lastPrice"] = BlackboardPrompt.LastPrice,
        };
    }
}
