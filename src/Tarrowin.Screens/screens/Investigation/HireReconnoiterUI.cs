using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The offer of the first detective after a theft ("HireReconnoiterUI", group "Dialog"): its only
/// way out is the hire button, which sends the detective's cut-scene on its way.
/// </summary>
public sealed class HireReconnoiterUI : UGuiForm
{
    public const string FormName = "HireReconnoiterUI";

    [FieldInfo("Hires the detective.")]
    public GMButton? BtnHire;

    private Game? _game;
    private bool _hired;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _game = ProcedureMain.Current?.GetGame();
        BtnHire?.OnClick.AddListener(() =>
        {
            // One detective per opening, however often the button is pressed during the fade.
            if (_hired) return;
            _hired = true;
            GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_INVESTAGTION_2, 0);
            GamePlayManager.Instance.HireDetective();
            Close();
        });
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _hired = false;
        GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_INVESTAGTION_1, 0);
    }
}
