using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// The mine's counts for the run report. They read the
/// run-long single instances, so they still hold after the map has been left.
/// </summary>
public static class MineFigures
{
    /// <summary>Ore chunks that reached their collection this run, and the ore they paid.</summary>
    public static int ChunksCollected, OreCollected;

    static MineFigures()
    {
        ResetRegistry.Register(typeof(MineFigures), static () => ChunksCollected = OreCollected = 0);
        RunReport.AddFigure("mine", static () => new Dictionary<string, int>
        {
            ["level"] = MountainSystem.Instance.MountainLevel,
            ["standing"] = MountainSystem.Instance.StandingCount(),
            ["stonesBroken"] = MountainSystem.Instance.BrokenCount,
            ["gemsPicked"] = Gem.PickedCount,
        });
        RunReport.AddFigure("chunks", static () => new Dictionary<string, int>
        {
            ["queued"] = GoldMountainSystem.Instance.QueuedCount,
            ["onGround"] = GoldMountainSystem.Instance.OnGround.Count,
            ["collected"] = ChunksCollected,
            ["ore"] = OreCollected,
        });
    }

    /// <summary>Runs the static constructor, so the figures are listed from the start of the run.</summary>
    internal static void Touch() { }
}
