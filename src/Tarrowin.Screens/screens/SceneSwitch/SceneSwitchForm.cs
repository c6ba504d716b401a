using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The map-switch screen ("SceneSwitchUI"): a short animation when the player walks into a
/// map's exit point; closing it, by itself or through "btn_skip", starts the switch to the
/// target map with the loading screen.
/// </summary>
public sealed class SceneSwitchForm : UGuiForm
{
    public const string FormName = ScreenNames.SceneSwitchUI;

    [FieldInfo("The skip button (found as the child \"btn_skip\" when not set).")]
    public GMButton? Skip;

    [FieldInfo("Seconds until the screen closes by itself without an animator (the animation's first clip plus 0.5 s with one).")]
    public float autoClose = 5f;

    private float _interval;

    [FieldInfo("The map switched to when the screen opens without a map id.")]
    public int sceneId = 2;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Skip ??= Transform.Find("btn_skip")?.SceneObject.GetComponent<GMButton>();
        if (Skip != null)
        {
            Skip.OnClick.RemoveAllListeners();
            Skip.OnClick.AddListener(() => Close(true));
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _interval = 0;
        sceneId = userData is int id ? id : sceneId;
        autoClose = 5f;
        if (SceneObject.GetComponent<Animator>() is { } animator && animator.FirstClipLength is float length and > 0)
            autoClose = length + 0.5f;
        GamePlayManager.Instance.FishGuideDone();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        _interval += elapseSeconds;
        if (autoClose <= _interval) Close(true);
    }

    /// <summary>The switch starts on every close but the one of the game shutting down, which must not load a map or store a new one.</summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (!isShutdown) ProcedureMain.Current?.GetGame()?.SwitchScene(sceneId, true);
    }
}

/// <summary>
/// The one-time cash gift of a newly reached map ("NewSceneUI"): taking it stores that the
/// map's gift is taken and hands the amount to the main screen, which pays it into the wallet.
/// The gift belongs to the map it was opened on: a map switch closes the form untaken (one of the
/// world's <see cref="Game.MapScreens"/>; it opens again on that map's next entry), so a gift is
/// never claimed under another map's id.
/// </summary>
public sealed class NewSceneForm : UGuiForm
{
    public const string FormName = ScreenNames.NewSceneUI;

    [FieldInfo("The button that takes the gift.")]
    public GMButton? btn_reward;

    [FieldInfo("The gift's amount.")]
    public Tarrowin.Engine.UI.Label? money;

    [FieldInfo("The map's picture.")]
    public Tarrowin.Engine.UI.Image? Icon;
    private int data;
    private int _sceneId;

    public int Gift => data;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (btn_reward != null)
        {
            btn_reward.OnClick.RemoveAllListeners();
            btn_reward.OnClick.AddListener(OnRewardClock);
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        data = userData is int gift ? gift : 0;
        _sceneId = Global.Instance.CurrentSceneId;
        if (money != null) money.Text = data.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var stage = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(Global.Instance.CurrentSceneId);
        if (Icon != null && stage != null && !string.IsNullOrEmpty(stage.Icon))
            LoadImageTool.LoadImage(Icon, "Icon/" + stage.Icon, true);
    }

    public void OnRewardClock()
    {
        NewMapGift.Take(_sceneId);
        Close(true);
    }
}

/// <summary>A form-based loading bar; nothing opens it, the loading screen of the first scene serves every load.</summary>
public sealed class ShiftSceneLoadingForm : UGuiForm
{
    [FieldInfo("The loading bar.")]
    public Tarrowin.Engine.UI.Slider? ProgressSlider;
    private Tarrowin.Engine.Tweens.Tween _tween;
    private Subscription _loaded = Subscription.None;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (ProgressSlider == null) return;
        ProgressSlider.Value = 0;
        _tween = Tarrowin.Engine.Tweens.Tween.To(() => ProgressSlider.Value, v => ProgressSlider.Value = v, 1f, 10f);
        if (!_loaded.IsActive) _loaded = GameEvents.LoadedResource.Subscribe(GameEntry.Event, OnLoaded);
    }

    private void OnLoaded()
    {
        _tween.Kill();
        if (ProgressSlider == null) { Close(true); return; }
        _tween = Tarrowin.Engine.Tweens.Tween.To(() => ProgressSlider.Value, v => ProgressSlider.Value = v, 1f, 0.5f).OnComplete(() => Close(true));
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        _tween.Kill();
        _loaded.Dispose();
        base.OnClose(isShutdown, userData);
    }
}
