/*
 * Places NPCs on a running map and checks which state their machines reach. A test usually pushes
 * a goal, places the NPC through the shared NpcRun, steps the world with Seconds or Until and
 * reads the state name. For the transition table, Rows names the cases, Setup arranges one and
 * returns the NPC with the state it must reach, and TheTransitionTable waits for it. The remaining
 * tests cover machines destroyed during an update, the reuse of goals, and how a carrier waits and
 * takes. Two static hooks, the clone clock and the random source, are replaced along the way and
 * put back in Dispose.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The NPC machine: first states, the transition table, and changes and destruction inside an update.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class NpcStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a theory row starts with
    /// its own run, table and spawner.
    /// </summary>
    private readonly NpcRun _run = new();

    public void Dispose()
    {
        // The clock and the random source are static and outlive the test. Without this, later
        // tests would read the clone row's frozen local time or draw from the leaving test's
        // QueuedRandom. The clock answers 0 while no world is current.
        CloneWork.Clock = () => World.HasCurrent ? World.Current.Time.TimeSinceStart : 0f;
        GameRandom.Source = new Random();
        _run.Dispose();
    }

    private static readonly Vector3 Near = new(-4, 0, 12);

    [Theory]
    [InlineData("customer", "WalkState")]
    [InlineData("thief", "WalkState")]
    [InlineData("carrier", "RestState")]
    [InlineData("cleaner", "RestState")]
    [InlineData("cook", "RestState")]
    [InlineData("super carrier", "BornState")]
    [InlineData("super cleaner", "BornState")]
    [InlineData("viewer", "WatchState")]
    public void ANewlyLoadedNpcStartsInTheFirstStateOfItsKind(string kind, string first)
    {
        Npc npc = kind switch
        {
            "customer" => new Customer(2),
            "thief" => new Thielf(3901),
            "carrier" => new Carrier(3002),
            "cleaner" => new Cleanner(3004),
            "cook" => new Cooker(3003),
            "super carrier" => new SuperCarrier(3002),
            "super cleaner" => new SuperCleaner(3004),
            _ => new Viewer(),
        };
        // Pushed before Place, so a kind that starts by walking already has a destination when its
        // machine begins.
        npc.PushGoal(new Goal { destPoint = Near });
        _run.Place(npc, Near);
        Assert.Equal(first, NpcRun.State(npc));
        Assert.Equal("AIAgent" + npc.Sid, npc.GetAI()!.Fsm!.Name);
    }

    /// <summary>
    /// Derives from Npc without supplying state lists, which provokes the logged error the next
    /// test looks for.
    /// </summary>
    private sealed class NoStates(int id) : Npc(id);

    [Fact]
    public void AnNpcWithoutStateListsStandsWithoutAMachine()
    {
        using var log = new LogCapture();
        var npc = _run.Place(new NoStates(2) { PrefabName = "Customer_Man01" }, Near);
        Assert.Contains("stateNames is null!", log.Errors);
        Assert.Equal("", npc.GetAI()!.GetStateName());
        // A second of frames must neither throw nor move the NPC: its update has to cope with an
        // AI that has no machine.
        var at = npc.GetRoot()!.Position;
        _run.Seconds(1);
        Assert.Equal(at, npc.GetRoot()!.Position);
    }

    // ---- the transition table, one row a case ----

    public static TheoryData<string> Rows => new()
    {
        "born to rest once started", "a clone whose time is up leaves from rest", "rest to work: a cashier finds the free register",
        "rest to walk: a cleaner finds a dirty seat", "work to rest: someone else works the post", "walk to line-up: a customer takes its slot",
        "walk to sit: a customer reaches its seat", "walk to wait: a carrier stands 0.3 s at its producer", "walk to disappear: a thief finds no cash",
        "line-up to walk: the head gets a seat", "line-up to disappear: the head has paid", "sit to disappear: an angry customer",
        "sit to walk: all dishes eaten, to the register", "watch to disappear: a second after the viewer is done",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheTransitionTable(string row)
    {
        var (npc, to) = Setup(row);
        // An NPC that enters DisapperState can be destroyed before its state name is seen, so
        // destruction ends the wait as well, and the name is then not compared. Twelve seconds is
        // the limit for a row.
        Assert.True(_run.Until(() => NpcRun.State(npc) == to || npc.IsDestroyed, 12), $"{row}: still in {NpcRun.State(npc)}");
        if (!npc.IsDestroyed) Assert.Equal(to, NpcRun.State(npc));
    }

    /// <summary>
    /// Arranges a row up to just before its transition and returns the NPC with the expected state
    /// name. The case texts must match Rows letter for letter, because a text without its own case
    /// falls through to the viewer setup in default.
    /// </summary>
    private (Npc, string) Setup(string row)
    {
        var table = _run.TableA;
        switch (row)
        {
            case "born to rest once started":
            {
                var clone = (SuperCarrier)_run.Spawner.CloneStaff(3002, _run.Scene.GetWorld())!;
                // Half a second of frames shows that BornState holds by itself and that StartWork
                // is what ends it.
                _run.Seconds(0.5f);
                Assert.Equal("BornState", NpcRun.State(clone));
                clone.StartWork(null, true, 100);
                return (clone, "RestState");
            }
            case "a clone whose time is up leaves from rest":
            {
                float now = 0;
                // The lambda captures the variable, so changing now moves the clone's clock while
                // world time runs on independently. Started at 0 with a time of 5, the clone still
                // rests after half a second of frames because now is still 0; setting now to 5
                // makes it leave exactly at the limit.
                CloneWork.Clock = () => now;
                var clone = (SuperCleaner)_run.Spawner.CloneStaff(3004, _run.Scene.GetWorld())!;
                clone.StartWork(null, true, 5);
                _run.Seconds(0.5f);
                Assert.Equal("RestState", NpcRun.State(clone));
                now = 5;
                return (clone, "DisapperState");
            }
            case "rest to work: a cashier finds the free register":
                return (_run.Place(new Cashier(3001), Near), "WorkState");
            case "rest to walk: a cleaner finds a dirty seat":
                // Set by hand, so the cleaner has work without a customer having to eat first.
                table.SitStates[0].State = CleanState.CS_DIRTY;
                return (_run.Place(new Cleanner(3004), Near), "WalkState");
            case "work to rest: someone else works the post":
            {
                var cashier = _run.Place(new Cashier(3001), Near);
                // The cashier must hold the post before it can lose it, so the row first lets it
                // reach WorkState.
                _run.Seconds(0.3f);
                Assert.Equal("WorkState", NpcRun.State(cashier));
                // The new worker is built with the cashier's own number, 3001, so a comparison by
                // id alone would notice no change.
                _run.Register.ChargedManager.Worker = new Role(3001);
                return (cashier, "RestState");
            }
            case "walk to line-up: a customer takes its slot":
            {
                var goal = _run.Spawner.CreateLineupGoal(_run.Entrance);
                // The customer starts 2 units off its slot, which gives WalkState a distance to
                // cover before the queue takes over.
                return (_run.Customer(goal.destPoint + new Vector3(0, 0, 2), goal), "LineUpState");
            }
            case "walk to sit: a customer reaches its seat":
            {
                var seat = table.GetEmptyAndCleanSit()!;
                var goal = _run.Spawner.CreateCustomGoal(1, 1, seat, table);
                return (_run.Customer(seat.SitTransform!.Position + new Vector3(0, 0, 1.5f), goal), "SitState");
            }
            case "walk to wait: a carrier stands 0.3 s at its producer":
            {
                var carrier = new Carrier(3002);
                var orchard = _run.Scene.GetBuildingById(11001)!;
                // BuildingId is the stop the carrier is heading for now, here the producer;
                // TakeBuildingId and PutBuildingId are the two ends of the trip. After the take,
                // BuildingId moves on to the put end.
                carrier.PushGoal(new Goal { BuildingId = 11001, TakeBuildingId = 11001, PutBuildingId = 30001, destPoint = orchard.Transform.Position, BuildingObj = orchard.SceneObject, Num = 2 });
                _run.Place(carrier, orchard.Transform.Position + new Vector3(2, 0, 0));
                return (carrier, "WaitState");
            }
            case "walk to disappear: a thief finds no cash":
            {
                var thief = new Thielf(3901) { TargetBuilding = _run.Register };
                var at = _run.Register.ThielfPoint!.Position;
                thief.PushGoal(new Goal { destPoint = at, BuildingId = 50001, BuildingObj = _run.Register.SceneObject });
                // Place is told not to register the thief; the scene receives it through SetThielf
                // instead.
                _run.Place(thief, at + new Vector3(1.5f, 0, 0), register: false);
                _run.Scene.SetThielf(thief);
                return (thief, "DisapperState");
            }
            case "line-up to walk: the head gets a seat":
            {
                var goal = _run.Spawner.CreateLineupGoal(_run.Entrance);
                return (_run.Customer(goal.destPoint, goal), "WalkState");
            }
            case "line-up to disappear: the head has paid":
            {
                var c = new Customer(2);
                var goal = c.GetCheckOutGoal(true)!;
                c.PushGoal(goal);
                _run.Place(c, goal.destPoint);
                // The flag is set once the customer stands in the queue, so the row tests leaving
                // from LineUpState and not from the walk towards it.
                Assert.True(_run.Until(() => NpcRun.State(c) == "LineUpState", 3));
                c.IsFinishCheckout = true;
                return (c, "DisapperState");
            }
            case "sit to disappear: an angry customer":
            {
                var c = Seated(table);
                c.IsAngry = true;
                return (c, "DisapperState");
            }
            case "sit to walk: all dishes eaten, to the register":
            {
                var c = Seated(table);
                // One count is enough to finish the meal for the goal that Seated creates.
                c.AddGoalCompeleteNum();
                return (c, "WalkState");
            }
            default:
            {
                var viewer = new Viewer();
                viewer.PushGoal(new Goal { destPoint = Near });
                _run.Place(viewer, Near);
                _run.Seconds(0.2f);
                viewer.State = 2;
                // The viewer must still be watching 0.9 s after State was set; the rest of the
                // second runs out in TheTransitionTable's wait.
                _run.Seconds(0.9f);
                Assert.Equal("WatchState", NpcRun.State(viewer));
                return (viewer, "DisapperState");
            }
        }
    }

    /// <summary>
    /// Puts a customer right at a free seat and runs until it sits, for at most 3 s. It also checks
    /// that the table lists this same customer at that seat, so the sit rows start from a real
    /// seating and not just from a state name.
    /// </summary>
    private Customer Seated(DiningTable table)
    {
        var seat = table.GetEmptyAndCleanSit()!;
        var goal = _run.Spawner.CreateCustomGoal(1, 1, seat, table);
        var c = _run.Customer(seat.SitTransform!.Position, goal);
        Assert.True(_run.Until(() => NpcRun.State(c) == "SitState", 3));
        Assert.Same(c, table.SitStates[table.GetIndexBySitPoint(seat)].TheCustomer);
        return c;
    }

    [Fact]
    public void ALeavingNpcDestroysItsOwnMachineInsideItsUpdateWhileOthersRunOn()
    {
        GameRandom.Source = new QueuedRandom(); // every draw its lowest: one leaving point for all
        var end = _run.Spawner.GetEndPoint()!.Position;
        var leavers = new List<Customer>();
        for (int i = 0; i < 3; i++)
        {
            var c = _run.Customer(end + new Vector3(0.05f * i, 0, 0));
            leavers.Add(c);
        }
        var walker = _run.Customer(Near, _run.Spawner.CreateLineupGoal(_run.Entrance));
        _run.Seconds(0.1f);
        // Counted after a few frames, when the machines of the three leavers and the walker exist.
        // The count must then drop by exactly three, which shows that the walker's machine
        // survived the removals around it.
        int machines = GameEntry.Fsm!.Count;
        // Sent away at their leaving point: all three vanish in the same frame.
        foreach (var c in leavers) ForceState(c, typeof(DisapperState));
        _run.Seconds(0.5f);
        Assert.All(leavers, c => Assert.True(c.IsDestroyed));
        Assert.All(leavers, c => Assert.DoesNotContain(c, _run.Spawner.AllNpc));
        Assert.Equal(machines - 3, GameEntry.Fsm.Count);
        // A destroyed NPC may have no AI left or an AI without a state; both read as an empty name
        // here.
        Assert.Equal("", leavers[0].GetAI()?.GetStateName() ?? "");
        Assert.NotEqual("", NpcRun.State(walker));
    }

    /// <summary>Changes a machine's state from outside, as a state would from inside.</summary>
    internal static void ForceState(Npc npc, Type state)
    {
        var fsm = npc.GetAI()!.Fsm!;
        var current = fsm.CurrentState!;
        // ChangeState is not public, so it is looked up by name and exact parameter types and
        // invoked on the current state. The machine must already be running, and a renamed method
        // would show up here at run time, not at compile time.
        typeof(Tarrowin.Framework.Fsm.FsmState<AIAgent>).GetMethod("ChangeState", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, [typeof(Tarrowin.Framework.Fsm.IFsm<AIAgent>), typeof(Type)])!
            .Invoke(current, [fsm, state]);
    }

    [Fact]
    public void AGoalItsNpcDropsComesBackBlankAndOnlyOnce()
    {
        var carrier = new Carrier(3002);
        var goal = Goal.Take();
        (goal.BuildingId, goal.TakeBuildingId, goal.PutBuildingId, goal.ItemId, goal.Num, goal.State) = (11001, 11001, 30001, 7, 2, 1);
        (goal.IsSitGoal, goal.IsEnterGoal, goal.InLineup, goal.IsCheckout, goal.CompeleteNum, goal.WaitIndex) = (true, true, true, true, 1, 3);
        (goal.destPoint, goal.BuildingObj, goal.TheWaitArea, goal.Point, goal.Lack) = (Near, _run.JuiceBar.SceneObject, _run.Entrance, _run.TableA.SitStates[0].Point, new LackItem());
        // Read before the goal is given back, because the same object carries a different serial
        // once it is taken again.
        int serial = goal.Serial;
        carrier.PushGoal(goal);
        carrier.PushGoal(goal); // held twice by mistake: it is still given back once
        carrier.PopGoal();
        carrier.PopGoal();
        Assert.Empty(carrier.Goals);

        var again = Goal.Take();
        // Getting the same object shows that the give-back happened. The next Take must yield
        // another one: had the doubly held goal been returned twice, the pool would hand it to two
        // owners.
        Assert.Same(goal, again);
        Assert.NotSame(goal, Goal.Take());
        Assert.NotEqual(serial, again.Serial); // the overlay tells the new task from the old
        // Every field as a new goal's: a field the give-back misses would carry into the next task.
        var blank = new Goal();
        // Reflection picks up public fields added to Goal later. Such a field needs a non-default
        // value in the assignments above as well, or a missed reset would look just like a blank
        // field.
        foreach (var field in typeof(Goal).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            Assert.True(Equals(field.GetValue(blank), field.GetValue(again)), $"{field.Name} kept {field.GetValue(again)}");
    }

    [Fact]
    public void ACarrierThatFindsNothingToTakeGivesUpAfterSixSecondsAndGoesToPut()
    {
        // The juice bar gives no goods away: a carrier sent to take from it waits in vain.
        var bar = _run.JuiceBar;
        var carrier = new Carrier(3002);
        // The trip is reversed on purpose: the juice bar is the take end and the orchard the put
        // end. The carrier is placed at its destination, so it waits almost at once.
        carrier.PushGoal(new Goal { BuildingId = 30001, TakeBuildingId = 30001, PutBuildingId = 11001, destPoint = bar.GetTakePoint().Transform.Position, BuildingObj = bar.GetTakePoint(), Num = 1 });
        _run.Place(carrier, bar.GetTakePoint().Transform.Position);
        Assert.True(_run.Until(() => NpcRun.State(carrier) == "WaitState", 3));
        // Still waiting after 5 s and gone within the next 2 s puts the moment of giving up
        // between 5 and 7 s after the wait was seen.
        _run.Seconds(5f);
        Assert.Equal("WaitState", NpcRun.State(carrier));
        Assert.Equal(30001, carrier.CurrentGoal!.BuildingId);
        Assert.True(_run.Until(() => NpcRun.State(carrier) != "WaitState", 2));
        Assert.Empty(carrier.Items);
        Assert.Equal(11001, carrier.CurrentGoal!.BuildingId); // off to where it puts, empty-handed
        // The goal stands at the same State as after a successful take, so the trip goes on even
        // with nothing carried.
        Assert.Equal(1, carrier.CurrentGoal.State);
    }

    [Fact]
    public void ACarrierTakesInTheSameUpdateThatSendsItToWait()
    {
        var orchard = (Farm)_run.Scene.GetBuildingById(11001)!;
        // The orchard needs goods before the carrier arrives; otherwise a wait for stock would
        // hide whether the take happens in the same update.
        Assert.True(_run.Until(() => !orchard.IsEmpty(), 5));
        var carrier = new Carrier(3002);
        carrier.PushGoal(new Goal { BuildingId = 11001, TakeBuildingId = 11001, PutBuildingId = 30001, destPoint = orchard.GetTakePoint().Transform.Position, BuildingObj = orchard.GetTakePoint(), Num = 1 });
        _run.Place(carrier, orchard.GetTakePoint().Transform.Position);
        // Until stops as soon as WaitState is seen, so the item checked next must already have
        // been taken by then.
        Assert.True(_run.Until(() => NpcRun.State(carrier) == "WaitState", 3));
        Assert.Single(carrier.Items); // the walk's take ran right after the wait's entry
        Assert.Equal(1, carrier.CurrentGoal!.State);
    }
}
