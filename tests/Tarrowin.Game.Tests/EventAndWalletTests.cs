using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class EventExtensionTests
{
    private readonly World _world;
    private readonly EventComponent _events;
    private readonly List<string> _seen = [];

    public EventExtensionTests()
    {
        _world = new World().MakeCurrent();
        FrameworkRoot.Of(_world);
        _events = new SceneObject("Framework").AddComponent<EventComponent>();
    }

    [Fact]
    public void FireIsDeliveredAtTheNextUpdateInFiringOrder()
    {
        EventExtension.Subscribe(_events, CustomEventType.Unlock, (_, e) => _seen.Add("unlock " + ((GameEventBase)e).GetStructParam<int>(0)));
        EventExtension.Subscribe(_events, CustomEventType.RefreshCash, (_, e) => _seen.Add("cash " + ((GameEventBase)e).GetStructParam<CostType>(0)));
        EventExtension.Fire(_events, CustomEventType.Unlock, this, [7, 1]);
        EventExtension.Fire(_events, CustomEventType.RefreshCash, this, [CostType.GAD_ATM, CurrencyType.Cash]);
        Assert.Empty(_seen);
        _world.RunFrame(Frames.Step);
        Assert.Equal(["unlock 7", "cash GAD_ATM"], _seen);
    }

    [Fact]
    public void FireNowFromAHandlerIsHandledBeforeTheOuterHandlerGoesOn()
    {
        EventExtension.Subscribe(_events, CustomEventType.Unlock, (_, _) =>
        {
            _seen.Add("unlock begins");
            EventExtension.FireNow(_events, CustomEventType.UnlockBuilding, this, [null]);
            EventExtension.FireNow(_events, CustomEventType.CheckPointUnlock, this, []);
            _seen.Add("unlock ends");
        });
        EventExtension.Subscribe(_events, CustomEventType.UnlockBuilding, (_, e) => _seen.Add("building " + (((GameEventBase)e).GetParam(0) ?? "none")));
        EventExtension.Subscribe(_events, CustomEventType.CheckPointUnlock, (_, _) => _seen.Add("check"));
        EventExtension.FireNow(_events, CustomEventType.Unlock, this, [3, 1]);
        Assert.Equal(["unlock begins", "building none", "check", "unlock ends"], _seen);
    }

    [Fact]
    public void PayloadReadsPastTheEndGiveDefaultsAndRecordsAreClearedAfterDelivery()
    {
        GameEventBase? kept = null;
        (bool, int, Vector3, float) past = default;
        EventExtension.Subscribe(_events, CustomEventType.GotStayTax, (_, e) =>
        {
            var ge = (GameEventBase)e;
            kept = ge;
            Assert.Equal(100, ge.GetStructParam<int>(0));
            Assert.Equal(new Vector3(1, 2, 3), ge.GetStructParam<Vector3>(2));
            past = (ge.GetStructParam<bool>(3), ge.GetStructParam<int>(9), ge.GetStructParam<Vector3>(3), ge.GetStructParam<float>(4));
        });
        EventExtension.FireNow(_events, CustomEventType.GotStayTax, this, [100, CostType.GAD_STAGE, new Vector3(1, 2, 3)]);
        Assert.Equal((false, 0, Vector3.Zero, 0f), past);
        Assert.Null(kept!.UserData);
        Assert.Equal(0, kept.Id);
        // Ids fired without a handler, and payloads fired as no array at all, raise nothing.
        EventExtension.FireNow(_events, CustomEventType.ResetMineTip, this, []);
        EventExtension.Fire(_events, CustomEventType.DayAndNightIsInit, this, null);
        _world.RunFrame(Frames.Step);
    }

    [Fact]
    public void UnsubscribingTwiceOrBeforeSubscribingChangesNothing()
    {
        EventHandler<GameEventArgs> handler = (_, _) => _seen.Add("x");
        EventExtension.Unsubscribe(_events, CustomEventType.LangugeChange, handler);
        EventExtension.Subscribe(_events, CustomEventType.LangugeChange, handler);
        EventExtension.Unsubscribe(_events, CustomEventType.LangugeChange, handler);
        EventExtension.Unsubscribe(_events, CustomEventType.LangugeChange, handler);
        EventExtension.FireNow(_events, CustomEventType.LangugeChange, this, []);
        Assert.Empty(_seen);
        Assert.Equal(0, _events.Count((int)CustomEventType.LangugeChange));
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
        BrenvoSdk.HostServices.Of(_run.World).Bridge = _host;
        Assert.True(_run.RunUntilMain());
        EventExtension.Subscribe(GameEntry.Event!, CustomEventType.RefreshCash, (_, e) =>
        {
            var ge = (GameEventBase)e;
            _refreshes.Add((ge.GetStructParam<CostType>(0), ge.GetStructParam<CurrencyType>(1)));
        });
    }

    public override void Dispose()
    {
        _run.Quit();
        _log.Dispose();
        base.Dispose();
    }

    private static CurrencyModule Wallet => CurrencyModule.Instance;
    private int Reports => _host.EventsNamed("CashChanged").Count();

    [Theory]
    [InlineData(300, -500, CostType.CT_UNLOCKBUILDING, 0, 0)]           // an over-spend leaves 0, not reported
    [InlineData(300, 0, CostType.NONE, 300, 0)]                         // announced, not reported
    [InlineData(int.MaxValue - 7, 10, CostType.GAD_ATM, int.MaxValue, 1)] // an over-earn stops at the largest int
    [InlineData(300, 50, CostType.GAD_RICHMAN, 350, 1)]
    public void CashChangesAreClampedAnnouncedAndReportedByReason(int held, int num, CostType reason, int after, int reports)
    {
        Wallet.AddCurrency(CurrencyType.Cash, held - Wallet.GetCurrency(CurrencyType.Cash), CostType.NONE);
        _run.World.RunFrame(GameRun.Frame);
        _refreshes.Clear();
        int before = Reports;
        Wallet.AddCurrency(CurrencyType.Cash, num, reason);
        Assert.Equal(after, Wallet.GetCurrency(CurrencyType.Cash));
        Assert.Empty(_refreshes); // queued
        _run.World.RunFrame(GameRun.Frame);
        Assert.Equal([(reason, CurrencyType.Cash)], _refreshes);
        Assert.Equal(reports, Reports - before);
    }

    [Fact]
    public void AChangeByWayOfZeroDoesNothingAndOreGainsAreReportedAsKindTwo()
    {
        Wallet.AddCurrency(GetItemWay.Cash, 0, CostType.GAD_ATM);
        _run.World.RunFrame(GameRun.Frame);
        Assert.Empty(_refreshes);
        Wallet.AddCurrency(GetItemWay.Ore, 4, CostType.GAD_MOUNTAIN);
        Assert.Equal(4, Wallet.GetCurrency(CurrencyType.Ore));
        Assert.Contains(_host.EventsNamed("CashChanged"), e => e.EndsWith("\"num\":\"4\",\"reason\":\"10015\",\"debug\":\"2\",\"eventId\":\"CashChanged\"}", StringComparison.Ordinal));
        Assert.True(Wallet.IsEnoughCurrency(GetItemWay.Ore, 4));
        Assert.False(Wallet.IsEnoughCurrency(CurrencyType.Ore, 5));
    }

    [Fact]
    public void ReadingACurrencyNotHeldAddsItToTheStoredWallet()
    {
        // The main screen reads cash and ore when it opens; ingots nothing has read yet.
        _run.Seconds(0.1f);
        Assert.Equal("{\"2\":500,\"3\":0}", GameEntry.Setting!.GetString("Player_Golds"));
        Assert.Equal(0, Wallet.GetCurrency(CurrencyType.OreIngot));
        Wallet.SerilizeItem();
        Assert.Equal("{\"2\":500,\"3\":0,\"4\":0}", GameEntry.Setting!.GetString("Player_Golds"));
    }

    [Fact]
    public void TheWalletTimerSurvivesAnotherOwnersCancelOfItsOwnFinishedTimer()
    {
        int id = TimerManager.Instance.AddTimer(0, 1, 0, () => { });
        _run.World.RunFrame(GameRun.Frame);
        TimerManager.Instance.CancelTimer(id); // the usual cancel-on-shut of a finished timer
        Wallet.AddCurrency(CurrencyType.Cash, 1, CostType.NONE);
        _run.Seconds(5.1f);
        Assert.Equal("{\"2\":501,\"3\":0}", GameEntry.Setting!.GetString("Player_Golds"));
    }
}
