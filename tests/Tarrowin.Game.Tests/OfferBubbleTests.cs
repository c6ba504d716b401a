using System.Numerics;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The offer bubbles over rich customers and big eaters, and the "full" sign, on map 1.</summary>
[Collection(GameCoreCollection.Name)]
public class OfferBubbleTests
{
    private const int Apple = 1001;

    private static RichManTaxForm Layer() => RichManTaxDebugCommands.Current()!;

    private static Customer Guest(EconomyRun run, bool bigEater, Vector3 at)
    {
        var c = new Customer(bigEater ? Customer.StomachId : Customer.RichManId) { IsRichMan = !bigEater, IsStomach = bigEater };
        c.Init(null, null);
        c.LoadModel();
        c.SetPosition(at);
        return c;
    }

    /// <summary>Taps the bubble and answers its video request as the host would.</summary>
    private static void Tap(TaxUI bubble, string answer)
    {
        bubble.Button!.OnClick.Invoke();
        if (AdManager.Instance!.HasPendingRequest) AdManager.Instance.HandleShowReawrdResult(answer);
    }

    // A big eater at a kitchen run by a cook: the bubble is refused (runs out), accepted through a
    // video, or its video fails and it then runs out. Either way the kitchen ends free for the
    // player once the cook has gone.
    [Theory]
    [InlineData("refused")]
    [InlineData("video")]
    [InlineData("video fails")]
    public void ABigEatersVisitRunsToItsEndAndTheKitchenStaysUsable(string visit)
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        var cook = new Customer(1);
        k.ChargedManager.Worker = cook;
        var seat = EconomyRun.Seat();
        var eater = Guest(run, bigEater: true, run.Player.GetRoot()!.Position + new Vector3(1, 0, 0));
        eater.kitchen = k;
        seat.SetSit(eater);
        Assert.True(k.HasStomach); // announced: the player may not take the post meanwhile
        run.Seconds(0.1f);
        var bubble = Assert.Single(Layer().Bubbles);
        Assert.Equal("StomachTax", bubble.prefabName);
        Assert.Equal(8, bubble.Duration); // constant 32
        Assert.Empty(k.Orders);

        if (visit == "video")
        {
            Tap(bubble, "AdSuccess");
            Tap(bubble, "AdSuccess"); // a second grant for the same bubble changes nothing
            run.Seconds(0.1f);
            Assert.Empty(Layer().Bubbles);
            Assert.True(eater.HasStomachModel);
            Assert.True(k.IsStomachServed);
            Assert.Empty(k.Orders); // no normal order besides the big one
            run.Seconds(14f); // the big eater's cook makes every portion, then hands the kitchen back
            Assert.False(k.IsStomachServed);
        }
        else
        {
            if (visit == "video fails")
            {
                Tap(bubble, "AdFail");
                run.Seconds(0.1f);
                Assert.Same(bubble, Assert.Single(Layer().Bubbles)); // still offered, still counting
            }
            run.Seconds(8.1f);
            Assert.Empty(Layer().Bubbles);
            Assert.False(eater.HasStomachModel);
            Assert.Same(seat, Assert.Single(k.Orders).SitState); // the normal order
            // A late success for the shut bubble turns nobody into the big eater.
            Tap(bubble, "AdSuccess");
            Assert.False(eater.HasStomachModel);
        }
        Assert.False(k.HasStomach);

        // The cook leaves; the player steps onto the post and takes it.
        k.ChargedManager.Worker = null;
        var area = new SceneObject("CookArea") { Tag = Kitchen.CookAreaTag };
        k.TriggerStay(run.Player, area.Transform);
        Assert.Same(run.Player, k.ChargedManager.StayCharged);
    }

    [Fact]
    public void ABigEaterThatLeavesBeforeItsBubbleRunsOutFreesTheKitchen()
    {
        using var run = new EconomyRun();
        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        k.ChargedManager.Worker = new Customer(1);
        var seat = EconomyRun.Seat();
        var eater = Guest(run, bigEater: true, Vector3.Zero);
        eater.kitchen = k;
        seat.SetSit(eater);
        run.Seconds(0.1f);
        var bubble = Assert.Single(Layer().Bubbles);
        eater.sitPoint = null; // gone from its seat
        Tap(bubble, "AdSuccess");
        Assert.False(eater.HasStomachModel);
        run.Seconds(8.2f);
        Assert.Empty(k.Orders);
        Assert.False(k.HasStomach);
    }

    [Fact]
    public void ARichCustomersBubbleCountsDownOverItsHeadAndItsVideoPaysTheTipOnce()
    {
        using var run = new EconomyRun();
        var tip = int.Parse(run.Run.Game.CurrentLockingData!.GetLastUnlockBase()!.TipPrice, System.Globalization.CultureInfo.InvariantCulture);
        var rich = Guest(run, bigEater: false, run.Player.GetRoot()!.Position);
        GameEvents.ShowTaxUI.RaiseNow(null, rich);
        run.Frames(1);
        var bubble = Assert.Single(Layer().Bubbles);
        Assert.Equal(tip.ToString(System.Globalization.CultureInfo.InvariantCulture), bubble.TaxText);
        Assert.Equal(8, bubble.Duration); // constant 15
        Assert.Equal("7s", bubble.TimeText); // whole seconds left, rounded down, from the first frame
        Assert.InRange(bubble.Progress, 0.99f, 1f);
        Assert.NotEqual(-1, bubble.BubbleId);

        // Placed over the customer's head: above its projected point, inside the layer.
        var rect = bubble.GameObject!.GetComponent<RectTransform>()!;
        var layer = Layer().Content!;
        Assert.True(layer.Rect.Contains(rect.AnchoredPosition));
        Assert.True(rect.AnchoredPosition.Y > 0, "the player stands in the middle of the screen; the bubble rises above");
        var onScreen = rect.AnchoredPosition;
        // Off screen: it follows the customer out of the layer; behind the camera it is not shown.
        rich.SetPosition(rich.GetRoot()!.Position + new Vector3(200, 0, 0));
        run.Frames(1);
        Assert.False(layer.Rect.Contains(rect.AnchoredPosition), $"{onScreen} -> {rect.AnchoredPosition}");
        var camera = Camera.Main(run.Run.World)!;
        rich.SetPosition(camera.Transform.Position - camera.Transform.Forward * 5);
        run.Frames(1);
        Assert.False(bubble.GameObject.ActiveSelf);
        rich.SetPosition(run.Player.GetRoot()!.Position);
        run.Frames(1);
        Assert.True(bubble.GameObject.ActiveSelf);

        // Two successes of one request and a late one after the bubble went: one payment.
        var paid = new List<int>();
        using (GameEvents.GotTax.Subscribe(GameEntry.Event, (money, _, _, _) => paid.Add(money)))
        {
            bubble.Button!.OnClick.Invoke();
            if (AdManager.Instance!.HasPendingRequest) AdManager.Instance.HandleShowReawrdResult("AdSuccess");
            AdManager.Instance.HandleShowReawrdResult("AdSuccess");
            run.Frames(2);
            Tap(bubble, "AdSuccess");
            run.Frames(2);
        }
        Assert.Equal([tip], paid);
        Assert.Empty(Layer().Bubbles);
    }

    [Fact]
    public void ABubbleMadeOutsideThePlacementPassWaitsUnseenUntilThePassSetsItDownAndClaimsItsPlace()
    {
        using var run = new EconomyRun();
        var rich = Guest(run, bigEater: false, run.Player.GetRoot()!.Position);
        run.Frames(2);
        GameEvents.ShowTaxUI.RaiseNow(null, rich);
        var bubble = Assert.Single(Layer().Bubbles);
        // The labels of this frame were set down without knowing of it: shown now, it could lie over one.
        Assert.False(bubble.GameObject!.ActiveSelf, "the bubble shows before the pass has set it down");
        run.Frames(1);
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.True(ScreenOverlaps.DrawnBounds(bubble.GameObject.GetComponent<RectTransform>()!, out var box));
        var world = run.Run.World;
        Assert.Contains(ScreenPlacement.LastClaimed(world).ToArray(), claimed => claimed.Contains(box.Center));
    }

    [Fact]
    public void ABubbleThatRanOutIsNotDrawnInTheFrameBeforeItIsShut()
    {
        using var run = new EconomyRun();
        var rich = Guest(run, bigEater: false, run.Player.GetRoot()!.Position);
        GameEvents.ShowTaxUI.RaiseNow(null, rich);
        run.Frames(1);
        var bubble = Assert.Single(Layer().Bubbles);
        run.Seconds(7.5f);
        for (int frame = 0; frame < 240 && !bubble.IsTimeOver; frame++) run.Frames(1);
        Assert.True(bubble.IsTimeOver);
        // Its place is no longer claimed: the labels set down this frame may lie where it stood.
        Assert.False(bubble.GameObject!.ActiveSelf, "the bubble that ran out is drawn with no place of its own");
    }

    [Fact]
    public void ABubbleWhoseCustomerIsFarOffTheScreenIsNotDrawnAsACutPieceAtTheEdge()
    {
        using var run = new EconomyRun();
        var rich = Guest(run, bigEater: false, run.Player.GetRoot()!.Position);
        GameEvents.ShowTaxUI.RaiseNow(null, rich);
        run.Frames(2);
        var bubble = Assert.Single(Layer().Bubbles);
        var rect = bubble.GameObject!.GetComponent<RectTransform>()!;
        var world = run.Run.World;
        var screen = new Vector2(world.Input.ScreenWidth, world.Input.ScreenHeight);
        int shown = 0;
        // The customer steps away east and south, a metre at a time, until well off the screen.
        foreach (var way in new[] { new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(-1, 0, 0) })
            for (int step = 1; step <= 30; step++)
            {
                rich.SetPosition(run.Player.GetRoot()!.Position + way * step);
                run.Frames(2);
                if (!bubble.GameObject.ActiveSelf || !ScreenOverlaps.DrawnBounds(rect, out var box)) continue;
                shown++;
                Assert.True(box.XMin >= -1 && box.YMin >= -1 && box.XMax <= screen.X + 1 && box.YMax <= screen.Y + 1, $"{step} m {way} away the bubble is drawn at {box}, cut by the screen's edge");
            }
        Assert.True(shown >= 3, $"the bubble showed {shown} times");
    }

    [Fact]
    public void ABubbleRunsOutAtItsEndAndTheMineAreaHidesTheLayerWhileTheClockRuns()
    {
        using var run = new EconomyRun();
        var rich = Guest(run, bigEater: false, run.Player.GetRoot()!.Position);
        GameEvents.ShowTaxUI.RaiseNow(null, rich);
        run.Frames(1);
        var bubble = Assert.Single(Layer().Bubbles);
        GameEvents.EnterMountainArea.RaiseNow(null);
        Assert.False(Layer().Content!.SceneObject.ActiveSelf);
        run.Seconds(4f);
        GameEvents.LeaveMountainArea.RaiseNow(null);
        Assert.True(Layer().Content!.SceneObject.ActiveSelf);
        Assert.InRange(bubble.Timer, 3.9f, 4.1f); // still counting while hidden
        run.Seconds(3.95f);
        Assert.Equal("0s", bubble.TimeText);
        run.Seconds(0.2f);
        Assert.True(bubble.IsTimeOver);
        Assert.Equal(0, bubble.Progress, 3);
        Assert.Empty(Layer().Bubbles);
        Assert.Equal(-1, bubble.BubbleId); // the guide's bubble went with it
    }

    [Fact]
    public void TheFullSignRidesOverAFullStackAndGoesWhenTheStackIsBelowItsMaximum()
    {
        using var run = new EconomyRun();
        var player = run.Player;
        var sign = Layer().TakeMax!;
        Assert.False(sign.ActiveSelf);
        while (!player.IsMax()) player.Take(EconomyRun.Good(Apple));
        Assert.True(sign.ActiveSelf);
        run.Frames(1);
        var first = sign.GetComponent<RectTransform>()!.AnchoredPosition;
        player.SetPosition(player.GetRoot()!.Position + new Vector3(2, 0, 0));
        run.Frames(1);
        Assert.NotEqual(first, sign.GetComponent<RectTransform>()!.AnchoredPosition); // it follows the stack

        var k = EconomyRun.Kitchen(CookType.Cook, Apple);
        run.Seconds(0.2f);
        player.Put(k);
        Assert.False(player.IsMax());
        Assert.False(sign.ActiveSelf);
    }
}
