using System.Numerics;
using System.Text.Json;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>The map record, the pay spots and the unlock chain on the real data of map 1.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class ProgressionTests
{
    private const float Step = 0.02f;

    private static void Steps(WorldRun run, int n)
    {
        for (int i = 0; i < n; i++) run.World.RunFrame(Step);
    }

    private static Transform PlayerRoot(WorldRun run) => run.Scene.GetPlayer()!.GetRoot()!;

    private static void PutPlayer(WorldRun run, Vector3 at) => PlayerRoot(run).Position = at;

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    private static void SetCash(int amount) => CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, amount - Cash, CostType.NONE);

    /// <summary>A pay spot for a purchase of the test's own, armed at once, standing away from the map's points.</summary>
    private static TradeArea Spot(WorldRun run, List<TradeAreaData> rows, Action onSuccess, Vector3 at)
    {
        var go = SimplePool.Instance.GetPool(TradeArea.PoolName)!.Spawn(true);
        go.Transform.SetParent(run.Scene.Root, false);
        go.Transform.LocalPosition = at;
        var spot = go.GetComponent<TradeArea>()!;
        spot.Init(110001, "Icon/1", Vector3.One, ADType.None, CostType.NONE, rows, _ => onSuccess(), false, null, null, true);
        return spot;
    }

    private static readonly Vector3 Away = new(12, 0, -10);
    private static readonly Vector3 Off = new(0, 0, -8);

    [Fact]
    public void TheRecordIsStoredWithItsMembersInOrderAndReadsBackWithItsCostRows()
    {
        using var run = new WorldRun();
        var record = run.Game.CurrentLockingData!;
        // A new record offers only the initial point, with no cost rows until its spot is laid out
        // (it is laid out at map load) and nothing stored.
        Assert.Equal(["10001"], record.currentLockList.Keys);
        Assert.Equal("", Global.Instance.GetStringCache(LockingData.Key(1), ""));
        Assert.Null(record.GetLastUnlockBase());

        record.CurrentLockChangeValue(10001, GetItemWay.Cash, 7, 1);
        record.CurrentLockChangeValue(10001, GetItemWay.Ore, 3, 1); // a way the point had no row for
        record.CurrentLockChangeValue(99999, GetItemWay.Cash, 1, 1); // not offered: nothing
        record.AddUnlock(10001);
        record.AddUnlock(10001);
        var json = record.ToJson();
        using (var doc = JsonDocument.Parse(json))
        {
            var root = doc.RootElement;
            Assert.Equal(["UnlockedList", "CurrentLockList", "BuildUpgradeList", "UnlockBuildingList", "stageID", "currentLockList"],
                root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(root.GetProperty("CurrentLockList").GetRawText(), root.GetProperty("currentLockList").GetRawText());
            var rows = root.GetProperty("currentLockList").GetProperty("10001").EnumerateArray().ToList();
            Assert.Equal(["Way", "Count", "CostOne"], rows[0].EnumerateObject().Select(p => p.Name));
            Assert.Equal((2, 7, 1), (rows[0].GetProperty("Way").GetInt32(), rows[0].GetProperty("Count").GetInt32(), rows[0].GetProperty("CostOne").GetInt32()));
            Assert.Equal(3, rows[1].GetProperty("Way").GetInt32());
        }

        var back = LockingData.FromJson(json)!;
        back.SetStageId(1);
        Assert.Equal(json, back.ToJson());
        Assert.Equal([10001], back.UnlockedList);
        Assert.Equal(10001, back.GetLastUnlockBase()!.Id);
        // The first point's buildings, as its row names them (a building added to it by hand changes no test).
        var firstPoint = LockingData.PrefabIds(LockingData.Row(10001)!);
        Assert.NotEmpty(firstPoint);
        Assert.Equal(firstPoint, back.GetBuildings());

        // A text without "BuildUpgradeList" keeps it null; "CurrentLockList" is not read, and the
        // stored building list gives way to the one rebuilt from the table.
        var old = LockingData.FromJson("""{"UnlockedList":[10001],"CurrentLockList":{"10009":[]},"UnlockBuildingList":[1,2],"stageID":5,"currentLockList":{"10002":[{"Way":2,"Count":12,"CostOne":2}]}}""")!;
        old.SetStageId(1);
        Assert.Null(old.BuildUpgradeList);
        Assert.Contains("\"BuildUpgradeList\":null", old.ToJson());
        Assert.Equal(["10002"], old.currentLockList.Keys);
        Assert.Equal(12, old.currentLockList["10002"][0].Count);
        Assert.Equal(firstPoint, old.GetBuildings());
        Assert.Equal(1, old.stageID);

        // Another map is read from its stored text only.
        Assert.Equal(0, record.GetUnlockCount(2));
        Assert.False(record.HasUnlockPoint(2, 20001));
        Global.Instance.SetStringCache(LockingData.Key(2), """{"UnlockedList":[20001,20002],"stageID":2,"currentLockList":{}}""");
        Assert.Equal(2, record.GetUnlockCount(2));
        Assert.True(record.HasUnlockPoint(2, 20002));
        Assert.Equal(1, record.GetUnlockCount(1)); // its own map: the unsaved change counts
    }

    [Fact]
    public void AnEmptyBuildingCellOpensNothingAndTheMapStillLoads()
    {
        using var run = new WorldRun();
        var row = LockingData.Row(10005)!;
        var cell = row.UnlockPrefab;
        try
        {
            row.UnlockPrefab = "";
            var record = run.Game.CurrentLockingData!;
            record.AddUnlock(10001);
            record.AddUnlock(10005);
            record.Save();
            run.Game.SwitchScene(2, true);
            Assert.True(run.RunUntilLoaded());
            run.Game.SwitchScene(1, true);
            Assert.True(run.RunUntilLoaded());
            Assert.Equal(LockingData.PrefabIds(LockingData.Row(10001)!), run.Game.CurrentLockingData!.GetBuildings());
        }
        finally { row.UnlockPrefab = cell; }
    }

    public static TheoryData<int, int[]> PayRates => new()
    {
        // Cash 150 at most 8 a step: 18 steps of 8, then 6, and it succeeds in that step.
        { 1000, [.. Enumerable.Repeat(8, 18), 6] },
        // 20 cash: 8, 8, 4, then the wallet is empty and nothing more is taken.
        { 20, [8, 8, 4] },
    };

    [Theory]
    [MemberData(nameof(PayRates))]
    public void ASpotFillsForOneSecondThenPaysAtMostATwentiethAStepBoundByTheWallet(int wallet, int[] expected)
    {
        using var run = new WorldRun();
        SetCash(wallet);
        int successes = 0;
        var row = new TradeAreaData(GetItemWay.Cash, 150, TradeAreaData.CostOneOf(150));
        Assert.Equal(8, row.CostOne);
        var spot = Spot(run, [row], () => successes++, Away);
        PutPlayer(run, Away);

        var taken = new List<int>();
        int fillSteps = 0;
        for (int i = 0; i < 120; i++)
        {
            int before = Cash;
            Steps(run, 1);
            if (before != Cash) taken.Add(before - Cash);
            else if (taken.Count == 0) fillSteps++;
        }
        Assert.InRange(fillSteps, 50, 52); // the ring fills for one second before anything is paid
        Assert.Equal(expected, taken);
        Assert.Equal(wallet >= 150 ? 1 : 0, successes);
        if (wallet < 150)
        {
            Assert.Equal(130, row.Count);
            Assert.True(spot.NotEnoughShown);
            // Cash arriving while the player still stands there pays on, and the mark stays until it steps off.
            SetCash(1000);
            Steps(run, 5);
            Assert.True(row.Count < 130);
            Assert.True(spot.NotEnoughShown);
        }
    }

    [Fact]
    public void SteppingOffAnUnlockSpotReportsWhatWasPaidOnceAndSavesWhatIsLeft()
    {
        using var run = new WorldRun();
        var host = new RecordingHost();
        BrenvoSdk.HostServices.Of(run.World).Bridge = host;
        var spotAt = Tool.GetPointFromString(LockingData.Row(10001)!.Position); // costs 20 cash
        SetCash(12);
        PutPlayer(run, Off);
        Steps(run, 20); // the spot of an unlock point is armed 0.3 s after it is laid out
        PutPlayer(run, spotAt);
        Steps(run, 100); // fills, pays 12, then waits for more
        Assert.Empty(host.EventsNamed("CashChanged"));
        PutPlayer(run, Off);
        Steps(run, 3);
        var reports = host.EventsNamed("CashChanged").ToList();
        Assert.Single(reports);
        Assert.Contains("\"num\":\"-12\"", reports[0]);
        Assert.Contains("\"reason\":\"20003\"", reports[0]); // an unlocked building
        var stored = LockingData.FromJson(Global.Instance.GetStringCache(LockingData.Key(1), ""))!;
        Assert.Equal(8, stored.currentLockList["10001"].Single().Count);

        // On again with an empty wallet and off: nothing more was paid, nothing is reported.
        PutPlayer(run, spotAt);
        Steps(run, 80);
        PutPlayer(run, Off);
        Steps(run, 3);
        Assert.Single(host.EventsNamed("CashChanged"));
    }

    [Fact]
    public void TwoRowsPaySideBySideAndSucceedInTheStepBothReachZero()
    {
        using var run = new WorldRun();
        SetCash(1000);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, 100, CostType.NONE);
        int successes = 0;
        var cash = new TradeAreaData(GetItemWay.Cash, 100, 5);
        var ore = new TradeAreaData(GetItemWay.Ore, 10, 1);
        Spot(run, [cash, ore], () => successes++, Away);
        PutPlayer(run, Away);
        Steps(run, 52 + 10);
        Assert.Equal(0, ore.Count);
        Assert.InRange(cash.Count, 40, 55);
        Assert.Equal(0, successes);
        Steps(run, 12);
        Assert.Equal((0, 1), (cash.Count, successes));
        Assert.Equal(900, Cash);
    }

    [Theory]
    [InlineData(new[] { GetItemWay.Free }, true, true)]
    [InlineData(new[] { GetItemWay.Video }, true, true)]
    [InlineData(new[] { GetItemWay.Video }, false, false)]
    // The first video or free row decides; a free row after a video row is ignored.
    [InlineData(new[] { GetItemWay.Video, GetItemWay.Free }, false, false)]
    public void VideoAndFreeRowsSucceedAfterTheFill(GetItemWay[] ways, bool videoSucceeds, bool succeeds)
    {
        using var run = new WorldRun();
        var ads = AdManager.Instance!;
        ads.NeedCloseAd = videoSucceeds; // test mode answers "AdSuccess" at once
        int successes = 0;
        var spot = Spot(run, [.. ways.Select(w => new TradeAreaData(w, 1, 0))], () => successes++, Away);
        Assert.Single(spot.Rows);
        int cash = Cash;
        PutPlayer(run, Away);
        Steps(run, 45);
        Assert.Equal(0, successes);
        Steps(run, 10);
        if (!videoSucceeds && ways[0] == GetItemWay.Video) ads.HandleShowReawrdResult("AdFail|3");
        Assert.Equal(succeeds ? 1 : 0, successes);
        Assert.Equal(cash, Cash);
        if (succeeds) return;
        // A failed video leaves the spot as it was: standing on asks nothing more.
        ads.NeedCloseAd = true;
        Steps(run, 80);
        Assert.Equal(0, successes);
        PutPlayer(run, Off);
        Steps(run, 5);
        PutPlayer(run, Away);
        Steps(run, 60);
        Assert.Equal(1, successes);
    }

    [Fact]
    public void APointIsOfferedOnlyOnceItsLastPreconditionIsPaid()
    {
        using var run = new WorldRun();
        var unlocks = UnLockManager.Instance;
        var record = run.Game.CurrentLockingData!;
        Assert.True(unlocks.UnlockOfferedNow(10001));
        Assert.True(run.Scene.GetBuildingById(30001)!.SceneObject.ActiveSelf || RunUntilShown(run, 30001));
        Assert.Equal(0, GuideUIForm.Instance?.Bubbles.Count ?? 0); // 10001 and 10002 get no unlock bubble
        Assert.True(unlocks.UnlockOfferedNow(10002));
        Assert.Equal(["10003", "10004"], record.currentLockList.Keys.Order());
        Assert.Equal(2, GuideUIForm.Instance?.Bubbles.Count ?? 0);
        Assert.True(unlocks.UnlockOfferedNow(10003));
        Assert.Equal(["10004"], record.currentLockList.Keys); // 10005 also needs 10004
        Assert.Equal(2, BuildingModule.Instance.GetBuildingLv(30001)); // the juice bar's level point
        Assert.True(unlocks.UnlockOfferedNow(10004));
        Assert.Equal(2, NpcModule.Instance.GetNpcLv(1)); // the player's level point
        Assert.Equal(["10005"], record.currentLockList.Keys);
        Assert.True(unlocks.CurrentUnlockPoints.ContainsKey(10005));
        // Every unlock saves the record.
        var stored = LockingData.FromJson(Global.Instance.GetStringCache(LockingData.Key(1), ""))!;
        Assert.Equal([10001, 10002, 10003, 10004], stored.UnlockedList);
        Assert.Equal(["10005"], stored.currentLockList.Keys);
        Assert.Single(stored.currentLockList["10005"]); // its cost row, laid out from the table
        run.World.RunFrame(GameRun.Frame); // the map hires on the queued Unlock event
        Assert.Equal([3001], SpawnerManager.Instance.StaffAsked);
    }

    [Fact]
    public void TheDebugRebuildLaysOutThePaySpotsOfItsOffers()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10004);
        Assert.Equal(["10005"], UnLockManager.Instance.CurrentUnlockPoints.Keys.Select(k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The first point's spot went back to the pool: one spot in use stands under the map root.
        Assert.Single(run.Scene.Root!.SceneObject.GetComponentsInChildren<TradeArea>(true), s => s.IsInit);
        var spot = UnLockManager.Instance.CurrentUnlockPoints[10005].SceneObject.GetComponent<TradeArea>()!;
        Assert.Equal(24, spot.Rows.Single().TradeAreaDatas.Count); // the corn grill's price
        Assert.Equal(1, GuideUIForm.Instance?.Bubbles.Count ?? 0);
        // 10004 is a level-up: the player carries and runs as at level 2, as the payment would give.
        var level2 = GameEntry.DataTable!.GetDataTable<TBCharacterUpgradeBase>()!.GetAllDataRows().Single(r => r.Type == 1 && r.MapID == 1 && r.Level == 2);
        Assert.Equal(level2.Carry, run.Scene.GetPlayer()!.Capacity);
    }

    [Fact]
    public void AStaffLevelUpSkipsWorkersThatCannotLevelAndStillRaisesTheLevel()
    {
        using var npcs = new NpcRun(unlockUpTo: 10011); // carriers hired; 10012 trains them
        var unlocks = UnLockManager.Instance;
        int ActiveEffects(string name) => EntityHelper.GetEffectRoot().Transform.Children.Count(c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith(name, StringComparison.Ordinal));

        var carriers = npcs.Spawner.GetNpcsByType(3);
        Assert.NotEmpty(carriers);
        foreach (var c in carriers) c.canLevelUpState = 0; // clones, say: they keep their level
        int tours = npcs.Scene.RunningTourCount;
        Assert.True(unlocks.UnlockOfferedNow(10012));
        Assert.Equal(2, NpcModule.Instance.GetNpcLv(3));            // the level rises all the same
        Assert.Equal(tours, npcs.Scene.RunningTourCount);           // with no camera visit
        Assert.Equal(0, ActiveEffects(EntityHelper.RoleLevelUpEffect)); // and no effect
    }

    [Fact]
    public void ALevelPointWithoutACurrentLevelRowIsStillLaidOut()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10002);             // the juice bar's level point 10003 is offered
        BuildingModule.Instance.SetBuildLv(30001, 99); // a level the table has no row for
        var record = run.Game.CurrentLockingData!;
        var spot = UnLockManager.Instance.InitUnLockPoint(record, LockingData.Row(10003)!, [], new Vector3(-7.5f, 0, 1));
        Assert.NotNull(spot);
        Assert.Null(spot!.Unlock!.RowBase);
    }

    [Fact]
    public void ABuildingUnlockShowsNoLevelEffectOfItsOwn()
    {
        using var run = new WorldRun();
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001)); // the juice bar and its buildings
        run.World.RunFrame(GameRun.Frame);
        Assert.DoesNotContain(EntityHelper.GetEffectRoot().Transform.Children,
            c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith(EntityHelper.BuildLevelUpEffect, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDebugRebuildOffersAPointThatTwoPointsLeadToOnce()
    {
        using var run = new WorldRun();
        using var log = new LogCapture();
        run.Scene.GMUnlockById(10007); // 10003 and 10004 lead to 10005, 10006 and 10007 to 10008
        Assert.False(log.Contains("is already in dic"));
        Assert.Equal(["10008"], run.Game.CurrentLockingData!.currentLockList.Keys);
    }

    private static bool RunUntilShown(WorldRun run, int building)
    {
        for (int i = 0; i < 10; i++)
        {
            if (run.Scene.GetBuildingById(building)!.SceneObject.ActiveSelf) return true;
            run.World.RunFrame(GameRun.Frame);
        }
        return false;
    }

    [Fact]
    public void ASpotThatAppearsUnderTheStandingPlayerWaitsUntilThePlayerStepsOffAndOn()
    {
        using var run = new WorldRun();
        SetCash(1000);
        var unlocks = UnLockManager.Instance;
        var cashierSpot = Tool.GetPointFromString(LockingData.Row(10002)!.Position);
        PutPlayer(run, cashierSpot);
        Steps(run, 5);
        Assert.True(unlocks.UnlockOfferedNow(10001));
        int cash = Cash;
        Steps(run, 150);
        Assert.Equal(cash, Cash);
        var spot = unlocks.CurrentUnlockPoints[10002].SceneObject.GetComponent<TradeArea>()!;
        Assert.True(spot.IsArmed);
        Assert.Equal(0f, spot.Progress);

        PutPlayer(run, Off);
        Steps(run, 5);
        PutPlayer(run, cashierSpot);
        Steps(run, 100);
        Assert.Equal(cash - 30, Cash);
        Assert.Equal([10001, 10002], run.Game.CurrentLockingData!.UnlockedList);
    }

    [Fact]
    public void PaymentsOfAnUnfinishedSpotAreSavedOnStepOffAndSurviveAMapSwitch()
    {
        using var run = new WorldRun();
        SetCash(12);
        var first = Tool.GetPointFromString(LockingData.Row(10001)!.Position);
        run.Seconds(0.5f); // the spot of an unlock point arms 0.3 s after it is laid out
        PutPlayer(run, first);
        Steps(run, 100);
        Assert.Equal(0, Cash);
        PutPlayer(run, Off);
        Steps(run, 3);
        var stored = LockingData.FromJson(Global.Instance.GetStringCache(LockingData.Key(1), ""))!;
        Assert.Equal(8, stored.currentLockList["10001"].Single().Count);

        // Paying on, then leaving the map while standing on the spot: the payment is kept.
        SetCash(3);
        PutPlayer(run, first);
        Steps(run, 70);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded());
        run.Game.SwitchScene(1, true);
        Assert.True(run.RunUntilLoaded());
        var row = run.Game.CurrentLockingData!.currentLockList["10001"].Single();
        Assert.Equal((5, 1), (row.Count, row.CostOne));
        var spot = UnLockManager.Instance.CurrentUnlockPoints[10001].SceneObject.GetComponent<TradeArea>()!;
        Assert.Equal(5, spot.Rows.Single().TradeAreaDatas.Count);
    }

    [Fact]
    public void TheWalletAndThePaymentsIntoOpenSpotsReachTheDiskTogether()
    {
        using var run = new WorldRun();
        SetCash(12);
        CurrencyModule.Instance.SerilizeItem();
        var first = Tool.GetPointFromString(LockingData.Row(10001)!.Position);
        run.Seconds(0.5f);
        PutPlayer(run, first);
        // The player keeps standing: only the wallet's own 5 s saves happen meanwhile. A kill at
        // any moment leaves on disk a wallet and a record whose sum is the 12 cash of the start.
        for (int moment = 0; moment < 16; moment++)
        {
            run.Seconds(0.5f);
            var disk = new SettingStore(run.SaveDir);
            disk.Load();
            using var wallet = JsonDocument.Parse(disk.GetString("Player_Golds"));
            int cash = wallet.RootElement.GetProperty("2").GetInt32();
            var text = disk.GetString(LockingData.Key(1));
            int paid = string.IsNullOrEmpty(text) ? 0 : ProgressFigures.PaidInto(LockingData.FromJson(text)!);
            Assert.Equal(12, cash + paid);
        }
        Assert.Equal(0, Cash);
    }

    [Fact]
    public void AGameKilledDuringAPaymentStartsAgainWithTheMoneyItHad()
    {
        // The first run is never shut down: it is killed while the player stands on the spot.
        var killed = new WorldRun { KeepSave = true };
        Global.Instance.GuideStape = 7; // past the tutorial, whose restarts begin a new game
        SetCash(12);
        CurrencyModule.Instance.SerilizeItem();
        killed.Seconds(0.5f);
        PutPlayer(killed, Tool.GetPointFromString(LockingData.Row(10001)!.Position));
        killed.Seconds(6.2f); // paid out, and the wallet's 5 s save has run
        Assert.Equal(0, Cash);

        using var again = new WorldRun(killed.SaveDir);
        try
        {
            int paid = ProgressFigures.PaidInto(again.Game.CurrentLockingData!);
            Assert.Equal(12, Cash + paid);
            Assert.Equal(12, paid);
            var spot = UnLockManager.Instance.CurrentUnlockPoints[10001].SceneObject.GetComponent<TradeArea>()!;
            Assert.Equal(8, spot.Rows.Single().TradeAreaDatas.Count);
        }
        finally { again.DeleteSave(); }
    }

    [Theory]
    // OfflineGain 12 with the constants 300 and 14400.
    [InlineData(12f, 299, 0)]
    [InlineData(12f, 301, 60)]
    [InlineData(12f, 3599, 708)]
    [InlineData(12f, 20000, 2880)]
    [InlineData(12f, -50, 0)]
    [InlineData(0.5f, 659, 5)] // whole minutes, then the fraction cut off
    public void TheOfflineRewardPaysWholeMinutesInsideItsWindow(float gain, int away, int reward)
    {
        using var run = new WorldRun();
        Assert.Equal((300, 14400), (BrenvoGames.Game.GetConstInt(ConstId.OfflineMinSeconds), BrenvoGames.Game.GetConstInt(ConstId.OfflineMaxSeconds)));
        var row = LockingData.Row(10001)!;
        var was = row.OfflineGain;
        try
        {
            row.OfflineGain = gain;
            Global.Instance.SetStringCache(LockingData.Key(1), """{"UnlockedList":[10001],"stageID":1,"currentLockList":{}}""");
            Global.Instance.SetStringCache(OfflineRewardManager.StampKey(1), (TimeUtils.GetCurTime() - away).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var offline = OfflineRewardManager.Instance;
            offline.Init();
            Assert.Equal(reward, offline.RewardCount);
            Assert.Equal(reward, offline.OffTimeToReward(away));
        }
        finally { row.OfflineGain = was; }
    }

    [Fact]
    public void AMissingStampPaysNothingAndOneStampTimerServesEveryMapEntry()
    {
        using var run = new WorldRun();
        var offline = OfflineRewardManager.Instance;
        int timer = offline.StampTimerId;
        Assert.NotEqual(0, timer);
        Global.Instance.SetStringCache(LockingData.Key(2), """{"UnlockedList":[20001],"stageID":2,"currentLockList":{}}""");
        for (int i = 0; i < 10; i++)
        {
            run.Game.SwitchScene(i % 2 == 0 ? 2 : 1, true);
            Assert.True(run.RunUntilLoaded());
            if (i == 0)
            {
                // Map 2 has a record but never had a stamp: no absence, no reward; it is stamped now.
                Assert.Equal(0, offline.RewardCount);
                Assert.NotEqual("", Global.Instance.GetStringCache(OfflineRewardManager.StampKey(2), ""));
            }
        }
        Assert.Equal(timer, offline.StampTimerId);
        Assert.True(TimerManager.Instance.HasTimer(timer));
    }
}

/// <summary>Activity pads and stand-on points on a loaded map.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class PadAndPointTests
{
    internal static TrrigerBehaiver Pad(TrrigerType type)
    {
        var go = new SceneObject("Pad");
        go.SetActive(false);
        go.AddComponent<Tarrowin.Engine.Physics.BoxCollider>().IsTrigger = true;
        new SceneObject("Root").Transform.SetParent(go.Transform, false);
        var pad = go.AddComponent<TrrigerBehaiver>();
        pad.TrrigerType = type;
        go.SetActive(true);
        return pad;
    }

    [Fact]
    public void PadCooldownsResumeWhereTheyStoppedAcrossARestart()
    {
        using var run = new WorldRun();
        var sunbath = Pad(TrrigerType.SummerPlay);
        Assert.Equal(TrrigerState.TS_FREE, sunbath.Data.State);
        Assert.True(sunbath.CanPlay());

        // A play ends: hidden for PointCoolDown (120 s), then a CoolingTime countdown (60 s).
        sunbath.SetState(TrrigerState.TS_COUNTDOWNSHOW);
        Assert.False(sunbath.RootShown);
        run.Seconds(20);
        float left = sunbath.CountdownLeft;
        Assert.InRange(left, 100f, 101f);
        run.World.Destroy(sunbath.SceneObject); // leaving the map or closing the game stores it
        run.World.RunFrame(GameRun.Frame);

        var again = Pad(TrrigerType.SummerPlay);
        Assert.Equal(TrrigerState.TS_COUNTDOWNSHOW, again.Data.State);
        Assert.Equal(left, again.CountdownLeft);
        run.Seconds(left + 3); // each one-second step drops its remainder: a little slower than the clock
        Assert.Equal(TrrigerState.TS_COUNTDOWN, again.Data.State);
        Assert.InRange(again.CountdownLeft, 57f, 60f);
        Assert.True(again.RootShown);
        run.Seconds(62);
        Assert.Equal(TrrigerState.TS_VIDEO, again.Data.State);

        // A play still running when the game stopped comes back as its hidden cooldown of full length.
        again.SetState(TrrigerState.TS_Work);
        run.World.Destroy(again.SceneObject);
        run.World.RunFrame(GameRun.Frame);
        var third = Pad(TrrigerType.SummerPlay);
        Assert.Equal(TrrigerState.TS_COUNTDOWNSHOW, third.Data.State);
        Assert.Equal(120f, third.CountdownLeft, 0);
        Assert.Contains("\"State\":", Global.Instance.GetStringCache(TrrigerBehaiver.Key(1, TrrigerType.SummerPlay), ""));
    }

    [Fact]
    public void AStandOnPointRunsItsActionOncePerStayAfterHalfASecond()
    {
        using var run = new WorldRun();
        var go = new SceneObject("Point");
        go.AddComponent<Tarrowin.Engine.Physics.BoxCollider>().IsTrigger = true;
        go.Transform.Position = new Vector3(12, 0, -10);
        var point = go.AddComponent<TriggerPoint>();
        int runs = 0;
        point.Action = () => runs++;
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        player.Position = new Vector3(12, 0, -10);
        for (int i = 0; i < 24; i++) run.World.RunFrame(0.02f);
        Assert.Equal(0, runs);
        for (int i = 0; i < 100; i++) run.World.RunFrame(0.02f);
        Assert.Equal(1, runs);
        Assert.Same(run.Scene.GetPlayer(), point.GetPlayer());
        player.Position = new Vector3(0, 0, -8);
        for (int i = 0; i < 3; i++) run.World.RunFrame(0.02f);
        player.Position = new Vector3(12, 0, -10);
        for (int i = 0; i < 30; i++) run.World.RunFrame(0.02f);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void AScreenPointRunsOncePerStayAfterMoreThanHalfASecondWhileThePlayerTrades()
    {
        using var run = new WorldRun();
        var go = SimplePool.Instance.GetPool("UIFormTrigger")!.Spawn(true);
        go.Transform.SetParent(run.Scene.Root, false);
        go.Transform.Position = new Vector3(12, 0, -10);
        var point = go.GetComponent<UIFormTrigger>()!;
        int runs = 0;
        point.Init(0, () => runs++);
        var player = run.Scene.GetPlayer()!;
        player.GetRoot()!.Position = new Vector3(12, 0, -10);
        for (int i = 0; i < 26; i++) run.World.RunFrame(0.02f);
        Assert.Equal(0, runs);
        Assert.True(player.InTrade);
        for (int i = 0; i < 60; i++) run.World.RunFrame(0.02f);
        Assert.Equal(1, runs);
        player.GetRoot()!.Position = new Vector3(0, 0, -8);
        for (int i = 0; i < 3; i++) run.World.RunFrame(0.02f);
        Assert.False(player.InTrade);
    }

    [Theory]
    // word of the spot's name -> whether the name goes onto two lines
    [InlineData(110004, false)] // "Level up"
    [InlineData(120018, true)] // "Upgrade the lemonade stand again"
    [InlineData(120017, true)] // "Upgrade the soup kitchen again"
    public void APaySpotsLongNameGoesOntoTwoLinesAtItsFullSizeRatherThanShrink(int word, bool twoLines)
    {
        using var run = new WorldRun();
        var go = SimplePool.Instance.GetPool(TradeArea.PoolName)!.Spawn(true);
        go.Transform.SetParent(run.Scene.Root, false);
        go.Transform.LocalPosition = new Vector3(12, 0, -10);
        var spot = go.GetComponent<TradeArea>()!;
        spot.Init(110001, "Icon/1", Vector3.One, ADType.None, CostType.NONE, [new TradeAreaData(GetItemWay.Cash, 10, 1)], _ => { }, false, null, null, true);
        var label = spot.Transform.Find("TipsCanvas/Bg/DecBg")!.SceneObject.GetComponent<RectTransform>()!;
        var text = label.Transform.Find("DecText")!.SceneObject.GetComponent<Label>()!;
        var home = label.SizeDelta;
        // Sized as it is set up (a frame's placement may put a name on two lines for room).
        spot.Init(word, "Icon/1", Vector3.One, ADType.None, CostType.NONE, [new TradeAreaData(GetItemWay.Cash, 10, 1)], _ => { }, false, null, null, true);
        string seen = $"\"{text.Text}\" on {text.LineCount} lines at {text.UsedFontSize} of {text.FontSize}, the plate {label.SizeDelta} (home {home})";
        Assert.Equal(twoLines, spot.Wrapped);
        Assert.True(text.LineCount == (twoLines ? 2 : 1), seen);
        // Never shrunk: the labels' 84 draws capitals of about 16 px in the play view at 540 wide.
        Assert.True(text.UsedFontSize == text.FontSize, seen);
        Assert.True(twoLines ? label.SizeDelta.Y > 1.5f * home.Y : label.SizeDelta.Y == home.Y, seen);
        // On two lines the name takes little more than half the room it takes on one.
        if (twoLines) Assert.True(text.RectTransform!.Rect.Width < 0.7f * text.GetPreferredSize(0), seen);
        else Assert.True(label.SizeDelta.X <= home.X + 1, seen);
    }

    [Fact]
    public void AScreenPointShowsItsNamePlateOnlyWithAName()
    {
        using var run = new WorldRun();
        var point = SimplePool.Instance.GetPool("UIFormTrigger")!.Spawn(true).GetComponent<UIFormTrigger>()!;
        // The wonder's point has no name: no empty plate lies on the ground beside it.
        point.Init(0, null);
        Assert.False(point.TipCanvas!.SceneObject.ActiveSelf);
        // A pooled copy named again (a stall's) shows its plate with the name.
        point.Init(MeatShop.WordChickenStall, null);
        Assert.True(point.TipCanvas.SceneObject.ActiveSelf);
        Assert.NotEqual("", point.NameText!.Text);
    }

    private sealed class Owner : ITriggerAreaOwner
    {
        public readonly List<string> Calls = [];
        public void TriggerEnter(Role role, Transform t) => Calls.Add("enter " + role.GetType().Name);
        public void TriggerExit(Role role, Transform t) => Calls.Add("exit " + role.GetType().Name);
        public void TriggerStay(Role role, Transform t) => Calls.Add("stay " + role.GetType().Name);
    }

    [Fact]
    public void AnAreaReportsThePlayersEnteringButOnlyTheStayAndLeaveOfOtherCharacters()
    {
        using var run = new WorldRun();
        var at = new Vector3(12, 0, -10);
        var area = new SceneObject("Area");
        area.AddComponent<Tarrowin.Engine.Physics.BoxCollider>().IsTrigger = true;
        area.Transform.Position = at;
        var owner = new Owner();
        area.AddComponent<TriggerArea>().Owner = owner;
        var staff = new SceneObject("Staff") { Layer = LayerTools.NPC };
        staff.Transform.Position = new Vector3(30, 0, 30);
        staff.AddComponent<Tarrowin.Engine.Physics.SphereCollider>();
        staff.AddComponent<LinkRole>().Owner = new Npc(3001);
        var player = run.Scene.GetPlayer()!.GetRoot()!;

        foreach (var mover in new[] { staff.Transform, player })
        {
            var home = mover.Position;
            mover.Position = at;
            for (int i = 0; i < 3; i++) run.World.RunFrame(0.02f);
            mover.Position = home;
            for (int i = 0; i < 3; i++) run.World.RunFrame(0.02f);
        }
        Assert.DoesNotContain("enter Npc", owner.Calls);
        Assert.Contains("stay Npc", owner.Calls);
        Assert.Contains("exit Npc", owner.Calls);
        Assert.Equal(["enter Player", "stay Player", "exit Player"], owner.Calls.Where(c => c.EndsWith("Player")).Distinct());
    }

    [Fact]
    public void ARewardSpotAfterAFailedVideoOffersNoOtherUntilSetUpAgain()
    {
        using var run = new WorldRun();
        var at = new Vector3(12, 0, -10);
        var go = new SceneObject("CashPile");
        go.AddComponent<Tarrowin.Engine.Physics.BoxCollider>().IsTrigger = true;
        go.Transform.Position = at;
        var canvas = new SceneObject("TipsCanvas");
        canvas.Transform.SetParent(go.Transform, false);
        var normal = new SceneObject("Normal");
        normal.Transform.SetParent(canvas.Transform, false);
        var notEnough = new SceneObject("NotEnoughImage");
        notEnough.Transform.SetParent(normal.Transform, false);
        notEnough.AddComponent<Tarrowin.Engine.UI.Image>();
        notEnough.SetActive(false);
        var spot = go.AddComponent<SimpleTradeArea>();
        int rewards = 0;
        spot.Init(0, 300, ADType.DropCash, () => rewards++);
        var ads = AdManager.Instance!;
        ads.NeedCloseAd = false;
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        player.Position = at;
        for (int i = 0; i < 60; i++) run.World.RunFrame(0.02f);
        ads.HandleShowReawrdResult("AdFail|3");
        Assert.True(spot.NotEnoughShown);
        Assert.False(spot.IsCanTakeAward);
        ads.NeedCloseAd = true;
        player.Position = new Vector3(0, 0, -8);
        for (int i = 0; i < 3; i++) run.World.RunFrame(0.02f);
        player.Position = at;
        for (int i = 0; i < 80; i++) run.World.RunFrame(0.02f);
        Assert.Equal(0, rewards);
        spot.Init(0, 300, ADType.DropCash, () => rewards++);
        player.Position = new Vector3(0, 0, -8);
        for (int i = 0; i < 3; i++) run.World.RunFrame(0.02f);
        player.Position = at;
        for (int i = 0; i < 60; i++) run.World.RunFrame(0.02f);
        Assert.Equal(1, rewards);

        // A report that the video shows is an answer too: no second video while it plays.
        spot.Init(0, 300, ADType.DropCash, () => rewards++);
        spot.OnVideo(RewardedVideoResult.Show);
        Assert.False(spot.IsCanTakeAward);
        spot.OnVideo(RewardedVideoResult.Success);
        Assert.Equal(2, rewards);
    }
}
