using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.UI;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

// The thief's part of the main screen: the detective offer after a theft, the investigation
// countdown (stored, see InvestigationRecord) and the cash won back flying into the counter.
public sealed partial class MainForm
{
    public const float DetectiveOfferSeconds = 120f;

    [FieldInfo("Detective offer after a theft.")]
    public GMButton? Detective;

    [FieldInfo("Shown while an investigation runs; opens its screen.")]
    public GMButton? Investigation;

    [FieldInfo("Countdown of the investigation.")]
    public Label? LeftTime;

    private bool _isActiveTimer;
    private float _detectiveTimer;
    private int _investigationTimer = -1;
    private long _detectiveUse;

    private void InitThief()
    {
        _investigationTimer = -1;
        Detective?.OnClick.AddListener(OnDetectiveClick);
        Investigation?.OnClick.AddListener(() => OpenForm(ReconnoiterUI.FormName, Constant.UIGroupNames.DialogGroup));
    }

    private void OnStealSucced()
    {
        if (Global.Instance.InvestigationGuideStep <= 0)
        {
            Detective?.SceneObject.SetActive(true);
            _detectiveTimer = 0;
            _isActiveTimer = true;
            return;
        }
        // The fishing panel holds the player; it gives way to the hire dialog (closing it ends the fishing).
        if (GamePlayManager.Instance.IsPlaying && GameEntry.UI is { } ui && ui.GetUIForm(AssetUtility.GetUIFormAsset(FishPlayUIPanel.FormName)) is { } panel)
            ui.CloseUIForm(panel);
        OpenForm(HireReconnoiterUI.FormName, Constant.UIGroupNames.DialogGroup);
    }

    private void DetectiveTimeoutStep(float seconds)
    {
        if (!_isActiveTimer) return;
        _detectiveTimer += seconds;
        if (_detectiveTimer <= DetectiveOfferSeconds) return;
        Detective?.SceneObject.SetActive(false);
        StopDetectiveTimeout();
        GamePlayManager.Instance.DetectiveOfferLapsed();
    }

    private void StopDetectiveTimeout()
    {
        _isActiveTimer = false;
        _detectiveTimer = 0;
    }

    private void OnDetectiveClick()
    {
        StopDetectiveTimeout();
        long use = ++_detectiveUse;
        var ads = AdManager.Instance;
        void Result(string result)
        {
            if (use != _detectiveUse) return;
            if (result == RewardedVideoResult.Success)
            {
                Content?.SetActive(false);
                GamePlayManager.Instance.HireDetective();
            }
            else if (result == RewardedVideoResult.Fail)
            {
                VideoFailed();
                GamePlayManager.Instance.DetectiveOfferLapsed();
                Content?.SetActive(true);
            }
        }
        if (ads == null) Result(RewardedVideoResult.Fail);
        else ads.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture), ADType.Detective, Result);
    }

    // The detective's cut-scene hides the screen's content until the investigation starts.
    private void OnDetectiveComing() => Content?.SetActive(false);

    private void OnStartInvestigation()
    {
        Content?.SetActive(true);
        Detective?.SceneObject.SetActive(false);
        Investigation?.SceneObject.SetActive(true);
        var global = Global.Instance;
        global.InvestgationLeftTime = DrawInvestigationTime(Game.GetConstPair(ConstId.InvestigationSeconds));
        // Stored from now on, with what comes back: a quit or a kill during the countdown resumes it.
        global.ThielfStealMoney = InvestigationRecord.Start(global.ThielfStealMoney, global.InvestgationLeftTime);
        bool tutorial = global.InvestigationGuideStep > 0;
        if (tutorial) GuideManager.Instance.SendGuideStepEvent(BrenvoGames.GuideStep.GS_INVESTAGTION_4, 0);
        RunInvestigationCountdown(0f);
    }

    // One tick a second lowers the time left, the first after firstTick seconds; at 0 the result shows.
    private void RunInvestigationCountdown(float firstTick)
    {
        var global = Global.Instance;
        _investigationTimer = Countdown.Cancel(_investigationTimer);
        _investigationTimer = Countdown.Start(1f, global.InvestgationLeftTime, firstTick, _ =>
        {
            global.InvestgationLeftTime--;
            InvestigationRecord.Tick(global.InvestgationLeftTime);
            if (global.InvestgationLeftTime > 0 && LeftTime != null) LeftTime.Text = TimeUtils.FormatTime(global.InvestgationLeftTime);
        }, () =>
        {
            _investigationTimer = -1;
            if (Global.Instance.InvestigationGuideStep > 0) GuideManager.Instance.SendGuideStepEvent(BrenvoGames.GuideStep.GS_INVESTAGTION_5, 0);
            OpenForm(ReconnoiterResultUI.FormName, Constant.UIGroupNames.TipGroup);
        });
    }

    /// <summary>
    /// A map has loaded (after a start, or a switch that reset the plays' state): a stored
    /// investigation shows its button again and goes on counting from the time it had left, or
    /// shows its result when the time was up.
    /// </summary>
    private void ResumeInvestigation()
    {
        if (!InvestigationRecord.Pending) return;
        var global = Global.Instance;
        global.ThielfStealMoney = InvestigationRecord.StolenCash;
        GamePlayManager.Instance.Investigate();
        Investigation?.SceneObject.SetActive(true);
        if (_investigationTimer != -1 || GameEntry.UI?.HasUIForm(AssetUtility.GetUIFormAsset(ReconnoiterResultUI.FormName)) == true) return;
        global.InvestgationLeftTime = InvestigationRecord.LeftTime;
        if (LeftTime != null) LeftTime.Text = TimeUtils.FormatTime(global.InvestgationLeftTime);
        RunInvestigationCountdown(1f);
    }

    /// <summary>A whole number from a (included) to b (excluded) of the constant "a|b"; 0 when it is empty or b is not above a.</summary>
    internal static int DrawInvestigationTime(IntPair? range) =>
        range is (var a, var b) && b > a ? GameRandom.Range(a, b) : 0;

    private void OnEndInvestigation(int cash)
    {
        Investigation?.SceneObject.SetActive(false);
        // The return reaches the wallet in the save that clears the record; the coins show it.
        RewardCredits.CreditNow(CurrencyType.Cash, cash, CostType.GAD_DETECTIVE, InvestigationRecord.Ended);
        GotMoney(cash, CostType.GAD_DETECTIVE, CurrencyType.Cash, credited: true);
        _investigationTimer = Countdown.Cancel(_investigationTimer);
    }

}
