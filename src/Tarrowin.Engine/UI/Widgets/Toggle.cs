/*
 * Holds an on/off state that clicks and both public setters change through Set, which lets the
 * group refuse, switches the other toggles off, updates the check mark and then notifies. The
 * toggle is registered with its group only while active and enabled.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>An on/off switch: a click flips it; its check-mark graphic shows only while on. In a toggle group only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField, FieldInfo("On at the start.")]
    private bool _isOn;

    [SerializeField, FieldInfo("The check mark: visible only while on.")]
    private Graphic? _graphic;

    [SerializeField, FieldInfo("The group this toggle belongs to (one on at a time).")]
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Graphic { get => _graphic; set { _graphic = value; ShowState(); } }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle is left out here; OnEnable registers it later.
            if (IsActiveAndEnabled) _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        // Setting the same state again calls no listeners and does not disturb the group.
        if (_isOn == value) return;
        if (!value && _group != null && _group.Enabled && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && IsActiveAndEnabled) return;
        // Must be stored before NotifyOn: the group then finds this toggle on, so IsOnlyOn is
        // false for the previous one and it may switch off.
        _isOn = value;
        // The toggles switched off here call their own listeners, even when this change is silent,
        // and do so before this one's.
        if (value) _group?.NotifyOn(this);
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (_graphic.IsAlive()) _graphic!.StateAlpha = _isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        // A toggle enabled while on wins over the one already on in the group.
        if (_isOn) _group?.NotifyOn(this);
        ShowState();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }
}
