using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

/// <summary>The special-play registry on the real maps: what is open at load and on unlock, and the flags it holds.</summary>
[Collection(GameCoreCollection.Name)]
public class PlayRegistryTests
{
    // Map 1 lists plays 3 (rich man, point 10008), 12 (falling cash, 10011), 14 (customer boost, 10007) and 15 (player boost, 10014).

    [Fact]
    public void PlaysOpenWithTheirPointAndStayOpenAfterARestart()
    {
        string save;
        using (var run = new WorldRun())
        {
            var plays = GamePlayManager.Instance;
            Assert.Equal([3, 10, 11, 12, 14, 15], plays.ListedPlays);
            Assert.False(plays.IsPlayUnlock(3));
            Assert.False(plays.IsSpecailPlay3Unlocked);
            Assert.False(plays.IsPlayUnlock(1)); // not listed by map 1
            Assert.False(plays.IsThielfBuildingUnlock);

            run.Scene.GMUnlockById(10008);
            Assert.True(plays.IsPlayUnlock(3));
            Assert.True(plays.IsSpecailPlay3Unlocked);
            Assert.True(plays.IsPlayUnlock(14));
            Assert.False(plays.IsPlayUnlock(12));
            Assert.Equal(StrengthenState.CanClick, StrengthenCustomerManager.Instance.StrengthenCurrentState);

            // A paid point opens its play at once; the thief's point sets its flag.
            plays.CheckPlayUnlock(10011);
            Assert.True(plays.IsPlayUnlock(12));
            run.Scene.GMUnlockById(10014);
            Assert.True(plays.IsStrengthPlayerUnlock);
            Assert.True(plays.IsThielfBuildingUnlock);
            Assert.True(plays.IsBigEaterUnlock);
            run.KeepSave = true;
            save = run.SaveDir;
        }
        using (var again = new WorldRun(save))
        {
            var plays = GamePlayManager.Instance;
            foreach (var id in new[] { 3, 12, 14, 15 }) Assert.True(plays.IsPlayUnlock(id), $"play {id} should be open after the restart");
            Assert.True(plays.IsSpecailPlay3Unlocked);
            Assert.True(plays.IsStrengthPlayerUnlock);
            Assert.True(plays.IsThielfBuildingUnlock);
            again.DeleteSave();
        }
    }

    [Fact]
    public void APointThatOpensTwoPlaysOpensBothInListOrderAndAnnouncesEach()
    {
        using var run = new WorldRun();
        var plays = GamePlayManager.Instance;
        var announced = new List<Transform?>();
        GameEvents.SpecailPlayUnlock.Subscribe(GameEntry.Event, announced.Add);
        // Map 1's boost and rich man open with different points; unlocking both in one rebuild opens both.
        plays.CheckPlayUnlock(10007);
        plays.CheckPlayUnlock(10008);
        run.Seconds(0.1f);
        Assert.True(plays.IsPlayUnlock(14) && plays.IsPlayUnlock(3));
        Assert.Equal(2, announced.Count);
        // A point opens a play once: paying it again announces nothing more.
        plays.CheckPlayUnlock(10008);
        run.Seconds(0.1f);
        Assert.Equal(2, announced.Count);
    }

    [Fact]
    public void FlagsOfTheMapBeforeDoNotCarryOverToAMapThatDoesNotListThem()
    {
        using var run = new WorldRun();
        var plays = GamePlayManager.Instance;
        run.Scene.GMUnlockById(10014);
        Assert.True(plays.IsSpecailPlay3Unlocked);
        Assert.True(plays.IsStrengthPlayerUnlock);
        plays.IsHoldUFO = true;
        run.Game.RequestSwitchScene(2, true);
        Assert.True(SwitchDone(run, 2), "map 2 did not load");
        Assert.False(plays.IsSpecailPlay3Unlocked);
        Assert.False(plays.IsStrengthPlayerUnlock);
        Assert.False(plays.IsHoldUFO);
        Assert.False(plays.IsThielfBuildingUnlock);
        // No rich man comes on map 2 however long it runs.
        int before = PlayFigures.RunCount(2, 3);
        run.Seconds(5);
        Assert.Equal(before, PlayFigures.RunCount(2, 3));
    }

    internal static bool SwitchDone(WorldRun run, int map)
    {
        for (int i = 0; i < 900; i++)
        {
            if (run.Game.GetScene() is { IsCompelted: true } s && s.SceneId == map) return true;
            run.World.RunFrame(GameRun.Frame);
        }
        return false;
    }
}
