using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The greeting of a player who comes back to a map ("OfflineRewardUI", group "Dialog"): how long
/// the map ran without them and the cash it earned, taken plain or doubled after a rewarded video.
/// While it stays open the time counts on one second per second and the amounts follow it. The
/// world pays what is taken (<see cref="OfflineRewardManager.TakeReward"/>).
/// </summary>
public sealed class OfflineRewardUI : UGuiForm
{
    public const string FormName = ScreenNames.OfflineRewardUI;

    public const int WordNormal = 200190;
    public const int WordTime = 200229;
    public const int WordVideo = 200230;

    [FieldInfo("Label over the offline time.")]
    public Label? TimeText;

    [FieldInfo("The offline time, counting up.")]
    public Label? TimeValue;

    [FieldInfo("The doubled amount.")]
    public Label? CashCount;

    [FieldInfo("Label of the video choice.")]
    public Label? VideoText;

    [FieldInfo("Label of the plain choice.")]
    public Label? NormalText;

    [FieldInfo("The plain amount.")]
    public Label? NormalCountText;

    [FieldInfo("Watch a video for twice the amount.")]
    public GMButton? VideoBtn;

    [FieldInfo("Take the plain amount.")]
    public GMButton? CloseBtn;

    private int _cashCount;
    private int _time;
    private int _timeId;
    private int _sceneId;
    // Counts the openings; a video result for an opening that has ended pays nothing.
    private int _use;
    private bool _taken;
    private LanguageFollow? _languageFollow;
    // Code-written words are written again on a language change.
    private LanguageFollow Words => _languageFollow ??= new LanguageFollow(() => ShowWords());
    private static long s_paid;
    private static OfflineRewardUI? s_open;

    static OfflineRewardUI() => ResetRegistry.Register(typeof(OfflineRewardUI), () => { s_paid = 0; s_open = null; });

    /// <summary>The run report's "offline" figure: whether the dialog is open, its time and plain amount, and the cash paid from it.</summary>
    internal static void RegisterFigure() =>
        RunReport.AddFigure("offline", () => new Dictionary<string, object>
        {
            ["open"] = s_open != null,
            ["seconds"] = s_open?._time ?? 0,
            ["cash"] = s_open?._cashCount ?? 0,
            ["paid"] = s_paid,
        });

    /// <summary>The plain amount last computed (paid by the plain choice, twice by the video).</summary>
    public int Cash => _cashCount;

    /// <summary>The offline time shown, in seconds.</summary>
    public int Seconds => _time;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        VideoBtn?.OnClick.RemoveAllListeners();
        VideoBtn?.OnClick.AddListener(OnVideoClick);
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(() => Take(1));
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _use++;
        _taken = false;
        s_open = this;
        _sceneId = Global.Instance.CurrentSceneId;
        _time = OfflineRewardManager.Instance.OfflineRewardTime;
        ShowWords();
        Words.Start();
        // Shown (and payable) from the first frame; the count then moves on with each tick.
        Show();
        _timeId = TimerManager.Instance.AddDeltaTimer(1, 0, 0, OnTick);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        TimerManager.Instance.CancelTimer(_timeId);
        _timeId = 0;
        _use++;
        if (s_open == this) s_open = null;
        Words.Stop();
        base.OnClose(isShutdown, userData);
    }


    private void ShowWords()
    {
        if (NormalText != null) NormalText.Text = LanguageTool.GetLang(WordNormal);
        if (TimeText != null) TimeText.Text = LanguageTool.GetLang(WordTime);
        if (VideoText != null) VideoText.Text = LanguageTool.GetLang(WordVideo);
    }

    private void OnTick()
    {
        if (_time < int.MaxValue) _time++;
        Show();
    }

    private void Show()
    {
        _cashCount = OfflineRewardManager.Instance.OffTimeToReward(_time);
        if (TimeValue != null) TimeValue.Text = TimeUtils.HumanizeTimeString(Math.Max(0, _time));
        if (CashCount != null) CashCount.Text = UIFunc.ShiftNum((int)Math.Min(int.MaxValue, 2L * _cashCount));
        if (NormalCountText != null) NormalCountText.Text = UIFunc.ShiftNum(_cashCount);
    }

    private void OnVideoClick()
    {
        int use = _use;
        AdManager.Instance?.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture), ADType.OutLine, result =>
        {
            if (use != _use || _taken) return;
            if (result == RewardedVideoResult.Success) Take(2);
            else if (result == RewardedVideoResult.Fail)
            {
                UIFunc.ShowSpecialTipOfWords(TradeArea.WordVideoFailed);
                VibrateManager.Instance.Vibration(TradeArea.VibrateVideoFailed);
            }
        });
    }

    /// <summary>Pays <paramref name="factor"/> times the amount once and closes.</summary>
    private void Take(int factor)
    {
        if (_taken) return;
        _taken = true;
        s_paid += OfflineRewardManager.Instance.TakeReward(_sceneId, _time, factor);
        Close(true);
    }
}
