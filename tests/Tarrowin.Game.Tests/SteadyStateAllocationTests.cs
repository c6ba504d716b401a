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

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) run.World.RunFrame(GameRun.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(run.World.QuitRequested);
        Assert.True(allocated <= BudgetBytes,
            $"{MeasuredFrames} settled frames of map 1 allocated {allocated} bytes ({allocated / (double)MeasuredFrames:0.0} a frame); the budget is {BudgetBytes} bytes");
    }
}
