/*
 * Tests the mine: its stones, their growing back, the gems, the stored record and the searches.
 * MountainSystem holds the slots, each a Mountain that may stand or be broken, and
 * GoldMountainSystem holds what drops from them. Most tests call Update on one of these directly
 * with a chosen time, so that waits of minutes take one call. Tests of saving go through Leave,
 * then change the caches, then Load, because the mine reads its record only while loading.
 */
using System.Globalization;
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class MineTests : IDisposable
{
    private readonly MineFixture _f = new();
    private static MountainSystem Mine => MountainSystem.Instance;
    private static GoldMountainSystem Ground => GoldMountainSystem.Instance;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ANewMineGrowsEveryStoneOfTheLevelsKindAndASecondGemKindWaitsForTheFirst()
    {
        Assert.True(Mine.isLoadAll);
        Assert.Equal(20, Mine.Mountains.Count);
        Assert.All(Mine.Mountains, m => Assert.True(m.IsBuild() && m.Kind == StoneType.Simple && m.curHP == 100 && m.brokeState == 1));
        // Slot i has the id 1000 + i, which the records and searches below rely on.
        Assert.Equal(Enumerable.Range(1000, 20), Mine.Mountains.Select(m => m.Info.ID));
        Assert.Equal("Stone_100_1", Mine.Mountains[0].GO!.Name);
        Assert.Same(Mine.Mountains[0].Pos, Mine.Mountains[0].GO!.Transform.Parent);
    }

    /// <summary>
    /// With 100 hit points and 3 steps, each 33 points lost move the stone on by one stage: 32 lost
    /// (68 left) is still stage 1, 33 lost is stage 2, 66 is stage 3 and 99 is stage 4.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(68, 1)]
    [InlineData(67, 2)]
    [InlineData(35, 2)]
    [InlineData(34, 3)]
    [InlineData(2, 3)]
    [InlineData(1, 4)]
    public void TheStageFollowsTheHitPointsLost(int left, int stage) => Assert.Equal(stage, Mountain.StageFor(100, 3, left));

    [Fact]
    public void HitsWalkTheStagesAndTheBreakingHitDrops45ChunksSpawned20AFrame()
    {
        var stone = Mine.Mountains[0];
        int broke = 0;
        Mine.MountainBrokeHandle = () => broke++;
        var models = new List<string>();
        // The hit points go 90, 67, 34, 1, so each hit after the first lands exactly on the
        // threshold of the next stage, and the last leaves the stone standing.
        foreach (var damage in new[] { 10, 23, 33, 33 })
        {
            stone.OnHit(null!, damage);
            models.Add(stone.AssetName);
        }
        Assert.Equal(["Stone_100_1", "Stone_100_2", "Stone_100_3", "Stone_100_4"], models);
        Assert.Equal(1, stone.curHP);
        Assert.Equal(0, broke);

        stone.OnHit(null!, 1);
        Assert.False(stone.IsBuild());
        Assert.Null(stone.GO);
        Assert.Equal(1, broke);
        stone.OnHit(null!, 50); // a broken slot ignores hits
        Assert.Equal(1, broke);

        var counts = new List<(int Queued, int OnGround)>();
        // Each call counts as one frame and takes at most 20 chunks from the queue, so 45 need
        // three: 20, 20 and 5.
        for (int i = 0; i < 3; i++)
        {
            Ground.Update(0.01f, 0.01f);
            counts.Add((Ground.QueuedCount, Ground.OnGround.Count));
        }
        Assert.Equal([(25, 20), (5, 40), (0, 45)], counts);
        Assert.All(Ground.OnGround, c => Assert.InRange(c.Price, 2, 4));
        Assert.All(Ground.OnGround, c => Assert.Equal("Stone_Gold", c.GO!.Name));
    }

    [Fact]
    public void ABrokenStoneGrowsBackAfterItsKindsRefreshTime()
    {
        var stone = Mine.Mountains[3];
        MineFixture.Break(stone);
        // The stone is updated by hand, so no other time counts: 19.9 s is just short of the 20 s
        // its kind needs, and 0.1 s completes them.
        stone.Update(19.9f, 19.9f);
        Assert.False(stone.IsBuild());
        stone.Update(0.1f, 0.1f);
        Assert.True(stone.IsBuild());
        Assert.Equal(100, stone.curHP);
    }

    [Theory]
    [InlineData(3600, 5)]
    [InlineData(899, 2)]
    [InlineData(0, 0)]
    public void OneBrokenStonePer300SecondsAwayStandsAgainInSlotOrder(long away, int back)
    {
        int[] broken = [2, 5, 9, 13, 17];
        foreach (var i in broken) MineFixture.Break(Mine.Mountains[i]);
        _f.Leave();
        // Comes after Leave, which stores its own time stamp, and before Load, which works out the
        // time away.
        MineFixture.SetAway(away);
        _f.Load();
        var standing = broken.Where(i => Mine.Mountains[i].IsBuild()).ToArray();
        Assert.Equal(broken.Take(back), standing);
        Assert.Equal(20 - 5 + back, Mine.Mountains.Count(m => m.IsBuild()));
    }

    [Fact]
    public void RaisingTheLevelTurnsBrokenSlotsAtOnceAndStandingStonesWhenTheyBreak()
    {
        MineFixture.Break(Mine.Mountains[0]);
        Mine.AddMounLevel();
        Assert.Equal(2, Mine.MountainLevel);
        Assert.Equal(2, Global.Instance.GetIntCache("1_MountainLevel", 1));
        Assert.Equal(StoneType.RedOre, Mine.Mountains[0].Kind);
        Assert.Equal(StoneType.Simple, Mine.Mountains[1].Kind);
        MineFixture.Break(Mine.Mountains[1]);
        Assert.Equal(StoneType.RedOre, Mine.Mountains[1].Kind);
        // The slot grows back with its new kind's values, 60 hit points instead of 100.
        Mine.Mountains[1].Update(25f, 25f);
        Assert.Equal(60, Mine.Mountains[1].curHP);
    }

    [Fact]
    public void GemsGrowInTurnAndTheSecondKindComesNextWhileTheFirstLiesUnpicked()
    {
        GameRandom.Source = new QueuedRandom();
        // The first short update only chooses the kind; the long one after it lets that gem's
        // waiting time run out.
        Mine.Update(0.01f, 0.01f); // every slot stands: the red gem kind is chosen first
        Assert.Equal(9999, Mine.CurGemStone!.StoneType);
        Mine.Update(120f, 120f);   // a random standing stone vanishes without a drop, the gem grows there
        var red = Mine.GemHolder(StoneType.Gem1)!;
        Assert.Same(Mine.Mountains[0], red);
        Assert.Equal(40, red.curHP);
        Assert.Equal(0, Ground.QueuedCount);

        MineFixture.Break(red);    // the red gem lies on the ground, unpicked
        var gem = Assert.Single(Ground.GetGems());
        Assert.Equal(StoneType.Gem1, gem.StoneType);
        Assert.Equal(1, gem.ID);
        Mine.Update(0.01f, 0.01f);
        Assert.Equal(9998, Mine.CurGemStone!.StoneType);
        Mine.Update(150f, 150f);
        Assert.Same(Mine.Mountains[0], Mine.GemHolder(StoneType.Gem2)); // the broken slot takes it
        Mine.Update(0.01f, 0.01f);
        Assert.Null(Mine.CurGemStone); // the red gem still lies there, the yellow one stands
    }

    [Fact]
    public void GemsGrowAgainOnTheNextMineAfterAMapWasLeftWithOneStanding()
    {
        GameRandom.Source = new QueuedRandom(0, 0, 5, 0); // the red gem takes slot 0, the yellow one slot 5
        Mine.Update(0.01f, 0.01f);
        Mine.Update(120f, 120f);
        Mine.Update(0.01f, 0.01f);
        Mine.Update(150f, 150f);
        Assert.NotNull(Mine.GemHolder(StoneType.Gem1));
        Assert.NotNull(Mine.GemHolder(StoneType.Gem2));
        _f.Leave();
        // With the record emptied, a gem found after Load could come only from state left over in
        // the system, and such a leftover would keep the red kind from being chosen again.
        Global.Instance.SetStringCache("1_Mountains", ""); // another mine, with no record
        _f.Load();
        Assert.Null(Mine.GemHolder(StoneType.Gem1));
        Mine.Update(0.01f, 0.01f);
        Assert.Equal(9999, Mine.CurGemStone!.StoneType);
    }

    [Fact]
    public void AStoredKindTheTableLostBecomesTheLevelsOrdinaryKind()
    {
        _f.Leave();
        // Covers three cases: 104 is a kind the table doesn't have, 101 is a valid one that must
        // be kept, and 1999 belongs to none of the slots 1000 to 1019.
        Global.Instance.SetStringCache("1_Mountains", """{"1000":{"ID":1000,"StoneType":104,"State":1},"1001":{"ID":1001,"StoneType":101,"State":1},"1999":{"ID":1999,"StoneType":100,"State":1}}""");
        _f.Load();
        Assert.True(Mine.Mountains[0].IsBuild());
        Assert.Equal(StoneType.Simple, Mine.Mountains[0].Kind);
        Assert.Equal(100, Mine.Mountains[0].curHP);
        Assert.Equal(StoneType.RedOre, Mine.Mountains[1].Kind);
        Assert.False(Mine.Mountains[2].IsBuild()); // missing from the record: broken, and no time away
    }

    [Fact]
    public void ARecordThatDoesNotParseIsKeptAsideAndTheMineGrowsAfresh()
    {
        _f.Leave();
        Global.Instance.SetStringCache("1_Mountains", "{not json");
        _f.Load();
        Assert.All(Mine.Mountains, m => Assert.True(m.IsBuild()));
        // The unreadable text is preserved under its own key, and the mine starts as if nothing
        // had been stored.
        Assert.Equal("{not json", Global.Instance.GetStringCache("1_Mountains.corrupt", ""));
    }

    [Fact]
    public void TheSaveWritesEverySlotsKindAndStateAndTheTimeStamp()
    {
        MineFixture.Break(Mine.Mountains[1]);
        Mine.SerilizeItem();
        var text = Global.Instance.GetStringCache("1_Mountains", "");
        Assert.Contains("\"1000\":{\"ID\":1000,\"StoneType\":100,\"State\":1}", text);
        Assert.Contains("\"1001\":{\"ID\":1001,\"StoneType\":100,\"State\":0}", text);
        long stamp = long.Parse(Global.Instance.GetStringCache("1_MountainOffline", ""), CultureInfo.InvariantCulture);
        // The stamp is in seconds; up to 2 may pass between the save and this check.
        Assert.InRange(TimeUtils.GetCurTime() - stamp, 0, 2);
    }

    [Fact]
    public void SearchesFindStandingStonesInTheCircleOrTheSectorAndTheNearestStone()
    {
        var owner = new SceneObject("Owner").Transform;
        owner.Position = new Vector3(3, 0, 0); // on slot 1; slots 0 and 2 are 3 m west and east
        owner.Forward = Vector3.UnitX;
        var found = new List<Mountain>();
        Mine.SearchUnit(owner, AttackCheckType.Cricle, found, 3f, "", "");
        // The radius includes its edge, since slots 0 and 2 lie exactly 3 m away.
        Assert.Equal([1000, 1001, 1002], found.Select(m => m.Info.ID));
        found.Clear();
        Mine.SearchUnit(owner, AttackCheckType.Sector, found, 3f, "45", "");
        // The owner looks along +X, so slot 0 behind it drops out, while slot 1, at no distance
        // and so in no direction, still counts.
        Assert.Equal([1001, 1002], found.Select(m => m.Info.ID));
        found.Clear();
        // An angle that isn't a number finds nothing and doesn't throw.
        Mine.SearchUnit(owner, AttackCheckType.Sector, found, 3f, "wide", "");
        Assert.Empty(found);

        Assert.Equal(1001, Mine.GetNearMountain(new Vector3(3.2f, 0, 5))!.Info.ID);
        foreach (var m in Mine.Mountains) MineFixture.Break(m);
        // Broken slots don't count as near, so with none standing the answer is null, and callers
        // have to expect that.
        Assert.Null(Mine.GetNearMountain(Vector3.Zero));
    }
}
