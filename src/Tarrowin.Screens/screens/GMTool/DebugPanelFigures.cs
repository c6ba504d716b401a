using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// The figure <c>debugPanel</c> for scripts: whether the debug panel, the vibration tester, the
/// language list and the revenue notice are open, the panel's buttons pressed in order, the box
/// readings refused, the game speed and the tester's record. Also the script words that open the
/// two screens nothing else opens: "debug language-list 1" and "debug revenue N" (a notice of N cash).
/// </summary>
public static class DebugPanelFigures
{
    private static readonly List<string> s_pressed = [];
    private static int s_refused;

    /// <summary>The tester whose record the figure shows (the last one built).</summary>
    internal static VibrateTestPanel? Tester;

    static DebugPanelFigures()
    {
        ResetRegistry.Register(typeof(DebugPanelFigures), () => { s_pressed.Clear(); s_refused = 0; Tester = null; });
        RunReport.AddFigure("debugPanel", State);
    }

    public static void Register()
    {
        WorldDebugCommands.Add("language-list", (_, _) => Game.OpenForm(LangueUI.FormName, Constant.UIGroupNames.DefaultGroup));
        WorldDebugCommands.Add("revenue", (_, n) => Game.OpenForm(GainRevenueUI.FormName, Constant.UIGroupNames.DialogGroup, new GainRevenueData { Gold = n, Type = CostType.NONE }));
    }

    internal static void Pressed(string button) => s_pressed.Add(button);
    internal static void Refused() => s_refused++;

    /// <summary>The panel's buttons pressed so far, in order.</summary>
    public static IReadOnlyList<string> PressedButtons => s_pressed;

    /// <summary>How many box readings were refused as not a number.</summary>
    public static int RefusedCount => s_refused;

    private static bool IsOpen(string form) => GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(form)) != null;

    private static Dictionary<string, object> State()
    {
        var record = Tester?.Record;
        return new Dictionary<string, object>
        {
            ["open"] = IsOpen(GMTool.FormName),
            ["tester"] = IsOpen(VibrateTestPanel.FormName),
            ["languageList"] = IsOpen(LangueUI.FormName),
            ["revenue"] = IsOpen(GainRevenueUI.FormName),
            ["pressed"] = s_pressed.ToArray(),
            ["refused"] = s_refused,
            ["gameSpeed"] = MathF.Round(GameEntry.Base?.GameSpeed ?? 1f, 2),
            ["record"] = record == null
                ? new Dictionary<string, object>()
                : new Dictionary<string, object>
                {
                    ["id"] = record.Id,
                    ["kind"] = record.VibrationType,
                    ["intensity"] = record.VibrationIntensity,
                    ["sharpness"] = record.VibrationPerception,
                    ["duration"] = record.VibrationTime,
                    ["preset"] = record.Encapsulated,
                },
        };
    }
}
