using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>Progress and wallet across two boots on one save folder.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class SaveStateTests : SaveFolderTest
{
    [Theory]
    [InlineData(7, true)]
    [InlineData(6, false)]
    public void ProgressSurvivesARestartUnlessTheTutorialWasLeftInItsFirstSteps(int guideStep, bool kept)
    {
        var first = BootToMain();
        var g = Global.Instance;
        Assert.Equal(-1, g.GuideStape);
        Assert.Equal([1], g.GetUnlockSceneList());
        Assert.Equal([10001], g.GetSkins());
        Assert.Equal(10001, g.EquipedSkin);
        Assert.False(g.IsOldPlayer);
        g.GuideStape = guideStep;
        g.AddUnlockScene(2);
        g.CurrentSceneId = 2;
        g.AddSkin(20001, 1);
        g.AddSkinVideo(30001, 2);
        g.AddWeapon(4);
        g.EquipedWeapon = 4;
        g.AddWonders(2, 7);
        g.IsFirstShowMeatShop = false;
        g.FishGuide = false;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 250, CostType.GAD_ATM);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, 3, CostType.GAD_MOUNTAIN);
        first.Quit();

        var disk = OnDisk();
        Assert.Equal("[1,2]", disk.GetString("Tarrowin.UnlockScene"));
        Assert.Equal("{\"2\":[7]}", disk.GetString("PlayerWonders"));
        Assert.Equal("{\"30001\":2}", disk.GetString("SkinVideos"));
        Assert.Equal("{\"2\":750,\"3\":3}", disk.GetString("Player_Golds"));

        var second = BootToMain();
        g = Global.Instance;
        Assert.NotSame(g, first);
        if (kept)
        {
            Assert.Equal(7, g.GuideStape);
            Assert.Equal(2, g.CurrentSceneId);
            Assert.Equal([1, 2], g.GetUnlockSceneList());
            Assert.Equal([10001, 20001], g.GetSkins());
            Assert.Equal(2, g.GetSkinVideoCount(30001));
            Assert.Equal([1, 4], g.GetWeapons());
            Assert.Equal(4, g.EquipedWeapon);
            Assert.True(g.HasWonder(2, 7));
            Assert.False(g.IsFirstShowMeatShop);
            Assert.False(g.FishGuide);
            Assert.Equal(750, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
            Assert.Equal(3, CurrencyModule.Instance.GetCurrency(CurrencyType.Ore));
        }
        else
        {
            Assert.Equal(-1, g.GuideStape);
            Assert.Equal(1, g.CurrentSceneId);
            Assert.Equal([1], g.GetUnlockSceneList());
            Assert.Equal([10001], g.GetSkins());
            Assert.Equal(3, g.GetSkinVideoCount(20001)); // falls back to the skin row's amount
            Assert.Equal([1], g.GetWeapons());
            Assert.False(g.HasWonder(2, 7));
            Assert.True(g.IsFirstShowMeatShop);
            Assert.True(g.FishGuide);
            Assert.Equal(500, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
            Assert.Equal(0, CurrencyModule.Instance.GetCurrency(CurrencyType.Ore));
        }
        second.Quit();
    }

    [Fact]
    public void AnOlderStoredVersionMarksAnOldPlayer()
    {
        var store = new SettingStore(Saves);
        store.SetInt("Orrilane.GuideStape", 7);
        store.SetInt("Tarrowin.Version", 0);
        store.Save();
        var run = BootToMain();
        Assert.True(Global.Instance.IsOldPlayer);
        Assert.Equal(Global.Instance.Version, Global.Instance.LocalGameVersion);
        run.Quit();
    }

    [Fact]
    public void TheWalletIsWrittenEveryFiveSecondsOfGameTime()
    {
        var run = BootToMain();
        var settings = GameEntry.Setting!;
        run.Seconds(0.1f);
        Assert.Equal("{\"2\":500,\"3\":0}", settings.GetString("Player_Golds")); // the first save comes at once
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 40, CostType.NONE);
        run.Seconds(4.5f);
        Assert.Equal("{\"2\":500,\"3\":0}", settings.GetString("Player_Golds"));
        run.Seconds(0.5f);
        Assert.Equal("{\"2\":540,\"3\":0}", settings.GetString("Player_Golds"));
        Assert.Equal("{\"2\":540,\"3\":0}", OnDisk().GetString("Player_Golds"));
        run.Quit();
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    [InlineData("quit")]
    public void TheWalletReachesTheDiskOnPauseFocusLossAndQuit(string trigger)
    {
        var run = BootToMain();
        run.Seconds(0.1f);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, -120, CostType.CT_UNLOCKBUILDING);
        switch (trigger)
        {
            case "pause": run.World.SetApplicationPaused(true); break;
            case "focus": run.World.NotifyFocusLost(); break;
            case "quit": run.Quit(); break;
        }
        Assert.Equal("{\"2\":380,\"3\":0}", OnDisk().GetString("Player_Golds"));
        run.Quit();
    }

    [Fact]
    public void AWalletThatWasNeverReadIsNotWrittenOverTheStoredOne()
    {
        var store = new SettingStore(Saves);
        store.SetInt("Orrilane.GuideStape", 7);
        store.SetString("Player_Golds", "{\"2\":999}");
        store.Save();
        Data.Delete(AssetUtility.GetPreLoadAsset("Net")); // the start-up stops before the wallet is read
        var run = GameRun.Boot(Data, Saves);
        Assert.False(run.RunUntilMain());
        run.Quit();
        Assert.Equal("{\"2\":999}", OnDisk().GetString("Player_Golds"));
    }
}
