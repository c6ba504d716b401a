using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Desktop.Host;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        RunOptions options;
        RaylibBackend.RegisterOptions();
        try { options = RunOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(RunOptions.Usage());
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(RunOptions.Usage());
            Console.WriteLine("  --msaa on|off                     4x anti-aliasing (default: on, off under software rendering)");
            return 0;
        }

        var saveDir = UserFolders.SaveFolder(options.SaveDir);
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        // The game installs the framework's log file itself; a scene booted alone gets this one.
        using var file = options.Scene != null ? LogFileSink.TryOpen(Path.Combine(saveDir, "tarrowin.log")) : null;
        if (file != null) Log.AddSink(file);

        AssetStore store;
        try { store = AssetStore.Locate(options.DataDir); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return 1;
        }

        var world = new World().MakeCurrent();
        IHostBackend backend = options.Headless ? new HeadlessBackend() : RaylibBackend.CreateOrFallBack(store, options);
        var runner = new HostRunner(world, backend, options);
        WorldDebugCommands.Register();
        HostScriptCommands.Register();
        if (options.Script != null)
        {
            try { runner.Script = ScriptPlayer.FromFile(options.Script); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Error($"cannot read the script: {e.Message}");
                return 2;
            }
        }
        int code = runner.Run(w =>
        {
            SubstituteHost.Install(w, options, saveDir);
            HostServices.Of(w).HasWindow = !backend.IsHeadless;
            GameLauncher.Boot(w, store, options);
        });
        Log.Info($"run ended after {runner.FramesRun} frames with exit code {code}");
        return code;
    }
}
