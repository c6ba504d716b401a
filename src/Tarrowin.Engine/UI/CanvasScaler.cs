using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>How a canvas scaler picks its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor: <see cref="CanvasScaler.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scales the reference resolution to the screen, matching width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>How <see cref="CanvasScaleMode.ScaleWithScreenSize"/> meets a screen of another shape than the reference.</summary>
public enum CanvasScreenMatch
{
    /// <summary>Blends the width's and the height's factors by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>
    /// The smaller of the two factors: the whole reference rectangle fits inside the screen, and
    /// the canvas grows past it along the screen's longer side (a landscape window or a narrow
    /// portrait one keeps every widget laid out for the reference on the screen).
    /// </summary>
    Expand,
}

/// <summary>
/// Sits on a root screen-space canvas and maps a reference resolution (portrait 1080 × 1920)
/// to the window. With match 0 the reference width fills the screen width, with 1 the
/// reference height fills the screen height; in between the factors blend geometrically.
/// With <see cref="CanvasScreenMatch.Expand"/> the reference fits inside the screen whatever its
/// shape (on a screen of the reference's own shape every mode gives the same factor).
/// </summary>
public sealed class CanvasScaler : UiSettingComponent
{
    [SerializeField, FieldInfo("ConstantPixelSize or ScaleWithScreenSize.")]
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    [SerializeField, FieldInfo("The screen size the layout is authored for, in canvas units.")]
    private Vector2 _referenceResolution = new(1080, 1920);

    [SerializeField, FieldInfo("MatchWidthOrHeight (blend by the match) or Expand (the reference fits inside the screen).")]
    private CanvasScreenMatch _screenMatchMode = CanvasScreenMatch.MatchWidthOrHeight;

    [SerializeField, FieldInfo("0 matches the width, 1 the height, between blends (geometric mean).")]
    private float _matchWidthOrHeight = 0.5f;

    [SerializeField, FieldInfo("The factor of ConstantPixelSize.")]
    private float _constantScaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get => _scaleMode; set { _scaleMode = value; Changed(); } }
    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; Changed(); } }
    public CanvasScreenMatch ScreenMatchMode { get => _screenMatchMode; set { _screenMatchMode = value; Changed(); } }
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = value; Changed(); } }
    public float ConstantScaleFactor { get => _constantScaleFactor; set { _constantScaleFactor = value; Changed(); } }

    /// <summary>Canvas units to pixels for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(1e-4f, _constantScaleFactor);
        float rw = MathF.Max(1f, _referenceResolution.X), rh = MathF.Max(1f, _referenceResolution.Y);
        float logW = MathF.Log2(MathF.Max(1f, screenWidth) / rw);
        float logH = MathF.Log2(MathF.Max(1f, screenHeight) / rh);
        if (_screenMatchMode == CanvasScreenMatch.Expand) return MathF.Pow(2f, MathF.Min(logW, logH));
        float match = Math.Clamp(_matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
