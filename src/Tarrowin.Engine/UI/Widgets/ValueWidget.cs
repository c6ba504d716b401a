namespace Tarrowin.Engine.UI;

/// <summary>
/// What the slider and the scrollbar share: a value kept in its fitted form (clamped, rounded or
/// stepped by the widget), shown again whenever it is set and told to the listeners when it
/// changed; and the direction the widget grows in.
/// </summary>
public abstract class ValueWidget : Selectable
{
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The widget's stored value (its authored field).</summary>
    private protected abstract ref float StoredValue { get; }

    /// <summary>The value in the form the widget keeps.</summary>
    private protected abstract float Fit(float v);

    private protected abstract void UpdateVisuals();

    private protected void Set(float v, bool notify)
    {
        v = Fit(v);
        ref float stored = ref StoredValue;
        bool changed = v != stored;
        stored = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>0 for a widget that grows along x, 1 along y.</summary>
    private protected static int AxisOf(SliderDirection direction) =>
        direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Whether the widget grows towards the left or the bottom.</summary>
    private protected static bool IsReversed(SliderDirection direction) =>
        direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
}
