/*
 * Converts between a stored number, a 0..1 fraction, and the anchors or pointer position that
 * stand for it. Value changes go through the inherited Set, which fits the number with Clamp,
 * stores it through StoredValue, redraws, and calls the listeners if it changed and notification
 * is wanted. A press or drag takes the same path through SetFromPointer and NormalizedValue.
 * Setting a rectangle or the direction only redraws.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (its anchors cover the
/// filled part of its parent) and a handle (anchored at the value). Pressing or dragging sets
/// the value from the pointer's place along the slider.
/// </summary>
public sealed class Slider : ValueWidget, IDragHandler, IInitializePotentialDragHandler, Tweens.ISliderTweenTarget
{
    [SerializeField, FieldInfo("The rectangle stretched over the filled part (its parent is the fill area).")]
    private RectTransform? _fillRect;

    [SerializeField, FieldInfo("The handle, placed at the value (its parent is the handle area).")]
    private RectTransform? _handleRect;

    [SerializeField, FieldInfo("LeftToRight, RightToLeft, BottomToTop or TopToBottom.")]
    private SliderDirection _direction;

    [SerializeField, FieldInfo("Smallest value.")]
    private float _minValue;

    [SerializeField, FieldInfo("Largest value.")]
    private float _maxValue = 1f;

    [SerializeField, FieldInfo("Round the value to whole numbers.")]
    private bool _wholeNumbers;

    [SerializeField, FieldInfo("The value.")]
    private float _value;

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Changing a bound refits the stored value and may notify: lowering the maximum from 10 to 5
    /// turns a stored 8 into 5, and raising it again does not bring 8 back.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    /// <summary>
    /// Fits on reading as well, because a value loaded from the scene has not passed through Set.
    /// </summary>
    public float Value { get => Clamp(_value); set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction 0..1 between minimum and maximum.</summary>
    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero. Bounds in falling order also work:
        // from 20 to 10, a value of 15 gives -5 / -10 = 0.5.
        get => MathF.Abs(_maxValue - _minValue) < 1e-9f ? 0 : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0, 1);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the two are sorted first.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>
    /// Returned by reference so that the base Set writes straight into this serialized field.
    /// </summary>
    private protected override ref float StoredValue => ref _value;
    private protected override float Fit(float v) => Clamp(v);

    private int Axis => AxisOf(_direction);
    private bool Reversed => IsReversed(_direction);

    private protected override void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fillRect.IsAlive())
        {
            var min = _fillRect!.AnchorMin;
            var max = _fillRect.AnchorMax;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed. The anchors of the
            // other axis keep their values.
            SetAxis(ref min, axis, Reversed ? 1 - n : 0);
            SetAxis(ref max, axis, Reversed ? 1 : n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect.IsAlive())
        {
            var min = _handleRect!.AnchorMin;
            var max = _handleRect.AnchorMax;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private void SetFromPointer(PointerEventData data)
    {
        // The handle's parent comes first because the handle is anchored within it, so the pointer
        // is measured in the same rectangle that places the handle.
        var area = (_handleRect.IsAlive() ? _handleRect!.ParentRectTransform : null)
                   ?? (_fillRect.IsAlive() ? _fillRect!.ParentRectTransform : null)
                   ?? SceneObject.GetComponent<RectTransform>();
        if (area == null || !UiCoordinates.ScreenPointToLocalPointInRectangle(area, data.Position, out var local)) return;
        var r = area.Rect;
        // With XMin -50 and width 200, a local X of 0 gives 50 / 200 = 0.25. The tiny minimum size
        // prevents division by zero in an empty area.
        float n = Axis == 0 ? (local.X - r.XMin) / MathF.Max(1e-6f, r.Width) : (local.Y - r.YMin) / MathF.Max(1e-6f, r.Height);
        n = Math.Clamp(n, 0, 1);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        // Runs even when not interactable, to keep the press flags right; only the value change is
        // conditional.
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data);
    }

    /// <summary>
    /// Without a threshold, small pointer movements already count as dragging.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the anchors in line with the loaded value without calling the listeners.
        UpdateVisuals();
    }
}
