using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>What reaches the disk on pause and focus loss, what the tutorial wipe keeps, and unreadable stored records.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class PlatformSaveTests : SaveFolderTest
{
    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    public void PauseAndFocusLossWriteTheWalletAndTheMapRecord(string trigger)
    {
        var run = BootToMain();
        run.Seconds(0.1f);
        var record = ProcedureMain.Current!.GetGame()!.CurrentLockingData!;
        record.AddUnlock(901);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, -120, CostType.CT_UNLOCKBUILDING);
        if (trigger == "pause") run.World.SetApplicationPaused(true);
        else run.World.NotifyFocusLost();

        var disk = OnDisk();
        Assert.Equal("{\"2\":380,\"3\":0}", disk.GetString("Player_Golds"));
        Assert.Equal([901], LockingData.FromJson(disk.GetString(LockingData.Key(1)))!.UnlockedList);
        run.World.SetApplicationPaused(false);

        // Once the game has stopped the record is empty in memory; a later pause keeps the stored one.
        ProcedureMain.Current!.GetGame()!.Stop();
        run.World.SetApplicationPaused(true);
        Assert.Equal([901], LockingData.FromJson(OnDisk().GetString(LockingData.Key(1)))!.UnlockedList);
        run.Quit();
    }

    [Fact]
    public void WhenTheSavesFailThePlayerIsToldOnceAndTheLogSaysItOnce()
    {
        var run = BootToMain();
        run.Seconds(1);
        var store = GameEntry.Setting!.Store;
        var before = File.ReadAllBytes(store.FilePath);
        store.BeforeReplace = _ => throw new IOException("No space left on device");
        using var log = new LogCapture();
        var asset = AssetUtility.GetUIFormAsset(CommonTipForm.FormName);
        int told = 0, live = 0;
        // Twenty seconds with a save asked for every two, and the wallet's own saves.
        for (int i = 0; i < 60 * 20; i++)
        {
            if (i % 120 == 0) Global.Instance.SaveTogether(StoredValue.Int("1_50001_cash", i));
            run.World.RunFrame(GameRun.Frame);
            int now = (GameEntry.UI!.GetUIForm(asset)?.Logic as CommonTipForm)?.SpecialTipCount ?? 0;
            if (now > live) told += now - live;
            live = now;
        }
        Assert.Equal(1, told);
        Assert.Single(log.Errors, e => e.Contains("cannot write the settings file", StringComparison.Ordinal));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        store.BeforeReplace = null;
        run.Quit();
    }

    [Theory]
    [InlineData(false)] // a first start: nothing is saved yet
    [InlineData(true)]  // a game saved before
    public void TheTipThatTheSavesFailKeepsALastSaveOnlyWhenThereIsOne(bool savedBefore)
    {
        Data.Row("Words", Global.WordCannotSave, ("ChineseSimplified", "无法保存，上次的保留"), ("English", "Cannot save; the last save is kept"));
        Data.Row("Words", Global.WordCannotSaveNothingSaved, ("ChineseSimplified", "无法保存，还没有保存过"), ("English", "Cannot save; nothing is saved yet"));
        if (savedBefore)
        {
            var before = new SettingStore(Saves);
            before.SetInt("Orrilane.GuideStape", 7);
            before.Save();
        }
        var run = GameRun.Boot(Data, Saves);
        run.World.RunFrame(GameRun.Frame);
        var store = GameEntry.Setting!.Store;
        Assert.Equal(savedBefore, File.Exists(store.FilePath));
        store.BeforeReplace = _ => throw new IOException(FullDisk.NoSpace); // full from the first write on
        using var log = new LogCapture();
        Assert.True(run.RunUntilMain());
        Global.Instance.SaveTogether(StoredValue.Int("1_50001_cash", 1));
        run.Seconds(0.2f);
        Assert.Equal(savedBefore, File.Exists(store.FilePath));
        Assert.True(TipSays(savedBefore ? "Cannot save; the last save is kept" : "Cannot save; nothing is saved yet"));
        Assert.False(TipSays(savedBefore ? "Cannot save; nothing is saved yet" : "Cannot save; the last save is kept"));
        store.BeforeReplace = null;
        run.Quit();
    }

    private static bool TipSays(string text) =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(CommonTipForm.FormName))?.Logic
            .GetComponentsInChildren<Tarrowin.Engine.UI.Label>(true).Any(l => l.Text == text) == true;

    [Fact]
    public void TheTipThatTheSavesFailFollowsALanguageChange()
    {
        Data.Row("Words", Global.WordCannotSave, ("ChineseSimplified", "无法保存"), ("English", "Cannot save"));
        var run = BootToMain();
        run.Seconds(1);
        var store = GameEntry.Setting!.Store;
        store.BeforeReplace = _ => throw new IOException("No space left on device");
        using var log = new LogCapture();
        Global.Instance.SaveTogether(StoredValue.Int("1_50001_cash", 1));
        run.Seconds(0.2f);
        Assert.True(TipSays("Cannot save"));
        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.ChineseSimplified);
        run.World.RunFrame(GameRun.Frame);
        Assert.True(TipSays("无法保存"));
        Assert.False(TipSays("Cannot save"));
        store.BeforeReplace = null;
        run.Quit();
    }

    [Fact]
    public void TheTutorialWipeKeepsTheHostSettings()
    {
        const string address = "https://config.example/";
        var store = new SettingStore(Saves);
        store.SetInt("Orrilane.GuideStape", 3); // left in the first steps: the store is wiped
        store.SetString("Skins", "[20001]");
        // The domestic address of the international edition: kept but never asked.
        store.SetString(AdBackendManager.DomesticAddressSetting, address);
        store.SetString("Host.ChannelId", "Store7");
        store.Save();
        using var log = new LogCapture();
        var run = BootToMain();

        Assert.Equal(address, AdBackendManager.GetBaseAddress(international: false));
        Assert.Equal("Store7", GameEntry.Setting!.GetString("Host.ChannelId"));
        Assert.Equal([10001], Global.Instance.GetSkins());
        Assert.StartsWith(Global.HostSettingPrefix, AdBackendManager.InternationalAddressSetting);
        Assert.True(log.Sink.Contains("InitBackend:False")); // the first scene's NoServerBackend
        run.Quit();
        Assert.Equal(address, OnDisk().GetString(AdBackendManager.DomesticAddressSetting));
    }

    [Fact]
    public void AStoredRecordThatDoesNotParseIsKeptUnderItsCorruptKeyAndLogged()
    {
        string[] keys = ["Player_Golds", LockingData.Key(1), "NpcData1", "1_BuildingData", "SoundVolumeData", "Skins", "PlayerWonders"];
        var store = new SettingStore(Saves);
        store.SetInt("Orrilane.GuideStape", 7);
        foreach (var key in keys) store.SetString(key, "{\"broken\": [" + key);
        store.Save();
        using var log = new LogCapture();
        var run = BootToMain();
        run.Seconds(1.5f); // the map's music start reads the volumes again
        run.Quit();

        var disk = OnDisk();
        foreach (var key in keys)
        {
            Assert.Equal("{\"broken\": [" + key, disk.GetString(Global.CorruptKey(key)));
            Assert.Contains(log.Errors, e => e.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
        Assert.Equal("{\"2\":500,\"3\":0}", disk.GetString("Player_Golds")); // fresh data replaced the bad text
    }
}
