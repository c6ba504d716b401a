/*
 * Checks how ore becomes ingots and how ingots are collected, using exact counts.
 * MeltingFurnaceManager.Instance holds ore, ingots and limits; an OreIngotStore shows the ingots
 * as a pile and pays them into the wallet. The manager is shared, so each test opens its
 * EconomyRun, then sets or initialises the figures it relies on before it builds a store. Time
 * reaches the smelter here through direct Update calls.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The smelter: its smelting step and cycle, the ingot pile's shares and the feeding of the ore bag.</summary>
[Collection(GameCoreCollection.Name)]
public class SmelterTests
{
    private static OreIngotStore Store(int slots)
    {
        var go = new SceneObject("GoldenPoint");
        go.SetActive(false);
        // Each child is one place in the pile; all are there before the component is added and the
        // object switched on.
        for (int i = 0; i < slots; i++) EconomyRun.Child(go, "Slot" + i);
        var store = go.AddComponent<OreIngotStore>();
        go.SetActive(true);
        // The manager refits the pile through this reference when its level changes.
        MeltingFurnaceManager.Instance.Store = store;
        return store;
    }

    /// <summary>
    /// A share is the limit divided by the slots, rounded up: 100 over 10 gives 10, and 10 over 4
    /// gives 3. The last ingot shown holds the remainder, so 10 ingots are taken as 3, 3, 3 and 1.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 25, 3, new[] { 10, 10, 5 })]
    [InlineData(10, 4, 10, 4, new[] { 3, 3, 3, 1 })]
    public void ThePileShowsOneIngotPerShareAndEachCollectionTakesAWholeShare(int limit, int slots, int ingots, int shown, int[] takes)
    {
        using var run = new EconomyRun();
        var m = MeltingFurnaceManager.Instance;
        m.OreIngotLimit = limit;
        m.OreIngot = ingots;
        var store = Store(slots);
        store.AddOreIngot();
        Assert.Equal(shown, store.Shown);
        var wallet = CurrencyModule.Instance;
        foreach (var take in takes)
        {
            int before = wallet.GetCurrency(CurrencyType.OreIngot);
            store.TakeOreIngot(run.Player.GetRoot());
            Assert.Equal(take, wallet.GetCurrency(CurrencyType.OreIngot) - before);
        }
        Assert.Equal((0, 0), (m.OreIngot, store.Shown));
        store.TakeOreIngot(null); // nothing shown: nothing happens
        Assert.Equal(0, m.OreIngot);
    }

    [Fact]
    public void AStepMakesAtMostItsSpeedTheCycleRunsEveryStepTimeAndFeedingTakesTheWholeBag()
    {
        using var run = new EconomyRun();
        var m = MeltingFurnaceManager.Instance;
        m.Init();
        Assert.Equal(1, m.Level);
        Assert.NotNull(m.Row);
        // A step turns ore into ingots one for one, by the least of speed, ore and free room: 3 of
        // 5, 3 and 10 here, later 5 of 5, 20 and 7, then 2 of 5, 15 and 2.
        m.Speed = 5;
        m.Ore = 3;
        m.OreIngot = 0;
        m.OreIngotLimit = 10;
        m.OreToOreIngot();
        Assert.Equal((0, 3), (m.Ore, m.OreIngot));

        m.Ore = 20;
        m.ShiftOneTime = 2;
        m.Update(1.9f, 1.9f);
        Assert.Equal(3, m.OreIngot);
        // 1.9 + 0.2 passes the step time of 2 s, so exactly one step runs.
        m.Update(0.2f, 0.2f);
        Assert.Equal((15, 8), (m.Ore, m.OreIngot));
        m.Update(2f, 2f);
        Assert.Equal((13, 10), (m.Ore, m.OreIngot)); // only the store's room
        m.Update(5f, 5f);
        Assert.Equal(10, m.OreIngot); // a full store stops smelting

        var wallet = CurrencyModule.Instance;
        wallet.AddCurrency(CurrencyType.Ore, 500, CostType.NONE);
        m.AddOre(run.Player, null);
        Assert.Equal(0, wallet.GetCurrency(CurrencyType.Ore));
        Assert.Equal(m.OreLimit, m.Ore); // what did not fit is lost
        Assert.Equal(m.Ore, Global.Instance.GetIntCache(MeltingFurnaceManager.OreKey, -1));
    }

    [Fact]
    public void ALevelUpRefitsThePileSoEveryShownIngotStillHoldsIngots()
    {
        using var run = new EconomyRun();
        var m = MeltingFurnaceManager.Instance;
        m.Init(); // level 1: 20 ingots over ten slots, two an ingot
        m.OreIngot = 10;
        var store = Store(10);
        store.AddOreIngot();
        Assert.Equal(5, store.Shown);

        // Setting Level alone refits the pile. Were five still shown, takes of 4, 4 and 2 would
        // empty the stock and leave two ingots with nothing behind them.
        m.Level = 2; // 40 ingots: four an ingot, so 10 fill three
        Assert.Equal(3, store.Shown);
        var wallet = CurrencyModule.Instance;
        int before = wallet.GetCurrency(CurrencyType.OreIngot);
        while (store.Shown > 0) store.TakeOreIngot(run.Player.GetRoot());
        Assert.Equal((0, 10), (m.OreIngot, wallet.GetCurrency(CurrencyType.OreIngot) - before));
    }
}
