/*
 * Runs the wine vat through its states: a recipe drawn at activation, ingredients handed over from
 * the player, a countdown, wine for sale, then a rest before the next recipe. Each test opens an
 * EconomyRun first, because the vat, the player and the game clock work inside it, and run.Seconds
 * moves that clock. The vat reads Global's cache as it is activated, so stored values must be
 * written before that. The xUnit collection keeps these tests from running in parallel with other
 * classes of the same collection.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The wine vat: its recipe, the delivery from the player's stack, the countdown and what it keeps across a reload.</summary>
[Collection(GameCoreCollection.Name)]
public class WineBucketTests
{
    /// <summary>
    /// Must stay a good that no drawn recipe asks for, or the leftover count in the delivery test
    /// comes out one short.
    /// </summary>
    private const int Corn = 1002;

    /// <summary>
    /// Builds the vat while its object is inactive, so that the BeerBox child is already there when
    /// activation starts the vat.
    /// </summary>
    private static WineBucket Vat(bool active = true)
    {
        var go = new SceneObject("WineBucket");
        go.SetActive(false);
        var vat = go.AddComponent<WineBucket>();
        EconomyRun.Child(go, "BeerBox");
        if (active) go.SetActive(true);
        return vat;
    }

    [Fact]
    public void ARecipeIsDrawnWithinItsBoundsADeliveryTakesOnlyWhatItLacksAndTheBrewCountsDown()
    {
        using var run = new EconomyRun();
        var vat = Vat();
        Assert.Equal(WineState.WS_NEED_RES, vat.state);
        var table = GameEntry.DataTable!.GetDataTable<TBMakewine>()!;
        // Single also fails when two rows share the same ingredients in the same order, since the
        // row could then not be told from the item ids.
        var row = table.GetAllDataRows().Single(r => r.Item == string.Join("|", vat.NeedList.Select(n => n.ItemId)));
        var mins = row.ItemMin.Split('|').Select(int.Parse).ToArray();
        var maxs = row.ItemMax.Split('|').Select(int.Parse).ToArray();
        for (int i = 0; i < vat.NeedList.Count; i++)
            Assert.InRange(vat.NeedList[i].NeedNum, mins[i], maxs[i]);
        // The full brewing time is set as the recipe is drawn, before any ingredient arrives.
        Assert.Equal((int)row.Cdtime, vat.LeftTime);

        // One short of the first ingredient, all of the rest, and a good no ingredient wants.
        var player = run.Player;
        var first = vat.NeedList[0];
        for (int i = 0; i < first.NeedNum - 1; i++) player.Take(EconomyRun.Good(first.ItemId));
        foreach (var res in vat.NeedList.Skip(1))
            for (int i = 0; i < res.NeedNum + 1; i++) player.Take(EconomyRun.Good(res.ItemId));
        player.Take(EconomyRun.Good(Corn));
        vat.DiscardItem(player);
        // With three ingredients, two spares and one corn are left, which is 3, the length of the
        // list.
        Assert.Equal(vat.NeedList.Count, player.Items.Count); // one too many of each later ingredient, and the corn
        Assert.Equal(first.NeedNum - 1, first.Num);
        Assert.Equal(WineState.WS_NEED_RES, vat.state);

        player.Take(EconomyRun.Good(first.ItemId));
        vat.DiscardItem(player);
        Assert.True(vat.CheckResFull());
    }

    [Fact]
    public void ABrewResumesFromItsStoredTimeAfterAReloadAndEndsWithTheWine()
    {
        using var run = new EconomyRun();
        int map = run.Run.Game.SceneId;
        Global.Instance.SetIntCache("Tarrowin.WineBucket.State." + map, (int)WineState.WS_CLOCK_COUNT);
        // Keys end in the scene id, so a vat resumes only what was stored for its own map.
        Global.Instance.SetIntCache("Tarrowin.WineBucket.LeftTime." + map, 5);
        var vat = Vat();
        Assert.Equal((WineState.WS_CLOCK_COUNT, 5), (vat.state, vat.LeftTime));
        // Two whole seconds take 5 down to 3; the extra 0.05 keeps the second tick clear of frame
        // rounding.
        run.Seconds(2.05f);
        Assert.Equal(3, vat.LeftTime);
        vat.SceneObject.SetActive(false); // saved as it is disabled
        // The default of -1 tells a missing entry from a stored time.
        Assert.Equal(3, Global.Instance.GetIntCache("Tarrowin.WineBucket.LeftTime." + map, -1));
        vat.SceneObject.SetActive(true);
        run.Seconds(3.1f);
        Assert.Equal(WineState.WS_GOT_WINE, vat.state);
        Assert.True(vat.Transform.Find("BeerBox")!.SceneObject.ActiveSelf);
        Assert.NotNull(vat.Spot);
        vat.SetTradeArea();
        Assert.Equal(2, vat.Transform.ChildCount); // one pay spot beside the crate, however often it is asked for

        // A stored recipe whose text is damaged draws a new one.
        Global.Instance.SetIntCache("Tarrowin.WineBucket.State." + map, (int)WineState.WS_NEED_RES);
        // The state is set back to WS_NEED_RES first, so the new vat needs a recipe and meets the
        // cut-off JSON.
        Global.Instance.SetStringCache("Tarrowin.WineBucket.NeedRes." + map, "[{\"ItemId\":");
        var again = Vat();
        Assert.NotEmpty(again.NeedList);
    }

    [Fact]
    public void ReadyWineIsSoldAtItsSpotForItsRecipesPriceAndAMinuteLaterTheVatAsksForANewRecipe()
    {
        using var run = new EconomyRun();
        var go = new SceneObject("Bucket");
        // Built by hand, not by Vat, since the trigger collider and the trade point must also be
        // in place before activation.
        go.SetActive(false);
        go.Transform.Position = new System.Numerics.Vector3(0, 0, -6);
        go.AddComponent<Tarrowin.Engine.Physics.BoxCollider>().IsTrigger = true;
        var vat = go.AddComponent<WineBucket>();
        EconomyRun.Child(go, "BeerBox");
        vat.TradePoint = EconomyRun.Child(go, "TradePoint").Transform;
        vat.TradePoint.LocalPosition = new System.Numerics.Vector3(0, 0, -3);
        go.SetActive(true);
        var player = run.Player;
        player.Capacity = 20;
        foreach (var res in vat.NeedList)
            for (int i = 0; i < res.NeedNum; i++) player.Take(EconomyRun.Good(res.ItemId));
        // Worked out before the delivery, while the list is still the recipe just drawn.
        int expected = WineBucket.PriceOf(vat.NeedList);
        Assert.True(expected >= WineBucket.PriceFactor * vat.NeedList.Count, $"a barrel sells for {expected}");

        player.SetPosition(go.Transform.Position); // walks into the vat with the ingredients
        run.Seconds(0.5f);
        Assert.Equal((WineState.WS_CLOCK_COUNT, expected), (vat.state, vat.Price));
        Assert.Empty(player.Items);
        Assert.Equal(1, PlayFigures.RunCount(run.Run.Game.SceneId, GamePlayManager.PlayWine));
        // Keeps the player off the trade point, 3 units from the vat along z, so no sale starts
        // before the ready state is checked.
        player.SetPosition(new System.Numerics.Vector3(4, 0, -6));
        // The figures may already hold counts from earlier runs, so the checks compare against
        // these starting values; no entry yet counts as 0.
        long made = ProducerFigures.Get(ProducerFigures.WineVat)?.Produced ?? 0, sold = ProducerFigures.Get(ProducerFigures.WineVat)?.Consumed ?? 0;
        run.Seconds(vat.LeftTime + 1.5f);
        Assert.Equal(WineState.WS_GOT_WINE, vat.state);
        Assert.NotNull(vat.Spot);
        // The producers' figure counts the barrel as made, and as taken once it is sold.
        Assert.Equal((made + 1, sold), (ProducerFigures.Get(ProducerFigures.WineVat)?.Produced, ProducerFigures.Get(ProducerFigures.WineVat)?.Consumed));
        // Its spot shows what the sale pays, not "Free" (in either language).
        foreach (var language in new[] { Tarrowin.Framework.Localization.Language.ChineseSimplified, Tarrowin.Framework.Localization.Language.English })
        {
            Global.Instance.SetLanguage(language);
            // Gives the spot time to rewrite its text after the language change.
            run.Seconds(0.1f);
            var row = Assert.Single(vat.Spot!.Rows);
            Assert.Equal("+" + UIFunc.ShiftNum(expected), row.CurrencyText?.Text);
        }

        var taxes = new List<(int Money, CostType Cost)>();
        using (GameEvents.GotTax.Subscribe(GameEntry.Event, (money, cost, _, _) => taxes.Add((money, cost))))
        {
            player.SetPosition(vat.Spot!.Transform.Position);
            run.Seconds(2f);
            // Single also fails if standing on the spot for two seconds pays twice.
            Assert.Equal((expected, CostType.CT_SELLWINE), Assert.Single(taxes));
            Assert.Equal(sold + 1, ProducerFigures.Get(ProducerFigures.WineVat)!.Consumed);
            Assert.Equal(WineState.WS_WAIT_MAKING, vat.state);
            Assert.Null(vat.Spot);
            Assert.False(vat.Transform.Find("BeerBox")!.SceneObject.ActiveSelf);
            run.Seconds(WineBucket.RestSeconds + 0.5f);
            Assert.Equal(WineState.WS_NEED_RES, vat.state);
            Assert.NotEmpty(vat.NeedList);
            // The player has stood there through the whole rest, and still only one payment was
            // made.
            Assert.Single(taxes);
        }
    }
}
