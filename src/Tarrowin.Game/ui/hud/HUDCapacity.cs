using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>The "held/capacity" label above a kitchen's food container.</summary>
public sealed class HUDCapacity : HUD
{
    private SceneObject? _content;
    private RectTransform? _contentRect;
    private Label? _capacity;
    private CanvasGroup? _group;

    public string Text => _capacity?.Text ?? "";

    /// <summary>The label's rectangle (the box the placement rule sees).</summary>
    public RectTransform? Content => _contentRect.IsAlive() ? _contentRect : null;

    /// <summary>The goods piled under the label (their anchor), when its owner says.</summary>
    public Transform? Stack { get; set; }

    /// <summary>Whether the label shows (its group is opaque).</summary>
    public bool Shown => _group != null && _group.Alpha > 0;

    public override void Initialize(Action<HUD>? callBack)
    {
        AssetName = "CapacityCanvas";
        GO = SpawnCanvas(AssetName);
        ScreenReadable.Mark(GO, ReadableKind.Label);
        _content = GO?.Transform.Find("content")?.SceneObject;
        _contentRect = _content?.GetComponent<RectTransform>();
        _group = _content?.GetComponent<CanvasGroup>();
        _capacity = Child<Label>(GO, "content/capacity");
        if (_group != null) UIExtension.SetAlpha(_group, 0);
        base.Initialize(callBack);
    }

    public void SetActive(bool active)
    {
        bool appears = active && !Shown;
        if (_group != null) UIExtension.SetAlpha(_group, active ? 1 : 0);
        if (appears) Update(0);
    }

    /// <summary>
    /// The label keeps whole on screen, off the counters and buttons, the pay spots' labels and
    /// the pile it counts, so the goods are not drawn through its figures (see <see cref="HUD.KeepClear"/>).
    /// </summary>
    protected override Vector3 Nudge(Vector3 target)
    {
        var camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        Span<Rect> pile = stackalloc Rect[1];
        int n = camera != null && camera.IsAlive() && Stack is { } stack && ScreenOverlaps.StackBox(camera, stack, out pile[0]) ? 1 : 0;
        return KeepClear(target, pile[..n]);
    }

    public void SetCapacity(int cur, int max, float height)
    {
        Height = height;
        if (_capacity != null) _capacity.Text = string.Concat(cur.ToString(System.Globalization.CultureInfo.InvariantCulture), "/", max.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A label that shows stands at its place at once, not first where its canvas was left.
        if (Shown) Update(0);
    }

    public override void Shut()
    {
        RecycleCanvas(AssetName, GO);
        GO = null;
        Owner = null;
    }
}
