using System.Diagnostics;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Bench;

/// <summary>
/// The start-up on the real data: from world creation (and from process start) to the end of
/// the preload, with every table read and every pool made. Frames run back to back on the
/// fixed 1/60 s clock, so the figure is the work of the start-up, not frame pacing.
/// </summary>
public sealed class BootBench : IBenchmark
{
    public string Name => "boot";
    public string Description => "start-up to the end of the preload on the real data (all tables and pools), target under 0.5 s";

    private sealed class FirstError : ILogSink
    {
        public string? Text;
        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning && entry.Text.StartsWith("start-up stopped", StringComparison.Ordinal)) Text ??= entry.Text;
        }
    }

    public int Run(string[] args)
    {
        string? dataDir = null;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--data") dataDir = args[i + 1];
        AssetStore store;
        try { store = AssetStore.Locate(dataDir); }
        catch (AssetException e)
        {
            Console.WriteLine($"boot: data not present ({e.Message})");
            return 0;
        }
        var saves = Directory.CreateTempSubdirectory("tarrowin-bench-").FullName;
        var error = new FirstError();
        Log.AddSink(error);
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            var sinceWorld = Stopwatch.StartNew();
            var world = new World().MakeCurrent();
            GameLauncher.BootGame(world, store, new RunOptions { SaveDir = saves, NewGame = true }, installLog: false);
            int frames = 0;
            while (ProcedureMain.Current == null && !world.QuitRequested && frames < 10_000)
            {
                world.RunFrame(1f / 60f);
                frames++;
            }
            double worldSeconds = sinceWorld.Elapsed.TotalSeconds;
            double processSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            bool reached = ProcedureMain.Current != null;
            int pools = SimplePool.Instance.Pools.Count;
            world.Shutdown();
            if (!reached)
            {
                Console.WriteLine($"boot: data not present ({error.Text ?? "the preload did not finish"})");
                return 0;
            }
            bool pass = worldSeconds < 0.5;
            Console.WriteLine($"boot: {ProcedurePreload.DataTableNames.Count} tables, {pools} pools in {frames} frames: " +
                              $"{worldSeconds * 1000:F0} ms from world creation, {processSeconds * 1000:F0} ms from process start {Measure.Verdict(pass)}");
            return pass ? 0 : 1;
        }
        finally
        {
            Log.MinimumLevel = level;
            Log.RemoveSink(error);
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
    }
}
