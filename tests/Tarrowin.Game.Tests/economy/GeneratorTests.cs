/*
 * Checks an Alternator's output against a simulated clock, first on a generator built by hand and
 * then on the ice maker of the loaded map. Make assembles the generator with its shelf slots and
 * anchor points. One test sets the worker directly and follows the stock, while the other goes
 * through the ChargedManager, since only a change of worker there displaces the previous one.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The treadmill generator: one good per run-speed while manned, a full shelf stops it, and a displaced worker is put down.</summary>
[Collection(GameCoreCollection.Name)]
public class GeneratorTests
{
    /// <summary>
    /// The children of the shelf object are its slots, and their number becomes TakeMax. They are
    /// added while the object is inactive, so activation finds the complete shelf.
    /// </summary>
    private static Alternator Make(int slots = 6)
    {
        var go = new SceneObject("Generator");
        go.SetActive(false);
        var g = go.AddComponent<Alternator>();
        g.BuildingId = 27001;
        g.ProductId = 1001;
        g.WorkTrriger = EconomyRun.Child(go, "Work").Transform;
        g.TakeTrriger = EconomyRun.Child(go, "Shelf").Transform;
        for (int i = 0; i < slots; i++) EconomyRun.Child(g.TakeTrriger.SceneObject, "Slot" + i).Transform.LocalPosition = new Vector3(i * 0.5f, 1, 0);
        g.RunTrans = EconomyRun.Child(go, "Run").Transform;
        g.ResetTrans = EconomyRun.Child(go, "Reset").Transform;
        g.ResetTrans.LocalPosition = new Vector3(0, 0, -3);
        g.ProcuctTrans = EconomyRun.Child(go, "Outlet").Transform;
        go.SetActive(true);
        return g;
    }

    [Fact]
    public void ARunnerFillsTheShelfOneGoodPerRunSpeedAndATakenGoodLetsItRunAgain()
    {
        using var run = new EconomyRun();
        var g = Make();
        Assert.Equal(6, g.TakeMax);
        var robot = new Role(3901) { Base = new TBCharacterUpgradeBase { RunSpeed = 2 } };
        g.ChargedManager.Worker = robot;
        g.SuccessCharged();
        // With a RunSpeed of 2 the first step ends at 2 s and its good is counted at 2.6 s,
        // between the two checks at 2.5 s and 2.7 s.
        run.Seconds(2.5f);
        Assert.Empty(g.Stock); // the good leaves the outlet 0.6 s after the step
        run.Seconds(0.2f);
        Assert.Single(g.Stock);
        Assert.Equal(1, g.RunState);
        // At 12.4 s the goods of 2.6, 4.6, 6.6, 8.6 and 10.6 s are on the shelf; the sixth follows
        // at 12.6 s.
        run.Seconds(9.7f);
        Assert.Equal(5, g.Stock.Count); // one good every two seconds of running
        run.Seconds(0.6f); // about 12.6 s after taking the post
        Assert.Equal(6, g.Stock.Count);
        Assert.True(g.IsFull());
        run.Seconds(4f);
        Assert.Equal((6, 0), (g.Stock.Count, g.RunState)); // stopped, the treadmill idle

        Assert.NotNull(g.TakeItem());
        // The freed slot restarts the running, and a new good needs 2 + 0.6 = 2.6 s. Six goods
        // before and one after make the seven produced.
        run.Seconds(2.7f);
        Assert.Equal(6, g.Stock.Count);
        Assert.True(ProducerFigures.Get(ProducerFigures.Generator)!.Produced >= 7);
    }

    [Fact]
    public void AWorkerDisplacedByTheNextIsPutDownBesideTheTreadmill()
    {
        using var run = new EconomyRun();
        var g = Make();
        var player = run.Player;
        // StayCharged is whoever is charging at the post; SuccessCharged then makes them the
        // Worker. The post is emptied first, so the player displaces nobody.
        g.ChargedManager.StayCharged = player;
        g.ChargedManager.Worker = null;
        g.ChargedManager.SuccessCharged(g.SuccessCharged);
        run.Frames(2);
        Assert.Same(player, g.ChargedManager.Worker);
        g.ChargedManager.StayCharged = new Role(3901) { Base = new TBCharacterUpgradeBase { RunSpeed = 2 } };
        g.ChargedManager.SuccessCharged(g.SuccessCharged); // the player is displaced
        run.Seconds(1f);
        // ResetTrans lies three units from the generator's origin, so a player left where the
        // treadmill stands would fail the limit of 0.5.
        Assert.True(Vector3.Distance(g.ResetTrans!.Position, player.GetRoot()!.Position) < 0.5f);
    }
}

/// <summary>The ice maker of map 1 with its hired runner robot.</summary>
[Collection(GameCoreCollection.Name)]
public class MapGeneratorTests
{
    /// <summary>
    /// Nobody is placed by hand here: the unlock alone must bring a RunRobot to the post, and four
    /// goods within 30 s show that it keeps running.
    /// </summary>
    [Fact]
    public void TheHiredRobotRunsTheIceMakerAndItsShelfFills()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10026);
        var g = (Alternator)run.Scene.GetBuildingById(12001)!;
        run.Seconds(30f);
        Assert.IsType<RunRobot>(g.ChargedManager.Worker);
        Assert.True(g.Stock.Count >= 4, $"the shelf holds {g.Stock.Count} goods after 30 s");
    }
}
