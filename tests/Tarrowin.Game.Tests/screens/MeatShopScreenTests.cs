/*
 * Drives the meat dialog through its button events and checks count, price, button state and the
 * resulting cash. Three tests open the dialog directly with a made-up offer, after setting the
 * stack or cash they depend on. The last one goes through the stall itself: the player is put on
 * its trade trigger, the dialog opens from there, and the purchase is followed through events,
 * cash and stack.
 */
using BrenvoGames;
using Tarrowin.Engine.UI;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The meat stall screen: the count between one and what the player's stack still holds, the
/// price and the buy button's state, and on map 2's real beef stall (10 cash a piece) a purchase
/// paid once and handed over.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class MeatShopScreenTests
{
    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
    /// <summary>
    /// Currency can only be added here, so the difference is passed: going from 1000 to 15 adds
    /// -985. The NONE cost type lets the purchase test filter these changes out.
    /// </summary>
    private static void SetCash(int cash) => CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, cash - Cash, CostType.NONE);
    private static bool IsOpen => GameEntry.UI!.HasUIForm(AssetUtility.GetUIFormAsset("MeatShopUI"));

    private static MeatShopUI Open(WorldRun run, MeatParam offer)
    {
        GameEntry.UI!.OpenUIForm(AssetUtility.GetUIFormAsset("MeatShopUI"), "Default", offer);
        run.Seconds(0.1f);
        return (MeatShopUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MeatShopUI"))!.Logic;
    }

    /// <summary>
    /// Adds to whatever the stack already holds, so the room left is capacity minus carried only
    /// when it starts empty.
    /// </summary>
    private static void Carry(Player player, int capacity, int carried)
    {
        player.Capacity = capacity;
        for (int i = 0; i < carried; i++) player.Take(Item.Spawn(1001)!);
    }

    [Fact]
    public void TheCountStaysBetweenOneAndTheRoomLeftAndThePriceFollowsIt()
    {
        using var run = new WorldRun();
        Carry(run.Scene.GetPlayer()!, 8, 3);
        SetCash(1000);
        var dialog = Open(run, new MeatParam { ItemId = 2017, Price = 10 });
        // Capacity 8 less 3 carried leaves a maximum of 5.
        Assert.Equal((1, 5, "1", "10"), (dialog.Count, dialog.Max, dialog.CountText!.Text, dialog.Price!.Text));
        Assert.True(dialog.TitleBeef!.ActiveSelf && !dialog.TitleChicken!.ActiveSelf);
        // Seven presses from 1 would reach 8, so the count has to stop at 5; seven back would pass
        // below 1.
        for (int i = 0; i < 7; i++) dialog.BtnAdd!.OnClick.Invoke();
        Assert.Equal((5, "50"), (dialog.Count, dialog.Price.Text));
        for (int i = 0; i < 7; i++) dialog.BtnSub!.OnClick.Invoke();
        Assert.Equal((1, "10"), (dialog.Count, dialog.Price.Text));
        Assert.True(dialog.BtnBuy!.Interactable);
    }

    [Fact]
    public void ShortOfCashTheButtonTurnsRedAndOffUntilTheCountChangesAfterTheCashArrives()
    {
        using var run = new WorldRun();
        SetCash(15);
        var dialog = Open(run, new MeatParam { ItemId = MeatShop.ChickenId, Price = 10 });
        Assert.True(dialog.TitleChicken!.ActiveSelf && !dialog.TitleBeef!.ActiveSelf);
        // Two pieces cost 20 against 15 cash, while one at 10 would still be affordable. The stack
        // needs room for two, or the count could not rise.
        dialog.BtnAdd!.OnClick.Invoke();
        run.Seconds(0.1f); // pictures arrive on a later frame
        Assert.False(dialog.BtnBuy!.Interactable);
        Assert.Equal("tarrowin_butcher_q_btn_r", dialog.BuyStateImage!.SpriteName);
        SetCash(100);
        // New cash alone does not refresh the button. Going down and up again returns to two
        // pieces, now 20 against 100, and the state is worked out anew.
        Assert.False(dialog.BtnBuy.Interactable);
        dialog.BtnSub!.OnClick.Invoke();
        dialog.BtnAdd.OnClick.Invoke();
        run.Seconds(0.1f);
        Assert.True(dialog.BtnBuy.Interactable);
        Assert.Equal("tarrowin_butcher_q_btn_y", dialog.BuyStateImage.SpriteName);
    }

    [Fact]
    public void AFullStackIsOfferedTheMeatButCannotBuyIt()
    {
        using var run = new WorldRun();
        Carry(run.Scene.GetPlayer()!, 3, 3);
        SetCash(1000);
        var dialog = Open(run, new MeatParam { ItemId = 2017, Price = 10 });
        // The count stays at 1 even though the maximum is 0, so it may exceed the maximum. With
        // 1000 cash, only the full stack can keep the button off.
        Assert.Equal((1, 0), (dialog.Count, dialog.Max));
        Assert.False(dialog.BtnBuy!.Interactable);
    }

    [Fact]
    public void TheStallsPointOpensItsOfferAndAPurchaseIsPaidOnceAndHandedOver()
    {
        using var run = PlayTimingTests.Map2();
        // The stall's first showing, after the wine vat's: the camera flies over and the stall rises.
        for (int i = 0; i < 60 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
        run.Seconds(1.2f);
        var shop = run.Scene.Root!.Find("MeatShop")!.SceneObject.GetComponent<MeatShop>()!;
        Assert.True(shop.SceneObject.ActiveInHierarchy);
        Assert.NotNull(shop.TradeTrigger);
        var player = run.Scene.GetPlayer()!;
        player.Capacity = 10;
        SetCash(1000);
        var changes = new List<CostType>();
        GameEvents.RefreshCash.Subscribe(GameEntry.Event, (cost, _) => changes.Add(cost));
        int events = 0;
        // The assertion runs inside the handler, so a wrong item or count fails when the event
        // arrives; the counter shows it came exactly once.
        GameEvents.BuyMeat.Subscribe(GameEntry.Event, (itemId, count) => { events++; Assert.Equal((2017, 4), (itemId, count)); });

        player.SetPosition(shop.TradeTrigger!.Transform.Position);
        run.Seconds(1f);
        Assert.True(IsOpen);
        var dialog = (MeatShopUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MeatShopUI"))!.Logic;
        for (int i = 0; i < 3; i++) dialog.BtnAdd!.OnClick.Invoke();
        Assert.Equal("40", dialog.Price!.Text);
        // Taken before buying, so that the difference gives the pieces handed over; the Skip below
        // relies on new pieces being added at the end.
        int carried = player.Items.Count;
        dialog.BtnBuy!.OnClick.Invoke();
        run.Seconds(1f);
        Assert.False(IsOpen);
        Assert.Equal(1, events);
        // Four pieces at 10 take 40 from 1000. A second payment would also show as another entry
        // in the list of changes.
        Assert.Equal(960, Cash);
        Assert.Equal([CostType.CT_BUYMEAT], changes.Where(c => c != CostType.NONE));
        Assert.Equal(4, player.Items.Count - carried);
        Assert.All(player.Items.Skip(carried), i => Assert.Equal(2017, i.ItemId));
        Assert.Equal(1, PlayFigures.RunCount(2, GamePlayManager.PlayBeef)); // a purchase is a run of the stall's play
    }
}
