using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The common yes/no dialog ("CommonDialogUI", group "Dialog"). Its texts are those of its
/// template; either button runs its action, when set, and closes the dialog with the fade.
/// </summary>
public sealed class CommonDialogForm : UGuiForm
{
    public const string FormName = ScreenNames.CommonDialogUI;

    [FieldInfo("The confirming button.")]
    public GMButton? Btn_Yes;

    [FieldInfo("The declining button.")]
    public GMButton? Btn_No;

    public Action? SuccessHandle { get; set; }
    public Action? FailHandle { get; set; }
#pragma warning disable IDE1006 // fixed name: the dialog data's type
    public DiaLogType type { get; set; }
#pragma warning restore IDE1006

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Btn_Yes?.OnClick.AddListener(() =>
        {
            SuccessHandle?.Invoke();
            Close();
        });
        Btn_No?.OnClick.AddListener(() =>
        {
            FailHandle?.Invoke();
            Close();
        });
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is CommonDialogData data) ShowDialog(data);
    }

    public void ShowDialog(CommonDialogData data)
    {
        type = data.type;
        SuccessHandle = data.SuccessHandle;
        FailHandle = data.FailHandle;
    }
}
