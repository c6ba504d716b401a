using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The pooled stand-on point with a name sign: its action (usually opening a screen) runs once
/// per stay, after the player has stood on it for more than half a second.
/// </summary>
public class UIFormTrigger : Behaviour, IScreenPlaced
{
    [FieldInfo("The sign's animator: plays \"biaoshi_Grow\" when the player steps on, \"biaoshi_Narrow\" when they leave.")]
    public Animator? SignAnimator;

    [FieldInfo("The label that shows the point's localized name.")]
    public Label? NameText;

    [FieldInfo("The sign's world canvas.")]
    public Canvas? TipCanvas;

    private int _nameId;
    private Action? _stayAction;
    private bool _isInit;
    private float _timer;
    private bool _isPlayerIn;
    private Subscription _language = Subscription.None;

    public void Init(int nameID, Action? stayAction)
    {
        _isInit = true;
        SetNameText(nameID);
        _stayAction = stayAction;
    }

    public void SetNameText(int nameID)
    {
        _nameId = nameID;
        if (NameText != null) NameText.Text = nameID == 0 ? "" : LanguageTool.GetLang(nameID);
        // A point without a name shows no empty plate on the ground.
        if (TipCanvas != null) TipCanvas.SceneObject.SetActive(nameID != 0);
        ScreenReadable.Mark(TipCanvas?.SceneObject, ReadableKind.Sign);
    }

    protected override void Start() => _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, ChangeLanguge);

    /// <summary>Whether the sign shows: it lies on the ground, so at the screen's edge, or under a widget of the screen with no clear place to slide to beside it, it is hidden rather than cut or covered (see <see cref="FixedCanvas"/>).</summary>
    public bool SignShown => TipCanvas is { Enabled: true };

    public int PlacementOrder => ScreenPlacementPass.GroundLabelOrder;

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    protected override void OnDisable() => World.GetService<ScreenPlacementPass>().Leave(this);

    public void PlaceOnScreen()
    {
        GrowToRead(whereItLands: false);
        // Slid off a widget further up the ground than where it was measured, it reads smaller:
        // it is grown to read where it landed and set down again at that size.
        if (FixedCanvas.Place(TipCanvas, ReadableKind.Sign, World) && GrowToRead(whereItLands: true))
            FixedCanvas.Place(TipCanvas, ReadableKind.Sign, World);
    }

    private System.Numerics.Vector3 _signScale, _signHome;
    private bool _signMeasured;

    /// <summary>
    /// Seen from far (down the view, where the ground is foreshortened), the sign grows from the
    /// template's size so that its name still reads at the least size of capitals the screen's
    /// labels keep, its edge by the point staying where it is; near, it keeps the template's size.
    /// It reads so at its own place and where it lies slid off a widget (see <see cref="FixedCanvas"/>),
    /// or, <paramref name="whereItLands"/>, only grows to read where it lies now. Whether it grew.
    /// </summary>
    private bool GrowToRead(bool whereItLands)
    {
        if (TipCanvas == null || NameText == null || !TipCanvas.SceneObject.ActiveInHierarchy) return false;
        var t = TipCanvas.Transform;
        if (!_signMeasured)
        {
            _signMeasured = true;
            // It grows by its own rule, in a wide window too.
            _signScale = World.GetService<WorldLabelGrowth>().LeaveAlone(TipCanvas);
            _signHome = t.LocalPosition;
        }
        if (_signScale.X <= 0 || TipCanvas.SceneObject.RectTransform is not { } rect) return false;
        float growth = t.LocalScale.X / _signScale.X;
        if (!ScreenTextSizes.CapitalsOf(NameText, out float now) || now <= 0) return false;
        var screen = ScreenPlacement.ScreenOf(World);
        float aimed = ReadableGrowth.AimedCapitals(screen);
        float most = ReadableGrowth.MostGrowth * WorldLabelGrowth.ShapeFactor(screen);
        if (whereItLands)
        {
            float more = Math.Min(growth * aimed / now, most);
            if (more <= 1.01f * growth) return false;
            // Set back at its own place at that size, from which it slides again.
            t.LocalScale = _signScale * more;
            t.LocalPosition = HomeAt(more, rect);
            return true;
        }
        // Measured at its own place too, where it is set down at this size once clear: it may lie
        // slid off a widget since an earlier frame, nearer the camera, where it reads larger.
        var own = HomeAt(growth, rect);
        var shift = (t.Parent is { } parent ? parent.TransformPoint(own) : own) - t.Position;
        if (shift.LengthSquared() > 1e-10f && ScreenTextSizes.CapitalsOf(NameText, shift, out float atHome) && atHome > 0) now = MathF.Min(now, atHome);
        float wanted = Math.Clamp(growth * aimed / now, 1f, most);
        if (MathF.Abs(wanted - growth) <= 0.01f * growth) return false;
        t.LocalScale = _signScale * wanted;
        t.LocalPosition = HomeAt(wanted, rect);
        return true;
    }

    // Its own place grown by `growth`: grown about its middle it would reach over the point, so it
    // grows away from it instead.
    private System.Numerics.Vector3 HomeAt(float growth, RectTransform rect)
    {
        var away = _signHome with { Y = 0 };
        float half = rect.Rect.Height / 2 * _signScale.Y;
        return away.LengthSquared() > 1e-6f ? _signHome + System.Numerics.Vector3.Normalize(away) * half * (growth - 1) : _signHome;
    }

    public void AddInputs(PlacementInputs inputs) => FixedCanvas.AddInputs(TipCanvas, inputs);

    protected override void OnDestroy() => _language.Dispose();

    public void ChangeLanguge() => SetNameText(_nameId);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isInit || other.SceneObject.Layer != LayerTools.Player) return;
        if (other.SceneObject.GetComponent<LinkRole>() is not { } link) return;
        SignAnimator?.Play(WorkTrrigerAni.Grow, 0, 0);
        if (link.Owner is Player player) player.InTrade = true;
        _isPlayerIn = true;
        _timer = 0;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_isInit || !_isPlayerIn || other.SceneObject.Layer != LayerTools.Player || other.SceneObject.GetComponent<LinkRole>() == null) return;
        _timer += World.Time.FixedDeltaTime;
        if (_timer <= TriggerPoint.StaySeconds + 1e-4f) return;
        _timer = 0;
        _isPlayerIn = false;
        _stayAction?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isInit || other.SceneObject.Layer != LayerTools.Player) return;
        SignAnimator?.Play(WorkTrrigerAni.Narrow, 0, 0);
        if (other.SceneObject.GetComponent<LinkRole>() is not { } link) return;
        if (link.Owner is Player player) player.InTrade = false;
        _isPlayerIn = false;
    }
}
