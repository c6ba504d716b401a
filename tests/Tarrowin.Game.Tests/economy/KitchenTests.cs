/*
 * Runs kitchens through simulated frames and checks their stock, orders, labels and helpers
 * against exact values. Nearly every test opens an EconomyRun, builds a kitchen from a cook type
 * and the good ids it accepts, and fills it through PutItem or the player's Put; the level art
 * test takes a building of a WorldRun instead. Containers and FoodPoints follow the order of the
 * ids passed, so index 1 belongs to the second good. Cooking needs ChargedManager.Worker to be
 * set, and time moves only through Frames, Seconds or a direct Tick.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The kitchen on map 1: putting goods, what it tells carriers, its cooking cycle with each helper, and its saved stock.</summary>
[Collection(GameCoreCollection.Name)]
public class KitchenTests
{
    /// <summary>
    /// Dish ids do not follow from the good ids: in the tests below apple gives 21001, tomato 21006
    /// and big fish 21009.
    /// </summary>
    private const int Apple = 1001, Corn = 1002, Tomato = 1003, BigFish = 1009;

    /// <summary>Runs frames until the seats have received <paramref name="count"/> dishes; the dish ids in the order they landed.</summary>
    private static List<int> Served(EconomyRun run, SitPointState[] seats, int count, float maxSeconds)
    {
        var got = new List<int>();
        // A seat keeps its Item on later frames, so the set counts each seat once. A second dish
        // for the same seat would be missed; pass at least as many seats as dishes.
        var seen = new HashSet<SitPointState>();
        // The limit reckons 60 frames a second, so 20 seconds allow 1200 frames. When it runs out
        // the short list is returned, and the caller's comparison fails instead of the loop
        // hanging.
        for (int f = 0; f < maxSeconds * 60 && got.Count < count; f++)
        {
            run.Frames(1);
            foreach (var s in seats)
                if (s.Item != null && seen.Add(s)) got.Add(s.Item.ItemId);
        }
        return got;
    }

    [Fact]
    public void ThePlayerPutsItsTopAcceptedGoodOneACallAndAFullOrUnknownGoodIsRefused()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        // Room for two makes the second apple fill the container, which the refusal further down
        // depends on.
        k.FoodPoints[0].Capacity = 2;
        var player = run.Player;
        foreach (var id in new[] { Apple, Apple, Corn }) player.Take(EconomyRun.Good(id));
        run.Seconds(0.6f);

        // The corn on top is refused; the apple below it goes in and counts at once.
        player.Put(k);
        Assert.Equal([Apple, Corn], player.Items.Select(i => i.ItemId));
        Assert.Single(k.Containers[0].ItemList);
        // Held back at the same building within the interval.
        run.Frames(3);
        player.Put(k);
        Assert.Single(k.Containers[0].ItemList);
        // The three frames above are only 0.05 s, too soon for a second put; with this wait added
        // the same call goes through.
        run.Seconds(0.15f);
        player.Put(k);
        Assert.Equal([Corn], player.Items.Select(i => i.ItemId));
        Assert.True(k.Containers[0].IsFull());
        Assert.False(k.PutItem(EconomyRun.Good(Apple), null));
        // A tomato has no container in this kitchen, so the refusal does not come from lack of
        // room.
        Assert.False(k.PutItem(EconomyRun.Good(Tomato), null));
        k.FoodPoints[0].IsUnlock = false;
        // The container is emptied so that the locked food point is the only reason left to refuse
        // the apple.
        k.Containers[0].ItemList.Clear();
        Assert.False(k.PutItem(EconomyRun.Good(Apple), null));
    }

    [Fact]
    public void AFullContainerShowsItsCountOverThePileAndOnlyCookingAndDrinkKitchensHaveLabels()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        var c = k.Containers[0];
        Assert.NotNull(c.HUD);
        // Nine of the default ten places are filled, one short of full, so the label must still be
        // hidden; the tenth apple brings it up.
        for (int i = 0; i < 9; i++) k.PutItem(EconomyRun.Good(Apple), null);
        Assert.False(c.HUD!.Shown);
        k.PutItem(EconomyRun.Good(Apple), null);
        Assert.True(c.HUD.Shown);
        Assert.Equal("10/10", c.HUD.Text);
        // The pile stands on Foods while the label's height is measured from Point, so the
        // difference between their Y positions is added to the pile's own height.
        Assert.Equal(k.GetItemHeight(c.ItemList) + (c.Point.Foods!.Position.Y - c.Point.Point!.Position.Y), c.HUD.Height, 4);
        Assert.Contains(c.HUD, HUDManager.Instance.HUDs);

        Assert.Null(EconomyRun.Kitchen(CookType.Cut, BigFish).Containers[0].HUD);
    }

    [Fact]
    public void AKitchensLevelUpEffectWearsItsLevelRowsArt()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10001);
        var bar = (Kitchen)run.Scene.GetBuildingById(30001)!;
        var row = bar.Base!;
        // The row is rewritten in place, so its cell is kept here and put back in the finally
        // block; otherwise later readers of the row would get the test's art names.
        string cell = row.Effects;
        var asked = new List<string>();
        void Asked(Tarrowin.Engine.Scene.Component _, string key) => asked.Add(key);
        LoadImageTool.SpriteRequested += Asked;
        try
        {
            // The cell holds two names parted by a bar, and both must be asked for when the level
            // effect is built.
            FixtureData.Reread(row, ("Effects", "levelart_a|levelart_b"));
            bar.InitBuildData(true);
        }
        finally
        {
            // The event is static and outlives this test, so the handler is removed even when the
            // build throws.
            LoadImageTool.SpriteRequested -= Asked;
            FixtureData.Reread(row, ("Effects", cell));
        }
        Assert.Contains(asked, k => k.Contains("levelart_a", StringComparison.Ordinal));
        Assert.Contains(asked, k => k.Contains("levelart_b", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayerStandingAtTheCookingSpotForASecondTakesThePostFromAWorkingCook()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        var cook = new Role(3901);
        k.ChargedManager.Worker = cook;
        // The post is linked from both sides, as the takeover has to clear the cook's side as well
        // as replace the manager's Worker.
        cook.ChargedManager = k.ChargedManager;
        int breaks = 0;
        k.ChargedManager.AIWorkBreakHandle = () => breaks++;
        var spot = new Tarrowin.Engine.Scene.SceneObject("CookArea") { Tag = Kitchen.CookAreaTag };

        var player = run.Player;
        // Standing at the spot only records the player in StayCharged; the change of worker
        // happens later, in Tick.
        k.TriggerStay(player, spot.Transform);
        Assert.Same(player, k.ChargedManager.StayCharged);
        k.Tick(0.5f);
        Assert.Same(cook, k.ChargedManager.Worker); // half a second: the cook still works
        // 0.5 and 0.6 make 1.1 s in all, just past the second that the player has to stand there.
        k.Tick(0.6f);
        Assert.Same(player, k.ChargedManager.Worker);
        Assert.Same(k.ChargedManager, player.ChargedManager);
        Assert.Null(cook.ChargedManager);
        Assert.Equal(1, breaks);                    // the cook's work was broken off
        Assert.Equal(k.WorkPosition!.Position, player.GetRoot()!.Position);
    }

    [Fact]
    public void SwitchingToTheBigEatersHelperPutsThePotsGoodBackAndItsOrderFirst()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        // One apple for two orders: the first order goes to the pot with it and leaves the list,
        // while the second stays in Orders.
        k.PutItem(EconomyRun.Good(Apple), null);
        var seat = EconomyRun.Seat();
        var other = EconomyRun.Seat();
        k.PlaceOrder(seat);
        k.PlaceOrder(other);
        k.ChargedManager.Worker = run.Player;
        // The state alone is not enough, as the switch must find a good in the pot; the loop waits
        // for both, for at most 300 frames (5 s).
        for (int f = 0; f < 300 && !(k.CookState == CookState.CS_COOKING && k.CurrentFoodOrdel?.Original != null); f++) run.Frames(1);
        Assert.Equal(CookState.CS_COOKING, k.CookState);
        // The object is taken now because CurrentFoodOrdel is null after the switch.
        var inPot = k.CurrentFoodOrdel!.Original!.go!;
        int recycled = SPool.RecycleCount(inPot);

        k.DynamicSwitchHelper(typeof(SuperHelper));
        Assert.Equal(recycled + 1, SPool.RecycleCount(inPot)); // the good in the pot went back to its pool
        Assert.Same(seat, k.Orders.First!.Value.SitState);      // its seat is served first afterwards
        Assert.Same(other, k.Orders.Last!.Value.SitState);
        Assert.IsType<SuperHelper>(k.KitchenHelper);
        Assert.Equal(CookState.CS_COOK_NONE, k.CookState);
        Assert.Null(k.CurrentFoodOrdel);
    }

    [Fact]
    public void LackEntriesCountOnlyGoodsThatCanBeHadAndTheWeightFollowsTheEmptyContainers()
    {
        using var run = new EconomyRun();
        // Apples come from the unlocked orchard; corn's field is still locked on map 1.
        var k = EconomyRun.Kitchen(CookType.Cook, Apple, Corn);
        var lack = Assert.Single(k.GetLackItem());
        Assert.Equal((Apple, true, 10, 10), (lack.ItemId, lack.IsLack, lack.LackNum, lack.NeedNum));
        Assert.Same(k.Containers[0], lack.Container);
        // Each empty container weighs 100, and 1000 more is added here while both are empty.
        // Corn's container counts too, although it has no lack entry.
        Assert.Equal(100 * 2 + 1000, k.GetLackWeight());

        k.PutItem(EconomyRun.Good(Apple), null);
        Assert.Equal(9, k.GetLackItem()[0].LackNum); // counted while it flies
        // One container is still empty, giving 100, and the extra 1000 went with the first apple.
        Assert.Equal(100, k.GetLackWeight());
        k.Containers[0].IsCarryTarget = true;
        Assert.Equal(100, k.GetLackWeight()); // only a mark on the last container costs
        k.Containers[1].IsCarryTarget = true;
        // The mark takes off 1500, so the weight can fall below zero, here to -1400.
        Assert.Equal(100 - 1500, k.GetLackWeight());

        // Locking the point drops the apple's entry although nine places are still free.
        k.FoodPoints[0].IsUnlock = false;
        Assert.Empty(k.GetLackItem());
        k.FoodPoints[0].IsUnlock = true;
        for (int i = 0; i < 9; i++) k.PutItem(EconomyRun.Good(Apple), null);
        lack = Assert.Single(k.GetLackItem());
        Assert.Equal((false, 0), (lack.IsLack, lack.LackNum)); // listed though nothing is missing
    }

    [Fact]
    public void TheSimpleHelperCooksOnlyWhileMannedAndServesTheContainersInTurn()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple, Corn, Tomato);
        k.PutItem(EconomyRun.Good(Apple), null);
        k.PutItem(EconomyRun.Good(Apple), null);
        k.PutItem(EconomyRun.Good(Tomato), null);
        var seats = new[] { EconomyRun.Seat(), EconomyRun.Seat(), EconomyRun.Seat() };
        foreach (var s in seats) k.PlaceOrder(s);

        run.Seconds(2);
        Assert.Equal(3, k.Orders.Count);
        Assert.Equal(CookState.CS_COOK_NONE, k.CookState);

        k.ChargedManager.Worker = run.Player;
        // Container 0, then 1 is empty at its turn and skipped, then 2, then 0 again; oldest order first.
        var dishes = Served(run, seats, 3, 20);
        // The stock is two apples, no corn and one tomato. Turns 0, 1 (skipped), 2, 0 give apple,
        // tomato, apple; emptying container 0 first would give 21001, 21001, 21006.
        Assert.Equal([21001, 21006, 21001], dishes);
        Assert.All(k.Containers, c => Assert.Empty(c.ItemList));
        Assert.Empty(k.Orders);
    }

    // The order of the dish in the pot has left the list; a cook who walks off half way leaves its
    // guest waiting on the stove all the same, so the stove still calls a free pair of hands.
    [Fact]
    public void ADishLeftHalfCookedStillCountsAsWorkWaitingOnTheStove()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        k.PutItem(EconomyRun.Good(Apple), null);
        k.PutItem(EconomyRun.Good(Apple), null);
        var seats = new[] { EconomyRun.Seat(), EconomyRun.Seat() };
        k.PlaceOrder(seats[0]);
        Assert.Equal(1, k.WorkWaiting);

        k.ChargedManager.Worker = run.Player;
        // Waits at most 600 frames for the order to move from the list to the pot.
        for (int f = 0; f < 600 && k.CookState != CookState.CS_COOKING; f++) run.Frames(1);
        Assert.Equal(CookState.CS_COOKING, k.CookState);
        Assert.Empty(k.Orders);
        k.ChargedManager.Worker = null;
        run.Seconds(5);
        Assert.Equal(CookState.CS_COOKING, k.CookState); // nobody cooks it on
        Assert.Equal(1, k.WorkWaiting);
        k.PlaceOrder(seats[1]);
        // WorkWaiting adds the dish in the pot to the orders in the list: 1 + 0 at first, 0 + 1
        // once cooking, and 1 + 1 here.
        Assert.Equal(2, k.WorkWaiting);
    }

    [Fact]
    public void TheCuttingHelperServesPortionsOfTheBigFishAndTheMixingHelperWaitsForEveryGood()
    {
        using var run = new EconomyRun();
        var cut = EconomyRun.Kitchen(CookType.Cut, BigFish);
        Assert.False(cut.PutItem(EconomyRun.Good(Apple), null));
        Assert.True(cut.PutItem(EconomyRun.Good(BigFish), null));
        var portions = (SpecialContainer)cut.Containers[0];
        Assert.Equal((4, 4), (portions.Capacity, portions.Num)); // constant row 6
        Assert.False(cut.PutItem(EconomyRun.Good(BigFish), null)); // only an empty one is filled
        var seats = new[] { EconomyRun.Seat(), EconomyRun.Seat() };
        foreach (var s in seats) cut.PlaceOrder(s);
        cut.ChargedManager.Worker = run.Player;
        Assert.Equal([21009, 21009], Served(run, seats, 2, 15));
        // One fish fills four portions and each dish uses one, so two dishes leave two.
        Assert.Equal(2, portions.Num);

        var mix = EconomyRun.Kitchen(CookType.Factory, Apple, Corn);
        // Added straight to the list, past PutItem, so the good lies there at once without a
        // flight.
        mix.Containers[0].ItemList.Add(EconomyRun.Good(Apple));
        mix.PlaceOrder(EconomyRun.Seat());
        mix.ChargedManager.Worker = run.Player;
        run.Seconds(2);
        Assert.Equal(CookState.CS_COOK_NONE, mix.CookState);
        Assert.Single(mix.Orders);
        mix.Containers[1].ItemList.Add(EconomyRun.Good(Corn));
        run.Seconds(0.1f);
        Assert.Empty(mix.Orders);
        Assert.All(mix.Containers, c => Assert.Empty(c.ItemList)); // one good of each went to the pot
    }

    [Fact]
    public void TheBigEaterHelperCooksEveryDishInTheConstantTimeThenHandsTheKitchenBack()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Drink, Apple);
        // Kept to check that the very same helper object returns, not a new one of its type.
        var normal = k.KitchenHelper;
        var seat = EconomyRun.Seat();
        var eater = new Customer(1) { IsStomach = true, StomachNeedNum = 3 };
        seat.SetSit(eater);
        seat.SetModel(SitModel.Stomach);
        k.ChargedManager.Worker = run.Player;
        // No good is put into this kitchen: the big eater's helper cooks without stock. It is
        // switched in before the order is set.
        k.DynamicSwitchHelper(typeof(SuperHelper));
        k.SetStomachOrder(seat);
        Assert.True(k.IsStomachServed);

        // Constant row 34: 2.5 s a dish, three dishes of 21001 at a drink bar.
        run.Seconds(2.4f);
        Assert.Empty(seat.StomachList);
        // 2.4 + 7.6 = 10 s, enough for three dishes ending at about 2.5, 5 and 7.5 s.
        run.Seconds(7.6f);
        Assert.Equal(3, eater.StomachCompeltedNum);
        Assert.Same(normal, k.KitchenHelper);
        Assert.False(k.IsStomachServed);
    }

    [Fact]
    public void AStockOfThreeGoodsIsSavedAndRestoredAsAPileAtTheRunningHeights()
    {
        using var run = new EconomyRun();
        // With corn first, apples belong to container 1, so a restore into the wrong container
        // would show.
        var k = EconomyRun.Kitchen(39901, CookType.Cook, Corn, Apple);
        for (int i = 0; i < 3; i++) k.PutItem(EconomyRun.Good(Apple), null);
        k.SerilizeItem();
        // The key ends in the kitchen's id. The text maps a container's index to its good ids, and
        // the empty corn container is left out.
        Assert.Equal("{\"1\":[1001,1001,1001]}", Global.Instance.GetStringCache("1_39901", ""));
        // The first kitchen goes before another takes its id, so the pile below can only come from
        // the saved text.
        k.SceneObject.World.Destroy(k.SceneObject);

        var again = EconomyRun.Kitchen(39901, CookType.Cook, Corn, Apple);
        var pile = again.Containers[1].ItemList;
        Assert.Equal(3, pile.Count);
        Assert.Equal([0f, 0.25f, 0.5f], pile.Select(i => MathF.Round(i.go!.Transform.LocalPosition.Y, 3)));
        Assert.All(pile, i => Assert.Same(again.FoodPoints[1].Foods, i.go!.Transform.Parent));
        Assert.Empty(again.Containers[0].ItemList);
    }
}
