using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The pooled pay spot: a square on the ground with a ring, and an upright label over it that
/// names the purchase and shows its price. While the player stands on it the ring fills for one
/// second; then it takes its cash and ore rows from the wallet a little at
/// every physics step, or plays a rewarded video, or gives the thing for free, and runs its
/// owner's success action. Its parts ("TipsCanvas", "TipsCanvas/Bg/ProgressImage", the row
/// templates under "TipsCanvas/Bg/CurrencyContent" ...) are found by path.
/// </summary>
public class TradeArea : Behaviour, IScreenPlaced
{
    public const string PoolName = "TradeArea";
    public const float FillSeconds = 1f;
    public const float ArmSeconds = 0.3f;
    public const int FillSound = 5;
    public const int PaySound = 41;
    public const int WordFree = 200071;
    public const int WordVideo = 200086;
    public const int WordVideoFailed = 65;
    public const int VibrateVideoFailed = 1004;
    public const int VibrateNotEnough = 1005;

    private readonly PaySpotRing _ring = new();
    private Image? _icon;
    private Label? _decText;
    private RectTransform? _labelRect;
    private CanvasGroup? _labelGroup;
    private Vector3 _labelHome;
    // The label's place and pose as the template gives them, for a camera looking along the map's
    // north; the turn it takes for the camera that shows it now (see TurnToCamera).
    private Vector3 _labelAuthoredHome;
    private Quaternion _labelAuthoredTurn;
    private float _labelHeading;
    private Vector2 _labelSize;
    private RectTransform? _decTextRect;
    private Vector2 _decTextSize;
    private RectTransform? _faceRect;
    private SceneObject? _price;
    private readonly SceneObject?[] _priceRows = new SceneObject?[2];
    private readonly Image?[] _priceIcons = new Image?[2];
    private readonly Label?[] _priceValues = new Label?[2];
    private int _priceRowCount;
    private bool _priceShown;
    private Canvas? _tipCanvas;
    private SceneObject? _cashItem;
    private SceneObject? _videoItem;
    private SceneObject? _freeItem;
    private Transform? _content;
    private readonly List<TradeAreaUiData> _tradeAreaUiDatas = [];
    private readonly List<TradeAreaData> _tradeAreaInitData = [];
    private Player? _player;
    private Action<UnlockData?>? _actionScuess;
    private Action? _outTriggerAction;
    private ADType _adType;
    private CostType _costType;
    private Game? _game;
    private bool _isInit;
    private bool _playerIn;
    private bool _isCanShock;
    private bool _isCanTrade;
    private bool _needDestroy;
    private bool _isGet;
    private float _timer;
    private readonly float _addCd = FillSeconds;
    private int _wordID;
    private UnlockData? _unlockData;
    private int _moneySpeed = -1;
    private Subscription _language = Subscription.None;
    private float _canTriggerTimer;
    private bool _partsFound;

    // Counts the uses of this pooled object, so that a video result of an earlier use is dropped.
    private int _use;
    // How the displayed rows are paid: set at set-up from the first video or free row.
    private bool _hasFree, _hasVideo;
    // What a free spot pays the player (a sale), shown in place of "Free"; 0 for none.
    private int _payout;

    public bool IsInit => _isInit;
    public bool IsArmed => _isCanTrade;
    public float Progress => _ring.Fill ?? Math.Min(1f, _timer / _addCd);
    public bool NotEnoughShown => _ring.NotEnoughShown;
    public UnlockData? Unlock => _unlockData;
    public IReadOnlyList<TradeAreaUiData> Rows => _tradeAreaUiDatas;
    public string Label => _decText?.Text ?? "";

    /// <summary>What the spot pays the player when it is taken (a sale), or 0.</summary>
    public int Payout => _payout;

    /// <summary>The picture of what the spot buys, as set up ("" when it has none).</summary>
    public string IconName { get; private set; } = "";

    // The spots set up and not yet recycled, for the guide's pointer to tell what waits at a place.
    private static readonly List<TradeArea> Live = [];

    static TradeArea() => ResetRegistry.Register(typeof(TradeArea), Live.Clear);

    /// <summary>The set-up spot nearest <paramref name="point"/> on the ground within <paramref name="reach"/> metres, or none.</summary>
    public static TradeArea? NearestLive(Vector3 point, float reach)
    {
        TradeArea? best = null;
        float bestSq = reach * reach;
        foreach (var spot in Live)
        {
            if (!spot.IsAlive() || !spot.SceneObject.ActiveInHierarchy) continue;
            var d = spot.Transform.Position - point;
            float sq = d.X * d.X + d.Z * d.Z;
            if (sq <= bestSq) { best = spot; bestSq = sq; }
        }
        return best;
    }

    private void FindParts()
    {
        if (_partsFound) return;
        _partsFound = true;
        var t = Transform;
        _tipCanvas = t.Find("TipsCanvas")?.SceneObject.GetComponent<Canvas>();
        _ring.Bind(t.Find("TipsCanvas/Bg"));
        _icon = t.Find("TipsCanvas/Bg/IconImage")?.SceneObject.GetComponent<Image>();
        _decText = t.Find("TipsCanvas/Bg/DecBg/DecText")?.SceneObject.GetComponent<Label>();
        _labelRect = t.Find("TipsCanvas/Bg/DecBg")?.SceneObject.GetComponent<RectTransform>();
        if (_labelRect != null)
        {
            _labelHome = _labelAuthoredHome = _labelRect.AnchoredPosition3D;
            _labelAuthoredTurn = _labelRect.Transform.LocalRotation;
            _labelSize = _labelRect.SizeDelta;
            _labelGroup = _labelRect.SceneObject.GetComponent<CanvasGroup>() ?? _labelRect.SceneObject.AddComponent<CanvasGroup>();
            // It grows by its own rule to read (ScaleToRead), in a wide window too.
            if (_labelRect.SceneObject.GetComponent<Canvas>() is { } canvas) World.GetService<WorldLabelGrowth>().LeaveAlone(canvas);
        }
        _decTextRect = _decText?.SceneObject.GetComponent<RectTransform>();
        _decTextSize = _decTextRect?.SizeDelta ?? Vector2.Zero;
        _faceRect = t.Find("TipsCanvas/Bg")?.SceneObject.GetComponent<RectTransform>();
        _price = t.Find("TipsCanvas/Bg/DecBg/Price")?.SceneObject;
        for (int i = 0; i < _priceRows.Length; i++)
        {
            _priceRows[i] = _price?.Transform.Find("Row" + (i + 1))?.SceneObject;
            _priceIcons[i] = _priceRows[i]?.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
            _priceValues[i] = _priceRows[i]?.Transform.Find("Value")?.SceneObject.GetComponent<Label>();
        }
        // The price is read on the label, upright at the label's size wherever the spot is in
        // view; the ring on the ground only marks where to stand and shows the fill, so it is not
        // read (its flat rows would be a few pixels tall under the widgets). The rows are still
        // built under it: they keep what is owed while paying.
        ScreenReadable.Mark(_faceRect?.SceneObject, ReadableKind.Unread);
        ScreenReadable.Mark(_labelRect?.SceneObject, ReadableKind.Label);
        ScreenReadable.Mark(_price, ReadableKind.Price, _labelRect?.SceneObject);
        _content = t.Find("TipsCanvas/Bg/CurrencyContent");
        _content?.SceneObject.SetActive(false);
        _cashItem = _content?.Find("Item")?.SceneObject;
        _videoItem = _content?.Find("VideoItem")?.SceneObject;
        _freeItem = _content?.Find("FreeItem")?.SceneObject;
        if (_content == null || _cashItem == null || _videoItem == null || _freeItem == null || !_ring.HasRing)
            Log.Error($"the pay spot {Transform.GetPath()} lacks parts of its sign (TipsCanvas/Bg/...)");
    }

    public void Init(int wordId, string iconName, Vector3 iconScale, ADType aDType, CostType costType, List<TradeAreaData> data,
        Action<UnlockData?>? actionScuess, bool isGet, Action? quitTriggerAction, UnlockData? unlockData, bool needDestroy)
    {
        FindParts();
        if (_tipCanvas != null && World.Find("Main Camera")?.GetComponent<Camera>() is { } main) _tipCanvas.WorldCamera = main;
        _use++;
        _wordID = wordId;
        _adType = aDType;
        _costType = costType;
        _actionScuess = actionScuess;
        _outTriggerAction = quitTriggerAction;
        _unlockData = unlockData;
        if (_decText != null) _decText.Text = LanguageTool.GetLang(wordId);

        ClearRows();
        _tradeAreaInitData.Clear();
        foreach (var row in data)
            if (row.Way is GetItemWay.Cash or GetItemWay.Ore) _tradeAreaInitData.Add(new TradeAreaData(row.Way, row.Count, row.CostOne));

        _hasFree = _hasVideo = false;
        _payout = 0;
        foreach (var row in data)
        {
            if (row.Way is GetItemWay.Cash or GetItemWay.Ore)
            {
                var ui = new TradeAreaUiData { TradeAreaDatas = row, Entity = CopyOf(_cashItem) };
                ui.Icon = ui.Entity?.Transform.Find("CashImage")?.SceneObject.GetComponent<Image>();
                ui.CurrencyText = ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>();
                ui.InitIcon(row.Way == GetItemWay.Cash ? "Icon/1" : "Icon/3", row.Way);
                ui.RefreshText();
                _tradeAreaUiDatas.Add(ui);
            }
            else if (row.Way is GetItemWay.Video or GetItemWay.Free)
            {
                // The first video or free row is shown and decides; rows after it are ignored.
                bool video = row.Way == GetItemWay.Video;
                var ui = new TradeAreaUiData { TradeAreaDatas = row, Entity = CopyOf(video ? _videoItem : _freeItem) };
                if (ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>() is { } label)
                    label.Text = LanguageTool.GetLang(video ? WordVideo : WordFree);
                _tradeAreaUiDatas.Add(ui);
                _hasVideo = video;
                _hasFree = !video;
                break;
            }
        }

        // A new use starts with its name on one line, wherever the last use found room.
        _wrapForRoom = false;
        ShowNameAndPrice(true);
        _priceShown = false;
        ShowPrice(true);
        _ring.SetFill(0);
        _isInit = true;
        _needDestroy = needDestroy;
        if (_icon != null)
        {
            LoadImageTool.LoadImage(_icon, iconName, false);
            _icon.Transform.LocalScale = iconScale;
        }
        IconName = iconName ?? "";
        if (!Live.Contains(this)) Live.Add(this);
        _isGet = isGet;
        _game = ProcedureMain.Current?.GetGame();
        _isCanTrade = unlockData == null;
        _canTriggerTimer = 0;
        _ring.StopFillSound();
        _moneySpeed = -1;
        _playerIn = false;
        _timer = 0;
        _ring.ShowNotEnough(false);
        if (!_language.IsActive) _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, ChangeLanguge);
    }

    /// <summary>
    /// A free spot that sells something: its pill shows the cash the sale pays ("+N") instead of
    /// "Free", and its label's price row the same by the cash icon.
    /// </summary>
    public void ShowPayout(int cash)
    {
        if (!_hasFree || cash <= 0) return;
        _payout = cash;
        foreach (var ui in _tradeAreaUiDatas)
        {
            if (ui.TradeAreaDatas.Way != GetItemWay.Free) continue;
            ui.CurrencyText = ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>();
            if (ui.CurrencyText != null) ui.CurrencyText.Text = PayoutText;
        }
        RefreshPrice();
        SizeLabel();
    }

    private string PayoutText => "+" + UIFunc.ShiftNum(_payout);

    private SceneObject? CopyOf(SceneObject? template)
    {
        if (template == null || _content == null) return null;
        var copy = World.Instantiate(template, _content);
        copy.Name = template.Name;
        copy.SetActive(true);
        return copy;
    }

    private void ClearRows()
    {
        foreach (var ui in _tradeAreaUiDatas)
            if (ui.Entity.IsAlive()) World.Destroy(ui.Entity!);
        _tradeAreaUiDatas.Clear();
    }

    protected override void Update()
    {
        if (!_isInit || _isCanTrade) return;
        _canTriggerTimer += World.Time.DeltaTime;
        if (_canTriggerTimer > ArmSeconds) _isCanTrade = true;
    }

    /// <summary>How much of the label shows while the player stands where it covers it.</summary>
    public const float LabelAlphaOverPlayer = 0.35f;

    /// <summary>Half the side of the square the player stands on, in metres (the spot's white frame).</summary>
    public const float StandHalfSide = 1.25f;

    /// <summary>
    /// How far the label may go from its spot while the player stands there, in its own sizes: far
    /// enough to rise over the player's head rather than fall onto the price.
    /// </summary>
    public const float LabelReachWhileStanding = 3f;

    public int PlacementOrder => ScreenPlacementPass.PaySpotOrder;

    private static Rect[] s_labelBoxes = new Rect[16];
    private static int s_labelBoxCount, s_labelBoxFrame = -1;

    /// <summary>
    /// The screen boxes of the pay spots' labels shown now (gathered once a frame; with
    /// <paramref name="again"/> gathered afresh, for what is placed after the labels in the frame).
    /// </summary>
    public static ReadOnlySpan<Rect> LabelBoxes(World world, bool again = false)
    {
        if (!again && s_labelBoxFrame == world.FrameCount) return s_labelBoxes.AsSpan(0, s_labelBoxCount);
        s_labelBoxFrame = world.FrameCount;
        s_labelBoxCount = 0;
        foreach (var spot in Live)
        {
            if (!spot.IsAlive() || spot.World != world || spot._labelRect is not { } label || !label.IsAlive() || spot._labelGroup is { Alpha: <= 0 }) continue;
            if (spot._tipCanvas is not { Enabled: true } || !ScreenOverlaps.DrawnBounds(label, out var box)) continue;
            if (s_labelBoxCount == s_labelBoxes.Length) Array.Resize(ref s_labelBoxes, s_labelBoxes.Length * 2);
            s_labelBoxes[s_labelBoxCount++] = box;
        }
        return s_labelBoxes.AsSpan(0, s_labelBoxCount);
    }

    private static Rect[] s_priceBoxes = new Rect[16];
    private static int s_priceBoxCount, s_priceBoxFrame = -1;

    /// <summary>
    /// The screen boxes of the labels of the pay spots shown now with their prices (gathered once a
    /// frame, or <paramref name="again"/> after the labels are set down): the whole plate is read
    /// with its price, so what is drawn over the world keeps off all of it.
    /// </summary>
    public static ReadOnlySpan<Rect> PriceBoxes(World world, bool again = false)
    {
        if (!again && s_priceBoxFrame == world.FrameCount) return s_priceBoxes.AsSpan(0, s_priceBoxCount);
        s_priceBoxFrame = world.FrameCount;
        s_priceBoxCount = 0;
        foreach (var spot in Live)
        {
            if (!spot.IsAlive() || spot.World != world || spot._labelRect is not { } plate || !plate.IsAlive() || spot._price is not { ActiveInHierarchy: true }) continue;
            if (spot._labelGroup is { Alpha: <= 0 } || spot._tipCanvas is not { Enabled: true } || !ScreenOverlaps.DrawnBounds(plate, out var box)) continue;
            if (s_priceBoxCount == s_priceBoxes.Length) Array.Resize(ref s_priceBoxes, s_priceBoxes.Length * 2);
            s_priceBoxes[s_priceBoxCount++] = box;
        }
        return s_priceBoxes.AsSpan(0, s_priceBoxCount);
    }

    protected override void OnDisable()
    {
        World.GetService<ScreenPlacementPass>().Leave(this);
        ScreenHidden.Hide(_price, ReadableKind.Label, false);
    }

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    // Set down in the frame's placement pass, after the camera has moved.
    public void PlaceOnScreen()
    {
        if (_labelRect == null || !_labelRect.SceneObject.ActiveInHierarchy) return;
        var camera = _tipCanvas?.WorldCamera;
        if (camera == null || !camera.IsAlive()) return;
        TurnToCamera(camera);
        var spot = UiCoordinates.WorldToScreenPoint(camera, Transform.Position);
        // The player, the spot's own ring and the goods piled in sight (the stations' piles and
        // what the player carries over the head).
        var piles = HUDManager.Instance.PileBoxes(camera);
        Span<Rect> avoid = stackalloc Rect[2 + piles.Length];
        int n = 0;
        bool standing = false;
        Rect? figure = null;
        int figureAt = -1, ringAt = -1;
        if (Scene.Current?.GetPlayer()?.GetRoot() is { } root)
        {
            var feet = Transform.InverseTransformPoint(root.Position);
            standing = _isInit && MathF.Abs(feet.X) <= StandHalfSide && MathF.Abs(feet.Z) <= StandHalfSide;
            if (ScreenPlacement.CharacterBox(camera, root.Position, out var body))
            {
                figureAt = n;
                avoid[n++] = (figure = body).Value;
            }
        }
        // The label never lies on its own ring, so the fill stays in sight while the player stands
        // there (the ring's box is taken a little in, so the label may touch it where it stands by it).
        if (_faceRect != null)
        {
            Span<Vector2> ring = stackalloc Vector2[4];
            _faceRect.GetScreenCorners(ring);
            var face = ScreenPlacement.Bounds(ring);
            float inset = ScreenPlacement.Margin(ScreenPlacement.ScreenOf(World)) + 2;
            if (face.Width > 2 * inset && face.Height > 2 * inset)
            {
                ringAt = n;
                avoid[n++] = new Rect(face.X + inset, face.Y + inset, face.Width - 2 * inset, face.Height - 2 * inset);
            }
        }
        // The label is drawn over the world, so it yields to the player, to the overlay's arrows
        // and bubbles and to the other spots' labels (see ScreenPlacement): it moves off them, and
        // where it cannot (held near its spot) lets the player show through.
        piles.CopyTo(avoid[n..]);
        n += piles.Length;
        var anchor = spot.Z > 0 ? new Vector2(spot.X, spot.Y) : new Vector2(-1e6f, -1e6f);
        if (FarOffScreen(anchor))
        {
            // Too far off the screen for any plate the label can be to have a piece on it: it waits
            // unseen, at home and on one line, as it would after trying every size.
            ShowNameAndPrice(true);
            WrapForRoom(false);
            _shrunk = false;
            if (Vector3.DistanceSquared(_labelRect.AnchoredPosition3D, _labelHome) > ScreenPlacement.StillWithin * ScreenPlacement.StillWithin) _labelRect.AnchoredPosition3D = _labelHome;
            ScreenHidden.Hide(_labelRect.SceneObject, ReadableKind.Label, false, null);
            if (_labelGroup != null && _labelGroup.Alpha != 0f) _labelGroup.Alpha = 0f;
            ScreenHidden.Hide(_price, ReadableKind.Label, false, null);
            return;
        }
        float reach = standing ? LabelReachWhileStanding : ScreenPlacement.LabelReach;
        ShowNameAndPrice(true);
        WrapForRoom(false);
        ScaleToRead();
        int claimedBefore = ScreenPlacement.ClaimedNow(World).Length;
        // Where no place clears everything, the label may lie over the player (who shows through
        // it, below) and, while the player is not on the spot to watch its fill, over its own ring,
        // but over nothing else: not over a button, a pile or another label.
        Span<Rect> loose = stackalloc Rect[n];
        int looseCount = 0;
        for (int i = 0; i < n; i++)
            if (i != figureAt && (standing || i != ringAt)) loose[looseCount++] = avoid[i];
        var moved = PlaceSized(anchor, avoid[..n], loose[..looseCount], reach, out bool inView);
        // The label leans back over its ring, so where it lands higher up the screen than where it
        // was measured it reads smaller: it is measured again where it landed and, grown to read
        // there, placed again at that size (its first place given back), before it is drawn.
        for (int round = 0; round < RegrowRounds && !float.IsNaN(moved.X) && !_priceOnly && !Shrunk && ScaleToRead(growOnly: true); round++)
        {
            ScreenPlacement.ClaimBackTo(World, claimedBefore);
            moved = PlaceSized(anchor, avoid[..n], loose[..looseCount], reach, out inView);
        }
        float alpha = 1f;
        if (float.IsNaN(moved.X))
        {
            // Far off screen (no cut piece at the edge), or in view with no clear place.
            alpha = 0f;
            ScreenHidden.Hide(_labelRect.SceneObject, ReadableKind.Label, inView, inView ? Label : null);
        }
        else
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            _labelRect.GetScreenCorners(corners);
            var box = ScreenPlacement.Bounds(corners);
            // A label that found no room beside a tip passing over it, a station's label (which stands
            // where it stands), the overlay's arrows and bubbles or another spot's label placed before
            // it (all that claimed its place before it) waits, unseen, until it has room.
            bool noRoom = ScreenPlacement.CrossesKeepOutBox(box) || ScreenOverlaps.CoversAny(box, HUDManager.Instance.LabelBoxes) || ScreenOverlaps.CoversAny(box, PlacedLabels(World))
                || ScreenOverlaps.CoversAny(box, ScreenPlacement.ClaimedNow(World)[..claimedBefore]);
            ScreenHidden.Hide(_labelRect.SceneObject, ReadableKind.Label, noRoom, noRoom ? Label : null);
            if (noRoom) alpha = 0f;
            else
            {
                AddPlaced(box);
                if (figure is { } f && box.Intersect(f).Width > 0) alpha = LabelAlphaOverPlayer;
            }
        }
        if (_labelGroup != null && _labelGroup.Alpha != alpha) _labelGroup.Alpha = alpha;
        // The name left out of a plate that shows only the price counts as hidden (told by the price
        // it stands beside: the name itself is not in the scene then).
        ScreenHidden.Hide(_price, ReadableKind.Label, _priceOnly && alpha > 0, _priceOnly ? Label : null);
    }

    private bool _priceOnly;

    // Whether the point is so far off the screen that the plate, at its widest (the name on one
    // line beside the price) and grown as large as it may be to read, could not reach the screen
    // from it (a placement would find it too far off and hide it).
    private bool FarOffScreen(Vector2 anchor)
    {
        var screen = ScreenPlacement.ScreenOf(World);
        Span<Vector2> corners = stackalloc Vector2[4];
        _labelRect!.GetScreenCorners(corners);
        var box = ScreenPlacement.Bounds(corners);
        float now = MathF.Max(1e-3f, MathF.Abs(_labelRect.Transform.LocalScale.X));
        float grown = MathF.Max(1f, MostReadScale * WorldLabelGrowth.ShapeFactor(screen) / now);
        float far = FarFactor * MathF.Max(box.Width, box.Height) * grown;
        if (!float.IsFinite(far)) return false;
        return anchor.X < -far || anchor.Y < -far || anchor.X > screen.X + far || anchor.Y > screen.Y + far;
    }

    // How many of the plate's present size (the price alone is a third of the whole) the widest plate may be.
    private const float FarFactor = 4f;

    // Below this (radians) the camera's heading is the one the label already stands turned to.
    private const float SameHeading = 1e-4f;

    // The label stands up beyond its ring, leaning back, as the template places it for a camera
    // looking from the ring towards it (the play camera). A camera that looks another way (a
    // cut-scene's, a tour's, the blend between them) would see it turned on the screen, or from
    // behind: the label goes round its ring about the vertical, so that it stands beyond the ring
    // from that camera and its lines lie level on the screen. The play camera's heading leaves it
    // as the template gives it.
    private void TurnToCamera(Camera camera)
    {
        if (_labelRect == null || _labelRect.Transform.Parent is not { } parent) return;
        var forward = camera.Transform.Forward;
        var beyond = Vector3.Transform(_labelAuthoredHome, parent.Rotation);
        // Looking straight down, the camera has no heading: the label keeps the turn it has.
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f || beyond.X * beyond.X + beyond.Z * beyond.Z < 1e-6f) return;
        // From the way the template's label stands beyond its ring to the way the camera looks, about the vertical.
        float heading = MathF.Atan2(forward.X, forward.Z) - MathF.Atan2(beyond.X, beyond.Z);
        if (MathF.Abs(heading - _labelHeading) < SameHeading) return;
        _labelHeading = heading;
        var axis = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(parent.Rotation)));
        var turn = Quaternion.CreateFromAxisAngle(axis, heading);
        _labelHome = Vector3.Transform(_labelAuthoredHome, turn);
        _labelRect.Transform.LocalRotation = turn * _labelAuthoredTurn;
    }

    // How many times a label grown where it landed is placed again in one pass.
    private const int RegrowRounds = 2;

    // Where the whole plate, name and price, finds no clear place on one line, it tries again
    // with the name on two lines (narrower, taller: it fits between widgets where the long
    // plate does not); where that finds none either, it is drawn smaller, down to the size at
    // which its words still read (a long name seen near the camera is drawn far above that
    // size, and its plate can span most of the screen); only where that finds none either does
    // the price alone (a third as wide) take its place, so the price stays in sight where the
    // plate cannot.
    private Vector2 PlaceSized(Vector2 anchor, ReadOnlySpan<Rect> avoid, ReadOnlySpan<Rect> loose, float reach, out bool inView)
    {
        ShowNameAndPrice(true);
        WrapForRoom(false);
        var moved = PlaceLabel(anchor, avoid, loose, reach);
        if (float.IsNaN(moved.X) && !Wrapped && CanWrap)
        {
            WrapForRoom(true);
            moved = PlaceLabel(anchor, avoid, loose, reach);
        }
        _shrunk = false;
        if (float.IsNaN(moved.X) && _labelRect != null)
        {
            var full = _labelRect.Transform.LocalScale;
            int claims = ScreenPlacement.ClaimCount;
            // Measured where it stood, then again where it landed (higher up the screen, further
            // off, it reads smaller), so it is never drawn under the least size.
            for (int round = 0; round < 2 && ShrinkToRead(full.X); round++)
            {
                ScreenPlacement.ClaimBackTo(World, claims);
                moved = PlaceLabel(anchor, avoid, loose, reach);
            }
            _shrunk = !float.IsNaN(moved.X) && _labelRect.Transform.LocalScale != full;
            if (float.IsNaN(moved.X) && _labelRect.Transform.LocalScale != full) _labelRect.Transform.LocalScale = full;
        }
        inView = !float.IsNaN(moved.X);
        if (!inView && ScreenPlacement.FindsRoom(_labelRect!, _labelHome, 1, anchor, avoid, amongOthers: true, reach) != null)
        {
            ShowNameAndPrice(false);
            moved = PlaceLabel(anchor, avoid, loose, reach);
            // The price alone finds no clear place either: it waits unseen, and says so, while its
            // spot is near enough to show it.
            inView = !float.IsNaN(moved.X) || ScreenPlacement.FindsRoom(_labelRect!, _labelHome, 1, anchor, avoid, amongOthers: true, reach) != null;
        }
        return moved;
    }

    // The label set down clear of everything in `avoid` or, failing that, of what `loose` keeps; NaN where neither finds room.
    private Vector2 PlaceLabel(Vector2 anchor, ReadOnlySpan<Rect> avoid, ReadOnlySpan<Rect> loose, float reach)
    {
        var moved = ScreenPlacement.KeepAt(_labelRect!, _labelHome, anchor, avoid, amongOthers: true, reach, clearOrNothing: true);
        if (float.IsNaN(moved.X) && loose.Length < avoid.Length)
            moved = ScreenPlacement.KeepAt(_labelRect!, _labelHome, anchor, loose, amongOthers: true, reach, clearOrNothing: true);
        return moved;
    }

    /// <summary>How much larger than its own size a label seen from far may be drawn, to stay readable.</summary>
    public const float MostReadScale = 2f;

    // A label seen from far (a wide view, a spot across the map) is drawn larger, up to twice its
    // size (more in a wide window, which draws the world smaller against its texts), so that its
    // name and price are never under the smallest capitals the player reads.
    // Whether it changed the label's size (with `growOnly`, only to grow it).
    private bool ScaleToRead(bool growOnly = false)
    {
        if (_labelRect == null || _decText == null || !ScreenTextSizes.CapitalsOf(_decText, out float caps) || caps <= 0) return false;
        // The price's figures may be drawn smaller than the name (a narrower font on its row): the smaller decides.
        foreach (var value in _priceValues)
            if (value is { } v && v.SceneObject.ActiveInHierarchy && ScreenTextSizes.CapitalsOf(v, out float figures) && figures > 0) caps = MathF.Min(caps, figures);
        var t = _labelRect.Transform;
        float now = t.LocalScale.X;
        var screen = ScreenPlacement.ScreenOf(World);
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(screen.X, screen.Y) / ScreenTextSizes.BaseShortSide;
        // A little over the least, and written only on a real change, so a label at the edge of the
        // size does not grow and shrink with every small move of the camera.
        float want = Math.Clamp(least * 1.06f * now / caps, 1f, MostReadScale * WorldLabelGrowth.ShapeFactor(screen));
        if (growOnly ? want <= now * 1.03f : MathF.Abs(want - now) <= 0.03f * now && (want != 1f || now == 1f)) return false;
        t.LocalScale = new Vector3(want);
        return true;
    }

    // The least share of its own size a label is drawn at to find room.
    private const float LeastShrink = 0.5f;

    /// <summary>Whether the label is drawn smaller than it reads at to find room (see <see cref="PlaceSized"/>).</summary>
    public bool Shrunk => _shrunk;

    private bool _shrunk;

    // Draws the label at the size, below `full`, at which its smallest words still read where it
    // stands (a little over the least size, as ScaleToRead grows it), but no smaller than
    // LeastShrink of its own size; whether that changed its size.
    private bool ShrinkToRead(float full)
    {
        if (_labelRect == null || _decText == null || !ScreenTextSizes.CapitalsOf(_decText, out float caps) || caps <= 0) return false;
        foreach (var value in _priceValues)
            if (value is { } v && v.SceneObject.ActiveInHierarchy && ScreenTextSizes.CapitalsOf(v, out float figures) && figures > 0) caps = MathF.Min(caps, figures);
        var t = _labelRect.Transform;
        float now = t.LocalScale.X;
        var screen = ScreenPlacement.ScreenOf(World);
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(screen.X, screen.Y) / ScreenTextSizes.BaseShortSide;
        float want = Math.Clamp(least * 1.06f * now / caps, LeastShrink, full);
        if (MathF.Abs(want - now) <= 0.01f * now) return false;
        t.LocalScale = new Vector3(want);
        return true;
    }

    /// <summary>Whether the label shows only the price (no room for the name with it).</summary>
    public bool PriceOnly => _priceOnly;

    private void ShowNameAndPrice(bool name)
    {
        if (_priceOnly != name || _decText == null) return;
        _priceOnly = !name;
        _decText.SceneObject.SetActive(name);
        SizeLabel();
    }

    private static Rect[] s_placed = new Rect[16];
    private static int s_placedCount, s_placedFrame = -1;

    // The labels of the pay spots placed before this one in the frame's pass (the earlier keeps its place).
    private static ReadOnlySpan<Rect> PlacedLabels(World world)
    {
        if (s_placedFrame != world.FrameCount)
        {
            s_placedFrame = world.FrameCount;
            s_placedCount = 0;
        }
        return s_placed.AsSpan(0, s_placedCount);
    }

    private void AddPlaced(Rect box)
    {
        _ = PlacedLabels(World);
        if (s_placedCount == s_placed.Length) Array.Resize(ref s_placed, s_placed.Length * 2);
        s_placed[s_placedCount++] = box;
    }

    public void AddInputs(PlacementInputs inputs)
    {
        // The label by its pose and size rather than their versions: each pass sizes it for the
        // whole plate at its own size first, which writes the rectangle and the scale even when
        // it ends as it was (on two lines, or drawn smaller to find room).
        if (_labelRect is { } plate && plate.IsAlive())
        {
            inputs.Add(plate.SceneObject);
            inputs.Add(plate.Transform.Parent);
            inputs.Add(plate.AnchoredPosition3D);
            inputs.Add(plate.Transform.LocalScale);
            var turn = plate.Transform.LocalRotation;
            inputs.Add(new Vector3(turn.X, turn.Y, turn.Z));
            inputs.Add(turn.W);
        }
        else inputs.Add(-1L);
        inputs.Add(_labelRect?.SizeDelta ?? Vector2.Zero);
        inputs.Add(_tipCanvas?.WorldCamera?.SceneObject);
        inputs.Add(Transform);
        inputs.Add(_isInit);
        inputs.Add(_faceRect);
        inputs.Add(_labelHome);
        inputs.Add(_priceShown);
        inputs.Add(_labelGroup?.Alpha ?? -1f);
        // The player's carried goods, which the label keeps off (they grow and go).
        var held = Scene.Current?.GetPlayer()?.ItemAttach;
        inputs.Add(held is { } h && h.IsAlive() && h.SceneObject.ActiveInHierarchy ? h.Children.Count : -1);
    }

    /// <summary>Whether the label shows the price (from set-up to recycling).</summary>
    public bool PriceShown => _priceShown;

    // The price on the label: one row per displayed row (at most two), the label widened by it.
    private void ShowPrice(bool on)
    {
        if (_price == null || _labelRect == null || _decTextRect == null) return;
        if (on == _priceShown) return;
        _priceShown = on;
        _price.SetActive(on);
        if (on) RefreshPrice();
        SizeLabel();
    }

    // The label's size: as wide as its name and its price, the name always at its full size. A
    // name a little wider than the home width widens the plate; a longer one goes onto two
    // lines, the plate as tall as both (one with no place to break it widens the plate instead).
    private void SizeLabel()
    {
        if (_price == null || _labelRect == null || _decTextRect == null) return;
        float wide = PriceRoom();
        bool two = Wrapped && !_priceOnly;
        if (_decText != null) _decText.HorizontalOverflow = two ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        _labelRect.SizeDelta = new Vector2(PlateWidth(_priceOnly), _labelSize.Y + (two ? NameLineHeight() : 0));
        // The name keeps its place on the left; the price takes the room on the right.
        _decTextRect.SizeDelta = _decTextSize - new Vector2(wide, 0);
        _decTextRect.AnchoredPosition = new Vector2(-wide / 2, 0);
    }

    private float PriceRoom() => _priceShown && _price?.GetComponent<RectTransform>() is { } chip ? PriceWidth(chip) : 0;

    // The plate's width in its own units, with the name or as the price alone (as wide as the
    // price, with its margin on both ends).
    private float PlateWidth(bool priceOnly)
    {
        float wide = PriceRoom();
        if (priceOnly && wide > 0) return wide + PriceOnlyEnd;
        float name = _labelSize.X + _decTextSize.X;
        if (_decText is { FontSize: > 0 } text && text.Text.Length > 0)
            name = Wrapped ? TwoLineWidth() + WrapSlack : text.GetPreferredSize(0);
        return name - _decTextSize.X + wide;
    }

    // A little room on a wrapped line beyond its measured width, so that the wrap breaks where
    // the width was measured and nowhere else.
    private const float WrapSlack = 2;

    private bool _wrapForRoom;

    /// <summary>Whether the name stands on two lines (a long name, or one that found no room on one).</summary>
    public bool Wrapped => CanWrap && (NameIsLong || _wrapForRoom);

    // The plate with the name on two lines, when the one-line plate finds no room.
    private void WrapForRoom(bool on)
    {
        if (_wrapForRoom == on) return;
        bool was = Wrapped;
        _wrapForRoom = on;
        if (Wrapped != was) SizeLabel();
    }

    // How much wider than the home width a name may make the plate on one line.
    private const float WidestOneLine = 1.5f;

    // Too long for one line: wider at its full size than the home width may grow.
    private bool NameIsLong => _decText is { FontSize: > 0 } text && text.Text.Length > 0 && text.GetPreferredSize(0) > WidestOneLine * (_labelSize.X + _decTextSize.X);

    private bool CanWrap => TwoLineWidth() > 0;

    private string? _splitFor;
    private float _splitFontSize, _splitWidth;
    private int _splitMeasurer = -1;

    // The width of the wider line of the name broken once where its two lines are most even (at
    // a space, or between wide characters as the text layout breaks them); 0 when it cannot break.
    private float TwoLineWidth()
    {
        if (_decText is not { FontSize: > 0 } text) return 0;
        var ui = World.FindService<UiSystem>();
        int version = ui?.MeasurerVersion ?? 0;
        string name = text.Text;
        if (ReferenceEquals(name, _splitFor) && text.FontSize == _splitFontSize && version == _splitMeasurer) return _splitWidth;
        _splitFor = name;
        _splitFontSize = text.FontSize;
        _splitMeasurer = version;
        _splitWidth = TwoLineWidth(name, text.Font, text.FontSize, ui?.TextMeasurer ?? ApproximateTextMeasurer.Instance);
        return _splitWidth;
    }

    /// <summary>
    /// The width of the wider line of <paramref name="text"/> broken once where its two lines are
    /// most even, at a place the text layout may break it (see <see cref="LineBreaks"/>); 0 when it
    /// has no such place.
    /// </summary>
    public static float TwoLineWidth(string text, string font, float size, ITextMeasurer measurer)
    {
        float total = 0;
        for (int i = 0; i < text.Length; i++) total += measurer.Advance(font, text[i], size);
        float best = 0, before = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            // Where the text layout would break it (beside a wide character, after a space, never
            // before closing or after opening punctuation); after a space the space is dropped.
            if (i > 0 && LineBreaks.MayBreakBetween(text[i - 1], c))
            {
                float left = before - (text[i - 1] == ' ' ? measurer.Advance(font, ' ', size) : 0);
                float right = total - before;
                float wider = MathF.Max(left, right);
                if (left > 0 && right > 0 && (best == 0 || wider < best)) best = wider;
            }
            before += measurer.Advance(font, c, size);
        }
        return best;
    }

    // One more line of the name, in the label's units.
    private float NameLineHeight()
    {
        if (_decText is not { FontSize: > 0 } text) return 0;
        var measurer = World.FindService<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        measurer.GetLineMetrics(text.Font, text.FontSize, out _, out _, out float line);
        return line * text.LineSpacing;
    }

    // The plate's room left of the price when it shows the price alone (as much as on its right).
    private const float PriceOnlyEnd = 6;

    private float PriceWidth(RectTransform chip)
    {
        float w = 0;
        for (int i = 0; i < _priceRowCount; i++) w += _priceRows[i]?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        return w + 8 * Math.Max(0, _priceRowCount - 1) + MathF.Abs(chip.AnchoredPosition.X) + 12;
    }

    private void RefreshPrice()
    {
        if (!_priceShown) return;
        _priceRowCount = 0;
        foreach (var ui in _tradeAreaUiDatas)
        {
            if (_priceRowCount == _priceRows.Length) break;
            var row = ui.TradeAreaDatas;
            int k = _priceRowCount++;
            bool paid = row.Way is GetItemWay.Cash or GetItemWay.Ore;
            bool payout = _payout > 0 && row.Way == GetItemWay.Free;
            if (_priceIcons[k] is { } icon)
            {
                icon.SceneObject.SetActive(paid || payout);
                if (paid || payout) LoadImageTool.LoadImage(icon, row.Way == GetItemWay.Ore ? "Icon/3" : "Icon/1", false);
            }
            if (_priceValues[k] is { } value)
            {
                value.Text = payout ? PayoutText : paid ? UIFunc.ShiftNum(row.Count) : LanguageTool.GetLang(row.Way == GetItemWay.Video ? WordVideo : WordFree);
                SizeRow(k, paid || payout);
            }
        }
        for (int i = 0; i < _priceRows.Length; i++) _priceRows[i]?.SetActive(i < _priceRowCount);
    }

    // The room on a price row beside its amount: the icon's part on the left, and the ends.
    private const float RowIconRoom = 104, RowEnds = 32;

    // A price row as wide as its amount at full size (a word such as "Free" has no icon), so the
    // amount is never shrunk below the name's size.
    private void SizeRow(int k, bool icon)
    {
        if (_priceRows[k]?.GetComponent<RectTransform>() is not { } row || _priceValues[k] is not { } value || value.RectTransform is not { } text) return;
        float lead = icon ? RowIconRoom : RowEnds / 2;
        row.SizeDelta = new Vector2(lead + value.GetPreferredSize(0) + RowEnds / 2, row.SizeDelta.Y);
        text.SizeDelta = new Vector2(-lead - RowEnds / 2, text.SizeDelta.Y);
        text.AnchoredPosition = new Vector2((lead - RowEnds / 2) / 2, text.AnchoredPosition.Y);
    }

    // Only the amounts change while paying; the rows stay.
    private void RefreshPriceValues()
    {
        if (!_priceShown) return;
        bool resized = false;
        for (int i = 0; i < _priceRowCount && i < _tradeAreaUiDatas.Count; i++)
        {
            var row = _tradeAreaUiDatas[i].TradeAreaDatas;
            if (row.Way is not (GetItemWay.Cash or GetItemWay.Ore) || _priceValues[i] is not { } value) continue;
            string text = UIFunc.ShiftNum(row.Count);
            if (value.Text == text) continue;
            value.Text = text;
            SizeRow(i, true);
            resized = true;
        }
        if (resized) SizeLabel();
    }

    /// <summary>The label's opacity now (1, or <see cref="LabelAlphaOverPlayer"/> over the player).</summary>
    public float LabelAlpha => _labelGroup?.Alpha ?? 1f;

    protected override void OnDestroy()
    {
        Live.Remove(this);
        _language.Dispose();
        StopSounds();
    }

    // ---- standing on it ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isCanTrade || other.SceneObject.Layer != LayerTools.Player) return;
        _playerIn = true;
        _isCanShock = true;
        _timer = 0;
        _ring.SetFill(0);
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player)
        {
            _player = player;
            player.InTrade = true;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_isCanTrade || other.SceneObject.Layer != LayerTools.Player) return;
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is not { } owner) return;
        if (owner is Player p) _player = p;
        if (!_playerIn) return;
        if (owner is Player capturing && capturing.IsCapturing()) return;
        if (_isGet && owner.IsFull()) return;

        if (_timer <= _addCd)
        {
            // The fill sound runs while the ring fills; it is not restarted at every paying step.
            _ring.PlayFillSound();
            _timer += World.Time.FixedDeltaTime;
            _ring.SetFill(_timer / _addCd);
            if (_timer <= _addCd) return;
        }
        _ring.StopFillSound();

        if (_hasFree)
        {
            Success();
            return;
        }
        if (_hasVideo)
        {
            _playerIn = false;
            AskVideo();
            return;
        }
        PayStep();
    }

    private void AskVideo()
    {
        var ads = AdManager.Instance;
        if (ads == null)
        {
            Log.Error("no rewarded-video service: the pay spot's video cannot play");
            return;
        }
        int use = _use;
        var map = (_game?.SceneId ?? Global.Instance.CurrentSceneId).ToString(CultureInfo.InvariantCulture);
        ads.ShowRewardedAd(map, _adType, result =>
        {
            // The spot may have been recycled or set up for another purchase in between.
            if (use != _use || !_isInit || IsDestroyed) return;
            if (result == RewardedVideoResult.Success) Success();
            else if (result == RewardedVideoResult.Fail)
            {
                UIFunc.ShowSpecialTipOfWords(WordVideoFailed);
                VibrateManager.Instance.Vibration(VibrateVideoFailed);
            }
        });
    }

    /// <summary>One physics step of paying: each row takes at most its CostOne, never more than it owes or the wallet holds.</summary>
    private void PayStep()
    {
        var wallet = CurrencyModule.Instance;
        int owing = 0;
        bool canPay = false;
        foreach (var ui in _tradeAreaUiDatas)
        {
            var row = ui.TradeAreaDatas;
            ui.Cost = 0;
            if (row.Way is not (GetItemWay.Cash or GetItemWay.Ore)) continue;
            if (row.Count <= 0)
            {
                if (ui.Entity.IsAlive() && ui.Entity!.ActiveSelf) ui.Entity.SetActive(false);
                continue;
            }
            owing++;
            int held = wallet.GetCurrency((CurrencyType)(int)row.Way);
            ui.Cost = Math.Max(0, Math.Min(row.CostOne, Math.Min(row.Count, held)));
            if (ui.Cost > 0 && wallet.IsEnoughCurrency(row.Way, ui.Cost)) canPay = true;
        }
        if (owing == 0)
        {
            // Nothing is owed (every row was paid before): the purchase is complete.
            if (_tradeAreaUiDatas.Count > 0) Success();
            return;
        }
        if (!canPay)
        {
            StopPaySound();
            _ring.ShowNotEnough(true);
            if (_isCanShock)
            {
                VibrateManager.Instance.Vibration(VibrateNotEnough);
                _isCanShock = false;
            }
            return;
        }
        // The not-enough mark, once shown, stays for the rest of the stay even if cash arrives.
        if (_moneySpeed == -1) _moneySpeed = SoundVolumeModule.Instance.PlaySound(PaySound, SoundVolumeModule.SceneGroup, true, 0);
        bool allPaid = true;
        foreach (var ui in _tradeAreaUiDatas)
        {
            var row = ui.TradeAreaDatas;
            if (row.Way is not (GetItemWay.Cash or GetItemWay.Ore)) continue;
            if (ui.Cost > 0)
            {
                wallet.AddCurrency(row.Way, -ui.Cost, _costType);
                row.Count -= ui.Cost;
                ui.RefreshText();
                ui.RefreshUnlockData(_unlockData);
            }
            if (row.Count > 0) allPaid = false;
        }
        RefreshPriceValues();
        if (!allPaid) return;
        StopPaySound();
        Success();
    }

    private void Success()
    {
        var action = _actionScuess;
        var data = _unlockData;
        int use = _use;
        action?.Invoke(data);
        if (_needDestroy && use == _use && _isInit) Destroy();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isCanTrade || other.SceneObject.Layer != LayerTools.Player) return;
        _playerIn = false;
        _isCanShock = false;
        _ring.ShowNotEnough(false);
        _ring.SetFill(0);
        _timer = 0;
        _outTriggerAction?.Invoke();
        ReportPayments();
        // Saved only while the record is still the running map's: one left behind is empty.
        if (_unlockData?.LockData is { } record && ReferenceEquals(record, _game?.CurrentLockingData)) record.Save();
        StopSounds();
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Player player) player.InTrade = false;
    }

    /// <summary>Reports each amount paid since the last report once ("CashChanged"), for the pay spot of an unlock point.</summary>
    private void ReportPayments()
    {
        if (_unlockData == null) return;
        foreach (var init in _tradeAreaInitData)
        {
            TradeAreaData? shown = null;
            foreach (var ui in _tradeAreaUiDatas)
                if (ui.TradeAreaDatas.Way == init.Way) { shown = ui.TradeAreaDatas; break; }
            if (shown == null || init.Count <= shown.Count) continue;
            var wallet = CurrencyModule.Instance;
            AdManager.Instance?.SendCashChangeEvent(Global.Instance.CurrentSceneId, wallet.GetCurrency(CurrencyType.Cash),
                wallet.GetCurrency(CurrencyType.OreIngot), shown.Count - init.Count, (int)_costType, init.Way == GetItemWay.Cash ? 1 : 2);
            init.Count = shown.Count;
        }
    }

    /// <summary>Ends this use and returns the spot to the pool "TradeArea".</summary>
    public void Destroy()
    {
        _isCanTrade = false;
        _isInit = false;
        Live.Remove(this);
        _playerIn = false;
        _isCanShock = false;
        _ring.ShowNotEnough(false);
        ReportPayments();
        ClearRows();
        ShowPrice(false);
        if (_player != null) _player.InTrade = false;
        StopSounds();
        _actionScuess = null;
        _outTriggerAction = null;
        _unlockData = null;
        _use++;
        var pool = SimplePool.Instance.GetPool(PoolName);
        if (pool != null) pool.Recycle(SceneObject);
        else World.Destroy(SceneObject);
    }

    public void ChangeLanguge()
    {
        if (!_isInit) return;
        if (_decText != null) _decText.Text = LanguageTool.GetLang(_wordID);
        RefreshPrice();
        SizeLabel();
        foreach (var ui in _tradeAreaUiDatas)
        {
            if (ui.TradeAreaDatas.Way is not (GetItemWay.Video or GetItemWay.Free) || _payout > 0) continue;
            if (ui.Entity?.Transform.Find("CashText")?.SceneObject.GetComponent<Label>() is { } label)
                label.Text = LanguageTool.GetLang(ui.TradeAreaDatas.Way == GetItemWay.Video ? WordVideo : WordFree);
        }
    }

    // ---- parts ----

    private void StopPaySound()
    {
        if (_moneySpeed == -1) return;
        SoundVolumeModule.Instance.StopSound(_moneySpeed);
        _moneySpeed = -1;
    }

    private void StopSounds()
    {
        _ring.StopFillSound();
        StopPaySound();
    }
}
