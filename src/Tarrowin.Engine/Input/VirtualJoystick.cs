using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Input;

/// <summary>
/// The on-screen stick. Its object carries a raycast-target graphic over its area (usually
/// the whole screen, transparent, in the lowest UI group), so a press anywhere that no other
/// raycast-target graphic covers lands here. While that press is held, the ring and the knob
/// show where it began and <see cref="Direction"/> is the drag offset divided by
/// <see cref="Radius"/> (canvas units), at most 1 long, zero inside the dead zone. Without a
/// press, W, A, S, D and the arrow keys give the same directions (length 1). Released: zero.
/// </summary>
public sealed class VirtualJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [FieldInfo("Drag distance for a full deflection, canvas units.")]
    public float Radius = 150f;

    [FieldInfo("Deflections below this fraction of the radius count as none.")]
    public float DeadZone = 0.08f;

    [FieldInfo("The ring shown at the press point (a child; optional).")]
    public RectTransform? Ring;

    [FieldInfo("The knob that follows the pointer within the ring (a child; optional).")]
    public RectTransform? Knob;

    [FieldInfo("Hide the ring and knob while not pressed.")]
    public bool HideWhenReleased = true;

    [FieldInfo("Read W, A, S, D and the arrow keys.")]
    public bool UseKeys = true;

    private bool _held;
    private bool _steered;
    private Vector2 _steer;
    private Vector2 _pressScreen;
    private Vector2 _direction;

    /// <summary>The stick's direction, length 0..1 (x right, y up on the screen).</summary>
    public Vector2 Direction => _direction;

    /// <summary>Whether a press on the stick is held.</summary>
    public bool IsHeld => _held;

    /// <summary>
    /// A hand on the stick from outside the pointer (the autoplayer): until <see cref="LetGo"/>,
    /// the stick points this way (clamped to length 1, the dead zone applied) as a drag would.
    /// A real press on the stick takes over while it is held.
    /// </summary>
    public void Steer(Vector2 direction)
    {
        _steered = true;
        _steer = Deflection(direction, 1f, DeadZone);
        // At once, so a reader later in the same frame walks this way (no frame of lag).
        if (!_held) _direction = _steer;
    }

    /// <summary>Takes the outside hand off the stick.</summary>
    public void LetGo()
    {
        if (!_steered) return;
        _steered = false;
        _steer = Vector2.Zero;
        if (!_held) _direction = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData data)
    {
        _held = true;
        _pressScreen = data.PressPosition;
        Place(data.PressPosition, data.PressPosition);
    }

    public void OnPointerUp(PointerEventData data) => Release();

    private void Release()
    {
        _held = false;
        _direction = Vector2.Zero;
        if (HideWhenReleased) Show(false);
    }

    protected internal override void Start()
    {
        if (HideWhenReleased) Show(false);
    }

    protected internal override void OnEnable() => World.Input.Stick = this;

    protected internal override void OnDestroy()
    {
        if (World.Input.Stick == this) World.Input.Stick = null;
    }

    protected internal override void OnDisable()
    {
        _held = false;
        _direction = Vector2.Zero;
    }

    protected internal override void Update()
    {
        var input = World.Input;
        if (_held)
        {
            if (!input.PointerHeld) { Release(); return; }
            var pos = input.PointerPosition;
            var rt = SceneObject.GetComponent<RectTransform>();
            float scale = rt?.Canvas?.ScaleFactor ?? 1f;
            var offset = (pos - _pressScreen) / MathF.Max(1e-6f, scale);
            _direction = Deflection(offset, Radius, DeadZone);
            Place(_pressScreen, pos);
            return;
        }
        _direction = _steered ? _steer : UseKeys ? KeyDirection(input) : Vector2.Zero;
    }

    /// <summary>The stick's output for a drag offset: offset / radius, clamped to length 1, zero inside the dead zone.</summary>
    public static Vector2 Deflection(Vector2 offset, float radius, float deadZone)
    {
        var d = offset / MathF.Max(1e-6f, radius);
        float len = d.Length();
        if (len < deadZone || len < 1e-9f) return Vector2.Zero;
        return len > 1f ? d / len : d;
    }

    /// <summary>W/A/S/D and the arrows as a direction of length 1 (or zero).</summary>
    public static Vector2 KeyDirection(InputState input)
    {
        float x = 0, y = 0;
        if (input.GetKey("D") || input.GetKey("Right")) x += 1;
        if (input.GetKey("A") || input.GetKey("Left")) x -= 1;
        if (input.GetKey("W") || input.GetKey("Up")) y += 1;
        if (input.GetKey("S") || input.GetKey("Down")) y -= 1;
        var d = new Vector2(x, y);
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }

    private void Show(bool on)
    {
        if (Ring.IsAlive() && Ring!.SceneObject.ActiveSelf != on) Ring.SceneObject.SetActive(on);
        if (Knob.IsAlive() && Knob!.SceneObject.ActiveSelf != on) Knob.SceneObject.SetActive(on);
    }

    private void Place(Vector2 pressScreen, Vector2 pointerScreen)
    {
        Show(true);
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        if (!UiCoordinates.ScreenPointToLocalPointInRectangle(rt, pressScreen, out var centre)) return;
        if (Ring.IsAlive()) PlaceAt(Ring!, rt, centre);
        if (Knob.IsAlive())
        {
            UiCoordinates.ScreenPointToLocalPointInRectangle(rt, pointerScreen, out var at);
            var off = at - centre;
            if (off.Length() > Radius) off = Vector2.Normalize(off) * Radius;
            PlaceAt(Knob!, rt, centre + off);
        }
    }

    // Children are anchored at this rectangle's pivot, so their anchored position is the local point.
    private static void PlaceAt(RectTransform child, RectTransform area, Vector2 local)
    {
        var pivot = area.Pivot;
        child.AnchorMin = pivot;
        child.AnchorMax = pivot;
        child.AnchoredPosition = local;
    }
}
