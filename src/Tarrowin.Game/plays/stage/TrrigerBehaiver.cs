using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BrenvoSdk;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>Which activity pad: the stage show, sunbathing or the fireworks.</summary>
public enum TrrigerType
{
    SingerPlay = 0,
    SummerPlay = 1,
    FirePlay = 2,
}

public enum TrrigerState
{
    TS_Lock = 0,
    TS_FREE = 1,
    TS_VIDEO = 2,
    TS_Work = 3,
    TS_COUNTDOWN = 4,
    TS_COUNTDOWNSHOW = 5,
}

/// <summary>A pad's stored state: the countdown left is resumed once, when the pad next counts down.</summary>
public sealed class TrrigerData
{
    public TrrigerType Type;
    public TrrigerState State;
    public int Count;
    public float OfflineTimer;

    public string ToJson() =>
        "{\"Type\":" + JsonWrite.Int((int)Type) + ",\"State\":" + JsonWrite.Int((int)State) + ",\"Count\":" + JsonWrite.Int(Count)
        + ",\"OfflineTimer\":" + JsonWrite.Float(OfflineTimer) + "}";

    public static TrrigerData? FromJson(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            int state = JsonRead.Int(root, "State", (int)TrrigerState.TS_FREE);
            return new TrrigerData
            {
                Type = (TrrigerType)JsonRead.Int(root, "Type"),
                State = Enum.IsDefined((TrrigerState)state) ? (TrrigerState)state : TrrigerState.TS_FREE,
                Count = JsonRead.Int(root, "Count"),
                OfflineTimer = Math.Max(0, JsonRead.Float(root, "OfflineTimer")),
            };
        }
    }
}

/// <summary>
/// The activity pad of the stage show, sunbathing and the fireworks: the first start is free,
/// every later one needs a rewarded video, and after a play the pad cools down (hidden, then
/// with a countdown). The state is stored per map and pad type, so cooldowns survive a restart.
/// The owning play sets the success action and moves the pad into its working and cooldown states.
/// </summary>
public sealed class TrrigerBehaiver : Behaviour, IScreenPlaced
{
    [FieldInfo("Which play the pad starts: SingerPlay (stage), SummerPlay (sunbathing, by day) or FirePlay (fireworks, at night).")]
    public TrrigerType TrrigerType;

    [FieldInfo("Seconds of standing needed to start the play.")]
    public float TrrigerInterval = 1f;

    [NotSerialized] public Action? TrrigerEnterAction;
    [NotSerialized] public Action? TrrigerExitAction;
    [NotSerialized] public Action? TrrigerSuccessAction;
    [NotSerialized] public TrrigerData Data = new();

    private SceneObject? _root;
    private BoxCollider? _boxCollider;
    private Game? _game;
    private Scene? _scene;
    private Canvas? _tipsCanvas;
    private Image? _proImage;
    private Image? _notProImage;
    private Image? _Icon;
    private SceneObject? _VideoIcon;
    private SceneObject? _freeIcon;
    private SceneObject? _CDIcon;
    private Label? CDText;
    private bool _playerIn;
    private float _timer;
    private float upDataTimer;
    private float _interShowTime;
    private float _interShowAllTime;
    private float _videoAllTimer;
    private Label? _txtVideo;
    private Label? _txtFree;
    private Label? _txtDesc;
    private TBSpecialPlay? tBSpecialPlay;
    private int _soundId = -1;
    private int _sceneId;
    private Subscription _events = Subscription.None;

    public float CountdownLeft => _interShowTime;
    public bool RootShown => _root is { } r && r.ActiveSelf;

    public static string Key(int sceneId, TrrigerType type) => sceneId.ToString(CultureInfo.InvariantCulture) + "_Tarrowin.Trriger_" + type;

    private static int PlayRow(TrrigerType type) => type switch { TrrigerType.FirePlay => 5, TrrigerType.SummerPlay => 4, _ => 6 };

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
        _sceneId = _scene?.SceneId ?? Global.Instance.CurrentSceneId;
        var t = Transform;
        _root = t.Find("Root")?.SceneObject;
        _tipsCanvas = t.Find("Root/TipsCanvas")?.SceneObject.GetComponent<Canvas>();
        ScreenReadable.Mark(_tipsCanvas?.SceneObject, ReadableKind.Sign);
        _proImage = t.Find("Root/TipsCanvas/Normal/ProgressImage")?.SceneObject.GetComponent<Image>();
        _notProImage = t.Find("Root/TipsCanvas/Normal/NotEnoughImage")?.SceneObject.GetComponent<Image>();
        _Icon = t.Find("Root/TipsCanvas/Normal/Icon")?.SceneObject.GetComponent<Image>();
        _CDIcon = t.Find("Root/TipsCanvas/Normal/CD")?.SceneObject;
        CDText = t.Find("Root/TipsCanvas/Normal/CD/txt")?.SceneObject.GetComponent<Label>();
        _VideoIcon = t.Find("Root/TipsCanvas/Normal/Video")?.SceneObject;
        _txtVideo = t.Find("Root/TipsCanvas/Normal/Video/txt")?.SceneObject.GetComponent<Label>();
        _freeIcon = t.Find("Root/TipsCanvas/Normal/Free")?.SceneObject;
        _txtFree = t.Find("Root/TipsCanvas/Normal/Free/txt")?.SceneObject.GetComponent<Label>();
        _txtDesc = t.Find("Root/TipsCanvas/Normal/DecText")?.SceneObject.GetComponent<Label>();
        // A canvas of the world is drawn by the camera that shows the world, and is read through it
        // (the UI camera draws the screens alone: through it the sign's box would be elsewhere).
        if (_tipsCanvas != null && CameraManager.Instance.MainCamera is { } camera) _tipsCanvas.WorldCamera = camera;
        _boxCollider = GetComponent<BoxCollider>();

        TimerManager.Instance.AddDeltaTimer(0, 1, 1, () =>
        {
            if (_tipsCanvas != null && !_tipsCanvas.IsDestroyed && CameraManager.Instance.MainCamera is { } main)
                _tipsCanvas.Transform.Rotation = main.Transform.Rotation;
        });
        var events = GameEntry.Event;
        _events = Subscription.Of(
            GameEvents.DayAndNightSwitch.Subscribe(events, _ => EnterDayAndNight()),
            GameEvents.LangugeChange.Subscribe(events, UpdateTxt));
        SetFill(0);
        _notProImage?.SceneObject.SetActive(false);
        _playerIn = false;

        tBSpecialPlay = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(PlayRow(TrrigerType));
        if (tBSpecialPlay != null)
        {
            if (TrrigerType != TrrigerType.SingerPlay) _interShowAllTime = tBSpecialPlay.PointCoolDown;
            _videoAllTimer = tBSpecialPlay.CoolingTime;
            if (_Icon != null) LoadImageTool.LoadImage(_Icon, "Icon/" + tBSpecialPlay.Icon, false);
        }
        else Tarrowin.Engine.Diagnostics.Log.Error($"the pad {TrrigerType} has no SpecialPlay row {PlayRow(TrrigerType)}");
        DeserilizeItem();
        UpdateTxt();
    }

    protected override void OnDestroy()
    {
        _events.Dispose();
        StopSound();
    }

    protected override void OnDisable()
    {
        World.GetService<ScreenPlacementPass>().Leave(this);
        SerilizeItem();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SerilizeItem();
    }

    // ---- state ----

    public void SetState(TrrigerState trrigerState)
    {
        Data.State = trrigerState;
        RefreshState();
    }

    public bool CanPlay() => Data.State is TrrigerState.TS_FREE or TrrigerState.TS_VIDEO && _root != null && _root.ActiveSelf;

    public void SetRootShow(bool isShow)
    {
        bool day = DayAndNightController.Instance.IsDay;
        bool show;
        switch (TrrigerType)
        {
            case TrrigerType.FirePlay: show = isShow && !day; break;
            case TrrigerType.SummerPlay: show = isShow && day; break;
            case TrrigerType.SingerPlay: show = isShow; break;
            default: return;
        }
        _root?.SetActive(show);
        if (_boxCollider != null) _boxCollider.Enabled = show;
    }

    public void RefreshState()
    {
        upDataTimer = 0;
        switch (Data.State)
        {
            case TrrigerState.TS_FREE:
                _freeIcon?.SetActive(true);
                _VideoIcon?.SetActive(false);
                _CDIcon?.SetActive(false);
                SetRootShow(true);
                break;
            case TrrigerState.TS_VIDEO:
                _VideoIcon?.SetActive(true);
                _freeIcon?.SetActive(false);
                _CDIcon?.SetActive(false);
                SetRootShow(true);
                break;
            case TrrigerState.TS_COUNTDOWN:
                SetFill(0);
                _VideoIcon?.SetActive(false);
                _freeIcon?.SetActive(false);
                _CDIcon?.SetActive(true);
                SetRootShow(true);
                _interShowTime = TakeOfflineTimer(_videoAllTimer);
                ShowCountdown();
                break;
            case TrrigerState.TS_COUNTDOWNSHOW:
                SetRootShow(false);
                _interShowTime = TakeOfflineTimer(_interShowAllTime);
                ShowCountdown();
                break;
        }
    }

    private float TakeOfflineTimer(float full)
    {
        if (Data.OfflineTimer <= 0) return full;
        float left = Data.OfflineTimer;
        Data.OfflineTimer = 0;
        return left;
    }

    private void ShowCountdown()
    {
        if (CDText != null) CDText.Text = TimeUtils.FormatTime(_interShowTime);
    }

    protected override void Update()
    {
        if (Data.State is not (TrrigerState.TS_COUNTDOWN or TrrigerState.TS_COUNTDOWNSHOW)) return;
        upDataTimer += World.Time.DeltaTime;
        if (upDataTimer < 1f) return;
        upDataTimer = 0;
        _interShowTime -= 1f;
        if (Data.State == TrrigerState.TS_COUNTDOWN) ShowCountdown();
        if (_interShowTime > 0) return;
        SetState(Data.State == TrrigerState.TS_COUNTDOWNSHOW ? TrrigerState.TS_COUNTDOWN : TrrigerState.TS_VIDEO);
    }

    // ---- the sign on the screen ----

    private readonly PadSign _sign = new();

    /// <summary>Whether the sign shows on the screen (hidden while its pad is too far off screen).</summary>
    public bool SignShown => _tipsCanvas is { Enabled: true };

    /// <summary>The sign's canvas (for the look tests).</summary>
    public Canvas? Sign => _tipsCanvas;

    // The sign floats over the pad, where the player stands: it meets the placement rule like
    // every label over the world (whole on screen, off the main screen's widgets, the overlay's
    // arrows, the other labels and the player's figure), moved along the camera's plane.
    public int PlacementOrder => ScreenPlacementPass.PadOrder;

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    // Set down in the frame's placement pass, after the camera has moved.
    public void PlaceOnScreen()
    {
        if (_tipsCanvas == null || _root == null || !_root.ActiveInHierarchy) return;
        _sign.Place(_tipsCanvas, World);
    }

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_root);
        inputs.Add(_tipsCanvas?.Transform);
        inputs.Add(_tipsCanvas is { Enabled: true });
        inputs.Add(_sign.Measured);
    }

    // ---- standing on it ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (Data.State is not (TrrigerState.TS_FREE or TrrigerState.TS_VIDEO) || other.SceneObject.Layer != LayerTools.Player) return;
        _timer = 0;
        _playerIn = true;
        if (_soundId == -1) _soundId = SoundVolumeModule.Instance.PlaySound(TradeArea.FillSound, SoundVolumeModule.SceneGroup, true, 0);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_playerIn || Data.State is not (TrrigerState.TS_FREE or TrrigerState.TS_VIDEO) || other.SceneObject.Layer != LayerTools.Player) return;
        if (other.SceneObject.GetComponent<LinkRole>() is not { } link)
        {
            StopSound();
            return;
        }
        if (link.Owner is Player player && player.IsCapturing()) return;
        _timer += World.Time.FixedDeltaTime;
        SetFill(_timer / Math.Max(0.02f, TrrigerInterval));
        if (_timer <= TrrigerInterval) return;
        StopSound();
        _timer = 0;
        _playerIn = false;
        if (Data.State == TrrigerState.TS_FREE)
        {
            TrrigerSuccessAction?.Invoke();
            Data.State = TrrigerState.TS_Work;
            return;
        }
        if (AdManager.Instance is not { } ads) return;
        ads.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture), ADType.Stage, result =>
        {
            if (IsDestroyed) return;
            if (result == RewardedVideoResult.Success)
            {
                TrrigerSuccessAction?.Invoke();
                Data.State = TrrigerState.TS_Work;
            }
            else if (result == RewardedVideoResult.Fail)
            {
                UIFunc.ShowSpecialTipOfWords(TradeArea.WordVideoFailed);
                VibrateManager.Instance.Vibration(TradeArea.VibrateVideoFailed);
            }
        });
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer != LayerTools.Player) return;
        _playerIn = false;
        _notProImage?.SceneObject.SetActive(false);
        SetFill(0);
        StopSound();
    }

    // ---- events ----

    public void EnterDayAndNight()
    {
        bool day = DayAndNightController.Instance.IsDay;
        if (TrrigerType == TrrigerType.SummerPlay) SetRootShow(day);
        else if (TrrigerType == TrrigerType.FirePlay) SetRootShow(!day);
    }


    public void UpdateTxt()
    {
        if (_txtDesc != null && tBSpecialPlay != null) _txtDesc.Text = LanguageTool.GetLang(tBSpecialPlay.Name);
        if (_txtFree != null) _txtFree.Text = LanguageTool.GetLang(TradeArea.WordFree);
        if (_txtVideo != null) _txtVideo.Text = LanguageTool.GetLang(TradeArea.WordVideo);
    }

    // ---- storage ----

    internal void SerilizeItem()
    {
        Data.OfflineTimer = _interShowTime;
        Global.Instance.SetStringCache(Key(_sceneId, TrrigerType), Data.ToJson());
    }

    internal void DeserilizeItem()
    {
        var key = Key(_sceneId, TrrigerType);
        var text = Global.Instance.GetStringCache(key, "");
        TrrigerData? stored = string.IsNullOrEmpty(text) ? null : TrrigerData.FromJson(text);
        if (stored == null && !string.IsNullOrEmpty(text)) Global.KeepCorrupt(key, text, "a pad record");
        if (stored == null) Data = new TrrigerData { Type = TrrigerType, State = TrrigerState.TS_FREE, Count = 0, OfflineTimer = 0 };
        else
        {
            Data = stored;
            // A play that was running when the game stopped counts as finished.
            if (Data.State == TrrigerState.TS_Work)
            {
                Data.State = TrrigerState.TS_COUNTDOWNSHOW;
                Data.OfflineTimer = _interShowAllTime;
            }
        }
        RefreshState();
    }

    private void SetFill(float amount)
    {
        if (_proImage != null) _proImage.FillAmount = Math.Clamp(amount, 0f, 1f);
    }

    private void StopSound()
    {
        if (_soundId == -1) return;
        SoundVolumeModule.Instance.StopSound(_soundId);
        _soundId = -1;
    }
}
