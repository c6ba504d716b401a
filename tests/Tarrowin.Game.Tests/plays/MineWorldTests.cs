/*
 * Plays short scenes in the mine and reads the outcome from the ore balance, the chunks and gems
 * on the ground, and the player's area flag. Most scenes put the player in the area, break a stone
 * or drop a gem, then advance the world by frames or seconds, since nothing moves between those
 * calls. The mountain, ground and currency systems are reached through static instances, so ore is
 * judged by its change from a balance read earlier in the same test.
 */
using System.Numerics;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>The mine of map 1 with the real stones, chunks and gems, the player standing in it.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class MineWorldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly WorldRun _run = new();
    private static MountainSystem Mine => MountainSystem.Instance;
    private static GoldMountainSystem Ground => GoldMountainSystem.Instance;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Sets the area state directly and leaves the player's position alone; a test that needs the
    /// player near a stone calls PlaceAt afterwards.
    /// </summary>
    private Player InMine()
    {
        var player = _run.Scene.GetPlayer()!;
        player.EnterMountainArea();
        return player;
    }

    /// <summary>
    /// Only writes the position. Whatever depends on it, such as entering the mine, follows in the
    /// time the caller runs next.
    /// </summary>
    private static void PlaceAt(Player player, Vector3 at)
    {
        var root = player.GetRoot()!;
        root.Position = at;
    }

    [Fact]
    public void ABrokenStonesChunksPayWhenTheyStartFlyingAndReachThePlayer()
    {
        var player = InMine();
        var stone = Mine.Mountains[0];
        PlaceAt(player, stone.Pos!.Position + new Vector3(0, 0, -1.5f));
        int ore = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
        MineFixture.Break(stone);
        _run.World.RunFrame(GameRun.Frame);
        int count = Ground.OnGround.Count;
        Assert.Equal(5, count);
        _run.Seconds(0.9f);
        Assert.Equal(ore, CurrencyModule.Instance.GetCurrency(CurrencyType.Ore)); // still bursting out
        var paid = new List<int>();
        // The limit of 300 frames makes a chunk that never arrives fail the check below instead of
        // hanging the test.
        for (int i = 0; i < 300 && Ground.OnGround.Count > 0; i++)
        {
            _run.World.RunFrame(GameRun.Frame);
            int collecting = Ground.OnGround.Count(c => c.State == GoldMountainState.GMS_Collect);
            // Samples the balance once, on the first frame that shows a chunk in flight. Payment
            // on arrival would leave this sample at 0.
            if (collecting > 0 && paid.Count == 0) paid.Add(CurrencyModule.Instance.GetCurrency(CurrencyType.Ore) - ore);
        }
        Assert.Empty(Ground.OnGround);
        Assert.True(paid.Count == 1 && paid[0] > 0, "the ore is paid while the chunks fly");
        // Five chunks paying 5 to 10 ore in total means one to two ore a chunk on average.
        Assert.InRange(CurrencyModule.Instance.GetCurrency(CurrencyType.Ore) - ore, 5, 10);
    }

    [Fact]
    public void APlayerSetDownInTheMineEntersItAndSetDownOutsideLeavesIt()
    {
        var player = _run.Scene.GetPlayer()!;
        var guide = (GuideUIForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(GuideUIForm.FormName))!.Logic;
        Assert.False(player.InMountaArea);
        Assert.True(guide.IndicationContent!.SceneObject.ActiveSelf);
        var restaurant = player.GetRoot()!.Position;
        PlaceAt(player, Mine.MountainRoot!.Transform.Position + new Vector3(0, 0, -6)); // as "debug place-player" does
        _run.Seconds(0.2f);
        Assert.True(player.InMountaArea);
        Assert.True(GetPlayerPostionManager.Instance.PlayerInMine());
        Assert.False(guide.IndicationContent.SceneObject.ActiveSelf); // the map's edge arrows go, as after the transfer
        // Up to the island's walls the player is in the mine: its area covers the whole island.
        var isle = Mine.MountainRoot.Transform.Position;
        // The corners span 23.3 by 21.3 units around the mine's root. The player goes from corner
        // to corner without leaving between them, so this checks that the area holds, not that
        // each corner triggers an entry.
        foreach (var corner in new[] { new Vector3(-11.65f, 0, -10.65f), new Vector3(11.65f, 0, 10.65f), new Vector3(-11.65f, 0, 10.65f), new Vector3(11.65f, 0, -10.65f) })
        {
            PlaceAt(player, isle + corner);
            _run.Seconds(0.1f);
            Assert.True(player.InMountaArea, $"at {isle + corner}");
        }
        PlaceAt(player, restaurant);
        _run.Seconds(0.2f);
        Assert.False(player.InMountaArea);
        Assert.False(GetPlayerPostionManager.Instance.PlayerInMine());
        Assert.True(guide.IndicationContent.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OutsideTheMineAreaNothingIsCollectedHoweverClose()
    {
        var player = InMine();
        var stone = Mine.Mountains[0];
        PlaceAt(player, stone.Pos!.Position + new Vector3(0, 0, -1.5f));
        _run.Seconds(0.05f); // a fixed step (every 0.02 s, not every frame) sees the player arrive, already in the mine
        // The player stays beside the stone, so only the area state keeps the chunks down. The
        // arrival has to be noticed before this call, or a later fixed step could put the player
        // back in the mine.
        player.LeaveMountainArea();
        MineFixture.Break(stone);
        int ore = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
        _run.Seconds(4f);
        Assert.Equal(5, Ground.OnGround.Count);
        Assert.All(Ground.OnGround, c => Assert.Equal(GoldMountainState.GMS_Still, c.State));
        Assert.Equal(ore, CurrencyModule.Instance.GetCurrency(CurrencyType.Ore));
        // Entering again without moving collects the same five chunks, which shows they were kept
        // waiting.
        player.EnterMountainArea();
        _run.Seconds(2f);
        Assert.Empty(Ground.OnGround);
    }

    [Fact]
    public void AGemCanBePickedHalfASecondAfterItDroppedAndOpensTheBuffOfferOnce()
    {
        var player = InMine();
        var at = player.GetRoot()!.Position + new Vector3(0.3f, 0, 0);
        var gem = Ground.CreateGem(at, 1);
        gem.Init();
        gem.StoneType = StoneType.Gem1;
        Assert.Equal("Gem_Red", gem.GO!.Name);
        // The two waits end at 0.4 s and 0.6 s, one on each side of the half second.
        _run.Seconds(0.4f);
        Assert.Equal(0, Gem.PickedCount);
        Assert.Single(Ground.GetGems());
        _run.Seconds(0.2f);
        Assert.Equal(1, Gem.PickedCount);
        // Gives the picked gem time to leave the list; the count must still be 1 then, so the
        // pickup is not counted twice.
        _run.Seconds(1f);
        Assert.Empty(Ground.GetGems());
        Assert.Equal(1, Gem.PickedCount);
    }

    [Fact]
    public void LeavingTheMapDropsQueuedAndLyingChunksAndGemsWithoutPayment()
    {
        var player = InMine();
        player.LeaveMountainArea(); // nothing is collected, however close
        MineFixture.Break(Mine.Mountains[0]);
        MineFixture.Break(Mine.Mountains[1]);
        _run.World.RunFrame(GameRun.Frame);
        Ground.CreateGold(Vector3.Zero, 5); // still queued
        Ground.CreateGem(player.GetRoot()!.Position, 1).Init();
        int ore = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
        // No frame runs between the queued gold and this call, nor before the checks, so the
        // switch itself has to clear both the queue and the ground.
        _run.Game.SwitchScene(2, false);
        Assert.Empty(Ground.OnGround);
        Assert.Equal(0, Ground.QueuedCount);
        Assert.Equal(ore, CurrencyModule.Instance.GetCurrency(CurrencyType.Ore));
        Assert.False(Mine.isLoadAll);
    }
}
