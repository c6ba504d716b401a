namespace Tarrowin.Engine.UI;

/// <summary>Any pointer or drag handler.</summary>
public interface IUiEventHandler { }

public interface IPointerDownHandler : IUiEventHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler : IUiEventHandler { void OnPointerUp(PointerEventData data); }
/// <summary>Down and up on the same object, without a drag of another object in between.</summary>
public interface IPointerClickHandler : IUiEventHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler : IUiEventHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler : IUiEventHandler { void OnPointerExit(PointerEventData data); }
/// <summary>Sent on pointer-down to the object that would take a drag.</summary>
public interface IInitializePotentialDragHandler : IUiEventHandler { void OnInitializePotentialDrag(PointerEventData data); }
public interface IBeginDragHandler : IUiEventHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler : IUiEventHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler : IUiEventHandler { void OnEndDrag(PointerEventData data); }
