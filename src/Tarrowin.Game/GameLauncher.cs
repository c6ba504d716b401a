using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Logging;

namespace BrenvoGames;

/// <summary>
/// Starts the game in a world: the host calls it once, after the window (if any) is open.
/// By default it boots the real game: the framework gets the data, save and log folders of
/// the command line (--new-game starts from empty saves), the framework log is installed, and
/// the first scene file brings up the framework object, whose procedures do the rest. With a
/// scene key on the command line it boots that scene file alone (galleries, demos).
/// </summary>
public static class GameLauncher
{
    public const string FirstScene = "Assets/GameAssets/Scenes/FirstScene.json";
    public const string DemoScene = "Assets/GameAssets/Scenes/Demo.json";

    /// <summary>The random seed of every headless run.</summary>
    public const int HeadlessSeed = RunOptions.HeadlessSeed;

    /// <summary>The file, in the save folder, of the start checks passed for the data set's fingerprint.</summary>
    public const string StartChecksRecord = "startchecks.txt";

    // The folder under the data root that the start checks read and the fingerprint covers.
    private const string DataFolder = "Assets";

    /// <summary>After the framework's last settings flush: the log file closes last.</summary>
    private const int LogCloseOrder = FrameworkRoot.FinalFlushOrder + 1000;

    /// <summary>
    /// Boots the game or the scene of the command line, with the screens' side of the world's
    /// door (<see cref="IScreenDoor"/>); a host that keeps the log file itself passes false.
    /// </summary>
    public static void Boot(World world, AssetStore store, RunOptions options, IScreenDoor screens, bool installLog = true)
    {
        if (options.Scene != null)
        {
            var loader = new ObjectFileLoader(world, store);
            var roots = loader.LoadIntoFirstScene(options.Scene);
            Log.Info($"booted scene {options.Scene} ({roots.Count} root objects)");
            return;
        }
        BootGame(world, store, options, screens, installLog);
    }

    /// <summary>The real game's boot, whose world reaches its screens through <paramref name="screens"/>; tests skip the log file.</summary>
    public static FrameworkRoot BootGame(World world, AssetStore store, RunOptions options, IScreenDoor screens, bool installLog)
    {
        Game.InstallScreens(screens);
        // The headless host runs on a fixed clock so that runs repeat exactly; the draws of the
        // guests and the staff must repeat with it. The window draws a fresh seed unless given
        // one, and says which, so a run that went wrong can be played again with --seed.
        int seed = options.ResolveSeed();
        GameRandom.Seed(seed);
        Log.Info($"random seed {seed} (replay with --seed {seed})");
        // The run report's overlap figure looks at every frame; without a report nothing looks.
        world.GetService<ScreenOverlaps>().Measuring = options.Report != null;
        world.GetService<ScreenHidden>().Measuring = options.Report != null;
        world.GetService<ScreenTextSizes>().Measuring = options.Report != null;
        world.GetService<PlacementWork>();
        // A headless run with a report also checks that each canvas the UI copies from its last
        // build is what building it again gives (the window's runs keep their frame times): its
        // first copy after each build and every eighth after, so the report costs the run little.
        world.GetService<UiSystem>().CheckCopies = options.Report != null && options.Headless;
        world.GetService<UiSystem>().CheckEvery = 8;
        // The window hands the UI the fonts' metrics as it opens; without one the same metrics
        // are set here when asked, read once for the data folder (the start checks the fonts).
        if (options.FontMetrics) world.GetService<UiSystem>().TextMeasurer = FontMeasurer.Of(store);
        var setup = FrameworkSetup.FromOptions(options, store);
        // The data set is checked once: a later start over the same data and the same code skips
        // the start checks that passed (every check reads under the data root's Assets folder).
        world.GetService<StartChecks>().KeepRecord(Path.Combine(setup.ResolveSaveDirectory(), StartChecksRecord), DataFolder + "/",
            () => DataFingerprint.Of(Path.Combine(store.RootDirectory, DataFolder), [typeof(StartChecks).Assembly, typeof(FrameworkRoot).Assembly, typeof(GameLauncher).Assembly, screens.GetType().Assembly]));
        var root = FrameworkRoot.Configure(world, setup);
        if (installLog)
        {
            // The host writes to the console itself; the framework log adds the log file.
            var log = FrameworkLogging.Install(setup, console: false);
            world.OnAfterShutdown(LogCloseOrder, log.Dispose);
        }
        root.Loader.LoadIntoFirstScene(FirstScene);
        // A first scene that read but made no entry (its list of objects renamed or emptied) would
        // leave a window with nothing in it and no word why.
        if (world.FindObjectOfType<GameEntry>() == null)
            throw new ObjectFileException(FirstScene, "", null, $"no object has the {nameof(GameEntry)} component, without which the game cannot start");
        Log.Info($"booted the game from {FirstScene}{(setup.StartFresh ? " with empty saves" : "")}");
        return root;
    }
}
