using BrenvoSdk;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// Escape closes the topmost screen that takes it, exactly as a press on that screen's close
/// button would (the button's guard against a second tap and its click sound included). A screen
/// without a close button, or whose close button pays or decides something, keeps Escape and does
/// nothing with it; while a rewarded video is on, Escape is the video's.
/// </summary>
public static class EscapeKey
{
    public const string Key = "Escape";

    private static readonly PointerEventData Press = new();

    /// <summary>Handles this frame's Escape; returns the screen that took it, or null.</summary>
    public static UGuiForm? Dispatch(UIComponent? ui)
    {
        if (ui == null || AdManager.Instance is { HasPendingRequest: true }) return null;
        if (!ui.World.Input.TakeKeyDown(Key)) return null;
        var top = TopTaker(ui);
        if (top?.EscapeButton is { } button && button.IsActiveAndEnabled && button.IsInteractable())
            button.OnPointerClick(Press);
        return top;
    }

    /// <summary>The topmost open screen that takes Escape (a screen already fading out does not).</summary>
    public static UGuiForm? TopTaker(UIComponent ui)
    {
        UGuiForm? top = null;
        int topGroup = int.MinValue, topPlace = int.MinValue;
        foreach (var group in ui.GetAllUIGroups())
        {
            var forms = group.GetAllUIForms();
            for (int i = forms.Length - 1; i >= 0; i--)
            {
                if (!forms[i].IsOpen || forms[i].Logic is not UGuiForm form || !form.TakesEscape || form.IsFading) continue;
                if (group.Depth > topGroup || (group.Depth == topGroup && i > topPlace))
                {
                    top = form;
                    topGroup = group.Depth;
                    topPlace = i;
                }
                break;
            }
        }
        return top;
    }
}
