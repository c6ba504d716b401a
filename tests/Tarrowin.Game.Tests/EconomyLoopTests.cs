/*
 * Runs the economy of a loaded map frame by frame and checks what comes out of it. One test
 * follows a single customer from spawn to destruction and counts dishes, cash and bills; another
 * measures what a manned but waiting restaurant allocates; a third checks which buildings the run
 * report names as idle. The last walks over the buildings of maps 1 and 2 and asks for the points,
 * triggers and child objects their components need, with the help of Triggers, HasOwnTrigger and
 * IsArea. Each test builds its own EconomyRun.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;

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
        // Two apples are stocked for a guest who orders one, so the single item left at the end
        // shows that exactly one was taken.
        for (int i = 0; i < 2; i++) Assert.True(kitchen.PutItem(EconomyRun.Good(1001), null));
        // Workers are set on the posts directly, so nobody has to walk into a work area first.
        kitchen.ChargedManager.Worker = run.Player;
        register.ChargedManager.Worker = new Role(3001);
        // Read before the customer comes, so the check below rests on the difference and not on
        // what the total already held.
        long served = EconomyFigures.ServedTotal;

        var spawner = SpawnerManager.Instance;
        // With the list cut down to one id, Spawn has no other guest to choose.
        spawner._customerIds.Clear();
        spawner._customerIds.Add(2); // a guest who orders one dish
        spawner.Spawn();
        var customer = (Customer)Assert.Single(spawner.AllNpc, n => n is Customer);
        // Steps one game second at a time, at most 90, and stops once the customer is gone.
        // Running out of time is caught by the assert that follows.
        for (int s = 0; s < 90 && !customer.IsDestroyed; s++) run.Seconds(1);

        Assert.True(customer.IsDestroyed);
        Assert.Equal(served + 1, EconomyFigures.ServedTotal);
        // One dish brings 6 in cash, lying as 3 bills, so the amount and the number of bills are
        // checked apart.
        Assert.Equal(6, register.GetTotalCash());
        Assert.Equal(3, register.BillCount);
        Assert.Single(kitchen.Containers[0].ItemList);
        // Destroying the customer is not enough: the spawner has to take it off its list too.
        Assert.DoesNotContain(customer, spawner.AllNpc);
    }

    [Fact]
    public void AMannedKitchenTableRegisterAndFullFarmAllocateNothingWhileTheyWait()
    {
        using var run = new EconomyRun();
        var kitchen = (Kitchen)run.Scene.GetBuildingById(30001)!;
        kitchen.ChargedManager.Worker = run.Player;
        ((CashRigster)run.Scene.GetBuildingById(50001)!).ChargedManager.Worker = new Role(3001);
        run.Seconds(5); // the kitchen's worker falls asleep, the farm is full

        long allocated = Allocations.Measure(() => run.Frames(600), SteadyStateAllocationTests.BudgetBytes);
        Assert.True(allocated <= SteadyStateAllocationTests.BudgetBytes, $"600 waiting frames allocated {allocated} bytes");
        // Shows that the kitchen was not cooking when the frames ended, as the figure is meant for
        // waiting only.
        Assert.Equal(CookState.CS_COOK_NONE, kitchen.CookState);
    }

    /// <summary>A producer of a kind of its own whose step never stocks a good: it stands on the map and makes nothing.</summary>
    private sealed class DeadHive : Producer
    {
        public override int ProductItem => 1001;
        /// <summary>
        /// The first word of this building's line in the idle report; with the object's name it
        /// reads "beehive Beehive".
        /// </summary>
        protected override string FigureKind => "beehive";
    }

    [Fact]
    public void WhatStandsOnTheMapAndDoesNoWorkIsNamedIdleInTheRunReport()
    {
        using var run = new EconomyRun();
        var go = new SceneObject("Beehive");
        // Kept inactive while the component is added, so the id and type are already set when the
        // object is switched on.
        go.SetActive(false);
        var hive = go.AddComponent<DeadHive>();
        hive.BuildingId = 19001;
        hive.BuildingType = 10009;
        go.SetActive(true);
        var juice = EconomyRun.Kitchen(CookType.Drink, 1001); // apples, which the orchard of the map grows
        var sashimi = EconomyRun.Kitchen(CookType.Cook, 1009); // the big fish, which only the player's hand brings
        var orchard = (Producer)run.Scene.GetBuildingById(11001)!;
        run.Seconds(1);
        Assert.Contains("farm AppleOrchard", ProducerFigures.Idle()); // full from the start: it grew nothing yet

        Assert.NotNull(orchard.TakeItem()); // taken, and an apple grows in its place
        run.Seconds(5);
        var idle = ProducerFigures.Idle();
        Assert.Contains("beehive Beehive", idle);
        Assert.Contains("kitchen " + juice.SceneObject.Name, idle);
        Assert.DoesNotContain("farm AppleOrchard", idle);
        // This kitchen did no work either, but it is left off the report because no producer on
        // the map supplies its fish.
        Assert.DoesNotContain("kitchen " + sashimi.SceneObject.Name, idle);
    }

    /// <summary>
    /// One trigger among the object's colliders is enough, whatever solid ones stand beside it. An
    /// object without colliders gives false.
    /// </summary>
    private static bool Triggers(SceneObject o)
    {
        var colliders = new List<Tarrowin.Engine.Physics.Collider>();
        o.GetComponents(colliders);
        return colliders.Any(c => c.IsTrigger);
    }

    private static bool HasOwnTrigger(Building b) => Triggers(b.SceneObject);

    /// <summary>
    /// Takes null, so a reference missing from the map gives false and the assert can name the
    /// building instead of ending in a null reference.
    /// </summary>
    private static bool IsArea(Transform? t) => t != null && t.SceneObject.GetComponent<TriggerArea>() != null && Triggers(t.SceneObject);

    // The kinds each map carries at least, so that none of the checks below goes unused.
    private static readonly Type[] Map1Kinds = [typeof(Kitchen), typeof(DiningTable), typeof(CashRigster), typeof(Farm), typeof(TrashBin), typeof(FishingFarm), typeof(Alternator)];
    /// <summary>
    /// A minimum and not a full list: further kinds on the map pass. Map 2 asks for a Factory, and
    /// not for the FishingFarm and Alternator that map 1 must have.
    /// </summary>
    private static readonly Type[] Map2Kinds = [typeof(Kitchen), typeof(DiningTable), typeof(CashRigster), typeof(Farm), typeof(TrashBin), typeof(Factory)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryBuildingRootOfTheMapHasTheSlotsSeatsQueuesAndAreasItsComponentNeeds(int map)
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        if (map != 1)
        {
            // EconomyRun starts on map 1, so another map has to be switched to and fully loaded
            // before its buildings are read.
            run.Game().SwitchScene(map, true);
            Assert.True(run.Run.RunUntilLoaded());
        }
        var items = GameEntry.DataTable!.GetDataTable<TBItemBase>()!;
        var buildings = run.Scene.GetAllBuilding().Values.ToList();
        // Assert.Subset takes the larger set first: the needed kinds must be among those found.
        // Without this, a map that came up with no Kitchen would pass by never reaching that case
        // below. GetType compares exact classes, so a subclass does not stand in for its base.
        Assert.Subset(buildings.Select(b => b.GetType()).ToHashSet(), (map == 1 ? Map1Kinds : Map2Kinds).ToHashSet());
        foreach (var b in buildings)
        {
            string at = $"map {map} building {b.BuildingId} ({b.SceneObject.Name})";
            Assert.True(BuildingKinds.Of(b.BuildingType) != null, $"{at}: kind {b.BuildingType} is not declared in BuildingKinds");
            // What a building offers brings its checks: a producer makes a good of the tables whose
            // row names the producer's kind (carriers and the autoplayer follow it there), a post has
            // a place to stand, a behaviour's owner has its behaviour.
            if (b is Producer producer) Assert.True(items.GetDataRow(producer.ProductItem)?.ProductFromBuilding == b.BuildingType.ToString(System.Globalization.CultureInfo.InvariantCulture), at);
            if (b is IMannedPost post) Assert.True(post.GetWorkTrans() != null, at);
            if (b is IBehaivierOwner) Assert.True(b.SceneObject.GetComponentInChildren<Behaiver>(true) != null, at);
            // And each kind's own parts.
            switch (b)
            {
                // A building whose class has no case here gets only the shared checks above.
                case Kitchen k:
                    Assert.True(k.FoodPoints.Count > 0 && k.FoodPosition != null, at);
                    Assert.All(k.FoodPoints, p => Assert.True(p.Point != null && p.Foods != null && items.GetDataRow(p.FoodId) != null, at));
                    // The tag tells the kitchen's areas apart. If no area carries it,
                    // FirstOrDefault gives null, IsArea gives false and the message names the
                    // kitchen.
                    Assert.True(IsArea(k.SceneObject.GetComponentsInChildren<TriggerArea>(true).FirstOrDefault(a => a.SceneObject.Tag == "FoodArea")?.Transform), at);
                    Assert.True(IsArea(k.SceneObject.GetComponentsInChildren<TriggerArea>(true).FirstOrDefault(a => a.SceneObject.Tag == "CookArea")?.Transform), at);
                    // The prefab child must hold exactly one object. If it is missing, the
                    // comparison of null with 1 is false, so that fails here as well.
                    Assert.True(k.Transform.Find("beicai") != null && k.Transform.Find("prefab")?.ChildCount == 1, at);
                    break;
                case DiningTable t:
                    Assert.True(t.SitPoints.Count > 0, at);
                    Assert.All(t.SitPoints, s => Assert.True(s.SitTransform != null && s.EatTransform != null && IsArea(s.TrrigerArea), at));
                    // The table's KitchenId must lead to a Kitchen on the same map; an id that
                    // finds nothing or another kind of building fails.
                    Assert.IsType<Kitchen>(run.Scene.GetBuildingById(t.KitchenId));
                    break;
                case CashRigster r:
                    Assert.True(IsArea(r.WorkPonit) && r.ThielfPoint != null && r.Transform.Find("CashPoint") != null && HasOwnTrigger(r), at);
                    // Single throws unless the register has exactly one queue beneath it.
                    var line = r.SceneObject.GetComponentsInChildren<WaitArea>(true).Single();
                    // The entrance is looked up below by the tag WaitArea and must be the only one
                    // found, so a register's own queue may not carry that tag.
                    Assert.True(line.Points.Count > 0 && line.SceneObject.Tag != "WaitArea", at);
                    break;
                case Farm f:
                    Assert.True(f.ProductPoints.Count > 0 && f.ProductNumInOnce >= 1 && f.Transform.ChildCount >= 2, at);
                    Assert.True(f.SceneObject.GetComponent<Behaiver>() != null && HasOwnTrigger(f), at);
                    break;
                case TrashBin bin:
                    Assert.True(HasOwnTrigger(bin), at);
                    break;
                case Alternator g:
                    Assert.True(Triggers(g.WorkTrriger!.SceneObject) && g.TakeTrriger != null && Triggers(g.TakeTrriger.SceneObject) && g.TakeTrriger.ChildCount > 0 && g.RunTrans != null && g.ResetTrans != null && g.ProcuctTrans != null, at);
                    Assert.True(g.Transform.Find("MachineRun/MachineRun01a") != null, at);
                    break;
                case Factory f:
                    Assert.True(f.SceneObject.GetComponentInChildren<SimpleBehaiver>(true) != null && f.PutCollider != null && Triggers(f.PutCollider) && f.TakeCollider != null && Triggers(f.TakeCollider) && f.EndPoint != null, at);
                    // One kind of input is consumed, with at least six places for it and six for
                    // the goods made.
                    Assert.True(f.ComsumeItems.Count == 1 && f.ComsumeItems[0].ComsumePoints.Count >= 6 && f.ProductPoints.Count >= 6, at);
                    break;
                case FishingFarm ff:
                    Assert.True(IsArea(ff.ProductPoint) && IsArea(ff.WorkPonit) && ff.FishStart != null && ff.BasketPoint != null && ff.ProductNumInOnce >= 1, at);
                    break;
            }
        }
        var entrance = run.Run.World.FindAllWithTag("WaitArea").Select(o => o.GetComponent<WaitArea>()).Single()!;
        Assert.True(entrance.Points.Count > 0 && entrance.spawnPoints.Count > 0, $"map {map} entrance");
        // The entrance's unlock id follows from the map number: 10001 on map 1, 20001 on map 2.
        Assert.Equal(map * 10000 + 1, entrance.UnlockId);
    }
}
