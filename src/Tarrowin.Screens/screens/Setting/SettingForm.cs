using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace BrenvoGames;

/// <summary>
/// The settings dialog ("SettingUI", group "Default"): the music and sound volumes, the vibration
/// switch and the language switch, two flags that trade places (the flag in the front place is
/// the language in use). Each change takes effect and is stored at once by the service behind it:
/// the volumes by <see cref="SoundVolumeModule"/>, the switch by <see cref="VibrateManager"/>, the
/// language by <see cref="Global.SetLanguage"/>, which tells every screen to read its words again.
/// </summary>
public sealed class SettingForm : UGuiForm
{
    public const string FormName = "SettingUI";

    public const int WordVibrationOn = 200196;
    public const int WordVibrationOff = 200195;
    // The switch is green while vibration is on and grey while it is off, as every other
    // button of the game reads (green: active; grey: done or off); each picture keeps the label
    // outline drawn for it.
    public const string PictureOn = "Common/comm_btn_yl";
    public const string PictureOff = "Common/comm_btn_hs";
    public static readonly Color OutlineOn = Color.FromHex("#D87500");
    public const int VibrateRow = 1005;
    public const float FlagSeconds = 0.5f;

    [FieldInfo("Closes the dialog with the fade.")]
    public GMButton? closeBtn;

    public override Button? EscapeButton => closeBtn;

    [FieldInfo("The music volume.")]
    public Slider? musicSlider;

    [FieldInfo("The sound volume.")]
    public Slider? soundSlider;

    [FieldInfo("The vibration switch.")]
    public GMButton? ShakeBtn;

    [FieldInfo("The vibration switch's label (with an outline).")]
    public Label? ShakeText;

    [FieldInfo("The language switch.")]
    public GMButton? LangugeChangeBtn;

    [FieldInfo("The simplified Chinese flag; its authored place is the place of the language in use.")]
    public RectTransform? Chinese;

    [FieldInfo("The English flag; its authored place is the place of the other language.")]
    public RectTransform? English;

    private Vector2 _currentPos;
    private Vector2 _nextPos;
    private bool _canClick = true;
    private LanguageFollow? _languageFollow;
    // Code-written words are written again on a language change, and the flags follow a
    // language changed elsewhere (a flag move of the switch puts them in place itself).
    private LanguageFollow Words => _languageFollow ??= new LanguageFollow(() =>
    {
        ShowVibration(VibrateManager.Instance.Vibrate);
        if (_canClick) OnclickLanguge(true);
    });

    /// <summary>No flag move is running (a press of the language switch is taken).</summary>
    public bool CanClick => _canClick;

    // The open dialog, for the run report.
    private static SettingForm? s_open;

    static SettingForm() => ResetRegistry.Register(typeof(SettingForm), () => s_open = null);

    /// <summary>The run report's "settings" figure: the stored volumes, the vibration switch, the language, and whether the dialog is open.</summary>
    internal static void RegisterFigure() =>
        Tarrowin.Engine.Hosting.RunReport.AddFigure("settings", () => new Dictionary<string, object>
        {
            ["open"] = s_open != null,
            ["music"] = MathF.Round(SoundVolumeModule.Instance.data.BgmVolume, 2),
            ["sound"] = MathF.Round(SoundVolumeModule.Instance.data.SoundVolume, 2),
            ["vibrate"] = VibrateManager.Instance.Vibrate,
            ["chinese"] = LanguageTool.IsChinese,
        });

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (Chinese != null) _currentPos = Chinese.AnchoredPosition;
        if (English != null) _nextPos = English.AnchoredPosition;
        closeBtn?.OnClick.RemoveAllListeners();
        closeBtn?.OnClick.AddListener(() => Close());
        musicSlider?.OnValueChanged.RemoveAllListeners();
        musicSlider?.OnValueChanged.AddListener(MusicValueChanged);
        soundSlider?.OnValueChanged.RemoveAllListeners();
        soundSlider?.OnValueChanged.AddListener(SoundValueChanged);
        ShakeBtn?.OnClick.AddListener(() => OnClickSharkBtn(false));
        LangugeChangeBtn?.OnClick.AddListener(() => OnclickLanguge(false));
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var data = SoundVolumeModule.Instance.GetData();
        if (musicSlider != null) musicSlider.Value = data.BgmVolume;
        if (soundSlider != null) soundSlider.Value = data.SoundVolume;
        _canClick = true;
        OnclickLanguge(true);
        OnClickSharkBtn(true);
        Words.Start();
        s_open = this;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (s_open == this) s_open = null;
        Words.Stop();
        base.OnClose(isShutdown, userData);
    }


    public void MusicValueChanged(float value)
    {
        SoundVolumeModule.Instance.SetSoundVolume(SoundVolumeModule.BgmGroup, value);
        SoundVolumeModule.Instance.SetMusic(value);
    }

    public void SoundValueChanged(float value)
    {
        SoundVolumeModule.Instance.SetSoundVolume(SoundVolumeModule.SceneGroup, value);
        SoundVolumeModule.Instance.SetSound(value);
    }

    /// <summary>Places the flags for the language in use (<paramref name="isFirst"/>), or switches to the other language.</summary>
    public void OnclickLanguge(bool isFirst)
    {
        if (!_canClick) return;
        bool chinese = LanguageTool.IsChinese;
        if (isFirst)
        {
            if (English != null) English.AnchoredPosition = chinese ? _nextPos : _currentPos;
            if (Chinese != null) Chinese.AnchoredPosition = chinese ? _currentPos : _nextPos;
            return;
        }
        _canClick = false;
        Global.Instance.SetLanguage(chinese ? Language.English : Language.ChineseSimplified);
        var englishTo = chinese ? _currentPos : _nextPos;
        var chineseTo = chinese ? _nextPos : _currentPos;
        Chinese?.TweenAnchorPos(chineseTo, FlagSeconds);
        if (English != null) English.TweenAnchorPos(englishTo, FlagSeconds).OnComplete(FlagsMoved);
        else FlagsMoved();
        ShowVibration(VibrateManager.Instance.Vibrate);
    }

    // The language may have changed again while the flags moved: they end at its places.
    private void FlagsMoved()
    {
        _canClick = true;
        OnclickLanguge(true);
    }

    /// <summary>Shows the stored switch (<paramref name="isFirst"/>), or flips it, stores it and plays row 1005.</summary>
    public void OnClickSharkBtn(bool isFirst)
    {
        var vibrate = VibrateManager.Instance;
        if (!isFirst)
        {
            vibrate.Vibrate = !vibrate.Vibrate;
            vibrate.Vibration(VibrateRow);
        }
        ShowVibration(vibrate.Vibrate);
    }

    private void ShowVibration(bool on)
    {
        if (ShakeBtn?.SceneObject.GetComponent<Image>() is { } picture) LoadImageTool.LoadImage(picture, on ? PictureOn : PictureOff, false);
        if (ShakeText == null) return;
        ShakeText.Text = LanguageTool.GetLang(on ? WordVibrationOn : WordVibrationOff);
        if (ShakeText.SceneObject.GetComponent<Outline>() is { } outline) outline.EffectColor = on ? OutlineOn : Color.Black;
    }
}
