/*
 * Puts customers, staff, the thief and the spawner into chosen situations on a running map and
 * checks the goals and states they end in. Most tests use the lazily made Run; some that need
 * other unlock points build their own NpcRun, and pure calculations need no world. Figures are
 * placed by hand or forced into a state, then the world is stepped until the expected result
 * shows. Dispose puts back the static clock and random source and ends the lazy run.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>Customers' goals and seats, each staff kind's goal, the thief, the spawner, and the mended faults.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class NpcRulesTests : IDisposable
{
    /// <summary>
    /// Stays null until a test first reads Run, so tests of plain calculations start no world.
    /// xUnit makes a new instance of the class for each test, so tests do not share this run.
    /// </summary>
    private NpcRun? _run;
    private NpcRun Run => _run ??= new NpcRun();
    private static readonly Vector3 Near = new(-4, 0, 12);

    public void Dispose()
    {
        // The clock and the random source are static and would carry a test's replacement into the
        // next test. The clock falls back to 0 when no world exists, so it can be read between
        // runs.
        CloneWork.Clock = () => World.HasCurrent ? World.Current.Time.TimeSinceStart : 0f;
        GameRandom.Source = new Random();
        _run?.Dispose();
    }

    /// <summary>A queue area of its own with slots along x from the point, unlocked.</summary>
    private static WaitArea Area(string name, Vector3 at, int slots)
    {
        var go = new SceneObject(name);
        // The object stays inactive until its slots and unlock flag are set, so the component does
        // not come alive half filled. Slot i lies i metres towards negative x: three slots from x
        // = -4 stand at -4, -5 and -6. The area is not known to the spawner until a test calls
        // AddWaitArea.
        go.SetActive(false);
        var area = go.AddComponent<WaitArea>();
        for (int i = 0; i < slots; i++)
        {
            var slot = EconomyRun.Child(go, "Slot" + i);
            slot.Transform.Position = at + new Vector3(-i, 0, 0);
            area.Points.Add(slot.Transform);
        }
        area.IsUnlock = true;
        go.SetActive(true);
        return area;
    }

    // ---- customers ----

    [Fact]
    public void ACustomerWhoseSeatIsTakenGoesBackToItsQueueAndTheCountEndsWhereItBegan()
    {
        var run = Run;
        var table = run.TableA;
        var entrance = run.Entrance;
        int before = entrance.LineCount;
        table.SitStates[1].IsLocked = true; // only the first seat is free
        // With a single id left to choose from, the spawn gives the same kind of customer on each
        // run.
        run.Spawner._customerIds.Clear();
        run.Spawner._customerIds.Add(2);
        run.Spawner.Spawn();
        var c = (Customer)run.Spawner.AllNpc.Last(n => n is Customer);
        // LineCount counts customers bound for the queue, so it rises at the spawn, before the
        // customer has walked there. The test follows it through +1, 0, +1 and back to 0; a missed
        // step would leave the queue looking fuller or emptier than it is.
        Assert.Equal(before + 1, entrance.LineCount);
        Assert.True(run.Until(() => c.CurrentGoal is { IsSitGoal: true }, 30), NpcRun.State(c));
        Assert.Equal(before, entrance.LineCount); // it left the queue for the seat

        // The seat is taken while the customer is still on its way, so it has to give up the seat
        // goal and count itself into the queue again.
        table.SitStates[0].IsBusy = true; // someone else sat down there
        Assert.True(run.Until(() => c.CurrentGoal is { IsSitGoal: false }, 2));
        Assert.Same(entrance, c.CurrentGoal!.TheWaitArea);
        Assert.Equal(before + 1, entrance.LineCount); // bound for its queue again

        // Seat 0 stays busy, so the freed seat 1 is the one it can get.
        table.SitStates[1].IsLocked = false;
        Assert.True(run.Until(() => NpcRun.State(c) == "SitState", 40), NpcRun.State(c));
        Assert.Same(c, table.SitStates[1].TheCustomer);
        Assert.Equal(before, entrance.LineCount);
    }

    // One rule for the stuck figure while a guest is in and once it has left: its wait at the
    // big-fish table for the player's fish does not count, the rest of its stay does.
    [Fact]
    public void AWaitAtTheBigFishTableForTheFishNeverCountsAsStuckWhileTheGuestWaitsOrOnceItHasLeft()
    {
        var run = Run;
        var cut = EconomyRun.Kitchen(CookType.Cut, SpecialContainer.BigFish);
        var table = run.TableA;
        table.Kitchen = cut;
        var seat = table.GetEmptyAndCleanSit()!;
        var guest = run.Customer(seat.SitTransform!.Position, run.Spawner.CreateCustomGoal(1, 1, seat, table));
        // This customer is never placed in the world. It serves as the control: its time counts
        // towards the bound while the seated guest's wait does not.
        var queueing = new Customer(2);
        // Both were made without the spawner, so the test reports them to the figures itself.
        CustomerFigures.Spawned(guest);
        CustomerFigures.Spawned(queueing);
        Assert.True(run.Until(() => NpcRun.State(guest) == "SitState", 3));

        // Past the bound: the guest in the queue is stuck, the one at the table waits on the player.
        var time = run.Economy.Run.World.Time;
        time.TimeScale = 100f;
        // At 100 times speed, StuckBound / 100 + 1 seconds of running cover the bound and 100
        // seconds more.
        run.Seconds(CustomerFigures.StuckBound / 100f + 1f);
        Assert.Equal((1, 1), (CustomerFigures.Stuck(), CustomerFigures.WaitingForBigFish()));

        // The fish comes: nothing is left to wait for, and the wait does not count afterwards either.
        Assert.True(cut.PutItem(EconomyRun.Good(SpecialContainer.BigFish), null));
        // Only the waiting figure drops to 0. The stuck figure stays at 1, so the time already
        // spent waiting is not charged to the guest once the fish is there.
        Assert.Equal((1, 0), (CustomerFigures.Stuck(), CustomerFigures.WaitingForBigFish()));
        time.TimeScale = 1f;
        NpcStateTests.ForceState(guest, typeof(DisapperState));
        Assert.True(run.Until(() => guest.IsDestroyed, 30));
        // The guest has left and still adds nothing to the stuck figure; the 1 is the queueing
        // customer.
        Assert.Equal((1, 1L), (CustomerFigures.Stuck(), CustomerFigures.LeftTotal));
    }

    // Time at the table with the fish there counts as any other.
    [Fact]
    public void AGuestAtTheBigFishTableWithTheFishThereIsStuckPastTheBound()
    {
        var run = Run;
        var cut = EconomyRun.Kitchen(CookType.Cut, SpecialContainer.BigFish);
        // The fish is in place before the guest sits down, so none of its stay is a wait for the
        // player and the same running time as above makes it stuck.
        Assert.True(cut.PutItem(EconomyRun.Good(SpecialContainer.BigFish), null));
        var table = run.TableA;
        table.Kitchen = cut;
        var seat = table.GetEmptyAndCleanSit()!;
        var guest = run.Customer(seat.SitTransform!.Position, run.Spawner.CreateCustomGoal(1, 1, seat, table));
        CustomerFigures.Spawned(guest);
        Assert.True(run.Until(() => NpcRun.State(guest) == "SitState", 3));
        run.Economy.Run.World.Time.TimeScale = 100f;
        run.Seconds(CustomerFigures.StuckBound / 100f + 1f);
        Assert.Equal((1, 0), (CustomerFigures.Stuck(), CustomerFigures.WaitingForBigFish()));
    }

    [Fact]
    public void AWalkerNeverTakesASlotOfAFullQueueAndTakesTheFreedOneLater()
    {
        var run = Run;
        var area = Area("Small", Near, 1);
        var first = run.Customer(Near, run.Spawner.CreateLineupGoal(area));
        var second = run.Customer(Near + new Vector3(0, 0, 3), run.Spawner.CreateLineupGoal(area));
        Assert.True(run.Until(() => NpcRun.State(first) == "LineUpState", 3));
        // Gives the second customer, starting 3 m away, time to reach the queue, so the checks
        // below see it refused and not merely still on its way.
        run.Seconds(3);
        Assert.Single(area.Line);
        Assert.Equal("WalkState", NpcRun.State(second)); // it stands and asks again
        Assert.False(second.CurrentGoal!.InLineup);

        area.Leave(); // the head goes
        Assert.True(run.Until(() => NpcRun.State(second) == "LineUpState", 3));
        Assert.Same(second, Assert.Single(area.Line));
    }

    [Fact]
    public void TheSeatGoesToTheNearestQueueHeadAndATieToTheAreaListedFirst()
    {
        var run = Run;
        var seat = run.TableA.SitStates[0].Point!;
        var at = seat.SitTransform!.Position;
        var far = Area("Far", at + new Vector3(0, 0, 6), 2);
        var near = Area("Near", at + new Vector3(4, 0, 0), 2);
        var farHead = run.Customer(at + new Vector3(0, 0, 6));
        // This head stands about 4.03 m from the seat against 6 m for the other one.
        var nearHead = run.Customer(at + new Vector3(4, 0, 0.5f));
        far.Occupy(0, farHead);
        near.Occupy(0, nearHead);
        var spawner = run.Spawner;
        spawner.AddWaitArea(far);
        spawner.AddWaitArea(near);
        Assert.Same(nearHead, spawner.GetNearCustomerToSitPoint(seat));

        // Only the figures move here, not their areas, so the distance that counts is the
        // customer's own.
        nearHead.SetPosition(at + new Vector3(6, 0, 0)); // now as far as the other head
        farHead.SetPosition(at + new Vector3(0, 0, 6));
        // The expected winner is worked out from the spawner's own list, so the test does not rely
        // on where AddWaitArea puts a new area.
        var listed = spawner.WaitAreas.ToList();
        Assert.Same(listed.IndexOf(far) < listed.IndexOf(near) ? farHead : nearHead, spawner.GetNearCustomerToSitPoint(seat));

        near.IsUnlock = false; // a locked area's head is never offered a seat
        far.IsUnlock = false;
        Assert.Null(spawner.GetNearCustomerToSitPoint(seat));
    }

    [Fact]
    public void TheTableShuffleNeverThrowsAndKeepsEveryTable()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        var seenFirst = new HashSet<int>();
        // Each pass shuffles the order the last one left, and comparing the sorted list catches a
        // lost or doubled table. With a fair shuffle, the chance that some value never comes first
        // in 2000 passes is negligible.
        for (int i = 0; i < 2000; i++)
        {
            Customer.Shuffle(list);
            Assert.Equal([1, 2, 3, 4, 5], list.Order());
            seenFirst.Add(list[0]);
        }
        Assert.Equal(5, seenFirst.Count);
    }

    [Fact]
    public void SeatChoiceSkipsLockedTablesAndBusySeats()
    {
        var run = Run;
        var c = run.Customer(Near);
        var seat = c.CheckHasEmptyChair(out var table, true);
        Assert.Same(run.TableA, table); // tables B and C are still locked
        Assert.Same(run.TableA.SitStates[0].Point, seat);
        // One seat is ruled out by being busy and the other by being dirty, so both reasons are
        // covered. With the other tables locked, no seat is left.
        run.TableA.SitStates[0].IsBusy = true;
        run.TableA.SitStates[1].State = CleanState.CS_DIRTY;
        Assert.Null(c.CheckHasEmptyChair(out _, true));
    }

    // ---- staff ----

    private sealed class FakePut : Building
    {
        public int Weight;
        public readonly List<LackItem> Lacks = [];
        public override int GetLackWeight() => Weight;
        public override List<LackItem> GetLackItem() => Lacks;
    }

    /// <summary>
    /// Registers the fake under an id, taking the place of a real building already listed under it,
    /// and marks it unlocked. A lack of 0 leaves the shortage list empty. The fake is not filed by
    /// building type, so it is found by its id only.
    /// </summary>
    private static FakePut Put(Scene scene, int id, int weight, int lack)
    {
        var go = new SceneObject("Put" + id);
        go.Transform.SetParent(scene.GetWorld(), false);
        var b = go.AddComponent<FakePut>();
        b.BuildingId = id;
        b.Weight = weight;
        if (lack > 0) b.Lacks.Add(new LackItem { IsLack = true, ItemId = 1001, LackNum = lack, NeedNum = lack });
        scene.GetAllBuilding()[id] = b;
        // The id may already be unlocked on the map; listing it twice would offer the same
        // building twice.
        if (!scene.GetAllUnlockBuildings().Contains(id)) scene.GetAllUnlockBuildings().Add(id);
        return b;
    }

    [Fact]
    public void ACarrierServesTheLargestShortageFirstAndTakesNoMoreThanItNeedsOrHolds()
    {
        var run = Run;
        var orchard = (Farm)run.Scene.GetBuildingById(11001)!;
        // The orchard needs at least three fruits, since the carrier is to take three further
        // down.
        Assert.True(run.Until(() => orchard.Stock.Count >= 3, 10));
        var a = Put(run.Scene, 30001, 0, 0);
        var b = Put(run.Scene, 30002, 5, 2);
        var c = Put(run.Scene, 30003, 9, 3);
        var carrier = new Carrier(3002);
        carrier.Init(null, null);
        var goal = carrier.GetGoal()!;
        // Building 30003 wins with weight 9 against 5 and 0. The goal starts in state 0, with the
        // orchard as the place to take from.
        Assert.Equal((30003, 11001, 3, 0), (goal.PutBuildingId, goal.TakeBuildingId, goal.Num, goal.State));
        b.Weight = 20;
        Assert.Equal(30002, carrier.GetGoal()!.PutBuildingId);
        // The two shortages end in different ways, one by its number and one by its flag. The
        // weights are still 9 and 20, so weight alone gives no goal.
        c.Lacks[0].LackNum = 0;
        b.Lacks[0].IsLack = false;
        Assert.Null(carrier.GetGoal()); // no shortage left to serve

        // Capacity 5, a shortage of 3: it takes 3 and heads for the put building.
        carrier.Capacity = 5;
        carrier.PushGoal(goal);
        carrier.Take(orchard);
        Assert.Equal(3, carrier.Items.Count);
        // After taking, the goal moves to state 1 and its current building changes from the
        // orchard to the put building.
        Assert.Equal((1, 30003), (goal.State, goal.BuildingId));
        _ = a;
    }

    /// <summary>
    /// A producer whose stock the test switches on and off through Empty.
    /// </summary>
    private sealed class FakeProducer : Building
    {
        public bool Empty;
        public override bool IsEmpty() => Empty;
    }

    // Who fetches a good follows from its producer: a producer that no carrier of the map names
    // (a new beehive, here an apple stand beside the orchard) is fetched by any carrier whose put
    // buildings lack its good, while one a carrier of the map names keeps to the carriers naming it.
    [Fact]
    public void ACarrierTakesFromAProducerNoCarrierOfTheMapNamesAndNotFromOneNamedForOthers()
    {
        var run = Run;
        var orchard = (Farm)run.Scene.GetBuildingById(11001)!;
        Assert.True(run.Until(() => orchard.Stock.Count >= 3, 10));
        var go = new SceneObject("AppleStand");
        go.Transform.SetParent(run.Scene.GetWorld(), false);
        var stand = go.AddComponent<FakeProducer>();
        stand.BuildingId = 11099;
        stand.BuildingType = orchard.BuildingType;
        // A producer has to be entered in three places: by id, among the unlocked buildings and by
        // type. It shares the orchard's type, so the two compete as sources of the same good.
        run.Scene.GetAllBuilding()[stand.BuildingId] = stand;
        run.Scene.GetAllUnlockBuildings().Add(stand.BuildingId);
        run.Scene.BuildsByType[stand.BuildingType].Add(stand);
        Put(run.Scene, 13001, 1, 2); // the sorbet carrier's one put building lacks two apples

        var sorbetCarrier = new Carrier(3107); // its row names the lemon grove only
        sorbetCarrier.Init(null, null);
        Assert.Equal(11099, sorbetCarrier.GetGoal()?.TakeBuildingId); // the stand no row names
        stand.Empty = true;
        Assert.Null(sorbetCarrier.GetGoal()); // the orchard, full, is named by map 1's carriers and not by this one

        var carrier = new Carrier(3002);
        carrier.Init(null, null);
        Put(run.Scene, 30001, 2, 3);
        // This carrier could use either source and keeps to the orchard while that has stock; the
        // stand comes in only once the orchard is empty.
        Assert.Equal((30001, 11001), (carrier.GetGoal()?.PutBuildingId, carrier.GetGoal()?.TakeBuildingId));
        stand.Empty = false;
        while (!orchard.IsEmpty()) orchard.TakeItem();
        Assert.Equal(11099, carrier.GetGoal()?.TakeBuildingId); // its own orchard empty, the stand serves it too
    }

    [Fact]
    public void AFisherMansTheFreeUnlockedFishingPierAndNoneOnceItIsTaken()
    {
        using var run = new NpcRun(10007); // the pier is not built yet
        var fisher = new Fisher(3005);
        fisher.Init(null, null);
        Assert.Null(fisher.GetGoal());

        run.Scene.GMUnlockById(10008);   // the fishing pier
        var pier = run.Scene.GetBuildingById(20001)!;
        var goal = fisher.GetGoal()!;
        Assert.Equal(20001, goal.BuildingId);
        Assert.Equal(pier.GetWorkTrans()!.Position, goal.destPoint);
        // GetGoal is more than a question: it also marks the pier as having a worker on the way.
        // That mark is what turns the second fisher away, long before the first arrives.
        Assert.True(pier.ChargedManager.WorkerIsOnTheWay);
        var second = new Fisher(3005);
        second.Init(null, null);
        Assert.Null(second.GetGoal()); // the pier is spoken for
    }

    [Fact]
    public void TwoCooksNeverPickTheSameKitchenAndACashierWalksAtFour()
    {
        using var run = new NpcRun(10008); // the corn grill and the fish grill are open
        // Three cooks for two open kitchens, so the last one has to go without.
        var cooks = new[] { new Cooker(3003), new Cooker(3003), new Cooker(3003) };
        foreach (var cook in cooks) cook.Init(null, null);
        var first = cooks[0].GetGoal()!;
        var second = cooks[1].GetGoal()!;
        Assert.Equal([30002, 30003], new[] { first.BuildingId, second.BuildingId });
        Assert.Null(cooks[2].GetGoal());
        // Clearing the mark by hand makes the kitchen free again; until then it stays reserved for
        // the first cook.
        run.Scene.GetBuildingById(30002)!.ChargedManager.WorkerIsOnTheWay = false; // the first was turned away
        Assert.Equal(30002, cooks[2].GetGoal()!.BuildingId);

        var cashier = new Cashier(3001);
        cashier.Init(null, null);
        Assert.Equal(4, cashier.Speed);
        Assert.Null(cashier.GetGoal()); // the hired cashier has the register
        var post = run.Register.ChargedManager;
        // The worker, the mark and the status are all cleared, so nothing still shows the register
        // as manned.
        post.Worker = post.StayCharged = null;
        post.WorkerIsOnTheWay = false;
        post.chargedStatus = ChargedStatus.CS_NONE;
        // Asking for the goal also reserves the register, which is why the next cashier gets none.
        Assert.Equal(50001, cashier.GetGoal()!.BuildingId);
        Assert.Null(new Cashier(3001).GetGoal()); // marked on the way
    }

    [Fact]
    public void ACleanerTakesTheFirstDirtySeatAndMovesOnWhenItIsTaken()
    {
        var run = Run;
        var seats = run.TableA.SitStates;
        var cleaner = new Cleanner(3004);
        cleaner.Init(null, null);
        Assert.Null(cleaner.GetGoal());
        seats[0].State = seats[1].State = CleanState.CS_DIRTY;
        cleaner.PushGoal(cleaner.GetGoal()!);
        Assert.Same(seats[0].Point, cleaner.CurrentGoal!.Point);
        // CheckGoal returns false while the current goal still stands and true when it had to be
        // dropped, whether or not another seat was found to replace it.
        Assert.False(cleaner.CheckGoal());
        seats[0].IsBusy = true; // the player started cleaning it
        Assert.True(cleaner.CheckGoal());
        Assert.Same(seats[1].Point, cleaner.CurrentGoal!.Point);
        seats[1].IsBusy = true;
        Assert.True(cleaner.CheckGoal());
        Assert.Null(cleaner.CurrentGoal); // nothing left: it rests
    }

    [Fact]
    public void WithoutAnOpenTrashBinACarrierDropsItsLeftoversAndRests()
    {
        var run = Run;
        using var log = new LogCapture();
        // The bin still exists as a building but its object is inactive, so the carrier has
        // nowhere to bring its leftovers.
        run.Scene.GetBuildingById(90001)!.SceneObject.SetActive(false);
        var container = run.JuiceBar.Containers[0];
        container.IsCarryTarget = true;
        var carrier = run.Place(new Carrier(3002), Near);
        // The goal's Lack leads to the marked container. Giving up the goal must clear that mark,
        // or the container would go on looking as if a delivery were coming.
        carrier.PushGoal(new Goal { State = 3, PutBuildingId = 30001, Lack = new LackItem { Container = container } });
        carrier.AddItem(EconomyRun.Good(1001));
        NpcStateTests.ForceState(carrier, typeof(DiscardState));
        Assert.Equal("RestState", NpcRun.State(carrier));
        Assert.Empty(carrier.Items);
        Assert.Null(carrier.CurrentGoal);
        Assert.False(container.IsCarryTarget);
    }

    [Fact]
    public void AClonesDeliveryMarkIsClearedWhenItsTimeRunsOutOnTheWay()
    {
        var run = Run;
        float now = 0;
        // The clone's working time is read from this clock, so the test can end it at once without
        // running 30 seconds of world time.
        CloneWork.Clock = () => now;
        var container = run.JuiceBar.Containers[0];
        var clone = (SuperCarrier)run.Spawner.CloneStaff(3002, run.Scene.GetWorld())!;
        clone.StartWork(null, true, 30);
        var orchard = run.Scene.GetBuildingById(11001)!;
        container.IsCarryTarget = true;
        clone.PushGoal(new Goal { BuildingId = 11001, TakeBuildingId = 11001, PutBuildingId = 30001, destPoint = orchard.Transform.Position, Lack = new LackItem { Container = container } });
        NpcStateTests.ForceState(clone, typeof(WalkState));
        // The clone walks for a moment first, so its time runs out on the way and not before it
        // sets off.
        run.Seconds(0.5f);
        // Work began at 0 with 30 seconds, so a clock of exactly 30 already ends it.
        now = 30;
        Assert.True(run.Until(() => NpcRun.State(clone) == "DisapperState", 1));
        Assert.False(container.IsCarryTarget);
    }

    // ---- the thief ----

    private Thielf Thief(Vector3 at)
    {
        var thief = new Thielf(3901) { TargetBuilding = Run.Register };
        thief.PushGoal(new Goal { destPoint = Run.Register.ThielfPoint!.Position, BuildingId = 50001 });
        Run.Place(thief, at, register: false);
        Run.Scene.SetThielf(thief);
        return thief;
    }

    [Fact]
    public void ADroppedBillFliesThroughAPointTwoMetresOverTheMiddleOfItsWay()
    {
        var run = Run;
        var thief = Thief(Near);
        var bill = new SceneObject("Bill");
        // The bill starts at 1 m and lands at 0.5 m, so the raised midpoint lies at (1 + 0.5) / 2
        // + 2 = 2.75 m. A quadratic curve pulled towards it would reach only 0.25 × 1 + 0.5 × 2.75
        // + 0.25 × 0.5 = 1.75 m, well under the lower bound of 2.4.
        var start = Near + new Vector3(0, 1, 0);
        bill.Transform.Position = start;
        thief.CashFly(bill, 0);
        float top = float.MinValue;
        for (int i = 0; i < 30; i++)
        {
            run.Economy.Frames(1);
            top = MathF.Max(top, bill.Transform.Position.Y);
        }
        // Straight legs up to the raised midpoint: the bill nears (start + end) / 2 + 2 m (2.75 here;
        // the frames sample the way), where a curve pulled towards that point tops out 1 m lower.
        Assert.InRange(top, 2.4f, (start.Y + 0.5f) / 2 + 2 + 1e-3f);
    }

    [Fact]
    public void ACaughtThiefGivesBackExactlyWhatItTookAndVanishes()
    {
        var run = Run;
        var wallet = CurrencyModule.Instance;
        int cash = wallet.GetCurrency(CurrencyType.Cash);
        var thief = Thief(Near);
        thief.Money = 37;
        thief.BeCatch();
        Assert.True(thief.IsBeCatched);
        // The catch takes time to finish: the thief is still there after half a second and gone
        // after a full one. The money is checked only then, against the balance from before the
        // catch.
        run.Seconds(0.5f);
        Assert.False(thief.IsDestroyed); // it spins first
        run.Seconds(0.5f);
        Assert.True(thief.IsDestroyed);
        Assert.Equal(cash + 37, wallet.GetCurrency(CurrencyType.Cash));
        Assert.False(run.Scene.HasThielfInScene);
        Assert.Null(run.Scene.GetThielf());
    }

    [Fact]
    public void AnEscapedThiefWithTheMoneyStartsTheInvestigation()
    {
        var run = Run;
        var end = run.Spawner.ThielfEndPoint!.Position;
        // Half a metre from the exit, so the escape takes little time once the state is forced.
        var thief = Thief(end + new Vector3(0.5f, 0, 0));
        // What the theft stored with the emptied pile.
        Global.Instance.SaveTogether(InvestigationRecord.Stolen(12));
        thief.Money = 12;
        thief.IsGotMoney = true;
        int stolen = 0;
        GameEvents.StealSucced.Subscribe(GameEntry.Event, () => stolen++);
        NpcStateTests.ForceState(thief, typeof(DisapperState));
        Assert.True(run.Until(() => thief.IsDestroyed, 3));
        Assert.Equal(12, Global.Instance.ThielfStealMoney);
        Assert.Equal(InvestagationState.IS_START, GamePlayManager.Instance.InvestState);
        // The count is read after a little more running, so an event delivered on a later step is
        // included and a second one would show as well.
        run.Seconds(0.1f);
        Assert.Equal(1, stolen);
        Assert.False(run.Scene.HasThielfInScene);
        GamePlayManager.Instance.InvestState = InvestagationState.IS_END;
    }

    [Fact]
    public void AThiefNeverStealsFromAnEmptyPileOrWhileThePlayerTrades()
    {
        var run = Run;
        var thief = Thief(Near);
        Assert.False(thief.CheckStealChance()); // the pile is empty
        // With money on the pile the chance is there, so the refusals below come from trading and
        // playing. Each of the two is set alone and taken back before the next.
        run.Register.SetTotalForTests(20);
        Assert.True(thief.CheckStealChance());
        run.Scene.GetPlayer()!.InTrade = true;
        Assert.False(thief.CheckStealChance());
        run.Scene.GetPlayer()!.InTrade = false;
        GamePlayManager.Instance.IsPlaying = true;
        Assert.False(thief.CheckStealChance());
        GamePlayManager.Instance.IsPlaying = false;
    }

    [Fact]
    public void LeavingTheMapTakesTheThiefAlongAndItsPendingCatchDoesNothingAfterwards()
    {
        var run = Run;
        var thief = Thief(Near);
        thief.Money = 50;
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        thief.BeCatch();
        // The map is left while the catch is still running, before the 50 has been paid back.
        SpawnerManager.Instance.Shut(); // the map is left
        Assert.True(thief.IsDestroyed);
        Assert.False(run.Scene.HasThielfInScene);
        // Longer than a catch needs, so a payment still pending from the left map would have
        // reached the wallet by now.
        run.Seconds(1.5f);
        Assert.Equal(cash, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
    }

    [Fact]
    public void AThiefWalkingWhenTheMapIsLeftGoesWithItAndTheNextMapGetsThieves()
    {
        var run = Run;
        // Starts far from the register, so it is still walking when the switch is asked for.
        var thief = Thief(new Vector3(-20, 0, 20));
        run.Seconds(0.5f);
        Assert.Equal("WalkState", NpcRun.State(thief));
        var game = run.Economy.Run.Game;
        game.RequestSwitchScene(2, false);
        // Waits for the scene's id and for its loading to finish, since the checks and the unlock
        // below need the new map in place.
        Assert.True(run.Until(() => game.SceneId == 2 && run.Scene.IsCompelted, 10));
        Assert.True(thief.IsDestroyed);
        Assert.False(run.Scene.HasThielfInScene);
        Assert.Null(run.Scene.GetThielf());

        run.Scene.GMUnlockById(20002); // map 2's register is open
        SpawnerManager.Instance.SpawnThielf();
        Assert.True(run.Scene.HasThielfInScene);
        // A different thief shows that the scene took a new one and did not keep the one from map
        // 1.
        Assert.NotSame(thief, run.Scene.GetThielf());
    }

    // ---- the spawner ----

    [Fact]
    public void TheCapIsTheLargestGuestCountOfTheUnlockedPointsAndTheIdsComeFromTheLast()
    {
        using var run = new NpcRun(10005);
        var spawner = run.Spawner;
        // The cap only grows: point 10002 leaves both the cap of 5 and the three customer ids
        // alone, while 10008 lifts the cap to 6.
        Assert.Equal(5, spawner.NpcLimite);
        Assert.Equal([1, 2, 3], spawner._customerIds);
        spawner.RefreshNpc(10002); // a point that does not raise the cap changes nothing
        Assert.Equal((5, 3), (spawner.NpcLimite, spawner._customerIds.Count));
        spawner.RefreshNpc(10008);
        Assert.Equal(6, spawner.NpcLimite);
    }

    [Fact]
    public void LeavingCustomersDoNotCountAgainstTheCap()
    {
        var run = Run; // the first point: a cap of 2
        Assert.Equal(2, run.Spawner.NpcLimite);
        var a = run.Customer(Near, run.Spawner.CreateLineupGoal(run.Entrance));
        var b = run.Customer(Near, run.Spawner.CreateLineupGoal(run.Entrance));
        Assert.False(run.Spawner.CheckCanSpawn());
        // The customer may still be on the map, but in this state it no longer counts, so one
        // customer stands against the cap of 2.
        NpcStateTests.ForceState(b, typeof(DisapperState));
        Assert.True(run.Spawner.CheckCanSpawn());
        _ = a;
    }

    [Theory]
    [InlineData("3|3|4", new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 2 })]
    [InlineData("3|3", new[] { 0, 0, 0, 1, 1, 1, 0, 0, 0, 0 })]
    [InlineData("", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void ThiefPointsFollowTheirWeightsAndTheRemainderGoesToTheFirst(string weights, int[] byRoll)
    {
        var w = Tool.GetArray<int>(weights, '|') ?? [];
        for (int roll = 0; roll < 10; roll++) Assert.Equal(byRoll[roll], SpawnerManager.ThiefPointIndex(roll, w));
    }

    [Fact]
    public void CustomersGoToTheUnlockedAreaWithTheFewestBoundForItAndAFullOneStopsTheSpawn()
    {
        var run = Run;
        var spawner = run.Spawner;
        var small = Area("Small", Near, 1);
        var locked = Area("Locked", Near + new Vector3(0, 0, 2), 3);
        locked.IsUnlock = false;
        spawner.AddWaitArea(small);
        spawner.AddWaitArea(locked);
        run.Entrance.LineCount = 5;
        Assert.Same(small, spawner.GetMostEasyWaitArea());
        // Fills the area's only slot. The area still has fewer customers bound for it than the
        // entrance's 5, so the spawner goes on choosing it.
        small.Occupy(0, run.Customer(Near));
        spawner._customerIds.Clear();
        spawner._customerIds.Add(2);
        int before = spawner.AllNpc.Count;
        spawner.Spawn(); // the chosen area is full: nobody comes, though the entrance has room
        Assert.Equal(before, spawner.AllNpc.Count);
        // 200 puts this area behind the locked one as well, which leaves the entrance and the
        // locked area to be compared.
        small.LineCount = 200;
        locked.LineCount = 0;
        Assert.Same(run.Entrance, spawner.GetMostEasyWaitArea()); // 5 beats a locked 0 + 100
    }
}
