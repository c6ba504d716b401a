/*
 * Checks the delivery of the catalogue's events and the behaviour of the currency wallet. The
 * event tests build a bare world with an event pool, raise through GameEvents and compare the
 * strings their handlers leave in _seen; Raise waits for the next frame, while RaiseNow runs the
 * handlers inside the call. The wallet tests boot a new game with a recording host behind the SDK
 * bridge, then follow a change of money through the amount held, the queued refresh event, the
 * report to the host and the stored text.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace Tarrowin.Game.Tests;

/// <summary>Delivery through the catalogue: order, re-entrance, and what a subscription's end takes off.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class EventDeliveryTests
{
    private readonly World _world;
    private readonly EventComponent _events;
    private readonly List<string> _seen = [];

    public EventDeliveryTests()
    {
        _world = new World().MakeCurrent();
        _events = GamePool(_world);
    }

    /// <summary>An event pool in a bare world, the one the catalogue raises on.</summary>
    internal static EventComponent GamePool(World world)
    {
        FrameworkRoot.Of(world);
        var framework = new SceneObject("Framework");
        var events = framework.AddComponent<EventComponent>();
        framework.AddComponent<GameEntry>().InitBuiltinComponents();
        return events;
    }

    [Fact]
    public void RaiseIsDeliveredAtTheNextUpdateInRaisingOrder()
    {
        GameEvents.Unlock.Subscribe(_events, (id, _) => _seen.Add("unlock " + id));
        GameEvents.RefreshCash.Subscribe(_events, (cost, _) => _seen.Add("cash " + cost));
        GameEvents.Unlock.Raise(this, 7, 1);
        GameEvents.RefreshCash.Raise(this, CostType.GAD_ATM, CurrencyType.Cash);
        // Raise has only queued both events, so nothing may arrive before a frame runs.
        Assert.Empty(_seen);
        _world.RunFrame(Frames.Step);
        Assert.Equal(["unlock 7", "cash GAD_ATM"], _seen);
    }

    [Fact]
    public void RaiseNowFromAHandlerIsHandledBeforeTheOuterHandlerGoesOn()
    {
        // Writes a line before and after its nested raises, so their handlers must leave their
        // lines between the two. The null building has to reach its handler as null, which prints
        // "none".
        GameEvents.Unlock.Subscribe(_events, (_, _) =>
        {
            _seen.Add("unlock begins");
            GameEvents.UnlockBuilding.RaiseNow(this, null);
            GameEvents.CheckPointUnlock.RaiseNow(this);
            _seen.Add("unlock ends");
        });
        GameEvents.UnlockBuilding.Subscribe(_events, building => _seen.Add("building " + (building?.ToString() ?? "none")));
        GameEvents.CheckPointUnlock.Subscribe(_events, () => _seen.Add("check"));
        GameEvents.Unlock.RaiseNow(this, 3, 1);
        Assert.Equal(["unlock begins", "building none", "check", "unlock ends"], _seen);
    }

    [Fact]
    public void ATypedDeliveryAllocatesNothingBeyondItsRaise()
    {
        // Each raise builds its payload; what the typed handler adds on top of that is measured.
        int raised = 0;
        // Counts its raises in raised, so the test knows how many deliveries to expect however
        // often Measure runs the delegate.
        void Raise(int n)
        {
            for (int i = 0; i < n; i++) GameEvents.GotStayTax.RaiseNow(this, i, CostType.GAD_STAGE, Vector3.One);
            raised += n;
        }
        // Warms up first, so that one-time costs stay out of the measured figure; the same is done
        // again once the handler is subscribed.
        Raise(500);
        // The baseline, taken while this test has no handler subscribed: what 1000 payloads cost
        // by themselves.
        long payloads = Allocations.Measure(() => Raise(1000));
        float sum = 0;
        // Starts again from zero, as only raises made with the handler in place add to sum.
        raised = 0;
        using (GameEvents.GotStayTax.Subscribe(_events, (_, _, start, _) => sum += start.X))
        {
            Raise(500);
            long typed = Allocations.Measure(() => Raise(1000), budget: payloads);
            Assert.True(typed <= payloads, $"1000 typed deliveries allocated {typed} bytes, 1000 raises without a handler {payloads}");
        }
        // X is 1 in Vector3.One, so the sum equals the number of deliveries and shows that none
        // was lost or doubled.
        Assert.Equal(raised, sum);
    }

    [Fact]
    public void EndingASubscriptionTakesOffItsOwnHandlersOnceAndNoOthers()
    {
        int id = (int)CustomEventType.LangugeChange;
        var a = GameEvents.LangugeChange.Subscribe(_events, () => _seen.Add("a"));
        var b = GameEvents.LangugeChange.Subscribe(_events, () => _seen.Add("b"));
        // The second Dispose must do nothing; in particular it may not take off b, which listens
        // to the same event.
        a.Dispose();
        a.Dispose();
        GameEvents.LangugeChange.RaiseNow(this);
        Assert.Equal(["b"], _seen);
        Assert.False(a.IsActive);
        Assert.True(b.IsActive);

        // One handle for several subscriptions: disposing it ends b and the TakeMax handler
        // together, and None adds nothing to end.
        var group = Subscription.Of(b, GameEvents.TakeMax.Subscribe(_events, max => _seen.Add("max " + max)), Subscription.None);
        Assert.True(group.IsActive);
        group.Dispose();
        group.Dispose();
        Assert.False(group.IsActive);
        // The pool counts handlers by the event's number. The first handler went with a, the
        // second with the group, so none is left.
        Assert.Equal(0, _events.Count(id));
        Assert.Equal(0, _events.Count((int)CustomEventType.TakeMax));

        // Without an event pool nothing is subscribed, and the end of that is harmless.
        var none = GameEvents.LangugeChange.Subscribe(null, () => _seen.Add("never"));
        Assert.Same(Subscription.None, none);
        none.Dispose();
        // Raises without a handler, queued or at once, reach nobody and fail nothing.
        GameEvents.ResetMineTip.RaiseNow(this);
        GameEvents.DayAndNightIsInit.Raise(this);
        GameEvents.LangugeChange.RaiseNow(this);
        _world.RunFrame(Frames.Step);
        // Still the single line from before: the raises made after the group ended added nothing.
        Assert.Equal(["b"], _seen);
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class WalletTests : SaveFolderTest
{
    private readonly GameRun _run;
    private readonly LogCapture _log = new();
    private readonly List<(CostType, CurrencyType)> _refreshes = [];
    private readonly RecordingHost _host = new();

    public WalletTests()
    {
        _run = GameRun.Boot(Data, Saves, newGame: true);
        // Set before the game runs on to its main screen, so the recorder is already in place
        // during loading.
        BrenvoSdk.HostServices.Of(_run.World).Bridge = _host;
        Assert.True(_run.RunUntilMain());
        GameEvents.RefreshCash.Subscribe(GameEntry.Event, (cost, currency) => _refreshes.Add((cost, currency!.Value)));
    }

    /// <summary>
    /// The game quits first, while the log capture and what the base class cleans up are still
    /// there.
    /// </summary>
    public override void Dispose()
    {
        _run.Quit();
        _log.Dispose();
        base.Dispose();
    }

    private static CurrencyModule Wallet => CurrencyModule.Instance;
    private int Reports => _host.EventsNamed("CashChanged").Count();

    /// <summary>
    /// In the first row 300 - 500 would be -200 and is held at 0. In the third the sum would pass
    /// the int range by 3 and stops at its end instead of wrapping to a negative amount.
    /// </summary>
    [Theory]
    [InlineData(300, -500, CostType.CT_UNLOCKBUILDING, 0, 0)]           // an over-spend leaves 0, not reported
    [InlineData(300, 0, CostType.NONE, 300, 0)]                         // announced, not reported
    [InlineData(int.MaxValue - 7, 10, CostType.GAD_ATM, int.MaxValue, 1)] // an over-earn stops at the largest int
    [InlineData(300, 50, CostType.GAD_RICHMAN, 350, 1)]
    public void CashChangesAreClampedAnnouncedAndReportedByReason(int held, int num, CostType reason, int after, int reports)
    {
        // Brings the wallet to the wanted amount by adding the difference: a new game holds 500,
        // so 300 is reached with -200. The reason NONE keeps this step out of the reports.
        Wallet.AddCurrency(CurrencyType.Cash, held - Wallet.GetCurrency(CurrencyType.Cash), CostType.NONE);
        // Delivers the refresh of that set-up change, so that Clear can remove it before the
        // change under test.
        _run.World.RunFrame(GameRun.Frame);
        _refreshes.Clear();
        int before = Reports;
        Wallet.AddCurrency(CurrencyType.Cash, num, reason);
        Assert.Equal(after, Wallet.GetCurrency(CurrencyType.Cash));
        Assert.Empty(_refreshes); // queued
        Global.Instance.SaveTogether(); // the host hears of it once a save carries it
        _run.World.RunFrame(GameRun.Frame);
        // Exactly one refresh is expected, for the change of 0 as well.
        Assert.Equal([(reason, CurrencyType.Cash)], _refreshes);
        Assert.Equal(reports, Reports - before);
    }

    [Fact]
    public void AChangeByWayOfZeroDoesNothingAndOreGainsAreReportedAsKindTwo()
    {
        // The overload taking a GetItemWay drops a zero amount without an event, whereas the one
        // taking a CurrencyType announces it, as the row with 300 and 0 above shows.
        Wallet.AddCurrency(GetItemWay.Cash, 0, CostType.GAD_ATM);
        _run.World.RunFrame(GameRun.Frame);
        Assert.Empty(_refreshes);
        Wallet.AddCurrency(GetItemWay.Ore, 4, CostType.GAD_MOUNTAIN);
        Assert.Equal(4, Wallet.GetCurrency(CurrencyType.Ore));
        Global.Instance.SaveTogether();
        _run.World.RunFrame(GameRun.Frame);
        // Only the end of the JSON is compared: the amount gained, the reason written as its
        // number and the kind 2 for ore.
        Assert.Contains(_host.EventsNamed("CashChanged"), e => e.EndsWith("\"num\":\"4\",\"reason\":\"10015\",\"debug\":\"2\",\"eventId\":\"CashChanged\"}", StringComparison.Ordinal));
        // Holding exactly the price is enough: 4 covers 4 but not 5.
        Assert.True(Wallet.IsEnoughCurrency(GetItemWay.Ore, 4));
        Assert.False(Wallet.IsEnoughCurrency(CurrencyType.Ore, 5));
    }

    [Fact]
    public void ReadingACurrencyNotHeldAddsItToTheStoredWallet()
    {
        // The main screen reads cash and ore when it opens; ingots nothing has read yet.
        _run.Seconds(0.1f);
        // The keys are the currencies' numbers: 2 is cash, 3 ore and, further down, 4 ingots.
        Assert.Equal("{\"2\":500,\"3\":0}", GameEntry.Setting!.GetString("Player_Golds"));
        // Returns 0 and leaves an entry behind, which the next SerilizeItem writes out with the
        // others.
        Assert.Equal(0, Wallet.GetCurrency(CurrencyType.OreIngot));
        Wallet.SerilizeItem();
        Assert.Equal("{\"2\":500,\"3\":0,\"4\":0}", GameEntry.Setting!.GetString("Player_Golds"));
    }

    [Fact]
    public void TheWalletTimerSurvivesAnotherOwnersCancelOfItsOwnFinishedTimer()
    {
        // Due at once and run a single time, so it is over after the next frame and its id is
        // stale when it is cancelled. That cancel must not hit the timer by which the wallet saves
        // itself.
        int id = TimerManager.Instance.AddTimer(0, 1, 0, () => { });
        _run.World.RunFrame(GameRun.Frame);
        TimerManager.Instance.CancelTimer(id); // the usual cancel-on-shut of a finished timer
        Wallet.AddCurrency(CurrencyType.Cash, 1, CostType.NONE);
        // Nothing here calls SerilizeItem, so the stored 501 can only come from the wallet's own
        // timer, which has to fire within these 5.1 seconds.
        _run.Seconds(5.1f);
        Assert.Equal("{\"2\":501,\"3\":0}", GameEntry.Setting!.GetString("Player_Golds"));
    }
}
