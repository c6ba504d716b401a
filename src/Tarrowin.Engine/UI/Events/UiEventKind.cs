namespace Tarrowin.Engine.UI;

/// <summary>The pointer and drag events by name, for sending an event chosen at run time.</summary>
public enum UiEventKind
{
    PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit,
    InitializePotentialDrag, BeginDrag, Drag, EndDrag,
}
