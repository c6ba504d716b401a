using System.Globalization;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>The offline reward screen: its count following the time, its two choices, and its payment after a restart.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class OfflineRewardScreenTests
{
    private const string Record = """{"UnlockedList":[10001],"stageID":1,"currentLockList":{}}""";

    private static OfflineRewardUI? Form() =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("OfflineRewardUI"))?.Logic as OfflineRewardUI;

    private static string Away(int seconds) => (TimeUtils.GetCurTime() - seconds).ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the screen on map 1 as a map entry does, after an absence of <paramref name="away"/> seconds.</summary>
    private static OfflineRewardUI Open(WorldRun run, int away)
    {
        Global.Instance.SetStringCache(LockingData.Key(1), Record);
        Global.Instance.SetStringCache(OfflineRewardManager.StampKey(1), Away(away));
        OfflineRewardManager.Instance.Init();
        run.World.RunFrame(GameRun.Frame);
        // Nothing due (at or below the minimum): the entry opens nothing; opened anyway, it counts on.
        if (OfflineRewardManager.Instance.RewardCount == 0) BrenvoGames.Game.OpenForm("OfflineRewardUI", "Dialog");
        run.World.RunFrame(GameRun.Frame);
        return Form() ?? throw new Xunit.Sdk.XunitException("the offline reward screen did not open");
    }

    private static void RunUntil(WorldRun run, OfflineRewardUI form, int seconds)
    {
        for (int i = 0; i < 60 * 200 && form.Seconds < seconds; i++) run.World.RunFrame(GameRun.Frame);
    }

    [Theory]
    // Gain 10 a minute between the 300 s minimum and the 14400 s maximum.
    [InlineData(3599, 3600, 600, "01:00:00")]
    [InlineData(3599, 3660, 610, "01:01:00")]
    [InlineData(3599, 3719, 610, "01:01:59")]
    [InlineData(14390, 14400, 2400, "04:00:00")]
    [InlineData(14390, 14500, 2400, "04:01:40")]
    [InlineData(299, 300, 0, "00:05:00")]
    [InlineData(299, 301, 50, "00:05:01")]
    public void TheAmountsFollowTheCountedTimeUpToTheMaximum(int away, int shown, int cash, string time)
    {
        using var run = new WorldRun();
        var row = LockingData.Row(10001)!;
        var was = row.OfflineGain;
        try
        {
            row.OfflineGain = 10;
            var form = Open(run, away);
            RunUntil(run, form, shown);
            Assert.Equal(shown, form.Seconds);
            Assert.Equal((cash, time), (form.Cash, form.TimeValue!.Text));
            Assert.Equal((UIFunc.ShiftNum(cash), UIFunc.ShiftNum(2 * cash)), (form.NormalCountText!.Text, form.CashCount!.Text));
        }
        finally { row.OfflineGain = was; }
    }

    [Theory]
    [InlineData("plain", 1)]
    [InlineData("video", 2)]
    [InlineData("video-failed", 0)]
    public void EachChoicePaysItsShareOnceAndAFailedVideoKeepsTheDialog(string choice, int factor)
    {
        using var run = new WorldRun();
        var form = Open(run, 3599);
        int cash = form.Cash;
        Assert.True(cash > 0);
        int before = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        var ads = AdManager.Instance!;
        ads.NeedCloseAd = choice == "video";
        if (choice == "plain") form.CloseBtn!.OnClick.Invoke();
        else
        {
            form.VideoBtn!.OnClick.Invoke();
            if (choice == "video-failed") ads.HandleShowReawrdResult("AdFail|500|no fill");
        }
        run.Seconds(3);
        Assert.Equal(before + factor * cash, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        Assert.Equal(factor == 0, form.Available);
        if (factor != 0) return;
        // The plain choice still pays after the failed video, and a late success pays nothing more.
        cash = form.Cash;
        before = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        form.CloseBtn!.OnClick.Invoke();
        ads.HandleShowReawrdResult("AdSuccess");
        run.Seconds(3);
        Assert.Equal(before + cash, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
    }

    [Fact]
    public void AfterARestartWithTheClockMovedOnTheRewardIsShownPaidAndStampedWithTheCash()
    {
        string save;
        using (var first = new WorldRun { KeepSave = true }) save = first.SaveDir;
        // The first point was bought, and the clock moved on by an hour since the last stamp.
        var disk = new SettingStore(save);
        disk.Load();
        disk.SetString(LockingData.Key(1), Record);
        disk.SetString(OfflineRewardManager.StampKey(1), Away(3600));
        disk.Save();
        using (var again = new WorldRun(save) { KeepSave = true })
        {
            again.World.RunFrame(GameRun.Frame);
            var form = Form();
            Assert.NotNull(form);
            Assert.True(form.Available);
            int cash = form.Cash;
            Assert.Equal((int)(LockingData.Row(10001)!.OfflineGain * 60), cash);
            int before = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
            form.CloseBtn!.OnClick.Invoke();
            // Every frame's file, as a kill would leave it: paid and stamped, or neither.
            for (int frame = 0; frame < 150; frame++)
            {
                again.World.RunFrame(GameRun.Frame);
                var now = new SettingStore(save);
                now.Load();
                bool stamped = long.Parse(now.GetString(OfflineRewardManager.StampKey(1), "0"), CultureInfo.InvariantCulture) > TimeUtils.GetCurTime() - 600;
                using var doc = System.Text.Json.JsonDocument.Parse(now.GetString("Player_Golds", "{}"));
                int onDisk = doc.RootElement.TryGetProperty("2", out var c) ? c.GetInt32() : -1;
                Assert.True(stamped == (onDisk == before + cash), $"frame {frame}: stamped {stamped}, cash on disk {onDisk}, before {before}");
            }
        }
        // Started again at once: nothing more to take.
        using var third = new WorldRun(save);
        third.World.RunFrame(GameRun.Frame);
        Assert.False(Form()?.Available ?? false);
        Assert.Equal(0, OfflineRewardManager.Instance.RewardCount);
    }
}
