using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The meat stall: it answers only its own meat, takes the price and hands the goods over one by one.</summary>
[Collection(GameCoreCollection.Name)]
public class MeatShopTests
{
    [Fact]
    public void APurchaseOfItsMeatIsPaidAndHandedOverATenthOfASecondApartAndTheOtherStallsMeatLeavesItIdle()
    {
        using var run = new EconomyRun();
        var go = new SceneObject("MeatShop");
        go.SetActive(false);
        var shop = go.AddComponent<MeatShop>();
        shop.ItemId = 1001; // any good with a pool stands for the meat here
        shop.Price = 5;
        shop.MeatPoint = EconomyRun.Child(go, "MeatPoint").Transform;
        shop.MeatPoint.Position = new Vector3(3, 0, 0);
        go.SetActive(true);
        var wallet = CurrencyModule.Instance;
        wallet.AddCurrency(CurrencyType.Cash, 100, CostType.NONE);
        int before = wallet.GetCurrency(CurrencyType.Cash);

        GameEvents.BuyMeat.RaiseNow(null, 1002, 3);
        run.Seconds(0.5f);
        Assert.Empty(run.Player.Items);
        Assert.Equal(before, wallet.GetCurrency(CurrencyType.Cash));

        GameEvents.BuyMeat.RaiseNow(null, 1001, 3);
        Assert.Equal(before - 15, wallet.GetCurrency(CurrencyType.Cash));
        run.Seconds(0.15f);
        Assert.Single(run.Player.Items);
        run.Seconds(0.3f);
        Assert.Equal(3, run.Player.Items.Count);

        // Without the cash for it (spent since the dialog's tap), nothing is bought and the player is told.
        wallet.AddCurrency(CurrencyType.Cash, -wallet.GetCurrency(CurrencyType.Cash) + 4, CostType.NONE);
        var tips = (CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommonTipUI"))!.Logic;
        int shown = tips.SpecialTipCount;
        GameEvents.BuyMeat.RaiseNow(null, 1001, 1);
        Assert.Equal(shown + 1, tips.SpecialTipCount);
        run.Seconds(0.3f);
        Assert.Equal((4, 3), (wallet.GetCurrency(CurrencyType.Cash), run.Player.Items.Count));
    }

    private static MeatShop Stall()
    {
        var go = new SceneObject("MeatShop");
        go.SetActive(false);
        var shop = go.AddComponent<MeatShop>();
        shop.ItemId = 1001;
        shop.Price = 10;
        shop.MeatPoint = EconomyRun.Child(go, "MeatPoint").Transform;
        go.SetActive(true);
        return shop;
    }

    private static (int Cash, int Held) OnDisk(string folder)
    {
        var disk = new Tarrowin.Framework.Settings.SettingStore(folder);
        disk.Load();
        using var wallet = System.Text.Json.JsonDocument.Parse(disk.GetString("Player_Golds", "{}"));
        return (wallet.RootElement.GetProperty("2").GetInt32(), disk.GetInt(BoughtGoods.Key, 0));
    }

    [Fact]
    public void PiecesPutIntoAKitchenReachTheDiskInTheKitchensStockInTheSaveThatLowersTheirRecord()
    {
        using var run = new EconomyRun();
        Stall();
        var kitchen = EconomyRun.Kitchen(39951, CookType.Cook, 1001);
        var wallet = CurrencyModule.Instance;
        wallet.AddCurrency(CurrencyType.Cash, 100, CostType.NONE);
        int before = wallet.GetCurrency(CurrencyType.Cash);
        GameEvents.BuyMeat.RaiseNow(null, 1001, 3);
        run.Seconds(0.5f);
        Assert.Equal(3, run.Player.Items.Count);

        // One piece a put, as while the player stands on the kitchen's food area.
        for (int i = 0; i < 300 && run.Player.Items.Count > 0; i++) run.Frames(1, () => run.Player.Put(kitchen));
        Assert.Empty(run.Player.Items);
        // What a kill now leaves: the pieces are in the kitchen's stock on the disk, their cost out of the record.
        var folder = run.Run.SaveDir;
        Assert.Equal((before - 30, 0), OnDisk(folder));
        var disk = new Tarrowin.Framework.Settings.SettingStore(folder);
        disk.Load();
        Assert.Equal("{\"0\":[1001,1001,1001]}", disk.GetString("1_39951", ""));
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("quit")]
    [InlineData("map switch")]
    public void MeatBoughtIsPaidBackWhenTheStackItRodeOnIsGoneAndAPieceUsedTakesItsCostAlong(string how)
    {
        string folder, original;
        int before;
        using (var run = new EconomyRun())
        {
            run.Run.KeepSave = true;
            Stall();
            var wallet = CurrencyModule.Instance;
            wallet.AddCurrency(CurrencyType.Cash, 100, CostType.NONE);
            before = wallet.GetCurrency(CurrencyType.Cash);
            GameEvents.BuyMeat.RaiseNow(null, 1001, 3);
            run.Frames(1);
            // The debit and the pieces' cost are on the disk together, before a piece is handed over.
            Assert.Equal((before - 30, 30), OnDisk(run.Run.SaveDir));
            run.Seconds(0.5f);
            Assert.Equal(3, run.Player.Items.Count);
            // One goes into a bin: used, its cost leaves the record.
            run.Player.Items.RemoveAt(2);
            run.Player.Discard();
            Assert.Equal(20, BoughtGoods.Held);
            run.Seconds(5.5f); // the wallet's own save carries the record
            Assert.Equal((before - 30, 20), OnDisk(run.Run.SaveDir));
            folder = original = run.Run.SaveDir;
            if (how == "kill")
            {
                folder = Directory.CreateTempSubdirectory("tarrowin-killed-").FullName;
                File.Copy(Path.Combine(original, Tarrowin.Framework.Settings.SettingStore.FileName), Path.Combine(folder, Tarrowin.Framework.Settings.SettingStore.FileName));
            }
            else if (how == "map switch")
            {
                run.Run.Game.SwitchScene(2, true);
                Assert.True(run.Run.RunUntilLoaded(60));
                run.Frames(1);
                Assert.Equal(before - 10, wallet.GetCurrency(CurrencyType.Cash));
                Assert.Equal((before - 10, 0), OnDisk(original));
                run.Run.DeleteSave();
                return;
            }
        }
        using (var again = new WorldRun(restartFrom: folder))
        {
            again.Seconds(0.2f);
            Assert.Equal(before - 10, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
            Assert.Equal(0, BoughtGoods.Held);
            Assert.Equal((before - 10, 0), OnDisk(folder));
            again.DeleteSave();
        }
        if (original != folder) Directory.Delete(original, true);
    }
}
