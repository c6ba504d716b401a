using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// What the start leaves off the path to the first playable frame, counted: the start checks
/// run none of their files before it, and the pools' templates that map 1 does not use are not
/// built before it. Both are done in the frames after it, and the shipped data passes every check.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class StartPathTests
{
    [Fact]
    public void TheFirstPlayableFrameWaitsForNoCheckAndNoUnusedTemplateAndBothAreDoneSoonAfter()
    {
        using var log = new LogCapture();
        using var run = new WorldRun();
        var checks = run.World.GetService<StartChecks>();
        var pools = SimplePool.Instance;

        Assert.Equal(0, checks.Checked);
        Assert.True(checks.Count > pools.Pools.Count, $"{checks.Count} start checks for {pools.Pools.Count} pools and every screen and map");
        int built = pools.Pools.Values.Count(p => p.TemplateBuilt);
        Assert.True(built * 10 <= pools.Pools.Count, $"{built} of {pools.Pools.Count} pool templates were built by the first playable frame");

        var until = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        int frames = 0;
        while ((!checks.Finished || pools.UnbuiltTemplates > 0) && DateTime.UtcNow < until)
        {
            run.World.RunFrame(GameRun.Frame);
            frames++;
        }

        Assert.True(checks.Finished, $"{checks.Checked} of {checks.Count} start checks done after {frames} frames");
        Assert.Null(checks.Problem);
        Assert.Equal(0, pools.UnbuiltTemplates);
        Assert.All(pools.Pools.Values, p => Assert.True(p.TemplateBuilt && p.Template.IsAlive()));
        Assert.Empty(log.Errors);
        Assert.False(run.World.QuitRequested);
    }
}
