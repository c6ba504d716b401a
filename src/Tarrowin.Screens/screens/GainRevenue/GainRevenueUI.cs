using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A notice of cash earned ("GainRevenueUI"): opened with a <see cref="GainRevenueData"/> it shows
/// the amount; opened without one it keeps what it showed last. It pays nothing itself, and its
/// close button closes it at once. Nothing in the game opens it; the script word
/// "debug revenue N" does.
/// </summary>
public sealed class GainRevenueUI : UGuiForm
{
    public const string FormName = "GainRevenueUI";

    [FieldInfo("The amount, shortened with K and M.")]
    public Label? GoldText;

    [FieldInfo("The description line (a fixed caption).")]
    public Label? DecText;

    [FieldInfo("Closes the notice at once.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(() => Close(true));
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is GainRevenueData data && GoldText != null) GoldText.Text = UIFunc.ShiftNum(data.Gold);
    }
}
