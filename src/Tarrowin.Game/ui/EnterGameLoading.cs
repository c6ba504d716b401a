using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace BrenvoGames;

/// <summary>
/// The loading screen of the first scene: a bar that runs towards full for 10 s each time the
/// object is shown, then fills up in 1 s and hides itself once the map has loaded.
/// </summary>
public sealed class EnterGameLoading : Behaviour
{
    [FieldInfo("The bar: a filled image whose fill runs from 0 to 1.")]
    public Image? ProgressSlider;

    [FieldInfo("Shows the percentage of the bar.")]
    public Label? ProgressText;

    [FieldInfo("The age rating notice, shown only for Chinese.")]
    public SceneObject? ShiLing;

    [FieldInfo("The healthy-play notice, shown only for Chinese.")]
    public SceneObject? JianKang;

    [FieldInfo("The logo shown when the language is Chinese.")]
    public SceneObject? LogoChinese;

    [FieldInfo("The logo shown for every other language.")]
    public SceneObject? LogoEnglish;

    [FieldInfo("The \"loading\" caption shown when the language is Chinese.")]
    public SceneObject? LoadingChinese;

    [FieldInfo("The \"loading\" caption shown for every other language.")]
    public SceneObject? LoadingEnglish;

    private Tween _tweener;
    private bool _isFirst;
    private Subscription _events = Subscription.None;

    protected override void OnEnable()
    {
        _tweener.Kill();
        SetProgress(0);
        _tweener = Tween.To(() => ProgressSlider?.FillAmount ?? 0f, SetProgress, 1f, 10f);
    }

    // Subscribed when the object is made, before its first frame: a map that loads within the
    // first frames sends its notice before any delayed subscription, and the screen would
    // then cover the game for good. Only the language layout waits the 0.1 s.
    protected override void Awake() => Subscribe();

    protected override void Start()
    {
        Subscribe(); // the event component may have been made after this object
        StartTask(RegisterLater());
        _isFirst = true;
        AdManager.Instance?.SendGameStep((int)GameStep.GS_LOADING_0);
    }

    private System.Collections.IEnumerator RegisterLater()
    {
        yield return new WaitForSeconds(0.1f);
        RegisterEvent();
    }

    private void Subscribe()
    {
        if (_events.IsActive) return;
        var events = GameEntry.Event;
        _events = Subscription.Of(
            GameEvents.LoadedResource.Subscribe(events, FinishLoading),
            GameEvents.LangugeChange.Subscribe(events, OnLangugeChange));
    }

    public void RegisterEvent()
    {
        Subscribe();
        RefreshLangugeForm();
    }

    private void FinishLoading()
    {
        _tweener.Kill();
        _tweener = Tween.To(() => ProgressSlider?.FillAmount ?? 0f, SetProgress, 1f, 1f).OnComplete(() =>
        {
            if (_isFirst) AdManager.Instance?.SendGameStep((int)GameStep.GS_LOADING_100);
            _isFirst = false;
            SceneObject.SetActive(false);
            ShiLing?.SetActive(false);
            JianKang?.SetActive(false);
        });
    }

    private void OnLangugeChange()
    {
        bool chinese = GameEntry.Base?.PackageLanguage == Language.ChineseSimplified;
        ShowLayout(chinese, touchNotices: false);
    }

    private void RefreshLangugeForm()
    {
        var setting = GameEntry.Setting;
        bool chinese = setting != null && setting.HasSetting("Player.Languge")
            ? setting.GetInt("Player.Languge", 0) == 8
            : GameEntry.Base?.PackageLanguage == Language.ChineseSimplified;
        ShowLayout(chinese, touchNotices: true);
    }

    private void ShowLayout(bool chinese, bool touchNotices)
    {
        LogoChinese?.SetActive(chinese);
        LoadingChinese?.SetActive(chinese);
        LogoEnglish?.SetActive(!chinese);
        LoadingEnglish?.SetActive(!chinese);
        if (!touchNotices) return;
        ShiLing?.SetActive(chinese);
        JianKang?.SetActive(chinese);
    }

    private int _shownPercent = -1;

    private void SetProgress(float value)
    {
        if (ProgressSlider != null) ProgressSlider.FillAmount = value;
        int percent = (int)(value * 100);
        // The text changes a hundred times a run, not every frame of the tween.
        if (ProgressText == null || percent == _shownPercent) return;
        _shownPercent = percent;
        ProgressText.Text = percent + "%";
    }

    protected override void OnDestroy()
    {
        _tweener.Kill();
        _events.Dispose();
    }
}
