using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Map 1 of the real data set, played headless from a new game: once the map has loaded and
/// settled, its frames allocate next to nothing (the hot paths pool and reuse everything).
/// </summary>
[Collection(GameCoreCollection.Name)]
public class SteadyStateAllocationTests
{
    private const int SettleFrames = 600;
    private const int MeasuredFrames = 600;

    /// <summary>
    /// Bytes all measured frames together may allocate, about 3 bytes a frame. The 10 s measured
    /// hold two of the wallet's 5 s saves, which build their text (288 bytes in all when this
    /// budget was set), and at their end the first task hint, whose events and analytics report
    /// take about 1.5 KB once; the frames themselves allocate nothing.
    /// </summary>
    public const long BudgetBytes = 2048;

    [Fact]
    public void SettledFramesOfMap1StayWithinTheAllocationBudget()
    {
        using var run = new WorldRun();
        for (int i = 0; i < SettleFrames; i++) run.World.RunFrame(GameRun.Frame);
        Assert.True(run.Scene.IsCompelted);

        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < MeasuredFrames; i++) run.World.RunFrame(GameRun.Frame);
        }, BudgetBytes);

        Assert.False(run.World.QuitRequested);
        Assert.True(allocated <= BudgetBytes,
            $"{MeasuredFrames} settled frames of map 1 allocated {allocated} bytes ({allocated / (double)MeasuredFrames:0.0} a frame); the budget is {BudgetBytes} bytes");
    }

    /// <summary>
    /// Map 1 fully paid with 40 customers and 10 staff at work: kitchens cook, goods and bills fly,
    /// pools cycle. Only frames with an event (a goal taken, an order, a bill paid, a save) may
    /// allocate; the frames between them allocate nothing.
    /// </summary>
    [Fact]
    public void ABusyMapAllocatesOnlyInFramesWithAnEvent()
    {
        using var run = new WorldRun();
        for (int i = 0; i < SettleFrames; i++) run.World.RunFrame(GameRun.Frame);
        var spawner = SpawnerManager.Instance;
        spawner.SpawnCustomers = false;
        run.Scene.GMUnlockAll();
        run.Scene.GMAddCrowd(40, Scene.BusyStaff);
        for (int i = 0; i < 1800; i++) run.World.RunFrame(GameRun.Frame);
        Assert.True(spawner.AllNpc.Count(n => n is Customer) >= 20);

        int allocating = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.World.RunFrame(GameRun.Frame);
            if (GC.GetAllocatedBytesForCurrentThread() > before) allocating++;
        }
        // About one frame in ten has an event with 50 NPCs; a per-frame allocation shows as nearly all.
        Assert.True(allocating * 5 <= MeasuredFrames, $"{allocating} of {MeasuredFrames} busy frames allocated");
    }
}
