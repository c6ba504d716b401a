using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>A staff point's cell may name several staff ids: each reader hires all of them, and none stores an id 0.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class StaffCellTests : SaveFolderTest
{
    public StaffCellTests()
    {
        Data.Row("UnlockBase", 101, ("MapID", "1"), ("UnlockType", "2"), ("UnlockPrefab", "3001|3002"), ("Inquire", "1"));
        Data.Row("UnlockBase", 102, ("MapID", "1"), ("UnlockType", "2"), ("UnlockPrefab", "3003"), ("Inquire", "2"));
        Data.Row("UnlockBase", 103, ("MapID", "1"), ("UnlockType", "1"), ("UnlockPrefab", "11001"), ("Inquire", "3"));
        Data.Row("UnlockBase", 104, ("MapID", "1"), ("UnlockType", "2"), ("UnlockPrefab", " 3004 |0"), ("Inquire", "4"));
    }

    private List<int> StoredStaff()
    {
        var store = new SettingStore(Saves);
        store.Load();
        return NpcData.FromJson(store.GetString("NpcData1"))!.NpcList;
    }

    [Fact]
    public void TheVersionReplayTheUnlockHandlerAndTheDebugRebuildHireEveryIdOfTheCell()
    {
        // A player of an older build with two of the map's four points paid: the replay re-applies two.
        var store = new SettingStore(Saves);
        store.SetInt("Orrilane.GuideStape", 7);
        store.SetInt("Tarrowin.Version", 0);
        store.SetString(LockingData.Key(1), """{"UnlockedList":[102,103],"stageID":1,"currentLockList":{}}""");
        store.Save();
        using var log = new LogCapture();
        var run = GameRun.Boot(Data, Saves);
        Assert.True(run.RunUntilMain());
        Assert.Equal([3001, 3002, 3003], StoredStaff());

        GameEvents.Unlock.RaiseNow(this, 101, 2);
        Assert.Equal([3001, 3002], SpawnerManager.Instance.StaffAsked);

        NpcModule.Instance.RemoveAllNpc();
        ProcedureMain.Current!.GetGame()!.GetScene()!.GMUnlockById(104);
        run.World.RunFrame(GameRun.Frame); // the store reaches the disk at the end of the frame
        Assert.Equal([3004], StoredStaff());
        run.Quit();
        Assert.DoesNotContain(0, StoredStaff());
    }
}
