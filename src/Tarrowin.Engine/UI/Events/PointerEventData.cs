using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>The primary pointer as the event system sees it; handed to every pointer and drag handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, y up.</summary>
    public Vector2 Position;
    /// <summary>Movement since the last frame in pixels.</summary>
    public Vector2 Delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition;
    /// <summary>The object that took the pointer-down (or the click handler found for it).</summary>
    public SceneObject? PointerPress;
    /// <summary>The object hit where the pointer went down, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress;
    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? PointerDrag;
    /// <summary>The object the pointer is over (for enter and exit).</summary>
    public SceneObject? PointerEnter;
    public UiRaycastResult PointerCurrentRaycast;
    public UiRaycastResult PointerPressRaycast;
    /// <summary>A drag has begun (the pointer moved past the threshold with a drag handler present).</summary>
    public bool Dragging;
    /// <summary>Still a click when released: cleared when a drag begins on another object than the pressed one.</summary>
    public bool EligibleForClick;
    /// <summary>Whether a drag waits for the move threshold (a handler may clear it in initialise-potential-drag).</summary>
    public bool UseDragThreshold = true;
    public int ClickCount;
    public float ClickTime;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}
