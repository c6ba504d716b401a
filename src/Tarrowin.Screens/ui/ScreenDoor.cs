using System.Numerics;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// The screens' side of the world's door (<see cref="IScreenDoor"/>): it opens, closes and finds
/// the screens by asset name in the UI component, hands the tips to the tip screen and runs the
/// Escape key. Without a UI component it does nothing. It keeps no state, so one serves every run.
/// </summary>
public sealed class ScreenDoor : IScreenDoor
{
    public static readonly ScreenDoor Instance = new();

    private ScreenDoor() { }

    private static UIForm? Find(UIComponent ui, string name) => ui.GetUIForm(AssetUtility.GetUIFormAsset(name));

    public void Open(string name, string group, object? userData = null) =>
        GameEntry.UI?.OpenUIForm(AssetUtility.GetUIFormAsset(name), group, userData);

    public void Close(string name)
    {
        if (GameEntry.UI is { } ui && Find(ui, name) is { } form) ui.CloseUIForm(form);
    }

    public bool IsOpen(string name) => GameEntry.UI?.HasUIForm(AssetUtility.GetUIFormAsset(name)) == true;

    public void ShowSpecialTip(SpecialData tip)
    {
        if (GameEntry.UI is not { } ui) return;
        if (Find(ui, CommonTipForm.FormName)?.Logic is CommonTipForm form) form.ShowSpecialTip(tip);
        else Open(CommonTipForm.FormName, Constant.UIGroupNames.TipGroup, tip);
    }

    public void RemoveSpecialTip(SpecialData tip)
    {
        if (GameEntry.UI is { } ui && Find(ui, CommonTipForm.FormName)?.Logic is CommonTipForm form) form.RemoveSpecialTip(tip);
    }

    public void ShowTip(TipsData tip)
    {
        if (GameEntry.UI is not { } ui) return;
        if (Find(ui, CommonTipForm.FormName)?.Logic is CommonTipForm form) form.ShowTip(tip);
        else Open(CommonTipForm.FormName, Constant.UIGroupNames.TipGroup, tip);
    }

    public void ShowDialog(CommonDialogData dialog)
    {
        if (GameEntry.UI is not { } ui) return;
        if (Find(ui, CommonDialogForm.FormName)?.Logic is CommonDialogForm form) form.ShowDialog(dialog);
        else Open(CommonDialogForm.FormName, Constant.UIGroupNames.DialogGroup, dialog);
    }

    public void ShowFloatingText(Vector3 pos, int value, int type)
    {
        if (GameEntry.UI is { } ui && Find(ui, ScreenNames.FloatingTextUI)?.Logic is IFloatingTextForm floating) floating.ShowFloatingText(pos, value, type);
    }

    public void Tick() => EscapeKey.Dispatch(GameEntry.UI);
}

/// <summary>A form that shows floating texts (none is authored; the floating texts of the world have their own manager).</summary>
public interface IFloatingTextForm
{
    void ShowFloatingText(Vector3 pos, int value, int type);
}
