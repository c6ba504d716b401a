using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>The restaurant's loop on map 1 with the customer stand-in: a customer sits, is served, eats and pays onto the pile.</summary>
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

        var customer = CustomerVisits.Instance.TrySpawn(run.Scene)!;
        Assert.NotNull(customer);
        for (int s = 0; s < 90 && customer.Step != Customer.VisitStep.Gone; s++) run.Seconds(1);

        Assert.Equal(Customer.VisitStep.Gone, customer.Step);
        Assert.Equal([21001], customer.eatFoods);
        Assert.Equal(served + 1, EconomyFigures.ServedTotal);
        Assert.Equal(6, register.GetTotalCash());
        Assert.Equal(3, register.BillCount);
        Assert.Single(kitchen.Containers[0].ItemList);
        Assert.Empty(CustomerVisits.Instance.Visits);
    }

    [Fact]
    public void AMannedKitchenTableRegisterAndFullFarmAllocateNothingWhileTheyWait()
    {
        using var run = new EconomyRun();
        var kitchen = (Kitchen)run.Scene.GetBuildingById(30001)!;
        kitchen.ChargedManager.Worker = run.Player;
        ((CashRigster)run.Scene.GetBuildingById(50001)!).ChargedManager.Worker = new Role(3001);
        run.Seconds(5); // the kitchen's worker falls asleep, the farm is full

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated <= SteadyStateAllocationTests.BudgetBytes, $"600 waiting frames allocated {allocated} bytes");
        Assert.Equal(CookState.CS_COOK_NONE, kitchen.CookState);
    }
}
