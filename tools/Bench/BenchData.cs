using Tarrowin.Engine.Assets;

namespace Tarrowin.Bench;

/// <summary>The game's data for the benchmarks that boot it: `--data DIR`, or the folder found from here.</summary>
internal static class BenchData
{
    /// <summary>False, after one line that says so, when no data folder is found; the benchmark is then skipped.</summary>
    public static bool TryLocate(string bench, string[] args, out AssetStore store)
    {
        string? dataDir = null;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--data") dataDir = args[i + 1];
        try
        {
            store = AssetStore.Locate(dataDir);
            return true;
        }
        catch (AssetException e)
        {
            Console.WriteLine($"{bench}: data not present ({e.Message})");
            store = null!;
            return false;
        }
    }
}
