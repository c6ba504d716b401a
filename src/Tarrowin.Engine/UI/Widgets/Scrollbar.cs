/*
 * Maps a value from 0 to 1 to the anchors of a handle inside its parent, the track, and maps
 * pointer positions on that track back to a value. A press either records where the handle was
 * grabbed or jumps to the pressed point, and later drag events reuse that grab offset. Input goes
 * through MoveTo to the Value setter, while UpdateVisuals does the reverse, from value, size and
 * direction to anchors.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// A position 0..1 shown by a handle whose length is <see cref="Size"/> of the track (its
/// parent). Dragging the handle moves it; pressing the track beside it jumps there.
/// </summary>
public sealed class Scrollbar : ValueWidget, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler, Tweens.ISliderTweenTarget
{
    [SerializeField, FieldInfo("The handle; its parent is the track.")]
    private RectTransform? _handleRect;

    [SerializeField, FieldInfo("LeftToRight, RightToLeft, BottomToTop or TopToBottom.")]
    private SliderDirection _direction = SliderDirection.BottomToTop;

    [SerializeField, FieldInfo("The position, 0..1.")]
    private float _value;

    [SerializeField, FieldInfo("The handle's length as a fraction of the track, 0..1.")]
    private float _size = 0.2f;

    [SerializeField, FieldInfo("Number of positions it snaps to (0 or 1: continuous).")]
    private int _numberOfSteps;

    /// <summary>
    /// From the handle's centre to the grabbed point; zero after a press on the track, so the
    /// handle's centre then follows the pointer.
    /// </summary>
    private Vector2 _grabOffset;

    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float Size { get => _size; set { _size = Math.Clamp(value, 0, 1); UpdateVisuals(); } }
    /// <summary>
    /// Sets the current value again, since it may not lie on one of the new steps.
    /// </summary>
    public int NumberOfSteps { get => _numberOfSteps; set { _numberOfSteps = value; Set(_value, true); } }

    public float Value { get => Stepped(_value); set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Stepped(float v)
    {
        v = Math.Clamp(v, 0, 1);
        // Example: 5 steps allow 0, 0.25, 0.5, 0.75 and 1, so 0.6 becomes 2.4, rounds to 2 and
        // gives 0.5. Dividing by one less than the count makes both ends reachable.
        if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        return v;
    }

    private protected override ref float StoredValue => ref _value;
    private protected override float Fit(float v) => Stepped(v);

    private int Axis => AxisOf(_direction);
    private bool Reversed => IsReversed(_direction);

    private protected override void UpdateVisuals()
    {
        if (!_handleRect.IsAlive()) return;
        float v = Reversed ? 1 - Value : Value;
        // The handle travels only the part of the track it does not cover: at size 0.2, value 0.5
        // spans 0.4 to 0.6 and value 1 spans 0.8 to 1. Only the anchors on the bar's axis change.
        float start = v * (1 - _size);
        var min = _handleRect!.AnchorMin;
        var max = _handleRect.AnchorMax;
        if (Axis == 0) { min.X = start; max.X = start + _size; } else { min.Y = start; max.Y = start + _size; }
        _handleRect.AnchorMin = min;
        _handleRect.AnchorMax = max;
    }

    private RectTransform? Track => _handleRect.IsAlive() ? _handleRect!.ParentRectTransform : null;

    private void MoveTo(Vector2 screen, Vector2 offset)
    {
        var track = Track;
        if (track == null || !UiCoordinates.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
        local -= offset;
        var r = track.Rect;
        float length = Axis == 0 ? r.Width : r.Height;
        float handle = length * _size;
        float pos = Axis == 0 ? local.X - r.XMin : local.Y - r.YMin;
        // Treats the point as the handle's centre: on a track of 200 with a handle of 40, position
        // 100 gives (100 - 20) / 160 = 0.5. The lower limit avoids dividing by zero when the
        // handle fills the track.
        float v = Math.Clamp((pos - handle * 0.5f) / MathF.Max(1e-6f, length - handle), 0, 1);
        Value = Reversed ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable()) return;
        // Cleared first, so an offset from an earlier grab cannot shift a drag that starts on the
        // track.
        _grabOffset = Vector2.Zero;
        if (_handleRect.IsAlive() && UiCoordinates.ScreenPointToLocalPointInRectangle(_handleRect!, data.Position, out var onHandle) && _handleRect!.Rect.Contains(onHandle))
        {
            // Grabbed on the handle: keep the grab point under the pointer.
            _grabOffset = onHandle - _handleRect.Rect.Center;
            return;
        }
        MoveTo(data.Position, Vector2.Zero);
    }

    /// <summary>
    /// The handle follows from the first movement instead of jumping once a threshold is passed.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    /// <summary>
    /// Nothing to do: OnPointerDown has already stored the grab offset.
    /// </summary>
    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) MoveTo(data.Position, _grabOffset);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
