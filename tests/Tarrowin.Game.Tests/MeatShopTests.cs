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

        // Without the cash for it, nothing is bought.
        wallet.AddCurrency(CurrencyType.Cash, -wallet.GetCurrency(CurrencyType.Cash) + 4, CostType.NONE);
        GameEvents.BuyMeat.RaiseNow(null, 1001, 1);
        run.Seconds(0.3f);
        Assert.Equal((4, 3), (wallet.GetCurrency(CurrencyType.Cash), run.Player.Items.Count));
    }
}
