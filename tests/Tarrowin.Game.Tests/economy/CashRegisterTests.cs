/*
 * Checks the cash register of map 1 in two ways: plain arithmetic through CashRigster's static
 * BillPlace, PlaceAfter and CollectAmount, and played runs in which a scene is stepped by seconds
 * or frames and then inspected. A played test opens an EconomyRun or WorldRun, fetches the live
 * register, drives it with calls such as EnterCheckout, TakeMoney or StealMoney, and steps time so
 * that payments, bills and staff move on. The crowd and staff tests act on the scene instead.
 * State lives in singletons such as Global.Instance, so the shared xUnit collection matters: its
 * tests do not run in parallel with one another.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The register of map 1 (a bill is worth 2): prices, the bill pile's places, collecting, a restart, and checkouts and thefts at the edges.</summary>
[Collection(GameCoreCollection.Name)]
public class CashRegisterTests
{
    /// <summary>
    /// Looks the register up afresh on each call. After a map switch the scene holds a new object,
    /// so a reference kept from before must not be used for the current state.
    /// </summary>
    private static CashRigster Register(EconomyRun run) => (CashRigster)run.Scene.GetBuildingById(50001)!;

    /// <summary>
    /// Builds a guest who counts as having eaten: the dishes go straight into eatFoods, from which
    /// the checkout takes its price, so no seat or kitchen is needed.
    /// </summary>
    private static Customer Paying(params int[] dishes)
    {
        var c = new Customer(1);
        c.eatFoods.AddRange(dishes);
        return c;
    }

    [Theory]
    [InlineData(new[] { 21001 }, 1f, 6)]
    [InlineData(new[] { 21008, 21001 }, 1f, 16 + 6)] // salmon at the last point's SalmonPrice
    [InlineData(new[] { 21009 }, 1f, 40)] // the platter at its BeerPrice
    [InlineData(new[] { 21008, 21001 }, 1.5f, 33)]
    [InlineData(new[] { 21001 }, 1.25f, 7)] // 7.5 rounded down
    [InlineData(new int[0], 1f, 0)]
    public void APriceIsTheDishesCostTimesTheFoodMultiplierRoundedDown(int[] dishes, float multiplier, int price)
    {
        using var run = new EconomyRun();
        // The call takes a difference, not a target, so the current multiplier is subtracted
        // first. From a foodAdditive of 1, a wanted 1.25 passes 0.25.
        RevenuePlusModule.Instance.TemporaryFoodAdditive(multiplier - RevenuePlusModule.Instance.foodAdditive);
        Assert.Equal(price, Register(run).Price(dishes));
    }

    /// <summary>
    /// A place number splits into layer, row and column: n / 12, then the rest / 4, then the rest %
    /// 4. Place 239 is layer 19, row 2, column 3, hence x 0.6, y 19 × 0.15 and z 0.63. PlaceAfter
    /// gives the same three parts for the next bill, and stops at place 251, which is (20, 2, 3),
    /// however large the total.
    /// </summary>
    [Fact]
    public void BillsSitInLayersOfThreeRowsOfFourAndTheNextPlaceStopsAtTheTop()
    {
        Assert.Equal(Vector3.Zero, CashRigster.BillPlace(0));
        Assert.Equal(new Vector3(0.3f, 0, 0.21f), CashRigster.BillPlace(5));
        Assert.Equal(new Vector3(0, 0.15f, 0), CashRigster.BillPlace(12));
        Assert.Equal(new Vector3(0.6f, 0.15f * 19, 0.63f), CashRigster.BillPlace(239));
        Assert.Equal((1, 0, 1), CashRigster.PlaceAfter(13 * 10, 10));
        Assert.Equal((0, 0, 3), CashRigster.PlaceAfter(35, 10)); // the part below one bill takes no place
        Assert.Equal((20, 2, 3), CashRigster.PlaceAfter(252 * 10, 10));
        Assert.Equal((20, 2, 3), CashRigster.PlaceAfter(9999 * 10, 10));
    }

    [Fact]
    public void CollectingPaysTheTopLayerFirstBelow240BillsAndKTimesTheOverflowAbove()
    {
        // Plays the collecting frame by frame on plain numbers and returns the bills paid in each
        // frame. The last payment is a whole bill even when less is left, so the total can drop
        // below zero, which ends the loop: 35 pays 30, then 10 for the last 5.
        static List<int> Frames(int total, int value, int frames)
        {
            var paid = new List<int>();
            for (int i = 0; i < frames && total > 0; i++)
            {
                int a = CashRigster.CollectAmount(total, value);
                paid.Add(a / value);
                total -= a;
            }
            return paid;
        }
        Assert.Equal([3, 1], Frames(35, 10, 10)); // 30, then one whole bill for the 5 left
        // 250 bills are 20 full layers and 10 bills over, so the first frame takes those 10 and
        // the following ones a layer of 12.
        Assert.Equal([10, 12, 12], Frames(250 * 10, 10, 3));
        var big = Frames(600, 1, 30);
        Assert.Equal(Enumerable.Repeat(24, 6), big.Take(6)); // k = 2 while 480 or more remain
        Assert.Equal(Enumerable.Repeat(12, 3), big.Skip(6).Take(3));
        // Six frames of 24 bring 600 down through 480 to 456, the first total below 2 × 240, and
        // from there a frame takes a single layer.
        Assert.Equal(456, 600 - big.Take(6).Sum());
    }

    [Fact]
    public void APileIsRebuiltFromItsSavedTotalAndKeepsWhatCollectingLeftAcrossALeave()
    {
        using var run = new EconomyRun(unlockFirstPoint: false);
        // The saved total has to be in the cache before the register is unlocked, because the pile
        // is built from it then. That is why the run starts with the first point still locked.
        Global.Instance.SetIntCache("1_50001_cash", 34); // 17 bills
        run.Scene.GMUnlockById(10001);
        run.Seconds(0.1f);
        var register = Register(run);
        Assert.Equal(17, register.BillCount);
        // One full layer, then five bills on the second at places 0 to 4.
        var top = register.Bills.Take(5).Select(b => b.Transform.LocalPosition).Reverse().ToArray();
        // Bills lists the newest bill first, so the five taken from the top are reversed to run
        // from place 12 up to 16. The next place is then 17, which is (1, 1, 1).
        Assert.Equal(Enumerable.Range(12, 5).Select(CashRigster.BillPlace), top);
        Assert.Equal((1, 1, 1), register.NextPlace);

        register.TakeMoney(run.Player, GameRun.Frame);
        Assert.Equal(34 - 10, register.GetTotalCash()); // the partial top layer first
        Assert.Equal(12, register.BillCount);

        run.Game().SwitchScene(2, true);
        Assert.True(run.Run.RunUntilLoaded());
        // The fallback of -1 tells a missing entry apart from a saved total.
        Assert.Equal(24, Global.Instance.GetIntCache("1_50001_cash", -1));
        run.Game().SwitchScene(1, true);
        Assert.True(run.Run.RunUntilLoaded());
        var back = Register(run);
        // A different object proves that the 24 came back through the cache and not from a
        // register that outlived the switch.
        Assert.NotSame(register, back);
        Assert.Equal((24, 12), (back.GetTotalCash(), back.BillCount));
    }

    [Fact]
    public void TheCashierOfAMapLeftCountsAsHavingWorkedButIsNoLongerHeld()
    {
        using var run = new EconomyRun();
        run.Scene.GMUnlockById(10002); // hires the cashier, who walks to the till
        // Waits at most 20 seconds for the cashier to arrive, so a cashier who never gets there
        // fails the next assert and does not hang the test.
        for (int i = 0; i < 40 && CustomerFigures.WorkingCount == 0; i++) run.Seconds(0.5f);
        Assert.Equal(1, CustomerFigures.WorkingCount);
        run.Game().SwitchScene(2, true);
        Assert.True(run.Run.RunUntilLoaded());
        Assert.Equal((0, 1L), (CustomerFigures.WorkingCount, CustomerFigures.WorkedTotal));
    }

    [Fact]
    public void TheBusyMapsNewStaffManTheTillAndTheKitchensTheOldStaffLeft()
    {
        using var run = new EconomyRun();
        run.Scene.GMFillMap(1);
        run.Seconds(5f); // the hired staff take their posts
        var register = Register(run);
        Assert.NotNull(register.ChargedManager.Worker);
        run.Scene.GMBusyCrowd(4);
        // The new cashier walks to the till the old one gave up, and the cooks to the kitchens.
        bool Cooking() => run.Scene.GetAllBuilding().Values.Any(b => b is Kitchen { ChargedManager.Worker: Cooker { IsDestroyed: false } });
        // Waits up to 30 seconds for both posts. A Worker that has been destroyed does not count,
        // since the till or kitchen may still refer to it. The two asserts below repeat the
        // conditions one by one, so a failure says which post is empty.
        for (int i = 0; i < 60 && !(register.ChargedManager.Worker is Cashier { IsDestroyed: false } && Cooking()); i++) run.Seconds(0.5f);
        Assert.True(register.ChargedManager.Worker is Cashier { IsDestroyed: false }, $"the till is manned by {register.ChargedManager.Worker}");
        Assert.True(Cooking(), "no kitchen is manned by one of the new cooks");
    }

    [Fact]
    public void TheBusyMapsCrowdTakesEverySeatAtOnceAndQueuesTheRest()
    {
        using var run = new EconomyRun();
        run.Scene.GMFillMap(1);
        run.Seconds(5f);
        run.Scene.GMBusyCrowd(0);
        // The list must be made here: a lazy query would look at IsFree again after the crowd is
        // seated and find none of these seats.
        var seats = run.Scene.GetAllBuilding().Values.OfType<DiningTable>().Where(t => run.Scene.IsUnlockBuilding(t.BuildingId))
            .SelectMany(t => t.SitStates).Where(s => s.IsFree).ToList();
        Assert.NotEmpty(seats);
        var entrance = SpawnerManager.Instance.WaitAreas.First(a => a.IsUnlock && a.Points.Count > 0);
        var till = Customer.CheckoutQueue(Register(run))!;
        // Read before the crowd arrives, because adding it lengthens entrance.Points by the three
        // extra places.
        int slots = entrance.Points.Count;
        // The crowd is sized to fill the free seats, the till's line and the entrance's slots
        // exactly, with three guests left over to go past the slots.
        run.Scene.GMAddCrowd(seats.Count + till.Points.Count + slots + 3, []);
        // Each free seat is held for a guest set down at it, the register's line is full of guests
        // who have eaten, and the rest queue at the entrance: its slots, then three places more.
        Assert.All(seats, s => Assert.True(s.IsLocked));
        Assert.Equal((till.Points.Count, slots + 3, slots + 3), (till.LineCount, entrance.LineCount, entrance.Points.Count));
        run.Seconds(2f);
        Assert.Equal(seats.Count, seats.Count(s => s.IsBusy));
        Assert.Equal(till.Points.Count, till.Line.Count(c => c.eatFoods.Count > 0));
        Assert.Equal(slots + 3, entrance.Line.Count);
        // Everyone in the queue stands at a place of its own, the first three places on past the entrance's slots.
        Assert.Equal(slots + 3, entrance.Line.Select(c => c.GetRoot()!.Position).Select(p => (MathF.Round(p.X), MathF.Round(p.Z))).Distinct().Count());
        for (int i = 0; i < 3; i++) Assert.Equal(Scene.CrowdPlace(entrance, slots + i).At, entrance.Points[slots + i].Position);
    }

    [Fact]
    public void ACrowdsQueueFoldsBackAndForthBesideTheEntrancesSlotsTowardsTheMiddle()
    {
        using var run = new EconomyRun();
        // Map 1's entrance: seven slots from (-8, 15) west to (-14, 15), each guest facing east.
        var entrance = SpawnerManager.Instance.WaitAreas.First(a => a.Points.Count > 0);
        Assert.Equal(7, entrance.MapSlots);
        // With seven slots a row, place / 7 is the row and place % 7 the step along it, and odd
        // rows run the other way. Place 27 is row 3, step 6: counted from x -14 it ends at -8.
        // Rows 0 to 3 go from z 15 down to 12, and rows 4 and 5 continue at 16 and 17.
        Vector3 east = Vector3.UnitX, west = -Vector3.UnitX;
        (int Place, Vector3 At, Vector3 Facing)[] cases =
        [
            (0, new(-8, 0, 15), east), (6, new(-14, 0, 15), east),
            (7, new(-14, 0, 14), west), (13, new(-8, 0, 14), west), // a row nearer the dining room, running back
            (14, new(-8, 0, 13), east), (20, new(-14, 0, 13), east),
            (27, new(-8, 0, 12), west), (28, new(-8, 0, 16), east), (35, new(-14, 0, 17), west), // a crowd too large goes on behind
        ];
        foreach (var (place, at, facing) in cases)
        {
            var (got, gotFacing) = Scene.CrowdPlace(entrance, place);
            Assert.True(Vector3.Distance(at, got) < 1e-4f && Vector3.Distance(facing, gotFacing) < 1e-4f, $"place {place}: {got} facing {gotFacing}");
        }
    }

    [Fact]
    public void APileComesBackWithItsBillsWhenTheGameStartsAgain()
    {
        string saves;
        using (var first = new EconomyRun())
        {
            // Without this the save would not outlast the first run, and the second run starts
            // from its directory.
            first.Run.KeepSave = true;
            saves = first.Run.SaveDir;
            var register = Register(first);
            register.ChargedManager.Worker = new Role(3001);
            register.EnterCheckout(Paying(21001, 21002)); // 6 + 12: 9 bills
            // Covers the checkout time of about a second and then the flight of the bills, so that
            // all nine lie on the pile before the run closes.
            first.Seconds(2.2f);
            Assert.Equal((18, 9), (register.GetTotalCash(), register.BillCount));
        }
        var again = new WorldRun(restartFrom: saves);
        try
        {
            var back = (CashRigster)again.Scene.GetBuildingById(50001)!;
            Assert.True(back.SceneObject.ActiveSelf);
            Assert.Equal((18, 9), (back.GetTotalCash(), back.BillCount));
            Assert.Equal(Enumerable.Range(0, 9).Select(CashRigster.BillPlace), back.Bills.Reverse().Select(b => b.Transform.LocalPosition));
        }
        finally
        {
            // The run is closed before its save is deleted, and both happen in the finally block
            // so that a failed assert leaves no save behind.
            again.Dispose();
            again.DeleteSave();
        }
    }

    [Fact]
    public void APileGrowsToItsFullSizeFromBillsMadeWithTheMapAndMakesNoneOfItsOwn()
    {
        using var run = new EconomyRun();
        var register = Register(run);
        register.ChargedManager.Worker = new Role(3001);
        var pool = SimplePool.Instance.GetPool(CashRigster.CashPool)!;
        int idle = pool.IdleCount, room = CashRigster.MAX_SHOW - register.BillCount;
        Assert.True(idle >= room, $"{idle} idle bills for a pile with room for {room}");
        // 80 dishes at 6 make 480, which is 240 bills of 2.
        register.EnterCheckout(Paying(Enumerable.Repeat(21001, 80).ToArray())); // 240 bills
        run.Seconds(2.2f);
        Assert.Equal(CashRigster.MAX_SHOW, register.BillCount);
        Assert.Equal(idle - room, pool.IdleCount); // every bill came from the pool, none was made
    }

    [Fact]
    public void TheCollectingSoundOfAShortVisitStopsOnceItHasPlayedFourTenths()
    {
        using var run = new EconomyRun();
        var register = Register(run);
        // 144 is 72 bills, or six layers of 12, and one layer goes per frame.
        register.SetTotalForTests(2 * 12 * 6); // six frames of collecting
        int sound = -1;
        for (int i = 0; i < 6; i++)
        {
            register.TakeMoney(run.Player, GameRun.Frame);
            // The id is kept from the first frame because the register sets its own back to -1
            // once the sound stops.
            if (i == 0) sound = register.CollectSoundId;
            run.Frames(1);
        }
        Assert.Equal(0, register.GetTotalCash());
        Assert.True(GameEntry.Sound!.IsPlayingSound(sound));
        // Six frames and this quarter second stay under the 0.4 seconds, and the next tenth goes
        // past it.
        run.Seconds(0.25f);
        Assert.True(GameEntry.Sound.IsPlayingSound(sound));
        run.Seconds(0.1f);
        Assert.False(GameEntry.Sound.IsPlayingSound(sound));
        Assert.Equal(-1, register.CollectSoundId);
    }

    [Fact]
    public void ACheckoutWaitsForTheCollectingToEndBeforeItsBillsFly()
    {
        using var run = new EconomyRun();
        var register = Register(run);
        var cashier = new Role(3001);
        register.ChargedManager.Worker = cashier;
        var player = run.Player;
        int wallet = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        register.SetTotalForTests(2000); // 1000 bills' worth, collected over some 40 frames
        var customer = Paying(21001);
        Assert.True(register.CanCheckout(customer));
        register.EnterCheckout(customer);
        // One checkout is under way, so a second guest is refused until the first has finished.
        Assert.False(register.CanCheckout(Paying(21001)));

        long paidBefore = EconomyFigures.PaidTotal;
        run.Seconds(0.9f);
        // The player steps onto the pile just before the checkout time is up and collects every frame.
        int frames = 0;
        do
        {
            register.TakeMoney(player, GameRun.Frame);
            // Checked on every frame, since a payment in the middle of the collecting would mix
            // the guest's 6 into the money being taken.
            Assert.True(paidBefore == EconomyFigures.PaidTotal, $"paid during collecting at frame {frames}");
            run.Frames(1);
        }
        while (register.IsTakingMoney && frames++ < 200);
        // Guards against an empty test: had the collecting ended within a few frames, the checkout
        // might not have come due during it.
        Assert.True(frames > 10);
        // Exactly the 2000 reaches the wallet; the guest's 6 stays out of it and lands on the pile
        // one frame later.
        Assert.Equal(wallet + 2000, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        run.Frames(1);
        Assert.Equal(paidBefore + 6, EconomyFigures.PaidTotal);
        Assert.Equal(6, register.GetTotalCash());
        // Paying and finishing are separate steps: the total already holds the 6, but the guest is
        // released only when a bill has landed.
        Assert.False(customer.IsFinishCheckout);
        run.Seconds(1.05f);
        Assert.True(customer.IsFinishCheckout); // the first bill landed
        Assert.Equal(3, register.BillCount);
        Assert.True(register.CanCheckout(Paying(21001)));
    }

    [Fact]
    public void ACheckoutBelowOneBillFinishesAtOnceAndATheftBelowOneBillStillReachesTheThief()
    {
        using var run = new EconomyRun();
        var register = Register(run);
        register.ChargedManager.Worker = new Role(3001);
        RevenuePlusModule.Instance.TemporaryFoodAdditive(0.25f - RevenuePlusModule.Instance.foodAdditive);
        var customer = Paying(21001); // 6 × 0.25 = 1, below a bill of 2
        register.EnterCheckout(customer);
        run.Seconds(1.1f);
        // A total of 1 gives no bill, so there is no flight to wait for and the guest is released
        // as soon as the checkout time is up.
        Assert.True(customer.IsFinishCheckout);
        Assert.Equal(1, register.GetTotalCash());
        Assert.Equal(0, register.BillCount);
        Assert.True(register.CanCheckout(Paying(21001)));

        var thief = new Thielf(10013);
        register.StealMoney(thief);
        run.Frames(2);
        // The thief gets the amount although no bill can fly to him, and the register is free
        // again afterwards.
        Assert.True(thief.IsGotMoney);
        Assert.Equal(1, thief.Money);
        Assert.Equal(0, register.GetTotalCash());
        Assert.False(register.IsTakingMoney);
    }
}

internal static class EconomyRunExtensions
{
    /// <summary>
    /// The type is written with its namespace because inside Tarrowin.Game.Tests the bare name Game
    /// means the namespace Tarrowin.Game.
    /// </summary>
    public static BrenvoGames.Game Game(this EconomyRun run) => run.Run.Game;
}
