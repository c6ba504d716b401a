using BrenvoGames;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The developers' NPC labels: what they put on the screen and in the world goes when they are taken off.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class NpcDebugOverlayTests
{
    [Fact]
    public void TakingTheLabelsOffRemovesTheirPathLinesToo()
    {
        using var run = new EconomyRun();
        Assert.True(SpawnerManager.Instance.SpawnExtra(3) > 0);
        NpcDebugOverlay.EnsureShown(force: true);
        run.Seconds(0.5f);
        var lines = run.Run.World.FindObjectsOfType<LineRenderer>().Where(l => l.SceneObject.Name == "NpcPath").ToList();
        Assert.NotEmpty(lines);

        NpcDebugOverlay.Hide();
        run.Seconds(0.1f);
        Assert.Null(run.Run.World.Find(NpcDebugOverlay.ObjectName));
        Assert.All(lines, l => Assert.False(l.SceneObject.IsAlive()));
        Assert.DoesNotContain(run.Run.World.FindObjectsOfType<LineRenderer>(), l => l.SceneObject.Name == "NpcPath");
    }
}
