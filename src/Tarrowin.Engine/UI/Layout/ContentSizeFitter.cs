using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>How a content size fitter sizes an axis.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its object to its preferred size (of its layout group or its text) along the chosen axes.</summary>
public sealed class ContentSizeFitter : UiSettingComponent
{
    [SerializeField, FieldInfo("Unconstrained or PreferredSize for the width.")]
    private FitMode _horizontalFit;

    [SerializeField, FieldInfo("Unconstrained or PreferredSize for the height.")]
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; Changed(); } }
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; Changed(); } }

    internal void Apply(int axis)
    {
        if ((axis == 0 ? _horizontalFit : _verticalFit) != FitMode.PreferredSize) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.SetSizeWithCurrentAnchors(axis, UiLayout.GetPreferredSize(rt, axis));
    }
}
