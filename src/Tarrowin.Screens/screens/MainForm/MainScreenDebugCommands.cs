using Tarrowin.Engine.Hosting;
using Tarrowin.Framework.Localization;

namespace BrenvoGames;

/// <summary>
/// Script commands that show the main screen at work (the world's "debug give-cash N" and "debug
/// give-ore N" add to the wallet, and the counter counts up): "debug burst N" raises a reward of N
/// cash that flies into the counter, "debug tip N" shows word N as a special tip, "debug warning N"
/// announces grasshoppers in N seconds, "debug guide-step N" stores the tutorial step, "debug maps
/// N" unlocks maps 1 to N for the map button, "debug handbook 1" makes the handbook available,
/// "debug language 1" switches to simplified Chinese (0 to English), "debug main-buttons 1" shows
/// every button of the main screen, and "debug press N" presses its Settings (1), Handbook (2) or
/// transfer (3) button as a tap would, at any window size. What stores goes through the world's
/// debug steps (<see cref="WorldDebugCommands"/>).
/// </summary>
[DebugWords]
public static class MainScreenDebugCommands
{
    private static readonly List<string> s_clicks = [];

    static MainScreenDebugCommands()
    {
        ResetRegistry.Register(typeof(MainScreenDebugCommands), () => s_clicks.Clear());
        RunReport.AddFigure("mainScreen", () => new Dictionary<string, object>
        {
            ["clicked"] = s_clicks.ToArray(),
            // The mine's strength offer as its button shows it: Hidden, Ready (due to show), Offered, Running.
            ["strength"] = CurrentMainForm()?.StrengthOfferState ?? "Hidden",
            // The screens open now, by form name ("MapUI", "ClothUI"...): a script sees a tap open or close one.
            ["open"] = GameEntry.UI?.GetAllLoadedUIForms().Where(f => f.IsOpen).Select(f => System.IO.Path.GetFileNameWithoutExtension(f.UIFormAssetName)).Order(StringComparer.Ordinal).ToArray() ?? [],
        });
    }

    public static void Register()
    {
        WorldDebugCommands.Add("burst", (_, n) =>
        {
            GameEvents.GotTax.Raise(null, n, CostType.NONE, CurrencyType.Cash);
        });
        WorldDebugCommands.Add("warning", (_, n) =>
        {
            GameEvents.GrasshopperWarming.Raise(null, n);
        });
        WorldDebugCommands.Add("tip", (_, n) => UIFunc.ShowSpecialTipOfWords(n));
        WorldDebugCommands.Add("guide-step", (_, n) =>
        {
            GuideDebugCommands.SetStep(n);
            CurrentMainForm()?.RefreshButtons();
        });
        WorldDebugCommands.Add("handbook", (_, n) =>
        {
            IllustratedHandbookManager.Instance.SetButtonAvailable(n != 0);
            CurrentMainForm()?.RefreshButtons();
        });
        WorldDebugCommands.Add("language", (_, n) => Global.Instance.SetLanguage(n == 1 ? Language.ChineseSimplified : Language.English));
        WorldDebugCommands.Add("maps", (_, n) =>
        {
            WorldDebugCommands.OpenMaps(n);
            CurrentMainForm()?.RefreshButtons();
        });
        OfflineRewardUI.RegisterFigure();
        SettingForm.RegisterFigure();
        WorldDebugCommands.Add("main-buttons", (_, _) => CurrentMainForm()?.ShowEveryButton());
        WorldDebugCommands.Add("press", (_, n) =>
        {
            var main = CurrentMainForm() ?? throw new InvalidOperationException("the main screen is not open");
            var button = n switch
            {
                1 => main.Setting,
                2 => main.IllustratedHandbookBtn,
                3 => main.Transfer,
                _ => throw new FormatException("debug press takes 1 (Settings), 2 (Handbook) or 3 (the transfer to and from the mine)"),
            };
            if (button == null || !button.SceneObject.ActiveInHierarchy) throw new InvalidOperationException($"the main screen's button {n} is not shown");
            button.OnClick.Invoke();
        });
    }

    internal static MainForm? CurrentMainForm() =>
        GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(MainForm.FormName))?.Logic as MainForm;

    /// <summary>Records a press of a main-screen button for the run report.</summary>
    internal static void Clicked(string name)
    {
        if (s_clicks.Count < 256) s_clicks.Add(name);
    }
}
