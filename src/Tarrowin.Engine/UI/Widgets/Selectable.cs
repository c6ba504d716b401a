/*
 * Combines the pointer-down and pointer-inside flags with interactability into one state, and
 * writes that state's tint to the target graphic's TransitionTint. Pointer events, OnEnable and
 * most property setters end in ApplyState, which either jumps to the tint or records the start of
 * a fade. Update then moves the fade forward each frame, and also starts one when the shown tint
 * no longer matches the state. Subclasses that override a pointer handler or OnEnable must call
 * the base method, or the flags and tint go stale.
 */
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>The look states of a selectable.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The base of widgets that take input (buttons, toggles, sliders, scrollbars, dropdowns,
/// input fields): interactable (and every canvas group above allowing it), and a colour
/// transition that tints the target graphic for the normal, highlighted (pointer over),
/// pressed and disabled states, fading over <see cref="FadeDuration"/> seconds of real time.
/// A non-interactable selectable still blocks the pointer but does not react.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField, FieldInfo("Takes input.")]
    private bool _interactable = true;

    [SerializeField, FieldInfo("The graphic the colour transition tints (default: the graphic on this object).")]
    private Graphic? _targetGraphic;

    [SerializeField, FieldInfo("Tint in the normal state.")]
    private Color _normalColor = Color.White;

    [SerializeField, FieldInfo("Tint while the pointer is over it.")]
    private Color _highlightedColor = new(0.96f, 0.96f, 0.96f);

    [SerializeField, FieldInfo("Tint while pressed.")]
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f);

    [SerializeField, FieldInfo("Tint while not interactable.")]
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [SerializeField, FieldInfo("Seconds of real time a tint change takes.")]
    private float _fadeDuration = 0.1f;

    private bool _pointerDown;
    private bool _pointerInside;
    /// <summary>
    /// These describe the latest fade. An instant change clears only _fading, so _fadeTo can hold
    /// an older target than the tint now shown.
    /// </summary>
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private bool _fading;

    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; ApplyState(false); } } }
    /// <summary>
    /// This setter and the colour setters jump to the new tint, while Interactable fades to it.
    /// </summary>
    public Graphic? TargetGraphic { get => _targetGraphic; set { _targetGraphic = value; ApplyState(true); } }
    public Color NormalColor { get => _normalColor; set { _normalColor = value; ApplyState(true); } }
    public Color HighlightedColor { get => _highlightedColor; set { _highlightedColor = value; ApplyState(true); } }
    public Color PressedColor { get => _pressedColor; set { _pressedColor = value; ApplyState(true); } }
    public Color DisabledColor { get => _disabledColor; set { _disabledColor = value; ApplyState(true); } }
    public float FadeDuration { get => _fadeDuration; set => _fadeDuration = value; }

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>
    /// The order of the tests decides: disabled wins over both pointer flags. A press dragged off
    /// the widget reads Normal, and reads Pressed again if the pointer comes back before release.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPointerDown => _pointerDown;

    protected internal override void Awake()
    {
        // Fills only an unset reference, so a graphic chosen in the scene is kept.
        _targetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(true);

    protected internal override void OnDisable()
    {
        // Without clearing both flags, a press or hover held while disabling would still count
        // when OnEnable works out the state again.
        _pointerDown = false;
        _pointerInside = false;
        if (_targetGraphic.IsAlive()) _targetGraphic!.TransitionTint = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        _pointerDown = true;
        // A press implies the pointer is inside, so Pressed is reached even when no enter event
        // came first.
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        // _pointerDown stays set here; only release or disabling ends the press.
        _pointerInside = false;
        ApplyState(false);
    }

    private Color TintFor(SelectionState s) => s switch
    {
        SelectionState.Disabled => _disabledColor,
        SelectionState.Pressed => _pressedColor,
        SelectionState.Highlighted => _highlightedColor,
        _ => _normalColor,
    };

    /// <summary>Starts the fade to the current state's tint (or jumps there).</summary>
    protected void ApplyState(bool instant)
    {
        if (!_targetGraphic.IsAlive()) return;
        var target = TintFor(CurrentState);
        // A zero or negative duration, or an object outside the world, takes the tint at once
        // instead of fading.
        if (instant || _fadeDuration <= 0 || SceneObject == null || !SceneObject.InWorld)
        {
            _fading = false;
            _targetGraphic!.TransitionTint = target;
            return;
        }
        // Leaves a fade to the same target running; restarting it would reset the elapsed time.
        // The tint is compared too because _fadeTo alone may be out of date.
        if (_fadeTo == target && (_fading || _targetGraphic!.TransitionTint == target)) return;
        // Starts from the tint shown now, so an interrupted fade does not jump. With the default
        // colours, a release halfway into the press fade starts at 0.89, between 1 and 0.78, and
        // takes the full duration back.
        _fadeFrom = _targetGraphic!.TransitionTint;
        _fadeTo = target;
        _fadeElapsed = 0;
        _fading = true;
    }

    protected internal override void Update()
    {
        // The tint also follows interactable changes made by canvas groups above.
        var want = TintFor(CurrentState);
        // Not checked during a fade, so a group change made meanwhile is picked up in the first
        // update after the fade ends.
        if (!_fading && _targetGraphic.IsAlive() && _targetGraphic!.TransitionTint != want) ApplyState(false);
        if (!_fading || !_targetGraphic.IsAlive()) return;
        _fadeElapsed += World.Time.UnscaledDeltaTime;
        // With a duration of 0.1, 0.025 elapsed seconds give k = 0.25. A duration set to zero
        // during a fade finishes it at once instead of dividing by zero.
        float k = _fadeDuration <= 0 ? 1 : Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1);
        _targetGraphic!.TransitionTint = Color.Lerp(_fadeFrom, _fadeTo, k);
        if (k >= 1) _fading = false;
    }
}
