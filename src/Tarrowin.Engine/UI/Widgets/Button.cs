namespace Tarrowin.Engine.UI;

/// <summary>A selectable that runs its click listeners when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on every click while interactable.</summary>
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the click listeners, as a click would.</summary>
    protected virtual void Press() => OnClick.Invoke();
}
