/*
 * Checks a factory alone and then in a map's supply chain. FactoryTests builds one in code with
 * Make, feeds it through PutItem, steps time and reads its raw rows and its Stock; its restart
 * test saves, closes the run and builds a factory with the same id in a second run.
 * MapFactoryTests uses the real sorbet maker of map 2 and only waits for the carrier, judging by
 * the ProducerFigures counters.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The factory: its production cycle and capacity, what it accepts, and its stock kept across a restart.</summary>
[Collection(GameCoreCollection.Name)]
public class FactoryTests
{
    private const int Apple = 1001, Juice = 21001, Corn = 1002;

    /// <summary>A factory turning apples into juice with three slots a row and a step of one second.</summary>
    internal static Factory Make(int id = 28001, int capacity = 3, bool mouth = true)
    {
        var go = new SceneObject("Factory" + id);
        // The object is activated only after its points, items and step time are in place, because
        // a factory with saved stock needs its slots to put the goods back.
        go.SetActive(false);
        var f = go.AddComponent<Factory>();
        f.BuildingId = id;
        f.BuildingType = 60000;
        f.ProductItemId = Juice;
        var raw = new ComsumeItem { ItemId = Apple };
        for (int i = 0; i < 3; i++)
        {
            var p = EconomyRun.Child(go, "In" + i);
            p.Transform.LocalPosition = new Vector3(-2, 0, i);
            raw.ComsumePoints.Add(p.Transform);
            var q = EconomyRun.Child(go, "Out" + i);
            q.Transform.LocalPosition = new Vector3(2, 0, i);
            f.ProductPoints.Add(q.Transform);
        }
        f.ComsumeItems.Add(raw);
        // The mouth is optional, and a factory without an EndPoint must still produce, as the
        // restart test shows.
        if (mouth) f.EndPoint = EconomyRun.Child(go, "Mouth").Transform;
        go.AddComponent<SimpleBehaiver>().duration = 1;
        go.SetActive(true);
        // Set after activation, so that the test's capacity is the one that stands.
        f.PutMax = f.TakeMax = capacity; // the level row's carry capacity
        return f;
    }

    [Fact]
    public void ThreeRawGoodsBecomeThreeProductsOneAStepAndAFullProductRowStopsIt()
    {
        using var run = new EconomyRun();
        var f = Make();
        Assert.False(f.PutItem(EconomyRun.Good(Corn), null)); // not a raw kind of this factory
        for (int i = 0; i < 3; i++) Assert.True(f.PutItem(EconomyRun.Good(Apple), null));
        Assert.False(f.PutItem(EconomyRun.Good(Apple), null)); // the row is full, counted before the flights land
        Assert.True(f.IsComsumeItemsFull());
        Assert.Empty(f.GetLackItem());

        run.Seconds(0.5f);
        Assert.True(f.IsProducting);
        // A step takes its apple off the row when it starts, not when the juice is done, so two of
        // the three are left half a second in.
        Assert.Equal(2, f.GetComsumeItemList()[Apple].Count);
        // Four seconds in all cover three steps of one second, with some time to spare for the
        // goods to fly.
        run.Seconds(3.5f);
        Assert.Equal(3, f.Stock.Count);
        Assert.Empty(f.GetComsumeItemList()[Apple]);
        Assert.True(f.IsProductItemsFull());
        Assert.Equal(f.ProductPoints[2], f.Stock[2].go!.Transform.Parent);
        var lack = Assert.Single(f.GetLackItem());
        // The whole row is empty again, so all 3 of the 3 needed are reported as lacking.
        Assert.Equal((Apple, 3, 3), (lack.ItemId, lack.LackNum, lack.NeedNum));

        // With its products full it holds its raw goods.
        f.PutItem(EconomyRun.Good(Apple), null);
        run.Seconds(3f);
        Assert.Equal((3, 1), (f.Stock.Count, f.GetComsumeItemList()[Apple].Count));
        // Taking one product frees one slot, which is enough for the waiting apple to be used: the
        // stock is back at 3 and the raw row at 0.
        Assert.NotNull(f.TakeItem());
        run.Seconds(1.5f);
        Assert.Equal((3, 0), (f.Stock.Count, f.GetComsumeItemList()[Apple].Count));
    }

    [Fact]
    public void WithoutALevelRowItHoldsNothingAndIsNeverFull()
    {
        using var run = new EconomyRun();
        var f = Make(capacity: 0);
        Assert.False(f.PutItem(EconomyRun.Good(Apple), null));
        // Zero goods against a limit of zero must not read as full, so a plain comparison of count
        // and limit would give the wrong answer here.
        Assert.False(f.IsProductItemsFull());
        Assert.False(f.IsFull());
    }

    [Fact]
    public void ItsStockComesBackAtItsSlotsWhenTheGameStartsAgain()
    {
        string saves;
        using (var first = new EconomyRun())
        {
            first.Run.KeepSave = true;
            saves = first.Run.SaveDir;
            var f = Make(28002, mouth: false);
            f.PutItem(EconomyRun.Good(Apple), null);
            f.PutItem(EconomyRun.Good(Apple), null);
            first.Seconds(1.5f); // one made, one waiting
            f.PutItem(EconomyRun.Good(Apple), null);
            first.Frames(1);
            f.Save();
            // The stock count is kept under scene id, building id and item id, which is why the
            // factory made after the restart must have the same id to find it.
            Assert.Equal(1, Global.Instance.GetIntCache(first.Run.Game.SceneId + "_28002_" + Juice, -1));
        }
        var again = new WorldRun(restartFrom: saves);
        try
        {
            var back = Make(28002);
            Assert.Single(back.Stock);
            Assert.Equal(back.ProductPoints[0], back.Stock[0].go!.Transform.Parent);
            var raw = back.GetComsumeItemList()[Apple];
            // Only a lower bound: the second apple may already have gone into a step at the save,
            // while the third had just been put on the row.
            Assert.True(raw.Count >= 1);
            Assert.Equal(back.ComsumeItems[0].ComsumePoints[0], raw[0].go!.Transform.Parent);
        }
        finally
        {
            again.Dispose();
            again.DeleteSave();
        }
    }
}

/// <summary>Map 2's sorbet maker in the chain: the carrier brings it lemons and takes its sorbet to the lemonade stand.</summary>
[Collection(GameCoreCollection.Name)]
public class MapFactoryTests
{
    [Fact]
    public void TheCarrierFeedsTheSorbetMakerLemonsAndBringsItsSorbetToTheLemonadeStand()
    {
        using var run = PlayTimingTests.Map2();
        run.Scene.GMUnlockById(20023);
        run.Seconds(0.5f);
        var factory = (Factory)run.Scene.GetBuildingById(13001)!;
        var stand = (Kitchen)run.Scene.GetBuildingById(30002)!;
        var sorbet = stand.Containers.Single(c => c.Point.FoodId == 1012);
        Assert.True(sorbet.Point.IsUnlock, "the lemonade stand's sorbet crate opens with the sorbet maker");
        // The figures may not exist before the factory has done anything, and that counts as zero.
        long Produced() => ProducerFigures.Get(ProducerFigures.Factory)?.Produced ?? 0;
        long Consumed() => ProducerFigures.Get(ProducerFigures.Factory)?.Consumed ?? 0;
        // The counters may already hold earlier amounts, so only their growth from here on is
        // judged.
        long produced = Produced(), consumed = Consumed();
        // Waiting for Consumed is enough for both asserts, since a sorbet has to be made before it
        // can be taken away. The wait ends after 240 seconds at the latest, and the messages then
        // show where the chain stopped.
        for (int i = 0; i < 240 && Consumed() == consumed; i++) run.Seconds(1f);
        Assert.True(Produced() > produced, $"the sorbet maker made nothing: produced {produced} then {Produced()}, consumed {consumed} then {Consumed()}, raw {factory.GetComsumeItemList()[1004].Count}, belt {factory.Stock.Count}, put max {factory.PutMax}");
        Assert.True(Consumed() > consumed, $"no sorbet left the sorbet maker ({factory.Stock.Count} on its belt, {sorbet.ItemList.Count} at the stand)");
    }
}
