using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Events;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;

namespace BrenvoGames;

/// <summary>
/// The guide overlay ("GuideUIForm"): the word bubble with the current guide text, the player's
/// guide line, small arrows over world points, and icon bubbles that follow objects and turn
/// into arrows at the screen's edge while their object is off screen. It decides nothing; the
/// guide director tells it what to show through game events.
/// </summary>
public sealed class GuideUIForm : UGuiForm, IScreenPlaced, ScreenOverlaps.IWordsTarget
{
    public const string FormName = ScreenNames.GuideUIForm;

    // It stands beside play: Escape goes on to the screens below.
    public override bool TakesEscape => false;

    public const int targetSignOffSetX = 50;
    public const int targetSignOffSetY = 100;
    public const float TipRadius = 50f;

    [FieldInfo("The word bubble; it carries the standard button.")]
    public SceneObject? WordEntity;

    [FieldInfo("The word bubble's text.")]
    public Label? WordText;

    public static GuideUIForm? Instance { get; private set; }

    private int _mineTipShowTimerId = -1;
    private int _stepTimerId = -1;
    private readonly List<int> _cleanArrowIds = [];
    private int _wordId = -1;
    private GMButton? _wordBtn;
    private Canvas? canvas;
    private Canvas? _pageCanvas;
    private EngineCamera? _camera;
    private RectTransform? rectTrans;
    private readonly Dictionary<int, ImageForTarget> iFTs = [];
    private readonly Dictionary<int, SimpleArrowForTargetPos> _simpleArrows = [];
    private readonly List<int> _idScratch = [];
    private SceneObject? _imageArrowTemplate;
    private SceneObject? _imageSignTemplate;
    private SceneObject? _arrowWithAnimatorTemplate;
    private RectTransform? _guideContent;
    private RectTransform? _indicationContent;
    private SceneObject? _content;
    private Game? _game;
    private Vector2 area;
    private Subscription _events = Subscription.None;

    public int WordId => _wordId;
    public bool WordButtonEnabled => _wordBtn is { Interactable: true };
    public IReadOnlyDictionary<int, ImageForTarget> Bubbles => iFTs;
    public IReadOnlyDictionary<int, SimpleArrowForTargetPos> SimpleArrows => _simpleArrows;
    public IReadOnlyList<int> CleanArrowIds => _cleanArrowIds;
    public RectTransform? GuideContent => _guideContent;
    public RectTransform? IndicationContent => _indicationContent;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _content = Transform.Find("Content")?.SceneObject;
        _indicationContent = Transform.Find("Content/IndicationContent")?.SceneObject.GetComponent<RectTransform>();
        _guideContent = Transform.Find("Content/GuideContent")?.SceneObject.GetComponent<RectTransform>();
        _imageArrowTemplate = Transform.Find("Content/IndicationContent/ImageArrow")?.SceneObject;
        _imageSignTemplate = Transform.Find("Content/IndicationContent/ImageSign")?.SceneObject;
        _arrowWithAnimatorTemplate = Transform.Find("Content/GuideContent/ArrowWithAnimator")?.SceneObject;
        _imageArrowTemplate?.SetActive(false);
        _imageSignTemplate?.SetActive(false);
        _arrowWithAnimatorTemplate?.SetActive(false);
        rectTrans = SceneObject.GetComponent<RectTransform>();
        _wordBtn = WordEntity?.GetComponent<GMButton>();
        _wordBtn?.OnClick.AddListener(OnWordClick);
        // The layers only hold what they show: the words, and each arrow and bubble on its own.
        ScreenReadable.Mark(SceneObject, ReadableKind.Unread);
        ScreenReadable.Mark(WordEntity, ReadableKind.Words);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Instance = this;
        ScreenOverlaps.WordsShownBy(this);
        // What stands at the opening is the director's to announce (or needs no words).
        _shownStep = Step;
        _staleFrames = 0;
        canvas = Transform.Parent?.Parent?.SceneObject.GetComponent<Canvas>() ?? SceneObject.GetComponent<Canvas>()?.RootCanvas;
        _camera = canvas?.WorldCamera;
        _game = ProcedureMain.Current?.GetGame();
        area = canvas?.Area ?? Vector2.Zero;
        _pageCanvas = SceneObject.GetComponent<Canvas>();
        _events.Dispose();
        _events = Listen(GameEntry.Event);
        WordEntity?.SetActive(false);
        _wordId = -1;
        SetWordButton(false);
        // The world's labels and the tips keep off the words while they show.
        ScreenPlacement.AddKeepOut(WordEntity?.GetComponent<RectTransform>());
        World.GetService<ScreenPlacementPass>().Join(this);
        _lastLook ??= new LastLook(this);
        World.GetService<ScreenPlacementPass>().Join(_lastLook);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        ClearBubblesAndArrows();
        CancelTimer(ref _mineTipShowTimerId);
        CancelTimer(ref _stepTimerId);
        _events.Dispose();
        ScreenPlacement.RemoveKeepOut(WordEntity?.GetComponent<RectTransform>());
        World.GetService<ScreenPlacementPass>().Leave(this);
        if (_lastLook != null) World.GetService<ScreenPlacementPass>().Leave(_lastLook);
        if (Instance == this)
        {
            Instance = null;
            ScreenOverlaps.WordsShownBy(null);
        }
        base.OnClose(isShutdown, userData);
    }

    // The screen listens while it is open.
    private Subscription Listen(EventComponent? events) => Subscription.Of(
        GameEvents.ShowInGuide.Subscribe(events, ShowTutorialStep),
        GameEvents.ShowGuide.Subscribe(events, OnShowGuide),
        GameEvents.ShowTaskeGuide.Subscribe(events, OnShowTaskGuide),
        GameEvents.ShowMineGuide.Subscribe(events, ShowMineStep),
        GameEvents.CreateBubble.Subscribe(events, OnCreateBubble),
        GameEvents.RemoveBubble.Subscribe(events, OnRemoveBubble),
        GameEvents.CreateArrow.Subscribe(events, OnCreateArrow),
        GameEvents.RemoveArrow.Subscribe(events, OnRemoveArrow),
        GameEvents.ChangeScene.Subscribe(events, _ => OnChangeScene()),
        GameEvents.LangugeChange.Subscribe(events, OnLangugeChange),
        GameEvents.RefreshCash.Subscribe(events, (_, _) => OnRefreshCash()),
        GameEvents.EnterMountainArea.Subscribe(events, OnEnterMountainArea),
        GameEvents.LeaveMountainArea.Subscribe(events, OnLeaveMountainArea),
        // The detective's cut-scene hides the overlay's content until the investigation starts.
        GameEvents.DetectiveComing.Subscribe(events, () => _content?.SetActive(false)),
        GameEvents.StartInvestigation.Subscribe(events, () => _content?.SetActive(true)));

    /// <summary>The Steer rows of the words while the guests eat (step 4) and while a hired cashier mans the register (step 6).</summary>
    public const int EatingRow = 10, CashierRow = 11;

    private static int Step => Global.Instance.GuideStape;
    private static GuideManager Director => GuideManager.Instance;
    private Scene? CurrentScene => _game?.GetScene();

    // ---- the tutorial and the mine guide ----

    // The step the words on screen belong to, and how many frames in a row the stored step has
    // differed from it. The director announces every step it sets, a frame later; a step set
    // otherwise (the debug unlock stores 10) takes the step's words away once it has stood for
    // two frames. Words of a hint (a task hint, a first-UFO hint) are not the step's and stay.
    private int _shownStep = int.MinValue;
    private int _staleFrames;
    private bool _wordsOfStep;

    private void FollowTheStep()
    {
        if (Step == _shownStep) { _staleFrames = 0; return; }
        if (++_staleFrames < 2) return;
        _staleFrames = 0;
        _shownStep = Step;
        CancelTimer(ref _stepTimerId);
        if (!_wordsOfStep) return;
        _wordsOfStep = false;
        SetWordButton(false);
        RemoveCleanArrows();
        CloseLineAndWordGuidance();
    }

    private void ShowTutorialStep()
    {
        _shownStep = Step;
        _wordsOfStep = true;
        // What an earlier step still had to show (step 6's words come a second late) is not this step's.
        CancelTimer(ref _stepTimerId);
        SetWordButton(false);
        CloseLineAndWordGuidance();
        switch (Step)
        {
            case GuideStapes.UnlockFirstTable:
            {
                var p = GuideManager.GetGuildPoint(1);
                LineAndWordGuidance(SteerWords(1), p);
                StartStepTimer(1.2f, () => CurrentScene?.StartAutoCameraFollowTranform(p, null, null, false, 2f, 0f));
                break;
            }
            case GuideStapes.TakeFood or GuideStapes.PutFood or GuideStapes.Cook:
                LineAndWordGuidance(SteerWords(Step + 1), GuideManager.GetGuildPoint(Step + 1));
                break;
            case GuideStapes.Eat:
                // The first dish is cooked; the guests eat and may want more, until one of them leaves.
                LineAndWordGuidance(SteerWords(EatingRow), GuideManager.GetGuildPoint(EatingRow));
                break;
            case GuideStapes.Clean:
                ShowDirtySeat();
                break;
            case GuideStapes.CollectCash:
                RemoveCleanArrows();
                StartStepTimer(1f, () =>
                {
                    var p = GuideManager.GetGuildPoint(6);
                    // A hired cashier takes the payment: the player is not sent behind the register.
                    SetWords(SteerWords(GuideWorld.CashierAtRegister() ? CashierRow : 6));
                    WordsTarget = p;
                    CurrentScene?.StartAutoCameraFollowTranform(p, null, null, false, 2f, 0f);
                    CurrentScene?.GetPlayer()?.StartLine(p);
                    ShowWayArrow(p, null);
                });
                break;
            case GuideStapes.TutorialDone:
                GameEvents.GuideCashing.Raise(this);
                CloseLineAndWordGuidance();
                break;
        }
    }

    // The seat to clean: the first dirty seat of the first unlocked table that has one. The map
    // is authored with one table during the tutorial, so this is the table the player served.
    private void ShowDirtySeat()
    {
        var scene = CurrentScene;
        if (scene == null) return;
        foreach (var building in scene.GetAllBuilding().Values)
        {
            if (building is not DiningTable table || !table.IsAlive() || GuideWorld.GetDirtySit(table) is not { } seat) continue;
            var p = GuideWorld.EatPosition(seat) + new Vector3(0, 0.4f, 0);
            LineAndWordGuidance(SteerWords(5), p, GuideWorld.CleanIcon);
            _cleanArrowIds.Add(Director.CreateArrow(p, true, null));
            return;
        }
    }

    private void ShowMineStep()
    {
        _shownStep = Step;
        _wordsOfStep = true;
        // An earlier step's words-timer is not this step's.
        CancelTimer(ref _mineTipShowTimerId);
        SetWordButton(false);
        CloseLineAndWordGuidance();
        switch (Step)
        {
            case GuideStapes.ClickTransfer:
                // The glowing transfer button keeps the cue; the words do not stand over the map
                // for as long as the player chooses to stay out of the mine.
                SetWords(SteerWords(24));
                HideWordsAfter(MineWordsSeconds, hideArrows: false);
                break;
            case GuideStapes.ReachStone:
            {
                SetWords(SteerWords(25));
                var player = CurrentScene?.GetPlayer();
                var root = player?.GetRoot();
                if (root != null && MountainSystem.Instance.GetNearMountain(root.Position) is { } stone)
                {
                    player!.StartLine(stone.Position);
                    _cleanArrowIds.Add(Director.CreateArrow(stone.Position + Vector3.UnitY, true, null));
                }
                break;
            }
            case GuideStapes.BreakStone: SetWords(SteerWords(26)); break;
            case GuideStapes.GatherOre:
                RemoveCleanArrows();
                RefreshOreCount();
                break;
            case GuideStapes.TransferBack:
                SetWords(SteerWords(28));
                HideWordsAfter(MineWordsSeconds, hideArrows: true);
                break;
            case GuideStapes.MineTip:
                CancelTimer(ref _mineTipShowTimerId);
                _guideContent?.SceneObject.SetActive(false);
                Director.ShowNextMineGuide(GuideStapes.MineTip);
                SetWords(-1);
                break;
            default:
                CloseLineAndWordGuidance();
                break;
        }
    }

    /// <summary>Seconds the words of mine steps 11 and 15 stay.</summary>
    public const float MineWordsSeconds = 10f;

    private void HideWordsAfter(float seconds, bool hideArrows)
    {
        CancelTimer(ref _mineTipShowTimerId);
        _mineTipShowTimerId = TimerManager.Instance.AddDeltaTimer(seconds, 1, seconds, () =>
        {
            _mineTipShowTimerId = -1;
            if (hideArrows) _guideContent?.SceneObject.SetActive(false);
            SetWords(-1);
        });
    }

    /// <summary>
    /// Mine step 14: "lead|N|tail" shown as lead, min(ore, N), "/", N, tail; once the wallet holds
    /// N ore the step moves on. A text that is not in that form is shown as it stands and the
    /// step waits for nothing it can count, so it is moved on at once.
    /// </summary>
    private void RefreshOreCount()
    {
        // The count is the step's own words, whatever took the bubble away since (a map switch,
        // a words timer): they are taken again from the step, not from what the bubble last held.
        _wordId = SteerWords(27);
        _wordsOfStep = true;
        _shownStep = Step;
        var text = LanguageTool.GetLang(_wordId);
        var parts = text.Split('|');
        if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var target))
        {
            Tarrowin.Engine.Diagnostics.Log.Error($"word {_wordId} of the ore count is not 'lead|N|tail': '{text}'");
            Director.ShowNextMineGuide(GuideStapes.GatherOre);
            SetWords(-1);
            return;
        }
        int ore = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
        if (ore < target)
        {
            WordEntity?.SetActive(true);
            if (WordText != null) WordText.Text = string.Concat(parts[0], Math.Min(ore, target).ToString(CultureInfo.InvariantCulture), "/", parts[1], parts[2]);
            return;
        }
        Director.ShowNextMineGuide(GuideStapes.GatherOre);
        SetWords(-1);
    }

    private void OnRefreshCash()
    {
        if (Step == GuideStapes.GatherOre) RefreshOreCount();
    }

    private void OnLangugeChange()
    {
        if (Step == GuideStapes.GatherOre) RefreshOreCount();
        else SetWords(_wordId);
    }

    // ---- the first-UFO hints and the task hints ----

    private void OnShowGuide(bool show, int? wordId, Vector3? target)
    {
        _wordsOfStep = false;
        SetWordButton(false);
        if (show && wordId is { } word && target is { } point) LineAndWordGuidance(word, point);
        else CloseLineAndWordGuidance();
    }

    private void OnShowTaskGuide(bool show)
    {
        _wordsOfStep = false;
        if (show)
        {
            SetWordButton(true);
            SetWords(Director.WordID);
            if (Director.TargetPos != Vector3.Zero) WordsTarget = Director.TargetPos;
        }
        else
        {
            SetWordButton(false);
            RemoveCleanArrows();
            CloseLineAndWordGuidance();
        }
    }

    private void OnWordClick()
    {
        var director = Director;
        director.SetPlayerLineTimer();
        director.SetTaskGuideTimer();
        switch (director.CurrentTaskGuideType)
        {
            case TaskGuideType.CleanTable:
                RemoveCleanArrows();
                foreach (var p in director.NeedClean) _cleanArrowIds.Add(director.CreateArrow(p + new Vector3(0, 0.4f, 0), true, null));
                // The small arrows are not kept on screen: off it, the edge arrow leads to the table.
                ShowWayArrow(director.TargetPos, GuideWorld.CleanIcon);
                break;
            case TaskGuideType.Mining:
                GameEvents.ShowTransferEffect.Raise(this, true);
                break;
            default:
                LineAndWordGuidance(director.WordID, director.TargetPos);
                break;
        }
    }

    // ---- words and line ----

    // Only a task hint's bubble takes presses; any other words let a press through to the
    // joystick below, so the player can walk while reading them.
    private void SetWordButton(bool enabled)
    {
        if (_wordBtn != null) _wordBtn.Interactable = enabled;
        if (WordEntity?.GetComponent<Image>() is { } image) image.RaycastTarget = enabled;
    }

    private static int SteerWords(int row) => GuideManager.Steer(row)?.SteerDesc ?? -1;

    /// <summary>The place the shown words name (the end of the guide line, the hinted task's place); none while no words show or they name no place.</summary>
    public Vector3? WordsTarget { get; private set; }

    /// <summary>Whether the words show now.</summary>
    public bool WordsShown => WordEntity is { } words && words.IsAlive() && words.ActiveInHierarchy;

    public void SetWords(int id)
    {
        _wordId = id;
        WordsTarget = null;
        if (id == -1)
        {
            WordEntity?.SetActive(false);
            return;
        }
        ShowWordBubble();
        if (WordText != null) WordText.Text = LanguageTool.GetLang(id);
    }

    private void LineAndWordGuidance(int id, Vector3 point, string? icon = null)
    {
        SetWords(id);
        WordsTarget = point;
        CurrentScene?.GetPlayer()?.StartLine(point);
        ShowWayArrow(point, icon);
    }

    private void CloseLineAndWordGuidance()
    {
        SetWords(-1);
        HideWayArrow();
        CurrentScene?.GetPlayer()?.EndLine();
        Director.ResetTaskState(false);
        Director.ClosePlayerLineTimer();
    }

    // ---- the way to the guided place ----

    private ImageForTarget? _way;
    private SceneObject? _wayTarget;

    /// <summary>The edge arrow towards the place the guide line leads to, while it is off screen (from the first frame on).</summary>
    public ImageForTarget? WayArrow => _way;

    /// <summary>The picture the way's edge arrow shows ("" for none).</summary>
    public string WayIcon { get; private set; } = "";

    // The edge arrow shows what waits at the place (see GuideWorld.PointerIcon), or the picture
    // the step names; with neither it is a plain pointer.
    private void ShowWayArrow(Vector3 point, string? icon)
    {
        if (_imageArrowTemplate == null || _imageSignTemplate == null || _indicationContent == null) return;
        if (!_wayTarget.IsAlive()) _wayTarget = new SceneObject("GuideWayTarget");
        _wayTarget!.Transform.Position = point;
        if (_way == null)
        {
            var arrow = Copy(_imageArrowTemplate, _indicationContent.Transform);
            var sign = Copy(_imageSignTemplate, _indicationContent.Transform);
            sign.SetActive(false);
            // On screen the line and the place itself show the way: no bubble then.
            _way = new ImageForTarget { arrow = arrow, targetSign = sign, posTrans = arrow.Transform.Find("pop"), HideCondition = static () => true };
        }
        icon ??= GuideWorld.PointerIcon(point) ?? "";
        WayIcon = icon;
        if (_way.arrow?.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is { } picture)
        {
            picture.SceneObject.SetActive(icon.Length > 0);
            if (icon.Length > 0) LoadImageTool.LoadImage(picture, icon, true);
        }
        _way.targetTrans = _wayTarget.Transform;
        PlaceWayArrow();
    }

    private void HideWayArrow()
    {
        _way?.Destroy();
        _way = null;
    }

    private void PlaceWayArrow()
    {
        var main = CameraManager.Instance.MainCamera;
        if (_way == null || main == null || !main.IsAlive() || rectTrans == null || canvas == null) return;
        _way.Place(main, _camera, rectTrans, canvas.Area, 0, GroundSigns(), claim: false);
    }

    private void RemoveCleanArrows()
    {
        foreach (var id in _cleanArrowIds) Director.DestroyArrow(id);
        _cleanArrowIds.Clear();
    }

    private void StartStepTimer(float seconds, Action action)
    {
        CancelTimer(ref _stepTimerId);
        _stepTimerId = TimerManager.Instance.AddDeltaTimer(seconds, 1, seconds, () =>
        {
            _stepTimerId = -1;
            action();
        });
    }

    private static void CancelTimer(ref int id)
    {
        if (id != -1) TimerManager.Instance.CancelTimer(id);
        id = -1;
    }

    // ---- bubbles and small arrows ----

    private void OnCreateBubble(int? bubbleId, Transform? target, string? icon, Func<bool>? hideCondition, float duration, Func<bool>? hideArrowCondition)
    {
        if (bubbleId is not { } id || _imageArrowTemplate == null || _imageSignTemplate == null || _indicationContent == null) return;
        if (iFTs.Remove(id, out var old)) old.Destroy();
        var arrow = Copy(_imageArrowTemplate, _indicationContent.Transform);
        var sign = Copy(_imageSignTemplate, _indicationContent.Transform);
        var bubble = new ImageForTarget
        {
            targetTrans = target,
            arrow = arrow,
            targetSign = sign,
            Duration = duration,
            posTrans = arrow.Transform.Find("pop"),
            HideCondition = hideCondition,
            HideArrowCondition = hideArrowCondition,
        };
        if (bubble.Duration > 0 && arrow.Transform.Find("red")?.SceneObject.GetComponent<Image>() is { } ring)
        {
            bubble._progress = ring;
            ring.FillAmount = 0;
        }
        if (icon is { Length: > 0 } picture)
        {
            if (arrow.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is { } a) LoadImageTool.LoadImage(a, picture, true);
            if (sign.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is { } s) LoadImageTool.LoadImage(s, picture, true);
        }
        iFTs[id] = bubble;
    }

    private void OnRemoveBubble(int? bubbleId)
    {
        if (bubbleId is { } id && iFTs.Remove(id, out var bubble)) bubble.Destroy();
    }

    private void OnCreateArrow(int? arrowId, bool isSimple, Vector3? at, Func<bool>? hideCondition)
    {
        // Plain target arrows (the simple flag false) are asked for by nothing; only small arrows are made.
        if (arrowId is not { } id || !isSimple || at is not { } point) return;
        if (_arrowWithAnimatorTemplate == null || _guideContent == null) return;
        if (_simpleArrows.Remove(id, out var old)) old.Destroy();
        var go = Copy(_arrowWithAnimatorTemplate, _guideContent.Transform);
        _simpleArrows[id] = new SimpleArrowForTargetPos(point, go.GetComponent<RectTransform>(), canvas?.SceneObject.GetComponent<RectTransform>(), _camera);
    }

    private void OnRemoveArrow(int? arrowId)
    {
        if (arrowId is { } id && _simpleArrows.Remove(id, out var arrow)) arrow.Destroy();
    }

    // A step's words belong to the map they were announced on: the director announces again what
    // the next map's step needs (the mine guide on its load), and the tutorial has no words there.
    private void OnChangeScene()
    {
        // A detective's cut-scene cut short by the switch never starts its investigation.
        _content?.SetActive(true);
        ClearBubblesAndArrows();
        _inMine = false;
        if (!_wordsOfStep) return;
        _wordsOfStep = false;
        SetWordButton(false);
        RemoveCleanArrows();
        CloseLineAndWordGuidance();
    }

    private void ClearBubblesAndArrows()
    {
        HideWayArrow();
        foreach (var b in iFTs.Values) b.Destroy();
        iFTs.Clear();
        foreach (var a in _simpleArrows.Values) a.Destroy();
        _simpleArrows.Clear();
    }

    private void OnEnterMountainArea()
    {
        _inMine = true;
        _indicationContent?.SceneObject.SetActive(false);
        _guideContent?.SceneObject.SetActive(Director.IsMineGuide);
        ShowWordBubble();
    }

    private void OnLeaveMountainArea()
    {
        _inMine = false;
        _indicationContent?.SceneObject.SetActive(true);
        _guideContent?.SceneObject.SetActive(true);
        ShowWordBubble();
    }

    // In the mine only the mine guide speaks: the restaurant's words (a tutorial step, a task
    // hint) wait, kept, until the player is back.
    private bool _inMine;

    public bool WordsHiddenInMine => _inMine && _wordId != -1 && !(_wordsOfStep && Step is >= GuideStapes.MineStart and <= GuideStapes.MineDone);

    private void ShowWordBubble() => WordEntity?.SetActive(_wordId != -1 && !WordsHiddenInMine);

    private static SceneObject Copy(SceneObject template, Transform parent)
    {
        var go = template.World.Instantiate(template, parent);
        go.SetActive(true);
        ScreenReadable.Mark(go, ReadableKind.Pointer);
        return go;
    }

    // ---- per frame ----

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (canvas == null || CurrentScene?.GetPlayer() == null) return;
        FollowTheStep();
        if (_pageCanvas != null) _pageCanvas.Enabled = !GamePlayManager.Instance.IsPlaying;
    }

    public int PlacementOrder => ScreenPlacementPass.OverlayOrder;

    // After the camera has moved (the frame's placement pass), first of all that follows the world:
    // the bubbles, their edge arrows and the small arrows.
    public void PlaceOnScreen()
    {
        if (canvas == null || CurrentScene?.GetPlayer() == null || _pageCanvas is { Enabled: false }) return;
        var main = CameraManager.Instance.MainCamera;
        if (main == null || !main.IsAlive() || rectTrans == null) return;
        area = canvas.Area;
        float elapsed = World.Time.DeltaTime;
        var ground = GroundSigns();
        PlaceWords(ground, ScreenPlacement.ClaimedNow(World));
        foreach (var bubble in iFTs.Values)
            bubble.Place(main, _camera, rectTrans, area, elapsed, ground);
        if (_way != null)
        {
            // A place that has a bubble of its own is pointed at by the bubble's edge arrow.
            if (HasBubbleAt(_way)) _way.arrow?.SetActive(false);
            else _way.Place(main, _camera, rectTrans, area, elapsed, ground);
        }
        var canvasRect = canvas.SceneObject.GetComponent<RectTransform>();
        foreach (var arrow in _simpleArrows.Values)
            arrow.Place(main, canvasRect);
    }

    private LastLook? _lastLook;

    private Rect[] _ground = new Rect[16];

    // What lies on the ground for the player to read, which the bubbles and edge arrows keep off:
    // the prices of the pay spots and the signs of the simple pads.
    private ReadOnlySpan<Rect> GroundSigns() => GroundSigns(TradeArea.PriceBoxes(World));

    private ReadOnlySpan<Rect> GroundSigns(ReadOnlySpan<Rect> prices)
    {
        var pads = SimpleTradeArea.SignBoxes(World);
        int n = prices.Length + pads.Length;
        if (_ground.Length < n) _ground = new Rect[n * 2];
        prices.CopyTo(_ground);
        pads.CopyTo(_ground.AsSpan(prices.Length));
        return _ground.AsSpan(0, n);
    }

    // After everything of the frame is set down: an edge arrow that a price or a widget came under
    // (a pay spot or a button shown or moved after the arrows took their places) is not drawn this frame.
    private sealed class LastLook(GuideUIForm form) : IScreenPlaced
    {
        public int PlacementOrder => ScreenPlacementPass.GroundLabelOrder + 10;

        public void PlaceOnScreen()
        {
            var prices = TradeArea.PriceBoxes(form.World, again: true);
            ScreenPlacement.GatherAgain();
            var widgets = ScreenPlacement.KeepOutRects(form.World);
            // A price or a widget shown after the words took their place: they move off it, and off
            // the labels set down since, which kept off where the words stood.
            var ground = form.GroundSigns(prices);
            if (form.WordsOver(ground) || form.WordsOver(HUDManager.Instance.LabelBoxes) || form.WordsOver(widgets)) form.PlaceWords(ground, ScreenPlacement.LastClaimed(form.World));
            foreach (var bubble in form.iFTs.Values) HideOverPrice(bubble, prices, widgets);
            if (form._way != null) HideOverPrice(form._way, prices, widgets);
        }

        // It reads only what the pass itself writes down.
        public void AddInputs(PlacementInputs inputs) { }

        private static void HideOverPrice(ImageForTarget bubble, ReadOnlySpan<Rect> prices, ReadOnlySpan<Rect> widgets)
        {
            if (bubble.arrow is not { } arrow || !arrow.IsAlive() || !arrow.ActiveSelf || arrow.RectTransform is not { } rect) return;
            if (!ScreenOverlaps.DrawnBounds(rect, out var drawn)) return;
            if (ScreenOverlaps.CoversAny(drawn, prices) || ScreenOverlaps.CoversAny(drawn, widgets)) arrow.SetActive(false);
        }
    }

    /// <summary>How near (metres) a bubble's object stands to the guided place to point the way itself.</summary>
    public const float BubbleReach = 2f;

    private bool HasBubbleAt(ImageForTarget way)
    {
        if (way.targetTrans is not { } target || !target.IsAlive()) return false;
        var at = target.Position;
        foreach (var bubble in iFTs.Values)
            if (bubble.targetTrans is { } t && t.IsAlive() && bubble.arrow.IsAlive() && !(bubble.HideArrowCondition?.Invoke() ?? false)
                && Vector3.DistanceSquared(t.Position, at) <= BubbleReach * BubbleReach) return true;
        return false;
    }

    // ---- the words clear of what they name ----

    private Vector2? _wordsHome;

    /// <summary>The screen box of the place the words name, while they show and name one in front of the camera.</summary>
    public bool TryWordsTargetBox(out Rect box)
    {
        box = default;
        var main = CameraManager.Instance.MainCamera;
        return WordsTarget is { } point && WordsShown && main != null && main.IsAlive()
            && ScreenOverlaps.BoxAround(main, point, ScreenOverlaps.TargetWidth, ScreenOverlaps.TargetHeight, out box);
    }

    // The words stand at the top of the play area. Where that would lie over the place they name,
    // a widget, a price or a pad's sign on the ground, a label over a station or the menu board, they
    // go the shortest way up or down that clears all of them and where the thumb rests. With no such
    // place they take the one that lies over the fewest, but never over the place they name or a
    // widget while any place clears those two: a price, a label or the board is covered before them.
    private void PlaceWords(ReadOnlySpan<Rect> prices, ReadOnlySpan<Rect> alsoAvoid)
    {
        if (WordEntity?.GetComponent<RectTransform>() is not { } rect) return;
        _wordsHome ??= rect.AnchoredPosition;
        var home = _wordsHome.Value;
        if (!WordsShown)
        {
            if (Vector2.DistanceSquared(rect.AnchoredPosition, home) > 0.01f) rect.AnchoredPosition = home;
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var now = ScreenPlacement.Bounds(corners);
        if (now.Width <= 0 || rect.Rect.Height <= 0) return;
        float perUnit = now.Height / rect.Rect.Height;
        var atHome = new Rect(now.X, now.Y + (home.Y - rect.AnchoredPosition.Y) * perUnit, now.Width, now.Height);
        var screen = ScreenPlacement.ScreenOf(World);
        var keepOuts = ScreenPlacement.KeepOutRects(World);
        var labels = HUDManager.Instance.LabelBoxes;
        int n = 0;
        void Avoid(Rect r, int weight)
        {
            if (r.Width <= 0 || r.Height <= 0) return;
            if (n == _wordsAvoid.Length)
            {
                Array.Resize(ref _wordsAvoid, n * 2);
                Array.Resize(ref _wordsAvoidWeight, n * 2);
            }
            _wordsAvoidWeight[n] = weight;
            _wordsAvoid[n++] = r;
        }
        if (TryWordsTargetBox(out var target)) Avoid(target, NeverCoveredWeight);
        foreach (var r in prices) Avoid(r, 1);
        foreach (var r in labels) Avoid(r, 1);
        foreach (var r in alsoAvoid) Avoid(r, 1);
        foreach (var k in keepOuts)
            if (k != now) Avoid(k, NeverCoveredWeight);
        var place = home + new Vector2(0, WordsMove(atHome, screen, ScreenPlacement.Margin(screen), JoystickForm.ThumbRest(screen),
            _wordsAvoid.AsSpan(0, n), _wordsAvoidWeight.AsSpan(0, n)) / perUnit);
        if (Vector2.DistanceSquared(rect.AnchoredPosition, place) <= 0.01f) return;
        rect.AnchoredPosition = place;
        // The keep-out rectangles were gathered above with the words where they stood: what is
        // placed after them keeps off their new place.
        ScreenPlacement.GatherAgain();
    }

    private Rect[] _wordsAvoid = new Rect[16];
    private int[] _wordsAvoidWeight = new int[16];

    /// <summary>What lying over the place the words name, or over a widget, weighs against lying over anything else.</summary>
    public const int NeverCoveredWeight = 1000;

    /// <summary>
    /// How far (screen pixels, y down) the words' box at home moves up or down: not at all where
    /// home is clear, else to the nearest of the places just below or just above each thing in the
    /// way that clears them all; where none does, to the one whose covered things weigh least.
    /// </summary>
    public static float WordsMove(Rect atHome, Vector2 screen, float gap, Rect rest, ReadOnlySpan<Rect> avoid, ReadOnlySpan<int> weight)
    {
        float best = 0;
        int bestCost = WordsCost(atHome, 0, screen, rest, avoid, weight);
        if (bestCost > 0)
            foreach (var r in avoid)
                foreach (float dy in (ReadOnlySpan<float>)[r.YMin - gap - atHome.YMax, r.YMax + gap - atHome.YMin])
                {
                    int cost = WordsCost(atHome, dy, screen, rest, avoid, weight);
                    if (cost < bestCost || cost == bestCost && MathF.Abs(dy) < MathF.Abs(best))
                    {
                        best = dy;
                        bestCost = cost;
                    }
                }
        return best;
    }

    // What the words would lie over with their box moved by dy, weighed; off the screen or where
    // the thumb rests they may not go at all.
    private static int WordsCost(Rect atHome, float dy, Vector2 screen, Rect rest, ReadOnlySpan<Rect> avoid, ReadOnlySpan<int> weight)
    {
        var box = new Rect(atHome.X, atHome.Y + dy, atHome.Width, atHome.Height);
        if (box.YMin < 0 || box.YMax > screen.Y || box.Intersect(rest).Width > 0) return int.MaxValue;
        int n = 0;
        for (int i = 0; i < avoid.Length; i++)
            if (box.Intersect(avoid[i]).Width > 0) n += weight[i];
        return n;
    }

    /// <summary>Whether the words, where they stand now, lie over one of <paramref name="others"/>.</summary>
    private bool WordsOver(ReadOnlySpan<Rect> others)
    {
        if (!WordsShown || WordEntity?.GetComponent<RectTransform>() is not { } rect) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var box = ScreenPlacement.Bounds(corners);
        // The words are a keep-out rectangle themselves.
        foreach (var r in others)
            if (r != box && box.Intersect(r).Width > 0) return true;
        return false;
    }

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(WordsTarget is { } wt ? wt : new Vector3(float.NaN));
        inputs.Add(WordEntity?.RectTransform);
        inputs.Add(canvas?.SceneObject);
        inputs.Add(canvas?.SceneObject.RectTransform);
        inputs.Add(_pageCanvas is { Enabled: true });
        inputs.Add(CurrentScene?.GetPlayer() != null);
        inputs.Add(CameraManager.Instance.MainCamera?.SceneObject);
        inputs.Add(rectTrans);
        inputs.Add(iFTs.Count);
        foreach (var bubble in iFTs.Values) bubble.AddInputs(inputs);
        if (_way != null) _way.AddInputs(inputs);
        else inputs.Add(-1L);
        inputs.Add(_simpleArrows.Count);
        foreach (var arrow in _simpleArrows.Values) arrow.AddInputs(inputs);
    }

    // ---- the edge placement ----

    /// <summary>
    /// Clamps an edge arrow's point (origin at the bottom left of the canvas) into the
    /// allowed rectangle and turns the arrow's tip towards the border it sits on.
    /// </summary>
    public static Vector2 ClampToEdge(Vector2 point, Vector2 area, Vector2 arrowSize, ref Vector2 tip)
    {
        float minX = arrowSize.X / 2 + targetSignOffSetX, maxX = area.X - arrowSize.X / 2 - targetSignOffSetX;
        float minY = arrowSize.Y / 2 + targetSignOffSetY, maxY = area.Y - arrowSize.Y / 2 - targetSignOffSetY;
        // A canvas smaller than the insets keeps the arrow in its middle rather than inverting the range.
        if (maxX < minX) minX = maxX = area.X / 2;
        if (maxY < minY) minY = maxY = area.Y / 2;
        var clamped = new Vector2(Math.Clamp(point.X, minX, maxX), Math.Clamp(point.Y, minY, maxY));
        bool left = clamped.X <= minX, right = clamped.X >= maxX, down = clamped.Y <= minY, up = clamped.Y >= maxY;
        if (left || right)
            tip = new Vector2(left ? -TipRadius : TipRadius, down ? -TipRadius : up ? TipRadius : 0.5f);
        else if (down || up)
            tip = new Vector2(0.5f, down ? -TipRadius : TipRadius);
        return clamped;
    }

    /// <summary>
    /// The band of the screen (pixels, y up) an edge arrow clamped to <paramref name="clamped"/>
    /// (canvas units from the bottom left) may slide along to clear what it would cover: its own
    /// border, up and down a side or across the top or the bottom, so it never leaves the edge.
    /// </summary>
    public static Rect EdgeBand(Vector2 clamped, Vector2 area, Vector2 arrowSize, Vector2 screen)
    {
        float minX = arrowSize.X / 2 + targetSignOffSetX, maxX = area.X - arrowSize.X / 2 - targetSignOffSetX;
        float minY = arrowSize.Y / 2 + targetSignOffSetY, maxY = area.Y - arrowSize.Y / 2 - targetSignOffSetY;
        var k = new Vector2(screen.X / MathF.Max(1, area.X), screen.Y / MathF.Max(1, area.Y));
        var at = clamped * k;
        const float Slack = 1f;
        bool side = clamped.X <= minX + 0.01f || clamped.X >= maxX - 0.01f;
        bool topOrBottom = clamped.Y <= minY + 0.01f || clamped.Y >= maxY - 0.01f;
        if (side) return new Rect(at.X - Slack, 0, 2 * Slack, screen.Y);
        if (topOrBottom) return new Rect(0, at.Y - Slack, screen.X, 2 * Slack);
        return new Rect(0, 0, screen.X, screen.Y);
    }

    /// <summary>
    /// The point an off-screen target's edge arrow heads for, origin at the canvas's bottom
    /// left. A target behind the camera comes back from the projection mirrored through the
    /// screen's centre: it is mirrored back, and because such a point can fall inside the
    /// screen it is pushed out along its direction from the centre, so that the arrow always
    /// sits on the border and never in the middle (straight behind counts as below).
    /// </summary>
    public static Vector2 EdgePoint(Vector2 localFromCentre, bool behind, Vector2 area)
    {
        var p = localFromCentre;
        if (behind)
        {
            p = -p;
            var half = area / 2;
            float ax = MathF.Abs(p.X) / MathF.Max(half.X, 1e-3f), ay = MathF.Abs(p.Y) / MathF.Max(half.Y, 1e-3f);
            float reach = MathF.Max(ax, ay);
            if (reach < 1e-4f) p = new Vector2(0, -half.Y * 2);
            else if (reach < 1) p *= 2 / reach;
        }
        return p + area / 2;
    }
}

/// <summary>An icon bubble over an object of the world, and its arrow at the screen's edge while the object is off screen.</summary>
public sealed class ImageForTarget
{
    public Transform? targetTrans;
    public Func<bool>? HideArrowCondition;
    public Func<bool>? HideCondition;
    public SceneObject? arrow;
    public SceneObject? targetSign;
    public Transform? posTrans;
    public float Duration;
    private float _timer;
    public Image? _progress;

    public float Timer => _timer;

    /// <summary>
    /// Places the sign or the edge arrow for this frame. With <paramref name="claim"/> false (a
    /// placement outside the overlay's update, at the moment the bubble is made) it takes no place
    /// among the others, so the update of the same frame does not find it in its own way.
    /// </summary>
    public void Place(EngineCamera main, EngineCamera? uiCamera, RectTransform form, Vector2 area, float elapseSeconds, ReadOnlySpan<Rect> ground, bool claim = true)
    {
        if (arrow == null || !arrow.IsAlive() || targetTrans == null || !targetTrans.IsAlive()) return;
        var position = targetTrans.Position;
        bool onScreen = UiCoordinates.IsOnScreen(main, position);
        bool hideArrow = HideArrowCondition?.Invoke() ?? false;
        arrow.SetActive(!onScreen && !hideArrow);
        var screen = UiCoordinates.WorldToScreenPoint(main, position);
        if (onScreen)
        {
            bool hide = HideCondition?.Invoke() ?? false;
            targetSign?.SetActive(!hide);
            if (!hide && targetSign?.GetComponent<RectTransform>() is { } signRect
                && UiCoordinates.ScreenPointToLocalPointInRectangle(form, new Vector2(screen.X, screen.Y), uiCamera, out var local))
            {
                // A bubble is small: it may go a few of its sizes to clear the counters, the buttons,
                // the prices and the other arrows it would cover, and is not drawn where it cannot.
                // It claims its place, so the world's labels move off it.
                var moved = ScreenPlacement.KeepAt(signRect, new Vector3(local, 0), new Vector2(screen.X, screen.Y), ground, amongOthers: claim, reach: 4f,
                    clearOrNothing: true);
                if (float.IsNaN(moved.X)) targetSign!.SetActive(false);
            }
        }
        else
        {
            targetSign?.SetActive(false);
            bool behind = Vector3.Dot(position - main.Transform.Position, main.Transform.Forward) <= 0;
            if (arrow.GetComponent<RectTransform>() is { } arrowRect
                && UiCoordinates.ScreenPointToLocalPointInRectangle(form, new Vector2(screen.X, screen.Y), uiCamera, out var local))
            {
                var tipRect = posTrans?.SceneObject.GetComponent<RectTransform>();
                var tip = tipRect?.AnchoredPosition ?? Vector2.Zero;
                var edge = GuideUIForm.EdgePoint(local, behind, area);
                var clamped = GuideUIForm.ClampToEdge(edge, area, arrowRect.Rect.Size, ref tip);
                // The tip points out across the border the arrow sits on (or its corner). Off the
                // counters, the buttons, the prices on the ground and the other arrows and bubbles
                // (tip and all), sliding along its edge and claiming its place so the world's labels
                // move off it; where its edge has no clear place it is not drawn. Written only when
                // the place changes.
                if (tipRect != null && Vector2.DistanceSquared(tip, tipRect.AnchoredPosition) > 0.01f) tipRect.AnchoredPosition = tip;
                float pad = tipRect != null ? MathF.Max(0, GuideUIForm.TipRadius + tipRect.Rect.Width / 2 - arrowRect.Rect.Width / 2) : 0;
                var moved = ScreenPlacement.KeepAt(arrowRect, new Vector3(clamped, 0), null, ground, amongOthers: claim,
                    along: GuideUIForm.EdgeBand(clamped, area, arrowRect.Rect.Size, ScreenPlacement.ScreenOf(arrowRect.World)), pad: pad, clearOrNothing: true);
                if (float.IsNaN(moved.X)) arrow.SetActive(false);
            }
        }
        if (Duration > 0 && _progress != null)
        {
            _timer = MathF.Min(_timer + elapseSeconds, Duration);
            _progress.FillAmount = _timer / Duration;
        }
    }

    /// <summary>What <see cref="Place"/> reads and sets (see <see cref="ScreenPlacementPass"/>).</summary>
    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(arrow);
        inputs.Add(targetTrans);
        inputs.Add(HideArrowCondition?.Invoke() ?? false);
        inputs.Add(HideCondition?.Invoke() ?? false);
        inputs.Add(targetSign);
        inputs.Add(targetSign?.RectTransform);
        inputs.Add(arrow?.RectTransform);
        inputs.Add(posTrans?.SceneObject.RectTransform);
        // A ring filling with time changes every frame until it is full.
        if (Duration > 0 && _progress != null && _timer < Duration && arrow.IsAlive()) inputs.AddFrame(arrow!.World);
    }

    public void Destroy()
    {
        targetTrans = null;
        HideArrowCondition = null;
        HideCondition = null;
        _timer = 0;
        if (arrow != null && arrow.IsAlive()) arrow.World.Destroy(arrow);
        if (targetSign != null && targetSign.IsAlive()) targetSign.World.Destroy(targetSign);
        arrow = null;
        targetSign = null;
    }
}

/// <summary>A small animated arrow over a point of the world; it is not kept on screen.</summary>
public sealed class SimpleArrowForTargetPos(Vector3 targetPos, RectTransform? arrowRect, RectTransform? content, EngineCamera? uiCamera)
{
    private readonly Vector3 _targetPos = targetPos;
    private readonly RectTransform? _arrowRect = arrowRect;
    private readonly RectTransform? _content = content;
    private readonly EngineCamera? _uiCamera = uiCamera;

    public Vector3 TargetPos => _targetPos;
    public RectTransform? ArrowRect => _arrowRect;

    public void Place(EngineCamera main, RectTransform? canvasRect)
    {
        var content = _content ?? canvasRect;
        if (_arrowRect == null || !_arrowRect.IsAlive() || content == null) return;
        var screen = UiCoordinates.WorldToScreenPoint(main, _targetPos);
        if (UiCoordinates.ScreenPointToLocalPointInRectangle(content, new Vector2(screen.X, screen.Y), _uiCamera, out var local))
            _arrowRect.AnchoredPosition = local;
        // It stands over its point and claims its place (with room for its bob and pulse), so
        // the world's labels placed after it keep off it.
        if (screen.Z > 0 && ScreenOverlaps.DrawnBounds(_arrowRect, out var drawn))
        {
            var grow = drawn.Size * BobShare;
            ScreenPlacement.Claim(_arrowRect.World, new Rect(drawn.X - grow.X, drawn.Y - grow.Y, drawn.Width + 2 * grow.X, drawn.Height + 2 * grow.Y));
        }
    }

    /// <summary>How far its animation takes a small arrow beyond the box it has at one moment, as a share of that box on each side.</summary>
    public const float BobShare = 0.2f;

    /// <summary>What <see cref="Place"/> reads and sets (see <see cref="ScreenPlacementPass"/>).</summary>
    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_arrowRect);
        inputs.Add(_content);
    }

    public void Destroy()
    {
        if (_arrowRect != null && _arrowRect.IsAlive()) _arrowRect.World.Destroy(_arrowRect.SceneObject);
    }
}
