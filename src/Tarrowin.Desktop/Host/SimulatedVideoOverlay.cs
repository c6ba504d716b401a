/*
 * Builds a simulated rewarded video as a tree of UI objects and passes its outcome to a callback
 * as one string. Open creates the tree, wires both buttons to End and stops game time; after that
 * Update checks for a changed map, then for Escape, and then moves the countdown on. An outcome
 * leaves through End, or through OnDestroy when something else removes the object. Both share the
 * _answered flag, which keeps the callback to one call, and both restore the time scale before
 * making it.
 */
using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Host;

/// <summary>
/// The substitute host's rewarded video: a dark screen over the game with a stand-in video,
/// a countdown, a button that claims the reward once the countdown has run out ("AdSuccess")
/// and a close button ("AdFail"; Escape closes it too). Game time stands still while it shows
/// (the countdown runs on real time), and the overlay answers exactly once. Leaving the map it
/// was asked on closes it as a failed video: its reward would go to a map no longer played.
/// </summary>
public sealed class SimulatedVideoOverlay : Behaviour
{
    /// <summary>
    /// Length in real seconds; ShowCountdown divides by it, so it must stay above zero.
    /// </summary>
    public const float VideoSeconds = 5f;

    /// <summary>Above every screen of the game.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// Only this result starts with the success word; the three below start with the fail word and
    /// differ in their closing text.
    /// </summary>
    public const string SuccessResult = RewardedVideoResult.Success + "|0|simulated video watched";
    public const string ClosedResult = RewardedVideoResult.Fail + "|0|closed by the player";
    public const string InterruptedResult = RewardedVideoResult.Fail + "|0|the video was interrupted";
    public const string MapLeftResult = RewardedVideoResult.Fail + "|0|the map was left";

    private Action<string> _answer = null!;
    private Label _countdown = null!;
    private Image _progress = null!;
    private float _left;
    /// <summary>
    /// Starts at a value the countdown cannot reach, so the first ShowCountdown always writes the
    /// text and the button state.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _answered;
    /// <summary>
    /// The game speed found by Open, which ResumeGameTime puts back.
    /// </summary>
    private float _pausedTimeScale = 1f;
    /// <summary>
    /// Null if no scene was current at Open; Update then skips the check for a changed map.
    /// </summary>
    private BrenvoGames.Scene? _map;
    private int _mapId;

    /// <summary>
    /// Program hands this button to the autoplayer; it can be pressed only once the countdown has
    /// reached zero.
    /// </summary>
    public Button FinishButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public float SecondsLeft => _left;
    public string CountdownText => _countdown.Text;

    /// <summary>Shows the overlay in a world; <paramref name="answer"/> receives the result once.</summary>
    public static SimulatedVideoOverlay Open(World world, Action<string> answer)
    {
        var root = new SceneObject("SimulatedRewardedVideo") { Layer = UiLayer };
        var rect = root.AddComponent<RectTransform>();
        rect.StretchToParent();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ScreenMatchMode = CanvasScreenMatch.Expand;
        root.AddComponent<GraphicRaycaster>();

        // The backdrop takes every touch, so nothing of the game underneath can be pressed.
        var backdrop = Panel("Backdrop", root.Transform, Stretch, Vector2.Zero, Vector2.Zero, Hex("#0b0e17fa"), 0);
        backdrop.RaycastTarget = true;

        var video = Panel("Video", root.Transform, Centre, new Vector2(0, 260), new Vector2(960, 540), Hex("#2f6fd6"), 40);
        Panel("PlayDisc", video.Transform, Centre, new Vector2(0, 40), new Vector2(210, 210), Hex("#ffffff40"), 105);
        Text("Play", video.Transform, Centre, new Vector2(12, 40), new Vector2(210, 210), "▶", 110, Hex("#ffffff"));
        Text("Caption", video.Transform, Centre, new Vector2(0, -190), new Vector2(880, 70), "Simulated rewarded video", 40, Hex("#dce8ff"));
        Text("Badge", root.Transform, TopLeft, new Vector2(70, -90), new Vector2(600, 70), "Sponsored · desktop stand-in", 34, Hex("#8d97ad"), Alignment.MiddleLeft);

        Panel("Track", root.Transform, Centre, new Vector2(0, -50), new Vector2(960, 18), Hex("#ffffff26"), 9);
        // Same centre and size as the track, so a fill from 0 to 1 runs along its whole length.
        var progress = Panel("Progress", root.Transform, Centre, new Vector2(0, -50), new Vector2(960, 18), Hex("#ffd23f"), 0);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        var countdown = Text("Countdown", root.Transform, Centre, new Vector2(0, -170), new Vector2(960, 90), "", 54, Hex("#ffffff"), font: "DejaVuSans-Bold");

        var finish = ButtonWith("Finish", root.Transform, Centre, new Vector2(0, -380), new Vector2(640, 150), Hex("#34c759"), 75, "Claim reward", 52);
        Text("Hint", root.Transform, Centre, new Vector2(0, -520), new Vector2(960, 60), "Closing the video gives no reward", 34, Hex("#8d97ad"));
        var close = ButtonWith("Close", root.Transform, TopRight, new Vector2(-60, -70), new Vector2(110, 110), Hex("#ffffff26"), 55, "✕", 50);

        // Added once the tree stands, because its fields point at parts of it; until the next
        // lines run, they are still null.
        var overlay = root.AddComponent<SimulatedVideoOverlay>();
        overlay._answer = answer;
        overlay._countdown = countdown;
        overlay._progress = progress;
        overlay.FinishButton = finish;
        overlay.CloseButton = close;
        overlay._left = VideoSeconds;
        finish.Interactable = false;
        finish.OnClick.AddListener(() => overlay.End(SuccessResult));
        close.OnClick.AddListener(() => overlay.End(ClosedResult));
        overlay._map = BrenvoGames.Scene.Current;
        overlay._mapId = overlay._map?.SceneId ?? 0;
        // The speed has to be read before the next line overwrites it with zero.
        overlay._pausedTimeScale = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
        // Shows the starting state without waiting for an Update: an empty bar, "Reward in 5 s"
        // and a disabled finish button.
        overlay.ShowCountdown();
        return overlay;
    }

    protected override void Update()
    {
        // After an answer, a further update must neither move the countdown nor look for another
        // outcome.
        if (_answered) return;
        // A switch keeps the scene object and gives it the new map's id.
        if (_map != null && (!ReferenceEquals(BrenvoGames.Scene.Current, _map) || _map.SceneId != _mapId))
        {
            End(MapLeftResult);
            return;
        }
        if (World.Input.TakeKeyDown("Escape"))
        {
            End(ClosedResult);
            return;
        }
        if (_left > 0f)
        {
            // Scaled time would stand still here, as Open set the scale to 0. The clamp makes the
            // last step land exactly on zero: 0.01 s left minus a 0.016 s frame gives 0, not a
            // negative rest.
            _left = MathF.Max(0f, _left - World.Time.UnscaledDeltaTime);
            ShowCountdown();
        }
    }

    /// <summary>
    /// The bar moves on each call, while text and button change only with the whole second.
    /// Rounding up keeps the reward locked until nothing is left: at 4.2 s the bar is 0.16 full and
    /// the text says 5 s, at 0.3 s it says 1 s, and only 0 gives "Reward ready".
    /// </summary>
    private void ShowCountdown()
    {
        _progress.FillAmount = 1f - _left / VideoSeconds;
        int seconds = (int)MathF.Ceiling(_left);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.Text = seconds > 0 ? "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s" : "Reward ready";
        FinishButton.Interactable = seconds == 0;
    }

    /// <summary>Answers once, gives game time back and removes the overlay.</summary>
    private void End(string result)
    {
        if (_answered) return;
        // Set before the callback and Destroy, so that OnDestroy finds the request answered and
        // does not send a second, interrupted result.
        _answered = true;
        // Time is given back first, so the callback already runs at the game's own speed.
        ResumeGameTime();
        _answer(result);
        World.Destroy(SceneObject);
    }

    /// <summary>
    /// With a speed of 1 at Open, the 0 set there goes back to 1; a 2 set meanwhile stays 2. A game
    /// that was already at 0 stays at 0.
    /// </summary>
    private void ResumeGameTime()
    {
        // A game speed changed while the video showed (the debug panel) is left as it was set.
        if (World.Time.TimeScale == 0f) World.Time.TimeScale = _pausedTimeScale;
    }

    protected override void OnDestroy()
    {
        // Removed by anything but its own buttons: the request must still end.
        if (_answered) return;
        _answered = true;
        ResumeGameTime();
        // The callback can still be null if the object goes away before Open has assigned it.
        _answer?.Invoke(InterruptedResult);
    }

    // ---- building ----

    private static readonly int UiLayer = Layers.NameToLayer("UI");
    /// <summary>
    /// Anchors are fractions of the parent, with y growing upwards: (0, 1) is the top left corner.
    /// Equal Min and Max pin a node to a point; different ones stretch it.
    /// </summary>
    private static readonly (Vector2 Min, Vector2 Max) Stretch = (Vector2.Zero, Vector2.One);
    private static readonly (Vector2 Min, Vector2 Max) Centre = (new Vector2(0.5f), new Vector2(0.5f));
    private static readonly (Vector2 Min, Vector2 Max) TopLeft = (new Vector2(0, 1), new Vector2(0, 1));
    private static readonly (Vector2 Min, Vector2 Max) TopRight = (Vector2.One, Vector2.One);

    /// <summary>
    /// A text that does not parse as a colour gives white instead of an error.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;

    private static SceneObject Node(string name, Transform parent, (Vector2 Min, Vector2 Max) anchors, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name) { Layer = UiLayer };
        node.Transform.SetParent(parent, worldPositionStays: false);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = anchors.Min;
        rect.AnchorMax = anchors.Max;
        // Where both anchors meet on an axis, the pivot takes the same value, so the position is
        // an offset from that edge or centre. The close button is pinned at (1, 1) with position
        // (-60, -70), which puts its top right corner 60 left of and 70 below the parent's. A
        // stretched axis uses the middle.
        rect.Pivot = new Vector2(anchors.Min.X == anchors.Max.X ? anchors.Min.X : 0.5f, anchors.Min.Y == anchors.Max.Y ? anchors.Min.Y : 0.5f);
        // With Stretch anchors a size of zero fills the parent, as the backdrop and the button
        // captions do.
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node;
    }

    private static Image Panel(string name, Transform parent, (Vector2, Vector2) anchors, Vector2 position, Vector2 size, Color color, float radius)
    {
        var image = Node(name, parent, anchors, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        // Off by default so that decoration catches no touches; the backdrop and the buttons
        // switch it on themselves.
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(string name, Transform parent, (Vector2, Vector2) anchors, Vector2 position, Vector2 size, string text, float fontSize,
        Color color, Alignment alignment = Alignment.MiddleCenter, string font = Label.DefaultFont)
    {
        var label = Node(name, parent, anchors, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Font = font;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // A caption lies over its button, so it must let the press through to the image below.
        label.RaycastTarget = false;
        return label;
    }

    private static Button ButtonWith(string name, Transform parent, (Vector2, Vector2) anchors, Vector2 position, Vector2 size, Color color, float radius, string caption, float fontSize)
    {
        var image = Panel(name, parent, anchors, position, size, color, radius);
        // Panel has just switched this off; without it the button's image would take no press.
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Text("Label", image.Transform, Stretch, Vector2.Zero, Vector2.Zero, caption, fontSize, Color.White, font: "DejaVuSans-Bold");
        return button;
    }
}
