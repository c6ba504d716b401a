using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Turns the primary pointer into UI events, once a frame. It runs as a system of the
/// framework phase with order <see cref="FrameOrder"/>, before the application framework's
/// own systems and before every behaviour's <c>Update</c>, so handlers see this frame's
/// pointer and behaviours see what the handlers did.
///
/// Per frame: refresh the UI (layout, hit list); on a press, raycast and send pointer-down
/// (up the hierarchy to the first handler), find the drag and click handlers and send
/// initialise-potential-drag; while held, begin the drag once the pointer has moved
/// <see cref="DragThreshold"/> pixels from the press, then send drag on every move; on
/// release send pointer-up, click when the release is over the pressed object's click
/// handler and no other object took the drag, and end-drag. Enter and exit follow the object
/// under the pointer while it is down.
/// </summary>
public sealed class EventSystem : IWorldService, IFrameSystem
{
    /// <summary>The order of the event system within <see cref="FramePhase.Framework"/>.</summary>
    public const int FrameOrder = -1000;

    private World _world = null!;
    private readonly List<UiRaycastResult> _results = [];
    private readonly List<SceneObject> _enterChain = [];
    private bool _tracking;
    private Vector2 _lastPosition;

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Framework, FrameOrder, this);
    }

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The primary pointer's event data (kept across frames while it is down).</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>Whether the pointer went down this frame on a raycast-target graphic.</summary>
    public bool PressedOnUiThisFrame { get; private set; }

    /// <summary>Whether the pointer, held, went down on a raycast-target graphic.</summary>
    public bool PressIsOnUi { get; private set; }

    /// <summary>The object under the pointer's current position (top raycast target), if any.</summary>
    public SceneObject? CurrentHit => Pointer.PointerCurrentRaycast.GameObject;

    public UiSystem Ui => _world.GetService<UiSystem>();

    /// <summary>Every raycast-target graphic under the pointer of the data, top first (appended to the list).</summary>
    public void RaycastAll(PointerEventData data, List<UiRaycastResult> results) => Ui.RaycastAll(data.Position, results);

    /// <summary>Whether a screen point is over a raycast-target graphic.</summary>
    public bool IsOverUi(Vector2 screen) => Ui.RaycastTop(screen).IsValid;

    public void Run(World world) => Process();

    /// <summary>One frame of pointer handling (the frame system calls it).</summary>
    public void Process()
    {
        var input = _world.Input;
        var ui = Ui;
        ui.Refresh();
        PressedOnUiThisFrame = false;
        var data = Pointer;

        if (input.PointerPressedThisFrame)
        {
            if (_tracking) Release(data, _lastPosition);
            Press(data, input.PointerPressPosition);
        }
        if (_tracking)
        {
            var pos = input.PointerPosition;
            if (pos != _lastPosition) Move(data, pos);
            else data.Delta = Vector2.Zero;
            if (input.PointerReleasedThisFrame || !input.PointerHeld) Release(data, pos);
        }
    }

    private UiRaycastResult Top(Vector2 screen) => Ui.RaycastTop(screen);

    private void Press(PointerEventData data, Vector2 pos)
    {
        data.Reset();
        data.Position = pos;
        data.Delta = Vector2.Zero;
        data.PressPosition = pos;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.EligibleForClick = true;
        var hit = Top(pos);
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        var target = hit.GameObject;
        PressedOnUiThisFrame = hit.IsValid;
        PressIsOnUi = hit.IsValid;
        UpdateEnter(data, target);

        var pressed = UiEvents.ExecuteHierarchy(target, data, UiEventKind.PointerDown) ?? UiEvents.GetHandler<IPointerClickHandler>(target);
        float now = _world.Time.RealTimeSinceStart;
        if (pressed != null && pressed == data.PointerPress && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        data.PointerDrag = UiEvents.GetHandler<IDragHandler>(target);
        if (data.PointerDrag != null) UiEvents.Execute(data.PointerDrag, data, UiEventKind.InitializePotentialDrag);
        _tracking = true;
        _lastPosition = pos;
    }

    private void Move(PointerEventData data, Vector2 pos)
    {
        data.Reset();
        data.Delta = pos - _lastPosition;
        data.Position = pos;
        _lastPosition = pos;
        var hit = Top(pos);
        data.PointerCurrentRaycast = hit;
        UpdateEnter(data, hit.GameObject);
        if (data.PointerDrag == null) return;
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(pos, data.PressPosition) >= DragThreshold))
        {
            UiEvents.Execute(data.PointerDrag, data, UiEventKind.BeginDrag);
            data.Dragging = true;
            if (data.PointerPress != data.PointerDrag)
            {
                // Another object took the drag: the press ends without a click.
                UiEvents.Execute(data.PointerPress, data, UiEventKind.PointerUp);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.PointerDrag != null) UiEvents.Execute(data.PointerDrag, data, UiEventKind.Drag);
    }

    private void Release(PointerEventData data, Vector2 pos)
    {
        data.Reset();
        data.Position = pos;
        var hit = Top(pos);
        data.PointerCurrentRaycast = hit;
        UiEvents.Execute(data.PointerPress, data, UiEventKind.PointerUp);
        var clickHandler = UiEvents.GetHandler<IPointerClickHandler>(hit.GameObject);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            UiEvents.Execute(data.PointerPress, data, UiEventKind.PointerClick);
        if (data.Dragging && data.PointerDrag != null) UiEvents.Execute(data.PointerDrag, data, UiEventKind.EndDrag);
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.EligibleForClick = false;
        UpdateEnter(data, null);
        _tracking = false;
        PressIsOnUi = false;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered (each up the hierarchy).</summary>
    private void UpdateEnter(PointerEventData data, SceneObject? target)
    {
        if (data.PointerEnter == target) return;
        // Find the common ancestor; objects below it on the old side exit, on the new side enter.
        _enterChain.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) _enterChain.Add(t.SceneObject);
        SceneObject? common = null;
        for (var t = data.PointerEnter?.Transform; t != null; t = t.Parent)
        {
            if (_enterChain.Contains(t.SceneObject)) { common = t.SceneObject; break; }
            UiEvents.Execute(t.SceneObject, data, UiEventKind.PointerExit);
        }
        data.PointerEnter = target;
        for (int i = _enterChain.Count - 1; i >= 0; i--)
        {
            var o = _enterChain[i];
            if (common != null && IsAncestorOrSelf(o, common)) continue;
            UiEvents.Execute(o, data, UiEventKind.PointerEnter);
        }
    }

    private static bool IsAncestorOrSelf(SceneObject candidate, SceneObject of)
    {
        for (var t = of.Transform; t != null; t = t.Parent)
            if (t.SceneObject == candidate) return true;
        return false;
    }
}
