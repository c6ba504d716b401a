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
    /// The label keeps whole on screen, off the counters and buttons, the pay spots' labels, the
    /// other capacity labels and the wine vat's, every counted pile (its own and its neighbours'
    /// on the same station), the goods the player carries and the menu board, so no goods are
    /// drawn through its figures (see <see cref="HUD.KeepClear"/>).
    /// </summary>
    protected override Vector3 Nudge(Vector3 target) => StaysAtTarget(target) ? target : KeepClear(target, ClearOf());

    /// <summary>What the label keeps clear of beyond the screen's widgets and the pay spots' labels: the piles, the other labels and the board.</summary>
    internal ReadOnlySpan<Rect> ClearOf()
    {
        var camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        int n = 0;
        if (camera != null && camera.IsAlive())
        {
            var huds = HUDManager.Instance.HUDs;
            for (int i = 0; i < huds.Count; i++)
            {
                if (huds[i] is HUDWineMaking { GO.RectTransform: { } wine } && ScreenOverlaps.DrawnBounds(wine, out var vat)) Add(vat, ref n);
                if (huds[i] is not HUDCapacity other) continue;
                if (other.Stack is { } stack && other.Stack.IsAlive() && ScreenOverlaps.StackBox(camera, stack, out var pile)) Add(pile, ref n);
                if (!ReferenceEquals(other, this) && other.Shown && other.Content is { } label && ScreenOverlaps.DrawnBounds(label, out var box)) Add(box, ref n);
            }
        }
        // The goods the player carries by the station.
        if (camera != null && camera.IsAlive() && Scene.Current?.GetPlayer()?.ItemAttach is { } carried && carried.IsAlive() && ScreenOverlaps.StackBox(camera, carried, out var held)) Add(held, ref n);
        foreach (var board in HUDManager.Instance.FixedBoxes) Add(board, ref n);
        return s_clearOf.AsSpan(0, n);
    }

    private static Rect[] s_clearOf = new Rect[16];

    private static void Add(Rect box, ref int n)
    {
        if (n == s_clearOf.Length) Array.Resize(ref s_clearOf, n * 2);
        s_clearOf[n++] = box;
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
