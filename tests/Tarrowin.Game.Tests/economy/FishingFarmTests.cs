/*
 * Drives a FishingFarm through simulated time in an EconomyRun and checks when its basket gains
 * goods, when it stops gaining and what it saves. Farm builds a pier, Fisher a worker with a given
 * fishing time, and Man puts that worker at the post; the tests then advance the clock with
 * run.Seconds or call EndProduct directly to fill the basket without a worker. The save test
 * depends on the building id: two farms made with the same id share one cache key, so the later
 * one loads what the earlier one left. The last test uses the built map instead of a hand-made
 * pier.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The fishing farm: its catch rhythm, its basket's capacity and saved JSON array, and the mini-game's pause.</summary>
[Collection(GameCoreCollection.Name)]
public class FishingFarmTests
{
    private const int Salmon = 1010;

    /// <summary>
    /// The object stays inactive until its fields are filled, because activation is when the farm
    /// loads its basket: the saved goods are found by BuildingId, which must be set by then.
    /// </summary>
    internal static FishingFarm Farm(int id = 29001, int perCatch = 1)
    {
        var go = new SceneObject("Pier" + id);
        go.SetActive(false);
        var f = go.AddComponent<FishingFarm>();
        f.BuildingId = id;
        f.BuildingType = SpawnerManager.FISH_TYPE;
        f.ProductItemId = Salmon;
        f.ProductNumInOnce = perCatch;
        f.ProductPoint = EconomyRun.Child(go, "Basket").Transform;
        f.ProductPoint.LocalPosition = new Vector3(2, 0, 0);
        f.WorkPonit = EconomyRun.Child(go, "Work").Transform;
        f.FishStart = EconomyRun.Child(go, "FishStart").Transform;
        f.FishStart.LocalPosition = new Vector3(0, 0, -3);
        go.SetActive(true);
        return f;
    }

    /// <summary>
    /// The fish value is the number of seconds between two catches: Fisher(3) lands its first good
    /// between 2.9 s and 3.1 s after taking the post.
    /// </summary>
    private static Role Fisher(float fish)
    {
        var role = new Role(3005) { Base = new TBCharacterUpgradeBase { Fish = fish } };
        return role;
    }

    /// <summary>
    /// Skips the charging a worker normally stands through. The worker is set first, so that
    /// SuccessCharged finds somebody at the post.
    /// </summary>
    private static void Man(FishingFarm f, Role worker)
    {
        f.ChargedManager.Worker = worker;
        f.SuccessCharged();
    }

    [Fact]
    public void AWorkerLandsOneCatchPerFishTimeCountedAtOnceAndStackedWhereItLands()
    {
        using var run = new EconomyRun();
        var f = Farm();
        Man(f, Fisher(3));
        run.Seconds(2.9f);
        Assert.Empty(f.Stock);
        run.Seconds(0.2f);
        Assert.Single(f.Stock); // counted from the catch, before the good lifts off
        var first = f.Stock[0].go!;
        Assert.NotSame(f.ProductPoint, first.Transform.Parent);
        run.Seconds(1.6f); // lifts off after 0.5 s and flies for 1 s
        Assert.Same(f.ProductPoint, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        // The clock now stands at 7.7 s, past the second catch at 6 s and short of the third at 9
        // s.
        run.Seconds(3f);
        Assert.Equal(2, f.Stock.Count);
        Assert.True(ProducerFigures.Get(ProducerFigures.Fishing)!.Produced >= 2);

        // While the fishing mini-game runs, the rhythm stands still.
        var plays = GamePlayManager.Instance;
        plays.FishBuild = f;
        plays.IsPlaying = true;
        // Seven seconds would hold at least two more catches at one per 3 s, so an unchanged count
        // shows the pause and not a gap between catches.
        run.Seconds(7f);
        Assert.Equal(2, f.Stock.Count);
        plays.IsPlaying = false;
        plays.FishBuild = null;
    }

    [Fact]
    public void AWorkerWithoutALevelRowCatchesNothing()
    {
        using var run = new EconomyRun();
        var f = Farm(29003);
        Man(f, new Role(3005)); // no level row: no fishing time
        run.Seconds(3f);
        Assert.Empty(f.Stock);
    }

    [Fact]
    public void ABasketTakesNoMoreThanItsCapacityAndReadsFullFromItOn()
    {
        using var run = new EconomyRun();
        var f = Farm(perCatch: 1);
        for (int i = 0; i < 19; i++) f.EndProduct(Salmon);
        // With 19 goods in the basket and two per catch, the next EndProduct has room for one: 19
        // + 1 = 20, the capacity.
        f.ProductNumInOnce = 2;
        f.EndProduct(Salmon); // the second good of this catch finds the basket full
        Assert.Equal(20, f.Stock.Count);
        Assert.True(f.IsFull());
        Assert.NotNull(f.TakeItem());
        Assert.False(f.IsFull());

        // A worker at a full basket lands nothing and falls asleep.
        f.EndProduct(Salmon);
        Man(f, Fisher(1));
        // Four seconds are several times this worker's fishing time of 1 s, so a basket that still
        // accepted goods would have grown.
        run.Seconds(4f);
        Assert.Equal(20, f.Stock.Count);
    }

    [Fact]
    public void TheBasketIsSavedAsAJsonArrayBottomFirstAndALargerOrBrokenSaveIsHandled()
    {
        using var run = new EconomyRun();
        var f = Farm(29002);
        f.EndProduct(Salmon);
        f.EndProduct(1001);
        // Going inactive is what writes the basket to the string cache, under the scene id and the
        // building id joined by an underscore.
        f.SceneObject.SetActive(false);
        string key = run.Run.Game.SceneId + "_29002";
        Assert.Equal("[1010,1001]", Global.Instance.GetStringCache(key, ""));

        // A saved basket above the capacity comes back whole and reads full.
        Global.Instance.SetStringCache(key, "[" + string.Join(",", Enumerable.Repeat(Salmon, 25)) + "]");
        var big = Farm(29002);
        Assert.Equal(25, big.Stock.Count);
        Assert.True(big.IsFull());
        big.EndProduct(Salmon);
        Assert.Equal(25, big.Stock.Count);
        // Must come before the cache is set below: going inactive saves these 25 goods under the
        // same key and would overwrite the broken text.
        big.SceneObject.SetActive(false);

        // An array cut off in the middle cannot be parsed. The farm starts empty, and the
        // unreadable text is kept under the key that CorruptKey derives.
        Global.Instance.SetStringCache(key, "[1010,");
        var broken = Farm(29002);
        Assert.Empty(broken.Stock);
        Assert.Equal("[1010,", Global.Instance.GetStringCache(Global.CorruptKey(key), ""));
    }

    [Fact]
    public void TheHiredFisherMansTheFishingFarmOfMapOneAndCarriersKeepTheFishGrillSupplied()
    {
        using var run = new EconomyRun();
        run.Scene.GMUnlockById(10022);
        // Long enough for the whole chain: the fisher takes the post, goods land, and some are
        // carried off and used, which is what Consumed above zero shows.
        run.Seconds(90f);
        var pier = (FishingFarm)run.Scene.GetBuildingById(20001)!;
        Assert.NotNull(pier.ChargedManager.Worker);
        Assert.True(ProducerFigures.Get(ProducerFigures.Fishing)!.Produced > 0);
        Assert.True(ProducerFigures.Get(ProducerFigures.Fishing)!.Consumed > 0);
    }
}
