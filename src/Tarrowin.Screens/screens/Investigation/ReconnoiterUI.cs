using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>The investigation's countdown ("ReconnoiterUI", group "Dialog"), opened from the main screen's investigation button.</summary>
public sealed class ReconnoiterUI : UGuiForm
{
    public const string FormName = "ReconnoiterUI";

    [FieldInfo("The time left, mm:ss.")]
    public Label? LeftTime;

    [FieldInfo("Closes the dialog (fading).")]
    public GMButton? BtnClose;

    public override Button? EscapeButton => BtnClose;

    private int _shown = int.MinValue;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        BtnClose?.OnClick.AddListener(Close);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _shown = int.MinValue;
        Refresh();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Refresh();
    }

    // The text is made again only when the whole second changes.
    private void Refresh()
    {
        int left = Global.Instance.InvestgationLeftTime;
        if (left == _shown || LeftTime == null) return;
        _shown = left;
        LeftTime.Text = TimeUtils.FormatTime(left);
    }
}
