using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>The restaurant's loop on map 1: a spawned customer queues, sits, is served, eats and pays onto the pile, then leaves.</summary>
[Collection(GameCoreCollection.Name)]
public class EconomyLoopTests
{
    [Fact]
    public void ACustomerIsSeatedServedAndPaysAtTheMannedRegisterThenLeaves()
    {
        using var run = new EconomyRun();
        var kitchen = (Kitchen)run.Scene.GetBuildingById(30001)!;
        var register = (CashRigster)run.Scene.GetBuildingById(50001)!;
        Assert.True(kitchen.FoodPoints[0].IsUnlock); // the orchard that grows its apples is open
        for (int i = 0; i < 2; i++) Assert.True(kitchen.PutItem(EconomyRun.Good(1001), null));
        kitchen.ChargedManager.Worker = run.Player;
        register.ChargedManager.Worker = new Role(3001);
        long served = EconomyFigures.ServedTotal;

        var spawner = SpawnerManager.Instance;
        spawner._customerIds.Clear();
        spawner._customerIds.Add(2); // a guest who orders one dish
        spawner.Spawn();
        var customer = (Customer)Assert.Single(spawner.AllNpc, n => n is Customer);
        for (int s = 0; s < 90 && !customer.IsDestroyed; s++) run.Seconds(1);

        Assert.True(customer.IsDestroyed);
        Assert.Equal(served + 1, EconomyFigures.ServedTotal);
        Assert.Equal(6, register.GetTotalCash());
        Assert.Equal(3, register.BillCount);
        Assert.Single(kitchen.Containers[0].ItemList);
        Assert.DoesNotContain(customer, spawner.AllNpc);
    }
}
