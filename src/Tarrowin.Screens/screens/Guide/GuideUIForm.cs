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
public sealed partial class GuideUIForm : UGuiForm, IScreenPlaced, ScreenOverlaps.IWordsTarget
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

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (canvas == null || CurrentScene?.GetPlayer() == null) return;
        FollowTheStep();
        if (_pageCanvas != null) _pageCanvas.Enabled = !GamePlayManager.Instance.IsPlaying;
    }
}
