using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The end of an investigation ("ReconnoiterResultUI", group "Tip"): the stolen cash comes back
/// less the detective's fee of 5 percent (cut to a whole number), both fixed when it opens.
/// </summary>
public sealed class ReconnoiterResultUI : UGuiForm
{
    public const string FormName = ScreenNames.ReconnoiterResultUI;

    [FieldInfo("The amount returned to the player.")]
    public Label? Money1;

    [FieldInfo("The detective's fee.")]
    public Label? Money2;

    [FieldInfo("Takes the money back.")]
    public GMButton? GMButtonGot;

    private Game? _game;
    private int _left;
    private bool _paid;

    public int Left => _left;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _left = 0;
        _game = ProcedureMain.Current?.GetGame();
        GMButtonGot?.OnClick.AddListener(OnGot);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        InvestigationCountdown.ResultOpened();
        int stolen = Global.Instance.ThielfStealMoney;
        int fee = InvestigationRecord.Fee(stolen);
        _left = stolen - fee;
        _paid = false;
        if (Money2 != null) Money2.Text = UIFunc.ShiftNum(fee);
        if (Money1 != null) Money1.Text = UIFunc.ShiftNum(_left);
    }

    private void OnGot()
    {
        // One payment per opening, however often the button is pressed during the fade.
        if (_paid) return;
        _paid = true;
        GamePlayManager.Instance.EndInvestigation(_left);
        Close();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        InvestigationCountdown.ResultClosed();
        base.OnClose(isShutdown, userData);
    }
}
