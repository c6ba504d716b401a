using BrenvoGames;
using Tarrowin.Framework.Settings;
using Tarrowin.Framework.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The investigation dialogs: hiring the detective, the countdown, and the money back less the fee.</summary>
[Collection(GameCoreCollection.Name)]
public class InvestigationScreenTests
{
    private static T Open<T>(string name, string group) where T : UGuiForm
    {
        BrenvoGames.Game.OpenForm(name, group);
        return (T)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name))!.Logic;
    }

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    [Fact]
    public void TheFeeIsFivePercentCutToAWholeNumber()
    {
        // (stolen, fee)
        foreach (var (stolen, fee) in new[] { (1000, 50), (19, 0), (12345, 617), (0, 0), (20, 1), (39, 1) })
            Assert.Equal(fee, InvestigationRecord.Fee(stolen));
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
    public void TheReturnReachesTheWalletAndTheRecordClearsWithoutTheMainScreen()
    {
        using var run = new WorldRun();
        Global.Instance.ThielfStealMoney = InvestigationRecord.Start(1000, 30);
        BrenvoGames.Game.Screens.Close(MainForm.FormName);
        var result = Open<ReconnoiterResultUI>(ReconnoiterResultUI.FormName, "Tip");
        int cash = Cash;
        result.GMButtonGot!.OnClick.Invoke();
        run.Seconds(1f);
        Assert.Equal(cash + 950, Cash);
        Assert.False(InvestigationRecord.Pending);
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
        Assert.Equal(InvestagationState.IS_ANIM_PLAY, GamePlayManager.Instance.InvestState);
        run.Seconds(0.5f);
        Assert.Equal(1, sent);
        Assert.Null(GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName)));
        Assert.False(MainScreenDebugCommands.CurrentMainForm()!.Content!.ActiveSelf); // the detective's cut-scene

        Global.Instance.InvestgationLeftTime = 75;
        var countdown = Open<ReconnoiterUI>(ReconnoiterUI.FormName, "Dialog");
        Assert.Equal("01:15", countdown.LeftTime!.Text);
        Global.Instance.InvestgationLeftTime = 9;
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal("00:09", countdown.LeftTime.Text);
        countdown.BtnClose!.OnClick.Invoke();
        run.Seconds(0.5f);
        Assert.Null(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset(ReconnoiterUI.FormName)));
    }

    private static bool Shows(string name) => GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name)) != null;

    [Theory]
    [InlineData("kill")]
    [InlineData("quit")]
    [InlineData("map switch")]
    public void AnInvestigationGoesOnAfterAKillAQuitOrAMapSwitchAndItsReturnIsPaidOnce(string how)
    {
        string folder, original;
        int left;
        using (var run = new WorldRun { KeepSave = true })
        {
            Global.Instance.InvestigationGuideStep = 0;
            Global.Instance.ThielfStealMoney = 1000;
            GameEvents.StartInvestigation.Raise(null); // as the detective's cut-scene ends
            run.Seconds(6.5f);
            left = Global.Instance.InvestgationLeftTime;
            Assert.InRange(left, 13, 34);
            folder = original = run.SaveDir;
            if (how == "kill")
            {
                // The file as a kill leaves it: the last write, no quit.
                folder = Directory.CreateTempSubdirectory("tarrowin-killed-").FullName;
                File.Copy(Path.Combine(run.SaveDir, SettingStore.FileName), Path.Combine(folder, SettingStore.FileName));
            }
            else if (how == "map switch")
            {
                run.Game.SwitchScene(2, true);
                Assert.True(run.RunUntilLoaded(60));
                run.Seconds(1f);
                Assert.Equal(InvestagationState.IS_INVEST_ING, GamePlayManager.Instance.InvestState);
                Assert.True(MainScreenDebugCommands.CurrentMainForm()!.Investigation!.SceneObject.ActiveSelf);
                Assert.Equal(left - 1, Global.Instance.InvestgationLeftTime); // the same countdown goes on
                int cash = Cash;
                run.Seconds(left + 1);
                Assert.True(Shows(ReconnoiterResultUI.FormName));
                ((ReconnoiterResultUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(ReconnoiterResultUI.FormName))!.Logic).GMButtonGot!.OnClick.Invoke();
                run.Seconds(3f);
                Assert.Equal(cash + 950, Cash);
                Assert.False(InvestigationRecord.Pending);
                run.DeleteSave();
                return;
            }
        }
        using var again = new WorldRun(restartFrom: folder);
        again.Seconds(1f);
        Assert.Equal(InvestagationState.IS_INVEST_ING, GamePlayManager.Instance.InvestState);
        Assert.True(MainScreenDebugCommands.CurrentMainForm()!.Investigation!.SceneObject.ActiveSelf);
        // Resumed from the time last written (the wallet's save every 5 s carries it).
        Assert.InRange(Global.Instance.InvestgationLeftTime, left - 2, left + 5);
        int before = Cash;
        again.Seconds(Global.Instance.InvestgationLeftTime + 2f);
        Assert.True(Shows(ReconnoiterResultUI.FormName));
        var result = (ReconnoiterResultUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(ReconnoiterResultUI.FormName))!.Logic;
        Assert.Equal(950, result.Left);
        result.GMButtonGot!.OnClick.Invoke();
        again.World.RunFrame(GameRun.Frame);
        // Credited in the save that ends the record: on disk together.
        var disk = new SettingStore(folder);
        disk.Load();
        Assert.Equal(0, disk.GetInt(InvestigationRecord.CashKey, -1));
        Assert.Contains($"\"2\":{before + 950}", disk.GetString("Player_Golds"));
        again.Seconds(3f);
        Assert.Equal(before + 950, Cash);
        Assert.Equal(InvestagationState.IS_END, GamePlayManager.Instance.InvestState);
        again.DeleteSave();
        if (original != folder) Directory.Delete(original, true);
    }
}
