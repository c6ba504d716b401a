using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The thief's part of the main screen: the detective offer after a theft, the investigation
// countdown (the world's InvestigationCountdown, whose time it shows) and the cash won back flying into the counter.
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
    private int _shownLeftTime = -1;
    private long _detectiveUse;

    private void InitThief()
    {
        _shownLeftTime = -1;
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
        if (GamePlayManager.Instance.IsPlaying) Game.Screens.Close(FishPlayUIPanel.FormName);
        // One dialog for the theft, whether it was open when its map was left or is offered anew.
        if (!Game.Screens.IsOpen(HireReconnoiterUI.FormName)) OpenForm(HireReconnoiterUI.FormName, Constant.UIGroupNames.DialogGroup);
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
                OnDetectiveComing();
                GamePlayManager.Instance.HireDetective();
            }
            else if (result == RewardedVideoResult.Fail)
            {
                VideoFailed();
                GamePlayManager.Instance.DetectiveVideoFailed();
                ShowContent();
            }
        }
        if (ads == null) Result(RewardedVideoResult.Fail);
        else ads.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture), ADType.Detective, Result);
    }

    // The detective's cut-scene hides the screen's content until the investigation starts.
    private void OnDetectiveComing()
    {
        _detectiveHidesContent = true;
        ShowContent();
    }

    private void OnStartInvestigation()
    {
        _detectiveHidesContent = false;
        ShowContent();
        Detective?.SceneObject.SetActive(false);
        Investigation?.SceneObject.SetActive(true);
        ShowInvestigationTime();
    }

    // The time left as the world's countdown has it (a second after another).
    private void ShowInvestigationTime()
    {
        int left = Global.Instance.InvestgationLeftTime;
        if (left == _shownLeftTime) return;
        _shownLeftTime = left;
        if (left > 0 && LeftTime != null) LeftTime.Text = TimeUtils.FormatTime(left);
    }

    /// <summary>
    /// A map has loaded (after a start, or a switch that reset the plays' state): a stored
    /// investigation shows its button again and goes on counting from the time it had left, or
    /// shows its result when the time was up; stolen cash that no detective was hired for yet is
    /// offered to him again.
    /// </summary>
    private void ResumeInvestigation()
    {
        GamePlayManager.Instance.OfferOpenTheft();
        if (!InvestigationCountdown.Resume()) return;
        Investigation?.SceneObject.SetActive(true);
        ShowInvestigationTime();
    }

    private void OnEndInvestigation(int cash)
    {
        Investigation?.SceneObject.SetActive(false);
        // The world has credited the return; the coins show it.
        GotMoney(cash, CostType.GAD_DETECTIVE, CurrencyType.Cash, null);
    }

}
