/*
 * Drives the anchored position of a content rectangle from pointer drags, leftover speed, edge
 * rules and two optional scrollbars. Drag events store a start point and place the content
 * relative to it; LateUpdate then measures the speed while dragging, or coasts and springs once
 * the drag is over. GetBounds brings content and viewport into one space, and the edge offset, the
 * normalised position and the handle sizes are computed from it. Each move goes through
 * SetContentPosition, which updates the bars and raises OnValueChanged; a moved bar comes back in
 * through the normalised position setters.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content goes anywhere.</summary>
    Unrestricted,
    /// <summary>Past the edges the content follows the pointer less and less, and springs back when released.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A viewport over content larger than it: dragging moves the content (horizontally,
/// vertically or both), with inertia after the release and elastic or clamped edges. A
/// <see cref="RectMask"/> on the viewport clips the content. The drag handlers are virtual so
/// that a derived view can extend them (pass the drag on, snap to a child). Motion runs on
/// real time, so it keeps working at any game speed.
/// </summary>
public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField, FieldInfo("The moving content (a child of the viewport).")]
    private RectTransform? _content;

    [SerializeField, FieldInfo("The visible window (default: this object).")]
    private RectTransform? _viewport;

    [SerializeField, FieldInfo("Scrolls horizontally.")]
    private bool _horizontal = true;

    [SerializeField, FieldInfo("Scrolls vertically.")]
    private bool _vertical = true;

    [SerializeField, FieldInfo("Unrestricted, Elastic or Clamped.")]
    private ScrollMovementType _movementType = ScrollMovementType.Elastic;

    [SerializeField, FieldInfo("Elastic: seconds the content takes to spring back.")]
    private float _elasticity = 0.1f;

    [SerializeField, FieldInfo("Keep moving after the release.")]
    private bool _inertia = true;

    [SerializeField, FieldInfo("Fraction of the speed left after one second of coasting.")]
    private float _decelerationRate = 0.135f;

    [SerializeField, FieldInfo("A scrollbar that shows and sets the horizontal position.")]
    private Scrollbar? _horizontalScrollbar;

    [SerializeField, FieldInfo("A scrollbar that shows and sets the vertical position.")]
    private Scrollbar? _verticalScrollbar;

    /// <summary>
    /// In content units per second. A potential drag zeroes it, dragging measures it, and
    /// LateUpdate spends it after the release.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer (in viewport space) and content position when the drag began. OnDrag computes from
    /// this pair rather than from the last frame, so the resistance past an edge does not build up
    /// from event to event.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _hasPrevious;
    /// <summary>
    /// True while UpdateScrollbars writes to the bars; it blocks re-entry and makes the bar
    /// listeners ignore changes that came from this view.
    /// </summary>
    private bool _updatingScrollbars;
    private Vector4 _lastSizes;
    /// <summary>
    /// Kept so that Unhook can pass the same delegate instance that Hook added; a newly created
    /// lambda would not match it.
    /// </summary>
    private Action<float>? _onHorizontalBar, _onVerticalBar;

    /// <summary>Called with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => _content; set => _content = value; }
    public RectTransform Viewport
    {
        // Reading this can change the object: without a live viewport it falls back to this
        // object's own RectTransform and adds one if there is none.
        get => _viewport.IsAlive() ? _viewport! : SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        set => _viewport = value;
    }
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public ScrollMovementType MovementType { get => _movementType; set => _movementType = value; }
    public float Elasticity { get => _elasticity; set => _elasticity = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = value; }
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>
    /// Unhook has to run while the field still holds the old bar, otherwise the listener would stay
    /// on it and that bar would go on moving the content.
    /// </summary>
    public Scrollbar? HorizontalScrollbar { get => _horizontalScrollbar; set { Unhook(); _horizontalScrollbar = value; Hook(); } }
    public Scrollbar? VerticalScrollbar { get => _verticalScrollbar; set { Unhook(); _verticalScrollbar = value; Hook(); } }

    /// <summary>Stops the coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds ----

    /// <summary>The content's and the viewport's extents in the viewport's space.</summary>
    protected void GetBounds(out Vector2 contentMin, out Vector2 contentMax, out Vector2 viewMin, out Vector2 viewMax)
    {
        var view = Viewport;
        var vr = view.Rect;
        viewMin = vr.Min;
        viewMax = vr.Max;
        // Without content the two extents are equal, so the edge offset and the normalised
        // position both come out as 0.
        if (!_content.IsAlive()) { contentMin = viewMin; contentMax = viewMax; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        _content!.GetWorldCorners(corners);
        // Starts inverted so that the first corner replaces both values. Taking all four corners
        // gives the bounding box even when the content is rotated or scaled against the viewport.
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = view.Transform.InverseTransformPoint(corners[i]);
            contentMin = Vector2.Min(contentMin, new Vector2(p.X, p.Y));
            contentMax = Vector2.Max(contentMax, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is treated as view-sized around its pivot.
        var pivot = _content.Pivot;
        var size = contentMax - contentMin;
        var viewSize = viewMax - viewMin;
        for (int axis = 0; axis < 2; axis++)
        {
            // Example: a view 100 high, content 60 high and pivot Y 1 give an excess of 40. The
            // minimum drops by 40 and the maximum stays, so short content rests against the top.
            // After this step the content is at least as large as the view on both axes.
            float excess = Get(viewSize, axis) - Get(size, axis);
            if (excess <= 0) continue;
            Set(ref contentMin, axis, Get(contentMin, axis) - excess * Get(pivot, axis));
            Set(ref contentMax, axis, Get(contentMax, axis) + excess * (1 - Get(pivot, axis)));
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>How far the content must move (after moving it by delta) to sit inside its bounds.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (_movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        GetBounds(out var cmin, out var cmax, out var vmin, out var vmax);
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? _horizontal : _vertical)) continue;
            // Example with a view from 0 to 100: content from 10 to 310 leaves a gap at the low
            // end and gives -10; content from -220 to 80 leaves one at the high end and gives 20.
            // As the content is never smaller than the view, only one end can have a gap. The
            // 0.001 tolerance keeps rounding errors from starting the spring.
            float min = Get(cmin, axis) + Get(delta, axis), max = Get(cmax, axis) + Get(delta, axis);
            float minOffset = Get(vmin, axis) - min, maxOffset = Get(vmax, axis) - max;
            if (minOffset < -0.001f) Set(ref offset, axis, minOffset);
            else if (maxOffset > 0.001f) Set(ref offset, axis, maxOffset);
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance past the edge into the distance shown. It grows ever more slowly and
    /// stays below the view size: with a view of 100, a pull of 100 shows about 35.5. The sign
    /// follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-3f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- position ----

    protected Vector2 ContentPosition => _content.IsAlive() ? _content!.AnchoredPosition : Vector2.Zero;

    /// <summary>Moves the content (only along the enabled axes) and reports the change.</summary>
    protected virtual void SetContentPosition(Vector2 position)
    {
        if (!_content.IsAlive()) return;
        var old = _content!.AnchoredPosition;
        // A disabled axis keeps its old coordinate. If nothing is left to move, the method ends
        // before the bars and listeners are touched, so OnValueChanged reports real changes only.
        if (!_horizontal) position.X = old.X;
        if (!_vertical) position.Y = old.Y;
        if (position == old) return;
        _content.AnchoredPosition = position;
        UpdateScrollbars();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The scroll position per axis: 0 at the left or bottom end, 1 at the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        // Applies one axis after the other, so a change on both raises OnValueChanged twice.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        GetBounds(out var cmin, out var cmax, out var vmin, out var vmax);
        float content = Get(cmax, axis) - Get(cmin, axis), view = Get(vmax, axis) - Get(vmin, axis);
        // With nothing to scroll the division below would be by zero or nearly so; the answer is
        // then 1 if the content starts below or left of the view, else 0.
        if (content <= view + 0.001f) return Get(vmin, axis) > Get(cmin, axis) + 0.001f ? 1 : 0;
        // Example: a view from 0 to 100 over content from -50 to 250 gives 50 / 200 = 0.25.
        return (Get(vmin, axis) - Get(cmin, axis)) / (content - view);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!_content.IsAlive()) return;
        GetBounds(out var cmin, out var cmax, out var vmin, out var vmax);
        // The inverse of GetNormalized: with 200 units hidden and a view starting at 0, a value of
        // 0.25 wants the content to start at -50. The value is not clamped, so one outside 0..1
        // places the content past its edge.
        float hidden = Get(cmax, axis) - Get(cmin, axis) - (Get(vmax, axis) - Get(vmin, axis));
        float wantMin = Get(vmin, axis) - value * hidden;
        float delta = wantMin - Get(cmin, axis);
        if (MathF.Abs(delta) < 0.001f) return;
        var pos = _content!.AnchoredPosition;
        Set(ref pos, axis, Get(pos, axis) + delta);
        // SetContentPosition drops movement on disabled axes, so both are switched on for this
        // call. That lets code and scrollbars move an axis that dragging cannot.
        bool h = _horizontal, v = _vertical;
        _horizontal = _vertical = true;
        SetContentPosition(pos);
        _horizontal = h; _vertical = v;
    }

    // ---- drag handlers ----

    public virtual void OnInitializePotentialDrag(PointerEventData data) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled) return;
        // If the pointer cannot be mapped into the viewport no drag starts, and OnDrag ignores the
        // events that follow.
        if (!UiCoordinates.ScreenPointToLocalPointInRectangle(Viewport, data.Position, out _pointerStart)) return;
        _contentStart = ContentPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (!_dragging || !IsActiveAndEnabled) return;
        if (!UiCoordinates.ScreenPointToLocalPointInRectangle(Viewport, data.Position, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        // The offset is measured for the wanted position, not the current one; adding it puts the
        // content exactly at the edge, which is all that Clamped needs.
        var offset = CalculateOffset(position - ContentPosition);
        position += offset;
        if (_movementType == ScrollMovementType.Elastic)
        {
            var view = Viewport.Rect;
            // From the edge, lets the content out again by the damped distance. The offset points
            // back inside, hence the subtraction: -100 in a view of 100 wide ends about 35.5 past
            // the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Leaves the velocity alone, so the next LateUpdate coasts or springs from the speed measured
    /// during the drag.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData data) => _dragging = false;

    // ---- motion ----

    protected internal override void LateUpdate()
    {
        if (!_content.IsAlive()) return;
        var sizes = new Vector4(_content!.Rect.Size, Viewport.Rect.Width, Viewport.Rect.Height);
        // Resizing the content or the viewport changes handle length and position without any
        // scrolling, so sizes are compared each frame.
        if (!_hasPrevious || sizes != _lastSizes) { _lastSizes = sizes; UpdateScrollbars(); }
        float dt = World.Time.UnscaledDeltaTime;
        // The speed measurement and SmoothDamp divide by dt, so a frame without elapsed time stops
        // here.
        if (dt <= 0) return;
        var position = ContentPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis), v = Get(_velocity, axis), o = Get(offset, axis);
                // Past an edge the spring takes over from coasting, whether inertia is on or not;
                // it starts with the current velocity, so a fast release can first carry the
                // content further out.
                if (_movementType == ScrollMovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, _elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (_inertia)
                {
                    // The power makes the slowdown independent of frame rate: at a rate of 0.135,
                    // a speed of 100 is 13.5 after one second, however many frames that took.
                    // Speeds below 1 are cut to 0 so that the motion ends.
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Set(ref position, axis, p);
                Set(ref _velocity, axis, v);
            }
            if (_movementType == ScrollMovementType.Clamped)
            {
                // Checked again for the new position, since this step may have crossed an edge;
                // the speed on that axis is dropped, so the content does not keep pushing against
                // it.
                var clampOffset = CalculateOffset(position - ContentPosition);
                position += clampOffset;
                if (clampOffset.X != 0) _velocity.X = 0;
                if (clampOffset.Y != 0) _velocity.Y = 0;
            }
            SetContentPosition(position);
        }
        if (_dragging && _inertia && _hasPrevious)
        {
            // Blends toward the speed of this frame to smooth out jitter: at a dt of 0.02 it moves
            // 20% of the way, and from 0.1 upward it takes the measured value whole.
            var measured = (ContentPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1, dt * 10));
        }
        if (!_horizontal) _velocity.X = 0;
        if (!_vertical) _velocity.Y = 0;
        _previousPosition = ContentPosition;
        _hasPrevious = true;
    }

    /// <summary>A critically damped spring toward the target, reaching it in about smoothTime seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Requires a dt above zero. The lower limit keeps omega finite when the smoothing time is
        // 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or passed the target from the side it started on. It then
        // lands on the target, and as the result now equals it, the velocity becomes 0.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    // ---- scrollbars ----

    /// <summary>The smallest handle, as a fraction of the track, so a long list's handle stays visible.</summary>
    public const float MinimumHandle = 0.1f;

    private void UpdateScrollbars()
    {
        if (_updatingScrollbars) return;
        _updatingScrollbars = true;
        GetBounds(out var cmin, out var cmax, out var vmin, out var vmax);
        if (_horizontalScrollbar.IsAlive())
        {
            float c = cmax.X - cmin.X;
            // The share of the content in view, within limits: a view of 50 over 1000 would be
            // 0.05 and is raised to 0.1. The size is set before the value because the handle's
            // place depends on both.
            _horizontalScrollbar!.Size = c > 0 ? Math.Clamp((vmax.X - vmin.X) / c, MinimumHandle, 1) : 1;
            _horizontalScrollbar.SetValueWithoutNotify(GetNormalized(0));
        }
        if (_verticalScrollbar.IsAlive())
        {
            float c = cmax.Y - cmin.Y;
            _verticalScrollbar!.Size = c > 0 ? Math.Clamp((vmax.Y - vmin.Y) / c, MinimumHandle, 1) : 1;
            _verticalScrollbar.SetValueWithoutNotify(GetNormalized(1));
        }
        _updatingScrollbars = false;
    }

    private void Hook()
    {
        // The delegate is created once and reused; its guard skips changes made while
        // UpdateScrollbars is running.
        if (_horizontalScrollbar.IsAlive()) _horizontalScrollbar!.OnValueChanged.AddListener(_onHorizontalBar ??= v => { if (!_updatingScrollbars) HorizontalNormalizedPosition = v; });
        if (_verticalScrollbar.IsAlive()) _verticalScrollbar!.OnValueChanged.AddListener(_onVerticalBar ??= v => { if (!_updatingScrollbars) VerticalNormalizedPosition = v; });
    }

    private void Unhook()
    {
        // Tests for null rather than IsAlive, so the listener is also removed from a bar that is
        // no longer alive.
        if (_onHorizontalBar != null) _horizontalScrollbar?.OnValueChanged.RemoveListener(_onHorizontalBar);
        if (_onVerticalBar != null) _verticalScrollbar?.OnValueChanged.RemoveListener(_onVerticalBar);
    }

    protected internal override void OnEnable()
    {
        Hook();
        UpdateScrollbars();
    }

    protected internal override void OnDisable()
    {
        // Ends the drag and drops the speed, so enabling the view again neither resumes the old
        // drag nor coasts on.
        Unhook();
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
