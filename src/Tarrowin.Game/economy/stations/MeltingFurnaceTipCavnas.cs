using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The world-space canvas over the smelter: the ore inside and the ingots waiting, a bar with an
/// arrow for the running smelt cycle, short floats of the amount when ore turns into ingots
/// (minus over the ore, plus over the ingots), and a note while the ingot store is full. The
/// smelter's manager calls it. It is read like a label over a station and meets the placement rule
/// like the pads' signs: whole on screen, off the screen's widgets (the button columns, the guide's
/// words, a tip on its way), off the labels, arrows and bubbles set down before it, off the mine's
/// signs on the ground (its own upgrade sign among them) and off the player's figure, moved along
/// the camera's plane from its place over the furnace by at most one and a half of its sizes. Seen
/// from far (a tour of the camera, the player a few steps south) it grows so that its counts still
/// read at the least size of capitals (<see cref="ScreenTextSizes.SmallestCapitals"/>). Where no
/// place within reach is clear it waits unseen and says so to the hidden figure; while the furnace
/// is too far off screen for it to show whole it is not drawn.
/// </summary>
public sealed class MeltingFurnaceTipCavnas : Behaviour, IScreenPlaced
{
    public const int WordFull = 200183;
    public const float FloatSeconds = 0.5f;
    public const float FloatHigh = 80, FloatLow = 40;

    [FieldInfo("The world-space canvas; it draws with the map's main camera.")] public Canvas? TipCanvas;
    [FieldInfo("The note shown while the ingot store is full.")] public SceneObject? SpecialDec;
    [FieldInfo("The note's text.")] public Label? SpecialDecText;
    [FieldInfo("The ore inside the furnace.")] public Label? OreText;
    [FieldInfo("The ingots waiting in the store.")] public Label? OreIngotText;
    [FieldInfo("The running smelt cycle, 0 to 1.")] public Slider? Progress;
    [FieldInfo("The float over the ore (minus the amount smelted).")] public Label? LeftTipText;
    [FieldInfo("The float over the ingots (plus the amount made).")] public Label? RightTipText;
    [FieldInfo("The arrow between ore and ingots; states Jiantou_anima (smelting) and Jiantou_nomal.")] public Animator? ArrowAtr;

    /// <summary>The most the canvas grows from the template's size.</summary>
    public const float MostGrowth = ReadableGrowth.MostGrowth;

    [NotSerialized] private LanguageFollow? _languageFollow;
    [NotSerialized] private bool _measured;
    [NotSerialized] private Vector3 _home, _scale;
    // In the canvas's own units around its point: the board with the whole way its floats rise,
    // and the full note above it (counted only while it shows).
    [NotSerialized] private Rect _board, _note;
    [NotSerialized] private float _smallestFont;
    // The mine's signs lying on the ground, which cannot move out of its way.
    [NotSerialized] private MineTip[] _groundSigns = [];
    private static Rect[] s_avoid = new Rect[4];
    [NotSerialized] private Action? _cycleDone, _hideLeft, _hideRight;

    protected override void Awake()
    {
        TipCanvas ??= GetComponent<Canvas>();
        // The ore and ingot counts are read like a station's capacity label.
        ScreenReadable.Mark(TipCanvas?.SceneObject ?? SceneObject, ReadableKind.Label);
        _cycleDone = () =>
        {
            if (Progress != null) Progress.Value = 0;
            ArrowAtr?.Play("Jiantou_nomal");
        };
        _hideLeft = () => LeftTipText?.SceneObject.SetActive(false);
        _hideRight = () => RightTipText?.SceneObject.SetActive(false);
        SpecialDec?.SetActive(false);
        LeftTipText?.SceneObject.SetActive(false);
        RightTipText?.SceneObject.SetActive(false);
        if (Progress != null) Progress.Value = 0;
        WriteWords();
        // The note is an in-world sign: it follows a language change for as long as the furnace stands.
        (_languageFollow ??= new LanguageFollow(WriteWords)).Start();
    }

    protected override void OnDestroy() => _languageFollow?.Stop();

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    protected override void OnDisable() => World.GetService<ScreenPlacementPass>().Leave(this);

    public int PlacementOrder => ScreenPlacementPass.PadOrder;

    /// <summary>How much larger than the template the canvas is drawn now.</summary>
    public float Growth => _measured && _scale.X > 0 && TipCanvas != null ? TipCanvas.Transform.LocalScale.X / _scale.X : 1f;

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(TipCanvas?.SceneObject.RectTransform);
        inputs.Add(TipCanvas is { Enabled: true });
        inputs.Add(SpecialDec);
    }

    // Set down in the frame's placement pass, after the camera has moved.
    public void PlaceOnScreen()
    {
        var camera = CameraManager.Instance.MainCamera;
        if (TipCanvas is not { } canvas || !canvas.SceneObject.ActiveInHierarchy || camera == null || !camera.IsAlive() || canvas.Transform.Parent is not { } parent) return;
        if (!_measured) Measure(canvas);
        var home = parent.TransformPoint(_home);
        // Metres a unit of the canvas spans at the template's size.
        float unit = _scale.X * canvas.Transform.LossyScale.X / MathF.Max(1e-9f, canvas.Transform.LocalScale.X);
        float growth = GrowthAt(camera, home, unit);
        var scale = _scale * growth;
        if (Vector3.DistanceSquared(scale, canvas.Transform.LocalScale) > _scale.LengthSquared() * 1e-4f) canvas.Transform.LocalScale = scale;
        var units = SpecialDec is { ActiveSelf: true } ? Union(_board, _note) : _board;
        float m = unit * growth;
        var box = new Rect(units.X * m, units.Y * m, units.Width * m, units.Height * m);
        // Its place is in view when the furnace's top or the canvas's own point is on the screen and
        // the canvas could stand whole there. Where it could not stand whole (too far off the
        // screen, whatever it keeps clear of: the furnace is out of the view in most frames), what
        // it would keep clear of is not measured.
        bool standsWhole = !float.IsNaN(ScreenPlacement.KeepInWorld(camera, home, box, World, [], amongOthers: false, ScreenPlacement.LabelReach).X);
        bool inView = standsWhole && (OnScreen(camera, home) || OnScreen(camera, parent.Position));
        var at = new Vector3(float.NaN);
        if (standsWhole)
        {
            int n = 0;
            if (Scene.Current?.GetPlayer()?.GetRoot() is { } root && ScreenPlacement.CharacterBox(camera, root.Position, out var body)) s_avoid[n++] = body;
            foreach (var sign in _groundSigns)
            {
                if (sign.TipCanvas?.SceneObject.RectTransform is not { } signRect || !ScreenOverlaps.DrawnBounds(signRect, out var signBox)) continue;
                if (n == s_avoid.Length) Array.Resize(ref s_avoid, n * 2);
                s_avoid[n++] = signBox;
            }
            at = ScreenPlacement.KeepInWorld(camera, home, box, World, s_avoid.AsSpan(0, n), amongOthers: true, ScreenPlacement.LabelReach, clearOrNothing: true);
        }
        bool show = !float.IsNaN(at.X);
        ScreenHidden.Hide(canvas.SceneObject, ReadableKind.Label, inView && !show);
        var place = show ? at : home;
        if (Vector3.DistanceSquared(place, canvas.Transform.Position) > 1e-6f) canvas.Transform.Position = place;
        if (canvas.Enabled != show) canvas.Enabled = show;
    }

    private bool OnScreen(Tarrowin.Engine.Rendering.Camera camera, Vector3 point)
    {
        var p = UiCoordinates.WorldToScreenPoint(camera, point);
        var screen = ScreenPlacement.ScreenOf(World);
        return p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= screen.X && p.Y <= screen.Y;
    }

    // How much larger than the template the canvas is drawn for its smallest text to read here.
    private float GrowthAt(Tarrowin.Engine.Rendering.Camera camera, Vector3 home, float unit) =>
        ReadableGrowth.For(camera, home, _smallestFont * unit, World);

    private void Measure(Canvas canvas)
    {
        _measured = true;
        _groundSigns = Scene.Current?.Root?.SceneObject.GetComponentsInChildren<MineTip>(true) ?? [];
        var t = canvas.Transform;
        _home = t.LocalPosition;
        // It grows by its own rule, in a wide window too.
        _scale = World.GetService<WorldLabelGrowth>().LeaveAlone(canvas);
        _smallestFont = 0;
        foreach (var label in canvas.SceneObject.GetComponentsInChildren<Label>(true))
            if (label != LeftTipText && label != RightTipText && label.FontSize > 0 && (_smallestFont <= 0 || label.FontSize < _smallestFont)) _smallestFont = label.FontSize;
        _board = canvas.SceneObject.RectTransform is { } own ? own.Rect : default;
        foreach (var text in (ReadOnlySpan<Label?>)[LeftTipText, RightTipText])
        {
            if (text?.RectTransform is not { } rect || text.Transform.Parent is not { } from) continue;
            // Its rectangle at the bottom and at the top of its rise.
            foreach (float y in (ReadOnlySpan<float>)[FloatLow, FloatHigh]) _board = Union(_board, InCanvas(t, from, rect.Rect, y));
        }
        _note = SpecialDec?.RectTransform is { } note ? InCanvas(t, note.Transform, note.Rect, 0) : default;
    }

    // A rectangle of the space of `from`, raised by y, in the canvas's units.
    private static Rect InCanvas(Transform canvas, Transform from, Rect local, float y)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[local.Min, local.Max, new(local.XMin, local.YMax), new(local.XMax, local.YMin)])
        {
            var at = canvas.InverseTransformPoint(from.TransformPoint(new Vector3(corner.X, corner.Y + y, 0)));
            min = Vector2.Min(min, new Vector2(at.X, at.Y));
            max = Vector2.Max(max, new Vector2(at.X, at.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private static Rect Union(Rect a, Rect b) =>
        a.Width <= 0 ? b : b.Width <= 0 ? a : Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private void WriteWords()
    {
        if (SpecialDecText != null) SpecialDecText.Text = LanguageTool.GetLang(WordFull);
    }

    private static MeltingFurnaceManager Furnace => MeltingFurnaceManager.Instance;

    /// <summary>The map has been loaded: both counts (and the full note of a store left full), and the canvas draws with the map's camera.</summary>
    public void Init()
    {
        RefreshAll();
        if (TipCanvas != null && CameraManager.Instance.MainCamera is { } camera) TipCanvas.WorldCamera = camera;
    }

    /// <summary>A smelt cycle starts: the arrow runs and the bar fills over the cycle's time.</summary>
    public void ProgressStart()
    {
        ArrowAtr?.Play("Jiantou_anima");
        RefreshAll();
        if (Progress == null) return;
        Progress.TweenValue(1, Furnace.ShiftOneTime).OnComplete(_cycleDone);
    }

    /// <summary><paramref name="n"/> ore have just become n ingots.</summary>
    public void ShowTip(int n)
    {
        Float(LeftTipText, "-" + UIFunc.ShiftNum(n), FloatHigh, FloatLow, _hideLeft);
        Float(RightTipText, "+" + UIFunc.ShiftNum(n), FloatLow, FloatHigh, _hideRight);
        RefreshAll();
    }

    private static void Float(Label? text, string value, float from, float to, Action? hide)
    {
        if (text == null) return;
        text.Text = value;
        var t = text.SceneObject.Transform;
        text.SceneObject.SetActive(true);
        Tween.KillAll(t);
        t.LocalPosition = new Vector3(0, from, 0);
        t.TweenLocalMoveY(to, FloatSeconds).OnComplete(hide);
    }

    private void RefreshAll()
    {
        RefreshOreText();
        RefreshOreIngot();
        SpecialDec?.SetActive(Furnace.OreIngot >= Furnace.OreIngotLimit);
    }

    public void RefreshOreText()
    {
        if (OreText != null) OreText.Text = UIFunc.ShiftNum(Furnace.Ore);
    }

    /// <summary>Ingots were taken: the count, and the full note goes as soon as there is room again.</summary>
    public void RefreshOreIngot()
    {
        if (OreIngotText != null) OreIngotText.Text = UIFunc.ShiftNum(Furnace.OreIngot);
        if (Furnace.OreIngot < Furnace.OreIngotLimit) SpecialDec?.SetActive(false);
    }
}
