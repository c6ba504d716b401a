/*
 * Opens the investigation dialogs in a running world and presses their buttons as a player would.
 * The money dialog is checked for its amounts and for paying once, the hiring dialog for sending
 * one detective, and the countdown for its text. The dialogs take their input from fields of the
 * shared Global instance, so a test sets those before opening, and results show up in the wallet
 * and in the investigation state after the closing fade has run.
 */
using BrenvoGames;
using Tarrowin.Framework.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The investigation dialogs: hiring the detective, the countdown, and the money back less the fee.</summary>
[Collection(GameCoreCollection.Name)]
public class InvestigationScreenTests
{
    /// <summary>
    /// The form is looked up right after the request, so this relies on the dialog opening
    /// synchronously; one that did not open fails here, not in a later assertion.
    /// </summary>
    private static T Open<T>(string name, string group) where T : UGuiForm
    {
        BrenvoGames.Game.OpenForm(name, group);
        return (T)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name))!.Logic;
    }

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    /// <summary>
    /// The fraction is dropped, not rounded: 39 gives 1.95 and so 1, 19 gives 0.95 and so no fee,
    /// 12345 gives 617.25 and so 617.
    /// </summary>
    [Fact]
    public void TheFeeIsFivePercentCutToAWholeNumber()
    {
        // (stolen, fee)
        foreach (var (stolen, fee) in new[] { (1000, 50), (19, 0), (12345, 617), (0, 0), (20, 1), (39, 1) })
            Assert.Equal(fee, ReconnoiterResultUI.Fee(stolen));
    }

    [Fact]
    public void TheResultPaysTheStolenCashLessTheFeeOnceAndEndsTheTutorial()
    {
        using var run = new WorldRun();
        var global = Global.Instance;
        global.InvestigationGuideStep = 1;
        global.ThielfStealMoney = 12345;
        var result = Open<ReconnoiterResultUI>(ReconnoiterResultUI.FormName, "Tip");
        global.ThielfStealMoney = 99999; // fixed when the dialog opened
        // 12345 less the fee of 617 is 11728, shown shortened as 11.7K; the wallet below still
        // receives the exact 11728.
        Assert.Equal("11.7K", result.Money1!.Text);
        Assert.Equal(UIFunc.ShiftNum(617), result.Money2!.Text);
        int cash = Cash;
        result.GMButtonGot!.OnClick.Invoke();
        result.GMButtonGot.OnClick.Invoke(); // a second press during the fade pays nothing more
        run.Seconds(3f);
        Assert.Equal(cash + 11728, Cash);
        Assert.Equal(0, global.InvestigationGuideStep);
        Assert.Equal(InvestagationState.IS_END, GamePlayManager.Instance.InvestState);
        Assert.Null(GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(ReconnoiterResultUI.FormName)));
    }

    [Fact]
    public void HiringSendsTheDetectiveAndTheCountdownShowsMinutesAndSeconds()
    {
        using var run = new WorldRun();
        Global.Instance.InvestigationGuideStep = 1;
        int sent = 0;
        GameEvents.DetectiveComing.Subscribe(GameEntry.Event, () => sent++);
        var hire = Open<HireReconnoiterUI>(HireReconnoiterUI.FormName, "Dialog");
        hire.BtnHire!.OnClick.Invoke();
        hire.BtnHire.OnClick.Invoke(); // a second press during the fade sends no second detective
        // The state changes with the press itself, while the closing of the dialog is checked only
        // after the fade.
        Assert.Equal(InvestagationState.IS_ANIM_PLAY, GamePlayManager.Instance.InvestState);
        run.Seconds(0.5f);
        Assert.Equal(1, sent);
        Assert.Null(GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName)));
        Assert.False(MainScreenDebugCommands.CurrentMainForm()!.Content!.ActiveSelf); // the detective's cut-scene

        Global.Instance.InvestgationLeftTime = 75;
        var countdown = Open<ReconnoiterUI>(ReconnoiterUI.FormName, "Dialog");
        // 75 s is one minute and 15 seconds; both parts are padded to two digits.
        Assert.Equal("01:15", countdown.LeftTime!.Text);
        Global.Instance.InvestgationLeftTime = 9;
        // The text follows the shared field frame by frame, so one frame is enough to show the new
        // value.
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal("00:09", countdown.LeftTime.Text);
        countdown.BtnClose!.OnClick.Invoke();
        run.Seconds(0.5f);
        Assert.Null(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset(ReconnoiterUI.FormName)));
    }
}
