using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Desktop.Host;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Logging;

namespace Tarrowin.Desktop;

/// <summary>
/// The executable. Exit codes: 0 a run that ended well, 1 a run that failed (no window, the
/// game's start-up, a failed script command, a screenshot or report that cannot be written),
/// 2 a command line, script, save folder, data folder or place to write the report or the
/// screenshot that cannot be used.
/// </summary>
public static class Program
{
    private static QuitSignals? s_signals;

    public static int Main(string[] args)
    {
        RunOptions options;
        Autoplayer? pilot;
        RaylibBackend.RegisterOptions();
        RunOptions.ExtraOptions.Add("--" + Autoplayer.OptionName);
        try
        {
            options = RunOptions.Parse(args);
            RaylibBackend.CheckOptions(options);
            pilot = Autoplayer.FromOptions(options);
        }
        catch (FormatException e)
        {
            // One line: what is wrong, and where the options are listed; a value it echoes is
            // shown escaped.
            var line = Printable.Escape(e.Message);
            Console.Error.WriteLine(line.Contains("--help", StringComparison.Ordinal) ? line : line + " (see --help)");
            return 2;
        }
        // Before the rest of the start-up: the runtime compiles ahead what the last run of this kind compiled.
        StartupProfile.Start(options.Headless ? "headless" : "window");
        if (options.Help)
        {
            Console.WriteLine(RunOptions.Usage());
            Console.WriteLine("  --msaa on|off                     4x anti-aliasing (default: on, off under software rendering)");
            Console.WriteLine("  --autoplay [play|stay]            a player plays the game through the stick (stay: it never leaves the map itself)");
            return 0;
        }

        // From here a quit signal (logout, shutdown, Ctrl+C) ends the run as the window's close
        // does, with every record saved. It is listened for until the process ends: a logout may
        // send a second signal, and one that came after the log had closed would otherwise end
        // the process by the signal (exit 130) after a run that ended well.
        var signals = s_signals ??= QuitSignals.Listen();

        string saveDir;
        try { saveDir = UserFolders.SaveFolder(options.SaveDir); }
        catch (IOException e)
        {
            Console.Error.WriteLine(Printable.Escape(e.Message));
            return 2;
        }
        // The game and every later step use the folder checked here.
        options.SaveDir = saveDir;

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        // The host keeps the log file for every run, so that the run's last line is in it.
        IDisposable? logFile = null;
        try { logFile = FrameworkLogging.Install(saveDir, console: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"no log file in {Printable.Escape(saveDir)}: {Printable.Escape(e.Message)}");
        }
        try
        {
            return Run(options, saveDir, pilot, signals);
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            logFile?.Dispose();
            Log.RemoveSink(console);
        }
    }

    /// <summary>The largest scene file a run reads: far more than the biggest map.</summary>
    private const long MaxSceneBytes = 64L * 1024 * 1024;

    private static int Run(RunOptions options, string saveDir, Autoplayer? pilot, QuitSignals signals)
    {
        // A --data folder that cannot be used is the command line's fault (2); no data found is the install's (1).
        int badData = options.DataDir != null ? 2 : 1;
        AssetStore store;
        try { store = AssetStore.Locate(options.DataDir); }
        catch (AssetException e)
        {
            Log.Error(Printable.Escape(e.Message));
            return badData;
        }
        // A folder without the game's data would stop the start at the first file it lacks.
        if (options.Scene == null && !AssetStore.HoldsGameData(store.RootDirectory))
        {
            Log.Error($"the data folder {Printable.Escape(store.RootDirectory)} holds no game data (no {AssetStore.GameDataFolder} in it); --data names the folder that holds Assets");
            return badData;
        }

        // The files the command line names are refused before the window opens.
        ScriptPlayer? script = null;
        DebugCommands.Register();
        NpcDebugCommands.Register();
        HostScriptCommands.Register();
        Autoplayer.Register();
        if (options.Script != null)
        {
            try { script = ScriptPlayer.FromFile(options.Script); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"cannot read the script: {Printable.Escape(e.Message)}");
                return 2;
            }
        }
        // What the run writes at its end: a place that cannot take it is said now, not after the run.
        foreach (var (what, path) in new[] { ("report", options.Report), ("screenshot", options.Screenshot) })
        {
            if (path == null) continue;
            try { OutputFile.Check(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"cannot write the {what} {Printable.Escape(path)}: {Printable.Escape(e.Message)}");
                return 2;
            }
        }
        if (options.Scene != null && store.TryResolve(options.Scene, out var scenePath, out _) && Path.Exists(scenePath))
        {
            try { InputFile.Check(scenePath, MaxSceneBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot read the scene: {Printable.Escape(e.Message)}");
                return 2;
            }
        }

        IHostBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else if (RaylibBackend.TryCreate(store, options, out var problem) is { } window) backend = window;
        else
        {
            Log.Error(problem!);
            return 1;
        }

        var world = new World().MakeCurrent();
        var runner = new HostRunner(world, backend, options) { Script = script, Pilot = pilot, Signals = signals };
        int code = runner.Run(w =>
        {
            var host = SubstituteHost.Install(w, options, saveDir);
            if (pilot != null) pilot.ShownVideo = () => host.Overlay?.FinishButton;
            HostServices.Of(w).HasWindow = !backend.IsHeadless;
            GameLauncher.Boot(w, store, options, ScreenDoor.Instance, installLog: false);
        });
        Log.Notice($"the full log is in {Printable.Escape(Path.Combine(saveDir, FrameworkLogging.LogFileName))}");
        Log.Notice($"run ended after {runner.FramesRun} frames with exit code {code}");
        return code;
    }
}
