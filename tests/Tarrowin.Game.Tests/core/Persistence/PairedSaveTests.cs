using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>
/// A record that pairs with money reaches the disk in the same save as the wallet. Each test
/// reads the file as a killed game would leave it: no quit, no pause, only the frames run.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class PairedSaveTests : SaveFolderTest
{
    private static SettingStore Disk(string folder)
    {
        var store = new SettingStore(folder);
        store.Load();
        return store;
    }

    private static int DiskCash(SettingStore disk)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(disk.GetString("Player_Golds", "{}"));
        return doc.RootElement.TryGetProperty("2", out var c) ? c.GetInt32() : -1;
    }

    [Fact]
    public void ThePileAndTheWalletAreOnDiskFromTheSameMomentAfterAPaymentAndAfterACollection()
    {
        using var run = new EconomyRun();
        var register = (CashRigster)run.Scene.GetBuildingById(50001)!;
        int cashBefore = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        register.ChargedManager.Worker = new Role(3001);
        var customer = new Customer(1);
        customer.eatFoods.AddRange([21001, 21002]);
        register.EnterCheckout(customer);
        run.Seconds(2.2f + 5f); // the checkout, then at most the wallet's interval
        var disk = Disk(run.Run.SaveDir);
        Assert.Equal(18, disk.GetInt("1_50001_cash", -1));
        Assert.Equal(cashBefore, DiskCash(disk));

        for (int i = 0; i < 5 && register.GetTotalCash() > 0; i++) register.TakeMoney(run.Player, GameRun.Frame);
        Assert.Equal(0, register.GetTotalCash());
        run.Frames(1); // the end of the frame writes the store
        disk = Disk(run.Run.SaveDir);
        Assert.Equal((0, cashBefore + 18), (disk.GetInt("1_50001_cash", -1), DiskCash(disk)));
    }

    private static List<int> DiskList(SettingStore disk, string key) =>
        System.Text.Json.JsonSerializer.Deserialize<List<int>>(disk.GetString(key, "[]")) ?? [];

    [Fact]
    public void GearBoughtReachesTheDiskWithItsPriceAndTheStepSaysHowItWent()
    {
        using var run = new WorldRun();
        var wallet = CurrencyModule.Instance;
        int Cash() => wallet.GetCurrency(CurrencyType.Cash);
        void Hold(int cash) => wallet.AddCurrency(CurrencyType.Cash, cash - Cash(), CostType.NONE);

        // Map 1's rows: the iron pickaxe (2) costs 1500 cash, the drill (3) a video; the sailor
        // skin (10002) 800 cash, the pirate (10003) three videos.
        Hold(1499);
        Assert.Equal(GearPurchase.ShortOfMoney, PlayerGear.BuyWeapon(2));
        Assert.Equal(1499, Cash());
        Assert.Equal(GearPurchase.NotForSale, PlayerGear.BuyWeapon(3));
        Assert.Equal(GearPurchase.NotForSale, PlayerGear.WeaponVideoWatched(2));
        Assert.Equal(GearPurchase.NotForSale, PlayerGear.BuyWeapon(999));
        Hold(1500);
        Assert.Equal(GearPurchase.Bought, PlayerGear.BuyWeapon(2));
        Assert.Equal(GearPurchase.AlreadyOwned, PlayerGear.BuyWeapon(2));
        Assert.Equal((0, 2), (Cash(), Global.Instance.EquipedWeapon));
        Assert.Equal(GearPurchase.Bought, PlayerGear.WeaponVideoWatched(3));
        run.World.RunFrame(GameRun.Frame);
        var disk = Disk(run.SaveDir);
        Assert.Equal((0, 3), (DiskCash(disk), disk.GetInt("EquipedWeapon", -1)));
        Assert.Superset(new HashSet<int> { 2, 3 }, DiskList(disk, "Weapons").ToHashSet());

        Hold(800);
        Assert.Equal(GearPurchase.Bought, PlayerGear.BuySkin(10002));
        Assert.Equal(GearPurchase.NotForSale, PlayerGear.BuySkin(10003));
        Assert.Equal([GearPurchase.VideoCounted, GearPurchase.VideoCounted, GearPurchase.Bought, GearPurchase.AlreadyOwned],
            Enumerable.Range(0, 4).Select(_ => PlayerGear.SkinVideoWatched(10003)).ToArray());
        run.World.RunFrame(GameRun.Frame);
        disk = Disk(run.SaveDir);
        Assert.Equal(0, DiskCash(disk));
        Assert.Superset(new HashSet<int> { 10002, 10003 }, DiskList(disk, "Skins").ToHashSet());
    }

    [Fact]
    public void TheNewMapGiftsFlagReachesTheDiskOnlyWithItsCash()
    {
        using var run = new WorldRun();
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(60));
        run.Seconds(0.2f);
        var form = (NewSceneForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("NewSceneUI"))!.Logic;
        int before = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        form.btn_reward!.OnClick.Invoke();
        // Every frame's file, as a kill at that moment would leave it: taken and paid, or neither.
        for (int frame = 0; frame < 150; frame++)
        {
            run.World.RunFrame(GameRun.Frame);
            var disk = Disk(run.SaveDir);
            bool taken = !disk.GetBool("2_NewSceneAward", true);
            int cash = DiskCash(disk);
            Assert.True(taken == (cash == before + form.Gift), $"frame {frame}: gift taken {taken}, cash on disk {cash}, before {before}");
        }
        Assert.False(Disk(run.SaveDir).GetBool("2_NewSceneAward", true));
    }

    [Fact]
    public void TheVersionReplayGivesBackWhatWasPaidIntoTheSpotsItClears()
    {
        Data.Row("UnlockBase", 101, ("MapID", "1"), ("UnlockType", "1"), ("UnlockPrefab", "11001"), ("Inquire", "1"), ("NextID", "102"), ("CostType", "2"), ("Cost", "40"));
        Data.Row("UnlockBase", 102, ("MapID", "1"), ("UnlockType", "1"), ("UnlockPrefab", "11002"), ("Inquire", "2"), ("CostType", "2|3"), ("Cost", "50|8"));
        Data.Row("UnlockBase", 103, ("MapID", "1"), ("UnlockType", "1"), ("UnlockPrefab", "11003"), ("Inquire", "3"), ("CostType", "2"), ("Cost", "60"));
        var store = new SettingStore(Saves);
        store.SetInt("Orrilane.GuideStape", 7);
        store.SetInt("Tarrowin.Version", 0);
        store.SetString("Player_Golds", "{\"2\":100,\"3\":1}");
        // Point 101 unlocked, 102 offered with 20 of its 50 cash and 3 of its 8 ore paid in.
        store.SetString(LockingData.Key(1), """{"UnlockedList":[101],"stageID":1,"currentLockList":{"102":[{"Way":2,"Count":30,"CostOne":1},{"Way":3,"Count":5,"CostOne":1}]}}""");
        store.Save();
        var run = GameRun.Boot(Data, Saves);
        Assert.True(run.RunUntilMain());
        run.World.RunFrame(GameRun.Frame);
        var disk = OnDisk();
        Assert.Equal("{\"2\":120,\"3\":4}", disk.GetString("Player_Golds"));
        var record = LockingData.FromJson(disk.GetString(LockingData.Key(1)))!;
        Assert.Equal([101], record.UnlockedList);
        Assert.Equal(0, ProgressFigures.PaidInto(record));
        run.Quit();
    }
}
