/*
 * Shows and times the main screen's side-play controls. InitSidePlays wires the buttons, and
 * handlers such as OnFishPlay, OnFireWork and OnGrasshopperWarming then switch the panels as plays
 * start and stop. The fireworks and sunbathing displays advance through step methods that must be
 * called repeatedly, while the warning, the super staff and the customer boost run on timers. The
 * boost follows the state held by StrengthenCustomerManager: ApplyStrengerCustomerState draws the
 * current state, and its timers ask the manager for the next one. RequestVideo also serves the
 * strength offer in the mine.
 */
using BrenvoSdk;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The buttons and panels of the map's side plays: fishing, sunbathing, fireworks, the
// grasshopper warning, the super staff and the customer boost.
public sealed partial class MainForm
{
    [FieldInfo("Fishing button (child \"finger\": the pointing hand).")]
    public GMButton? FishPlay;

    [FieldInfo("Fishing hint with the texts \"Text\", \"Text1\" and \"Text2\".")]
    public SceneObject? FishTips;

    [FieldInfo("Button that ends the sunbathing at once.")]
    public GMButton? JumpSunBathBtn;

    [FieldInfo("Sunbathing progress.")]
    public SceneObject? SunBathProgress;

    [FieldInfo("Fireworks indicator.")]
    public SceneObject? Firework;

    [FieldInfo("Fireworks buff panel.")]
    public SceneObject? FireworkBuff;

    [FieldInfo("Countdown of the fireworks buff.")]
    public Label? BuffCDText;

    [FieldInfo("Grasshopper warning.")]
    public SceneObject? WarmingObj;

    [FieldInfo("Small countdown of the warning.")]
    public Label? WarmingText;

    [FieldInfo("Text of the warning's pop-up (its parent is the pop-up that scales in and slides away).")]
    public Label? WarmingText2;

    [FieldInfo("Super-staff indicator.")]
    public GMButton? SuperStaffBtn;

    [FieldInfo("Countdown of the super staff.")]
    public Label? SuperStaffText;

    [FieldInfo("Customer-boost button (children \"Text\" and \"Animator\", an animator with \"StrengerCustomer_anima\" and \"StrengerCustomer_nomal\").")]
    public GMButton? StrengerCustomerBtn;

    /// <summary>
    /// Part of a second gathered since the fireworks text was last written; it is not the
    /// fireworks' remaining time.
    /// </summary>
    private float _timer;
    private bool _isStartTimer;
    private Label? _strengerCustomerText;
    private SceneObject? _animatorEntity;
    /// <summary>
    /// Seconds of the running boost already counted; unlike the fields below, this is not a timer
    /// id.
    /// </summary>
    private int _strengerCustomerTimer;
    /// <summary>
    /// Holds the boost's countdown while it is in use and the cooldown's timer afterwards; the two
    /// phases never overlap, so each cancels what the other left.
    /// </summary>
    private int _timerID = -1;
    private int _flashBtnTimeId = -1;
    /// <summary>
    /// The wait after which an offer nobody clicked goes into cooldown.
    /// </summary>
    private int _btnCanClickTimeId = -1;
    private int _strengerWordId;
    /// <summary>
    /// Used by both stages of the warning, the pop-up and the small countdown, so one cancel stops
    /// whichever is counting.
    /// </summary>
    private int _warningTimer = -1;
    private int _superStaffTimer = -1;
    /// <summary>
    /// Number of the latest video request for the boost; results of earlier requests are ignored.
    /// </summary>
    private long _boostUse;

    private void InitSidePlays()
    {
        FishPlay?.OnClick.AddListener(OnFishPlayClick);
        JumpSunBathBtn?.OnClick.AddListener(OnJumpSunBathClick);
        if (StrengerCustomerBtn != null)
        {
            _strengerCustomerText = StrengerCustomerBtn.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
            _animatorEntity = StrengerCustomerBtn.Transform.Find("Animator")?.SceneObject;
            // The glow of a running boost goes under the icon and the countdown, not over them.
            _animatorEntity?.Transform.SetAsFirstSibling();
            StrengerCustomerBtn.SceneObject.SetActive(false);
            StrengerCustomerBtn.OnClick.AddListener(OnStrengerCustomerClick);
        }
    }

    // ---- fishing ----

    private void OnFishPlay(bool show)
    {
        // Calls during the guide are dropped altogether, hiding included.
        if (Global.Instance.IsInGuideStape || FishPlay == null) return;
        FishPlay.SceneObject.SetActive(show);
        FishPlay.Transform.Find("finger")?.SceneObject.SetActive(show && Global.Instance.FishGuide);
        // The fireworks indicator gives way to the fishing button and returns when that is hidden,
        // if there is time left.
        RefreshFirework(!show);
        // TakeFishTip comes last so that it is asked only when the hint can really be shown.
        if (show && FishTips != null && GamePlayManager.Instance.TakeFishTip())
        {
            FishTips.SetActive(true);
            WriteFishTips();
        }
        else FishTips?.SetActive(false);
    }

    // Also at a language change: the hint may stand on the screen for as long as the player is at the pier.
    private void WriteFishTips()
    {
        if (FishTips == null || !FishTips.ActiveSelf) return;
        SetChildText(FishTips, "Text", 80);
        SetChildText(FishTips, "Text1", 81);
        SetChildText(FishTips, "Text2", 82);
    }

    /// <summary>
    /// A child that is missing or has no Label is skipped.
    /// </summary>
    private static void SetChildText(SceneObject parent, string child, int wordId)
    {
        if (parent.Transform.Find(child)?.SceneObject.GetComponent<Label>() is { } text) text.Text = LanguageTool.GetLang(wordId);
    }

    private void OnFishPlayClick()
    {
        var plays = GamePlayManager.Instance;
        // The button can show without a fishing farm (the debug layout shows every button): there
        // is then nothing to fish at and no camera to show.
        if (plays.FishBuild == null) return;
        // A full farm cannot take another catch: the player gets tip 68 and the play does not
        // start.
        if (plays.FishBuild is { } farm && farm.IsFull())
        {
            Tip(68);
            return;
        }
        FishTips?.SetActive(false);
        OpenForm(FishPlayUIPanel.FormName, Constant.UIGroupNames.DefaultGroup);
        plays.StartFishPlay(true);
        FishPlay?.Transform.Find("finger")?.SceneObject.SetActive(false);
    }

    // ---- sunbathing ----

    private void OnSunBathing(bool on)
    {
        JumpSunBathBtn?.SceneObject.SetActive(on);
        SunBathProgress?.SetActive(on);
        // The indicator is hidden for the rest but not brought back here when it ends;
        // OnJumpSunBathClick does that for a rest cut short.
        if (on) Firework?.SetActive(false);
    }

    private Image? _sunBathFill;
    private Label? _sunBathText;
    /// <summary>
    /// The seconds last written, so the text changes once a second and not at every step. The
    /// starting -1 can never equal a real value, as those are zero or more.
    /// </summary>
    private int _sunBathShownSeconds = -1;

    /// <summary>While the rest runs, the bar fills with the real seconds rested and names the seconds left.</summary>
    private void SunBathProgressStep()
    {
        if (SunBathProgress == null || !SunBathProgress.ActiveSelf || GamePlayManager.Instance.TheSunBath is not { } sun) return;
        _sunBathFill ??= SunBathProgress.Transform.Find("Fill")?.SceneObject.GetComponent<Image>();
        _sunBathText ??= SunBathProgress.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
        // The floor of 0.01 keeps the division below valid when SleepTime is zero.
        float total = Math.Max(0.01f, sun.SleepTime);
        if (_sunBathFill != null) _sunBathFill.FillAmount = Math.Clamp(sun.CurrentSleepTimer / total, 0f, 1f);
        // Rounded up, so zero appears only when the rest is over. With a SleepTime of 20 and 5.5
        // seconds rested, the bar stands at 0.275 and the text at 15.
        int left = (int)MathF.Ceiling(Math.Max(0f, total - sun.CurrentSleepTimer));
        if (_sunBathText == null || left == _sunBathShownSeconds) return;
        _sunBathShownSeconds = left;
        _sunBathText.Text = TimeUtils.FormatTime(left);
    }

    private void OnJumpSunBathClick()
    {
        GamePlayManager.Instance.TheSunBath?.EnterGameOver(true);
        JumpSunBathBtn?.SceneObject.SetActive(false);
        SunBathProgress?.SetActive(false);
        // The fireworks indicator comes back four seconds later, and only if the fireworks still
        // have time left at that moment.
        TimerManager.Instance.AddTimer(4f, 1, 4f, () => RefreshFirework(true));
    }

    // ---- fireworks ----

    /// <summary>Shows the fireworks indicator exactly when <paramref name="show"/> holds and the fireworks have time left.</summary>
    private void RefreshFirework(bool show)
    {
        var fireworks = GamePlayManager.Instance.TheFireworks;
        // Without a fireworks object the indicator stays as it is, whatever was asked for.
        if (fireworks == null) return;
        Firework?.SetActive(show && fireworks.CurrentTime > 0);
    }

    private void OnFireWork(bool on, bool showWonder)
    {
        Firework?.SetActive(on);
        if (on)
        {
            FireworkBuff?.SetActive(true);
            // Written at once, because the step method first writes after a whole second and old
            // text would stand until then.
            WriteFireworkTime();
            _timer = 0;
            _isStartTimer = true;
        }
        else
        {
            FireworkBuff?.SetActive(false);
            _isStartTimer = false;
        }
    }

    private void FireworkCountdownStep(float seconds)
    {
        if (!_isStartTimer) return;
        _timer += seconds;
        if (_timer < 1f) return;
        // Subtracting keeps the remainder, where a reset to zero would lose it: 0.9 plus a step of
        // 0.3 gives 1.2, which writes the text and carries 0.2 over. A step longer than a second
        // still writes once, and the surplus is worked off in the next calls.
        _timer -= 1f;
        WriteFireworkTime();
    }

    private void WriteFireworkTime()
    {
        // The time is read from the fireworks themselves, so the display cannot drift from the
        // real countdown.
        if (BuffCDText != null && GamePlayManager.Instance.TheFireworks is { } fireworks)
            BuffCDText.Text = TimeUtils.FormatTime(fireworks.CurrentTime);
    }

    // ---- grasshopper warning ----

    private void OnGrasshopperWarming(int time)
    {
        if (WarmingObj == null || WarmingText2 == null) return;
        // Without a parent, the text itself is animated as the pop-up.
        var popup = WarmingText2.Transform.Parent ?? WarmingText2.Transform;
        // A new warning may arrive while an old one is counting or shrinking. Its timer and tweens
        // are stopped before the scale is reset, or they would go on driving the same pop-up.
        _warningTimer = Countdown.Cancel(_warningTimer);
        Tween.KillAll(popup);
        popup.LocalScale = new(0.4f);
        WarmingObj.SetActive(true);
        // Only X is reset; Y and Z stay where the layout put them.
        popup.LocalPosition = popup.LocalPosition with { X = 0 };
        popup.SceneObject.SetActive(true);
        popup.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        WriteWarning(time);
        // Five seconds in the pop-up, then the small countdown alone until the wave; the pop-up
        // and the small countdown count the same seconds. The pop-up shrinks away where it
        // stands: sliding aside, it would pass under the column of buttons at the right.
        _warningTimer = Countdown.Start(1f, 5, 1f, i => WriteWarning(time - (i + 1)), () =>
        {
            // The pop-up is switched off after it has shrunk, and the small countdown takes over
            // from there.
            popup.TweenScale(0f, 0.3f).SetEase(Ease.InQuad).OnComplete(() =>
            {
                popup.SceneObject.SetActive(false);
                // A warning of 30 seconds counts from 30 to 25 in the pop-up and hands 25 on to
                // the small countdown.
                StartWarningCountdown(time - 5);
            });
        });
    }

    /// <summary>
    /// Reuses _warningTimer, so that a new warning can cancel this stage too. When the countdown is
    /// finished, the whole warning is hidden.
    /// </summary>
    private void StartWarningCountdown(int t)
    {
        WriteWarning(t);
        _warningTimer = Countdown.Start(1f, t, 0f, j => WriteWarning(t - (j + 1)), () => WarmingObj?.SetActive(false));
    }

    // The seconds until the wave, as the warning shows them.
    private int _warningSeconds;

    /// <summary>
    /// Both texts are written together so that they agree. The small one is held at zero or above,
    /// while the pop-up's sentence receives the number as it is.
    /// </summary>
    private void WriteWarning(int seconds)
    {
        _warningSeconds = seconds;
        if (WarmingText2 != null) WarmingText2.Text = FormatWord(LanguageTool.GetLang(92), seconds);
        if (WarmingText != null) WarmingText.Text = TimeUtils.FormatTime(Math.Max(0, seconds));
    }

    /// <summary>
    /// A text with a broken placeholder is returned unformatted instead of throwing: "{0} s" with 5
    /// gives "5 s", while "{1}" comes back as "{1}".
    /// </summary>
    private static string FormatWord(string format, int value)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }

    // ---- super staff ----

    private void OnSuperStaffStartWork()
    {
        SuperStaffBtn?.SceneObject.SetActive(true);
        var row = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(11);
        // A missing row counts as zero seconds, and fractions are cut off.
        int n = (int)(row?.Duration ?? 0);
        // If work starts again during a countdown, the old one would otherwise hide the button
        // while the new one still runs.
        _superStaffTimer = Countdown.Cancel(_superStaffTimer);
        _superStaffTimer = Countdown.Start(1f, n, 0f, k =>
        {
            if (SuperStaffText != null) SuperStaffText.Text = TimeUtils.FormatTime(n - k);
        }, () => SuperStaffBtn?.SceneObject.SetActive(false));
    }

    // ---- customer boost ----

    private void ApplyStrengerCustomerState()
    {
        // The state is read from the manager and not changed directly here; the timers and the
        // click ask the manager to change it. An offer goes to Using or, if nobody clicks, to
        // CoolDown, and CoolDown leads back to CanClick. This method has to run after each change
        // for the button to follow.
        var manager = StrengthenCustomerManager.Instance;
        var button = StrengerCustomerBtn;
        if (button == null) return;
        var timers = TimerManager.Instance;
        if (manager.IsShut)
        {
            // The map was left: nothing of this cycle may reach the next visit's offer.
            StopStrengerCustomerTimers();
            button.SceneObject.SetActive(false);
            _animatorEntity?.SetActive(false);
            return;
        }
        switch (manager.StrengthenCurrentState)
        {
            case StrengthenState.CanClick:
                // Ends the timer of the phase before, which would otherwise change the state
                // during the new offer.
                _timerID = Countdown.Cancel(_timerID);
                button.SceneObject.SetActive(true);
                button.Interactable = true;
                _animatorEntity?.SetActive(false);
                if (manager.IsFirst)
                {
                    // The first offer has its own words and plays its animation for FlashTime
                    // seconds; later offers skip both.
                    _strengerWordId = 200071;
                    PlayAnimation(button, "StrengerCustomer_anima");
                    _flashBtnTimeId = Countdown.Cancel(_flashBtnTimeId);
                    _flashBtnTimeId = timers.AddDeltaTimer(manager.FlashTime, 1, manager.FlashTime, () => PlayAnimation(button, "StrengerCustomer_nomal"));
                }
                else _strengerWordId = 200086;
                ButtonTextChange(button, _strengerWordId);
                _btnCanClickTimeId = Countdown.Cancel(_btnCanClickTimeId);
                // If the button is not clicked within BtnExitTime, the offer goes into cooldown by
                // itself.
                _btnCanClickTimeId = timers.AddDeltaTimer(manager.BtnExitTime, 1, manager.BtnExitTime, () =>
                {
                    _btnCanClickTimeId = -1;
                    manager.SetState(StrengthenState.CoolDown);
                });
                break;
            case StrengthenState.Using:
                button.SceneObject.SetActive(true);
                button.Interactable = false;
                PlayAnimation(button, "StrengerCustomer_nomal");
                _flashBtnTimeId = Countdown.Cancel(_flashBtnTimeId);
                // Without this the offer's exit timer would come due during the boost and send it
                // into cooldown.
                _btnCanClickTimeId = Countdown.Cancel(_btnCanClickTimeId);
                _strengerWordId = 0;
                _animatorEntity?.SetActive(true);
                int duration = (int)manager.Duration;
                // Counted here instead of taken from the tick's argument. Each tick adds one
                // before writing, so a duration of 30 shows 29 at the first tick.
                _strengerCustomerTimer = 0;
                _timerID = Countdown.Cancel(_timerID);
                _timerID = Countdown.Start(1f, duration, 0f, _ =>
                {
                    _strengerCustomerTimer++;
                    if (_strengerCustomerText != null) _strengerCustomerText.Text = TimeUtils.FormatTime(duration - _strengerCustomerTimer);
                }, () =>
                {
                    _strengerCustomerTimer = 0;
                    _timerID = -1;
                    // The manager is told last, after the id and the count are cleared, so that
                    // whatever it triggers finds no boost timer recorded.
                    manager.ExitBuff();
                }, delta: true);
                break;
            case StrengthenState.CoolDown:
                button.SceneObject.SetActive(false);
                _animatorEntity?.SetActive(false);
                _timerID = Countdown.Cancel(_timerID);
                _timerID = timers.AddDeltaTimer(manager.CoolDownTime, 1, manager.CoolDownTime, () =>
                {
                    _timerID = -1;
                    manager.SetState(StrengthenState.CanClick);
                });
                break;
        }
    }

    /// <summary>
    /// Clears all three timers of the boost cycle and the seconds counted, leaving the button's
    /// look to the caller.
    /// </summary>
    private void StopStrengerCustomerTimers()
    {
        _timerID = Countdown.Cancel(_timerID);
        _flashBtnTimeId = Countdown.Cancel(_flashBtnTimeId);
        _btnCanClickTimeId = Countdown.Cancel(_btnCanClickTimeId);
        _strengerCustomerTimer = 0;
    }

    /// <summary>
    /// Uses the Animator on the button's own object, not the "Animator" child that shows the glow;
    /// without one nothing plays.
    /// </summary>
    private static void PlayAnimation(Component button, string state) => button.SceneObject.GetComponent<Animator>()?.Play(state);

    private void OnStrengerCustomerClick()
    {
        var manager = StrengthenCustomerManager.Instance;
        // When the manager grants a free boost, the click is done and no video is requested.
        if (manager.TakeFreeBoost()) return;
        // Same numbering as in OnStrengthPlayerClick: the state check alone would let an old
        // result through once a later offer had reached CanClick.
        long use = ++_boostUse;
        RequestVideo(ADType.CustomerBuff, () =>
        {
            // A result for an offer that has since moved on (cooldown, a later offer) grants nothing.
            if (use == _boostUse && manager.StrengthenCurrentState == StrengthenState.CanClick) manager.EnterBuff();
        });
    }

    /// <summary>Asks for a rewarded video; "AdSuccess" runs <paramref name="granted"/>, "AdFail" shows tip 65 with vibration row 1004.</summary>
    private void RequestVideo(ADType placement, Action granted)
    {
        var ads = AdManager.Instance;
        // A missing ad manager is treated like a failed video, so the player still gets an answer
        // to the click.
        if (ads == null)
        {
            VideoFailed();
            return;
        }
        // The result may arrive long after the click, so callers must check inside their callback
        // that the offer still stands. Results other than Success and Fail do nothing.
        ads.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(System.Globalization.CultureInfo.InvariantCulture), placement, result =>
        {
            if (result == RewardedVideoResult.Success) granted();
            else if (result == RewardedVideoResult.Fail) VideoFailed();
        });
    }

    private static void VideoFailed()
    {
        Tip(65);
        VibrateManager.Instance.Vibration(1004);
    }
}
