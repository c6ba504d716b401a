using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The work that keeps what is drawn over the world in its place runs for what changed alone,
/// held by its counts (not times, so they hold on a loaded machine): a steady map measures, walks
/// and tests nothing, and a walking worker sets down its own ring, not the labels of the map.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class PlacementWorkTests
{
    private static string Counts(PlacementWork work) =>
        string.Join(", ", PlacementWork.Names.Zip(work.LastFrame.ToArray(), (n, c) => $"{n} {c}"));

    private static long Count(PlacementWork work, string name) => work.LastFrame[PlacementWork.Names.ToList().IndexOf(name)];

    [Fact]
    public void ASteadyMapFrameMeasuresWalksTestsAndPlacesNothing()
    {
        using var run = new WorldRun();
        SpawnerManager.Instance.SpawnCustomers = false;
        run.Seconds(12f);
        var work = run.World.GetService<PlacementWork>();
        for (int i = 0; i < 120; i++)
        {
            run.World.RunFrame(GameRun.Frame);
            foreach (var name in new[] { "keepOutsMeasured", "subtreesWalked", "modelBoundsTested", "trianglesTested", "placementsRun" })
                Assert.True(Count(work, name) == 0, $"frame {i} of a steady map: {Counts(work)}");
        }
    }

    [Fact]
    public void AWalkingWorkerPlacesItsOwnRingAndNothingElse()
    {
        using var run = new WorldRun();
        run.Scene.GMFillMap(1);
        run.Seconds(4f);
        // The map's own workers go; the busy crew and three more come.
        run.Scene.GMBusyCrowd(0);
        run.Scene.GMAddCrowd(0, [3002, 3003, 3004]);
        run.Seconds(6f);
        var staff = SpawnerManager.Instance.AllNpc.OfType<Staff>().ToList();
        Assert.True(staff.Count >= 4, $"{staff.Count} workers");
        var walker = staff[0].GetRoot()!;
        // Game time stands still: the others stay where they are, and only the walker, moved by
        // hand, walks (the frame's passes run on all the same).
        run.World.Time.TimeScale = 0;
        var rings = HUDManager.Instance.HUDs.OfType<HUDWork>().ToList();
        var pass = run.World.GetService<ScreenPlacementPass>();
        var work = run.World.GetService<PlacementWork>();
        var start = walker.Position;
        int walked = 0;
        long placed = 0;
        // All still first, so every ring has come to rest.
        run.Seconds(0.5f);
        for (int i = 0; i < 90; i++)
        {
            walker.Position = start + new Vector3(0.04f * (i + 1), 0, 0.02f * (i + 1));
            int passes = pass.Passes;
            var moves = rings.Select(r => r.Moves).ToArray();
            run.World.RunFrame(GameRun.Frame);
            // A frame in which the pass ran placed everything for its own reasons (a pile grew).
            if (pass.Passes != passes) continue;
            walked++;
            placed += Count(work, "placementsRun");
            // The rings alone are set down (none of the pass's labels), and only the walker's moves.
            Assert.True(Count(work, "placementsRun") <= rings.Count, $"frame {i}: {Counts(work)}");
            for (int k = 0; k < rings.Count; k++)
                if (rings[k].Owner != walker.SceneObject && rings[k].Moves != moves[k]) Assert.Fail($"frame {i}: the ring of {rings[k].Owner?.Name} moved with another's walk");
        }
        Assert.True(walked > 60, $"the pass ran in {90 - walked} of the 90 frames");
        // Its own ring each frame, a neighbour's now and then where they meet.
        Assert.True(placed < walked * 11 / 10, $"{placed} placements in {walked} frames of one worker's walk, {rings.Count} rings");
    }
}
