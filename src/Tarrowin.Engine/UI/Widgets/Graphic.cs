using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, whether the pointer can hit it, and the geometry it adds
/// to the draw list. Only raycast targets take part in hit tests; decoration that is not a
/// raycast target lets the pointer through to whatever lies below.
/// </summary>
public abstract class Graphic : Component, Tweens.IColorTweenTarget
{
    [SerializeField, FieldInfo("Tint and opacity; \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a].")]
    private Color _color = Color.White;

    [SerializeField, FieldInfo("The pointer can hit this graphic (and it blocks what lies below).")]
    private bool _raycastTarget = true;

    private Color _transitionTint = Color.White;
    private float _stateAlpha = 1f;
    private RectTransform? _rect;
    private UiSystem? _ui;

    public Color Color { get => _color; set { if (_color != value) { _color = value; SetChanged(); } } }

    /// <summary>Shortcut for the alpha of <see cref="Color"/>.</summary>
    public float Alpha { get => _color.A; set => Color = _color with { A = value }; }

    public bool RaycastTarget { get => _raycastTarget; set { if (_raycastTarget != value) { _raycastTarget = value; SetChanged(); } } }

    /// <summary>The tint a selectable's colour transition puts over the colour.</summary>
    public Color TransitionTint { get => _transitionTint; internal set { if (_transitionTint != value) { _transitionTint = value; SetChanged(); } } }

    /// <summary>An extra opacity a widget controls (a toggle's check mark fades with it).</summary>
    public float StateAlpha { get => _stateAlpha; internal set { if (_stateAlpha != value) { _stateAlpha = value; SetChanged(); } } }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The colour drawn: colour, transition tint and state alpha together.</summary>
    public Color EffectiveColor => new(_color.R * _transitionTint.R, _color.G * _transitionTint.G, _color.B * _transitionTint.B, _color.A * _transitionTint.A * _stateAlpha);

    /// <summary>Adds this graphic's geometry in its rectangle's local space.</summary>
    protected internal abstract void Populate(UiDrawBuilder builder);

    /// <summary>Whether a local point of the rectangle counts as a hit (the whole rectangle by default).</summary>
    public virtual bool HitTest(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    /// <summary>
    /// Marks what this graphic draws as changed: the next refresh lays out its canvas's tree
    /// and builds the canvas again (the others keep what they drew).
    /// </summary>
    public void SetChanged()
    {
        if (SceneObject == null || !SceneObject.InWorld) return;
        Transform.MarkUiContent();
    }

    protected UiSystem Ui => _ui ??= World.GetService<UiSystem>();

    protected internal override void Awake()
    {
        _ = RectTransform;
    }

    protected internal override void OnEnable() => SetChanged();
    protected internal override void OnDisable() => SetChanged();
}
