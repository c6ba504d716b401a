/*
 * Checks timed work in the economy by advancing a simulated clock to just before and just after
 * the moment something is due. Flight fills a record from the shared FlyManager, and a test hands
 * it to AddFlyParam, with the good as second argument when a later flight or the pool must be able
 * to end it. MakeFarm and Owner supply small stand-alone scenes for growth and step timing. The
 * bin, dining table and kitchen tests take their buildings from the loaded map by id, so their
 * expected numbers follow that map and its data tables.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>Flights of goods and bills, the farm's growth and withering, the trash bin, the queue and the dining table.</summary>
[Collection(GameCoreCollection.Name)]
public class FlightAndProducerTests
{
    /// <summary>
    /// Takes the start position from where the object is at the time of the call, so the object
    /// must be placed first. The record only begins to move once it is passed to AddFlyParam.
    /// </summary>
    private static FlyParams Flight(SceneObject moved, Vector3 to, float duration, Action? landed)
    {
        var f = FlyManager.Instance.GetFlyParams();
        f.trans = moved.Transform;
        f.startPos = moved.Transform.Position;
        f.endPos = to;
        f.druation = duration;
        f.callBack = landed;
        return f;
    }

    [Fact]
    public void FlightsLandOnTimeAfterTheirDelayAndANewerFlightOfTheSameGoodReplacesTheOld()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        var fm = FlyManager.Instance;
        var a = new SceneObject("A");
        int landed = 0, started = 0;
        fm.AddFlyParam(Flight(a, new Vector3(1, 0, 0), 0, () => landed++), null);
        run.Frames(1);
        Assert.Equal((1, new Vector3(1, 0, 0)), (landed, a.Transform.Position)); // duration 0 lands in its first tick

        var delayed = Flight(a, new Vector3(5, 0, 0), 0.5f, () => landed++);
        delayed.delayDruation = 0.5f;
        delayed.startBack = () => started++;
        fm.AddFlyParam(delayed, null);
        // At 0.45 s the delay of 0.5 s is still running: startBack has not been called and the
        // object has not moved. The next 0.6 s bring the clock to 1.05 s, past delay plus
        // duration, 0.5 + 0.5 = 1 s.
        run.Seconds(0.45f);
        Assert.Equal((0, new Vector3(1, 0, 0)), (started, a.Transform.Position));
        run.Seconds(0.6f);
        Assert.Equal((1, 2, new Vector3(5, 0, 0)), (started, landed, a.Transform.Position));

        var good = new Item(1001, new SceneObject("Good"), "Goods_Apple");
        int first = 0, second = 0;
        fm.AddFlyParam(Flight(good.go!, new Vector3(0, 0, 4), 1, () => first++), good);
        run.Seconds(0.5f);
        // Passing the same good is what ties the two flights together. The first was due at 1 s
        // and the second, added at 0.5 s, is due at 1.5 s; by 1.6 s only the second has called
        // back, so a replaced flight is dropped without its callback.
        fm.AddFlyParam(Flight(good.go!, new Vector3(0, 0, -4), 1, () => second++), good);
        run.Seconds(1.1f);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(new Vector3(0, 0, -4), good.go!.Transform.Position);
        Assert.Equal(0, fm.FlyingCount);
    }

    [Fact]
    public void ALandedFlightLetsGoOfWhatItsCallbackHolds()
    {
        // The records are pooled for the whole run: one that kept its callback would keep the
        // objects of a map long left (a register, a carrier and through them the whole map).
        using var run = new EconomyRun(unlockFirstPoint: false);
        var held = FlyWithMarker();
        // A flight of duration 0 lands in its first tick, so the record is back in the pool before
        // the collection below.
        run.Frames(2);
        Assert.Equal(0, FlyManager.Instance.FlyingCount);
        // The second collection picks up objects that finalizers released after the first, so a
        // marker that is still alive is held by a real reference.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(held.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the marker lives only in this method's frame. Inlined into the
    /// test, it could stay reachable from the test's own locals and the weak reference would look
    /// alive although the flight had let go.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference FlyWithMarker()
    {
        var marker = new object();
        FlyManager.Instance.AddFlyParam(Flight(new SceneObject("A"), Vector3.One, 0, () => GC.KeepAlive(marker)), null);
        return new WeakReference(marker);
    }

    [Fact]
    public void AFlightWhoseObjectIsDestroyedLeavesTheTableAndOneWhoseAnchorGoesEndsWhereItWas()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        using var log = new LogCapture();
        var fm = FlyManager.Instance;
        var lost = new SceneObject("Lost");
        bool lostLanded = false;
        fm.AddFlyParam(Flight(lost, new Vector3(3, 0, 0), 1, () => lostLanded = true), null);
        run.Seconds(0.3f);
        // The flight notices the loss at its next tick: it leaves the table, logs an error and
        // does not call back, since there is nothing left to land.
        lost.World.Destroy(lost);
        run.Frames(1);
        Assert.Equal(0, fm.FlyingCount);
        Assert.False(lostLanded);
        Assert.Contains(log.Errors, e => e.Contains("lost its object"));

        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 6);
        var moved = new SceneObject("Moved");
        var f = Flight(moved, Vector3.Zero, 1, null);
        bool landed = false;
        f.callBack = () => landed = true;
        // A moving anchor takes precedence over endPos: the flight was given Vector3.Zero, yet it
        // ends at the anchor's last position.
        f.end = target.Transform;
        fm.AddFlyParam(f, null);
        run.Seconds(0.3f);
        target.Transform.Position = new Vector3(2, 0, 6); // it walks on, then goes away
        // One frame has to pass between the move and the destruction, so that the flight reads (2,
        // 0, 6) while the anchor still exists. Without it the last known position would be the old
        // one, (0, 0, 6).
        run.Frames(1);
        target.World.Destroy(target);
        run.Seconds(0.8f);
        Assert.True(landed);
        Assert.Equal(new Vector3(2, 0, 6), moved.Transform.Position);
    }

    [Fact]
    public void AGoodHandedBackToItsPoolInFlightIsMovedNoMoreEvenWhenTakenOutAgain()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        var fm = FlyManager.Instance;
        var good = Item.Spawn(1001)!;
        var pool = SimplePool.Instance.GetPool(good.Prefab)!;
        bool landed = false;
        // Handing over the good along with the flight lets the flight be dropped when the copy
        // returns to its pool. The object alone would not do as a sign, since it is alive again as
        // soon as it is respawned.
        fm.AddFlyParam(Flight(good.go!, new Vector3(3, 0, 0), 1, () => landed = true), good);
        run.Seconds(0.3f);
        pool.Recycle(good.go);
        var again = pool.Spawn(true); // the same copy, taken for something else
        Assert.Same(good.go, again);
        again.Transform.Position = new Vector3(-5, 0, -5);
        // The clock reaches 1.3 s, past the landing due at 1 s. A flight still in the table would
        // have dragged the copy to (3, 0, 0) and called back.
        run.Seconds(1f);
        Assert.Equal(0, fm.FlyingCount);
        Assert.False(landed);
        Assert.Equal(new Vector3(-5, 0, -5), again.Transform.Position);
    }

    [Fact]
    public void LeavingTheMapLandsEveryFlightInTheAir()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        var moved = new SceneObject("Moved");
        bool landed = false;
        FlyManager.Instance.AddFlyParam(Flight(moved, new Vector3(0, 0, 9), 5, () => landed = true), null);
        run.Seconds(0.2f);
        // Only 0.2 s of the 5 s flight have passed, so position and callback can only come from
        // the switch, which finishes the flight instead of dropping it. Goods and bills whose
        // effect lies in the callback are therefore not lost on leaving a map.
        run.Game().SwitchScene(2, true);
        Assert.True(landed);
        Assert.Equal(new Vector3(0, 0, 9), moved.Transform.Position);
        Assert.Equal(0, FlyManager.Instance.FlyingCount);
    }

    /// <summary>
    /// Builds a farm with one product point per slot and a growth step of 2 s. The order of the
    /// first two children matters: the test reads the healthy model as child 0 and the withered one
    /// as child 1. The object is activated last, when the points and the behaviour are in place,
    /// and comes up fully stocked.
    /// </summary>
    private static Farm MakeFarm(int points, int perStep)
    {
        var go = new SceneObject("Farm");
        go.SetActive(false);
        EconomyRun.Child(go, "Healthy");
        var withered = EconomyRun.Child(go, "Withered");
        withered.SetActive(false);
        var farm = go.AddComponent<Farm>();
        farm.BuildingId = 19001;
        farm.ProductItemId = 1001;
        farm.ProductNumInOnce = perStep;
        for (int i = 0; i < points; i++) farm.ProductPoints.Add(EconomyRun.Child(go, "Point" + i).Transform);
        go.AddComponent<SimpleBehaiver>().duration = 2;
        go.SetActive(true);
        return farm;
    }

    [Fact]
    public void AFarmRegrowsWhatIsTakenStopsWhileWitheredAndGrowsAgainOnceHealed()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        var farm = MakeFarm(4, 2);
        Assert.True(farm.IsFull());
        Assert.All(farm.ProductPoints, p => Assert.Equal(1, p.ChildCount));
        var taken = farm.TakeItem()!;
        Assert.Same(farm.ProductPoints[3], taken.go!.Transform.Parent); // the top product goes first
        // Taking a good from a full farm starts a step of 2 s; 1.9 s is just short of its end, and
        // the next 0.2 s pass it.
        run.Seconds(1.9f);
        Assert.Equal(3, farm.Stock.Count);
        run.Seconds(0.2f);
        Assert.Equal(4, farm.Stock.Count); // the second good of the step is not added: full
        Assert.False(farm.IsProducting);

        farm.TakeItem();
        // Halfway into the new step the farm withers. Stock is emptied at once, while the step's
        // own timer runs on until 2 s.
        run.Seconds(1);
        farm.Withered();
        Assert.Empty(farm.Stock);
        Assert.False(farm.SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(farm.SceneObject.Transform.GetChild(1).SceneObject.ActiveSelf);
        run.Seconds(1.5f);
        Assert.Empty(farm.Stock); // the step ended without adding anything
        farm.Withered(); // already ill: nothing changes
        // Healing starts a fresh step, which after 2 s adds the full two goods because the farm is
        // now empty.
        farm.GetHealthy();
        run.Seconds(2.1f);
        Assert.Equal(2, farm.Stock.Count);
        Assert.True(farm.SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Stands in for a building: it offers the points a behaviour may work on and records the index
    /// with which each step ends. The Points list itself is handed out, so holes added after the
    /// behaviour was created are seen too.
    /// </summary>
    private sealed class Owner : IBehaivierOwner
    {
        public readonly List<Transform> Points = [];
        public readonly List<int> Ended = [];
        public List<Transform> GetProductPoint() => Points;
        public void EndProduct(int index) => Ended.Add(index);
    }

    [Fact]
    public void BehavioursTimeTheirStepsAndThePlantWaitsForTheFirstHoleWithOnlyItsPlant()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        var owner = new Owner();
        var simple = new SceneObject("Simple").AddComponent<SimpleBehaiver>();
        simple.Owner = owner;
        int called = 0;
        simple.Product(3, () => called++);
        Assert.Equal(1, called); // at once, without an animator
        // The duration is left at its default, and the step ends between 1.9 s and 2.1 s with the
        // index given to Product.
        run.Seconds(1.9f);
        Assert.Empty(owner.Ended);
        run.Seconds(0.2f);
        Assert.Equal([3], owner.Ended);

        owner.Ended.Clear();
        var field = new SceneObject("Field");
        for (int i = 0; i < 3; i++)
        {
            var hole = EconomyRun.Child(field, "Hole" + i);
            // The order of the two children counts: Plant is child 0 and Product child 1, and the
            // test later destroys child 1 to free a hole.
            EconomyRun.Child(hole, "Plant");
            EconomyRun.Child(hole, "Product");
            owner.Points.Add(hole.Transform);
        }
        var plant = field.AddComponent<TomatoBehaiver>();
        plant.Owner = owner;
        plant.Product(0, null);
        run.Seconds(3);
        Assert.Empty(owner.Ended); // every hole holds a product: it waits
        field.World.Destroy(owner.Points[1].GetChild(1).SceneObject);
        // Only hole 1 has lost its product, so the waiting step goes there and reports index 1,
        // although Product was called with 0.
        run.Seconds(1.6f);
        Assert.Equal([1], owner.Ended); // the free hole, not the slot asked for
    }

    [Fact]
    public void TheBinTakesEveryGoodButTheBigFishAndAPlayerWithNothingStillDiscards()
    {
        using var run = new EconomyRun();
        var bin = (TrashBin)run.Scene.GetBuildingById(90001)!;
        Assert.False(bin.OnlyTakeOne);
        var player = run.Player;
        foreach (var id in new[] { 1001, 1009, 1002, 1001 }) player.Take(EconomyRun.Good(id));
        // Lets the goods on their way to the player arrive first, so that the count of 3 flights
        // below is made up of the bin's alone.
        run.Seconds(0.6f);
        int maxEvents = 0;
        GameEvents.TakeMax.Subscribe(GameEntry.Event, _ => maxEvents++);
        bin.DiscardItem(player);
        // Of four goods carried, the two of id 1001 and the one of id 1002 leave at once, each on
        // a flight of its own; 1009 stays in the player's hands.
        Assert.Equal([1009], player.Items.Select(i => i.ItemId));
        Assert.Equal(3, FlyManager.Instance.FlyingCount);
        run.Seconds(0.6f);
        Assert.Equal(0, FlyManager.Instance.FlyingCount);
        player.Items.Clear();
        bin.DiscardItem(player);
        // Two calls give two events: the second is raised although the player had nothing left to
        // discard.
        Assert.Equal(2, maxEvents);
    }

    [Fact]
    public void TheLineMovesUpWhenTheHeadLeavesAndRefusesASlotItDoesNotHave()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        using var log = new LogCapture();
        var go = new SceneObject("Line");
        go.SetActive(false);
        var area = go.AddComponent<WaitArea>();
        for (int i = 0; i < 3; i++) area.Points.Add(EconomyRun.Child(go, "Slot" + i).Transform);
        go.SetActive(true);
        var c = new[] { new Customer(1), new Customer(1), new Customer(1) };
        // The caller raises LineCount before occupying a slot; Occupy does not do it. Leave lowers
        // the count itself, which is why it reads 2 at the end.
        for (int i = 0; i < 3; i++) { area.LineCount++; area.Occupy(area.GetFreePointIndex(), c[i]); }
        Assert.True(area.IsAllBusy());
        Assert.Equal(-1, area.GetFreePointIndex());
        // Three slots have the indexes 0 to 2, so 3 is refused with a logged error and the line
        // keeps its three customers.
        area.Occupy(3, new Customer(1));
        Assert.Contains("index is out of range!", log.Errors);
        Assert.Equal(3, area.Line.Count);

        // The head goes and the others shift: the customer at 1 moves to 0 and the one at 2 to 1,
        // which frees the last slot. Their index changes at once, but NeedStepForward marks that
        // they have yet to walk there.
        area.Leave();
        Assert.Equal((0, 1), (c[1].WaitIndex, c[2].WaitIndex));
        Assert.True(c[1].NeedStepForward && c[2].NeedStepForward);
        Assert.False(area.IsLineHead(c[1])); // at the front but not stepped forward yet
        // Plays the part of the customer who has finished walking. Until the flag is cleared,
        // being at index 0 is not enough to count as the head.
        c[1].NeedStepForward = false;
        Assert.True(area.IsLineHead(c[1]));
        Assert.False(area.IsSlotOccupied(2));
        Assert.Equal(2, area.LineCount);
    }

    [Fact]
    public void ATableOffersTheSeatsOfItsKitchensLevelAndSeatsABigEaterWithoutAnOrder()
    {
        using var run = new EconomyRun();
        var table = (DiningTable)run.Scene.GetBuildingById(40001)!;
        Assert.Equal(2, table.Base!.Boundary);
        // The table has four seats, and the Boundary of 2 opens the first two. An index just past
        // the last seat gives null and does not throw.
        Assert.Equal([true, true, false, false], table.SitStates.Select(s => s.Unlock));
        Assert.Null(table.GetSitPointState(table.SitStates.Count));
        var kitchen = table.GetKitchen()!;
        Assert.Same(run.Scene.GetBuildingById(30001), kitchen);

        var first = table.GetEmptyAndCleanSit()!;
        // Seating an ordinary customer returns 0 and puts one order in the kitchen; the big eater
        // below gets 1, and the order count stays at one.
        Assert.Equal(0, table.Sit(first, new Customer(1)));
        Assert.Single(kitchen.Orders);
        var second = table.GetEmptyAndCleanSit()!;
        // A cook at the post lets the big eater's offer show; without it the big eater orders normally.
        kitchen.ChargedManager.Worker = new Role(3003);
        Assert.Equal(1, table.Sit(second, new Customer(1) { IsStomach = true }));
        Assert.Single(kitchen.Orders);
        // Seats 2 and 3 are empty but locked, so with both open seats taken none is offered.
        Assert.Null(table.GetEmptyAndCleanSit());

        // The player on a clean seat's area does nothing; on a dirty one it cleans at once, for its clean time.
        var seat = table.SitStates[0];
        var area = seat.Point!.TrrigerArea!;
        table.TriggerStay(run.Player, area);
        Assert.Null(seat.TheCleanner);
        seat.SetUp(21001);
        Assert.Equal(CleanState.CS_DIRTY, seat.State);
        table.TriggerStay(run.Player, area);
        Assert.Same(run.Player, seat.TheCleanner);
        // The seat lends its own charging manager to the player for the cleaning, and the player's
        // reference is null again once the seat is clean.
        Assert.Same(seat.chargedManager, run.Player.ChargedManager);
        run.Seconds(2.1f);
        Assert.Equal(CleanState.CS_VERY_CLEAN, seat.State);
        Assert.Null(run.Player.ChargedManager);

        // The chairs follow the level: the model under "prefab" has one chair per seat in use.
        var chairs = table.Transform.Find("prefab")!.GetChild(0);
        Assert.Equal("Chair_Beach_Lv1", chairs.SceneObject.Name);
        Assert.Equal(2, chairs.ChildCount);
    }

    [Fact]
    public void TheKitchensLevelSetsItsSlotsItsTablesSeatsAndBothModels()
    {
        using var run = new EconomyRun();
        var kitchen = (Kitchen)run.Scene.GetBuildingById(30001)!;
        var table = (DiningTable)run.Scene.GetBuildingById(40001)!;
        Assert.Equal(6, kitchen.FoodPoints[0].Capacity);
        run.Scene.GMUnlockById(10003); // the juice bar's level 2
        // Gives the upgrade time to reach the models. The single child under "prefab" shows that
        // the new chairs replace the old ones and do not stand beside them.
        run.Seconds(0.1f);
        Assert.Equal(2, kitchen.Base!.Level);
        // One unlock moves several values together: food capacity from 6 to 8, open seats from two
        // to three, and the models of kitchen and chairs to level 2. The table has no level of its
        // own to raise here.
        Assert.Equal(8, kitchen.FoodPoints[0].Capacity);
        Assert.Equal([true, true, true, false], table.SitStates.Select(s => s.Unlock));
        Assert.Equal("JuiceBar_Lv2", kitchen.Transform.Find("prefab")!.GetChild(0).SceneObject.Name);
        var chairs = table.Transform.Find("prefab")!;
        Assert.Equal(1, chairs.ChildCount);
        Assert.Equal(("Chair_Beach_Lv2", 3), (chairs.GetChild(0).SceneObject.Name, chairs.GetChild(0).ChildCount));
    }
}
