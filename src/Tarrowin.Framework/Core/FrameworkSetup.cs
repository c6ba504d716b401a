using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Framework.Core;

/// <summary>
/// What the host tells the framework before the first frame: where the game data is, where
/// saves and logs go, and whether this run starts from empty saves.
/// </summary>
public sealed class FrameworkSetup
{
    /// <summary>The game data. Without it every load reports a failure naming the missing store.</summary>
    public AssetStore? Assets { get; set; }

    /// <summary>Folder of the settings file; null means the user's data folder.</summary>
    public string? SaveDirectory { get; set; }

    /// <summary>Folder of the log file; null means the save folder.</summary>
    public string? LogDirectory { get; set; }

    /// <summary>The old settings file is kept aside and the store starts empty (--new-game).</summary>
    public bool StartFresh { get; set; }

    /// <summary>The setup a command line asks for: --save-dir for saves and logs, --new-game for empty saves.</summary>
    public static FrameworkSetup FromOptions(RunOptions options, AssetStore assets) => new()
    {
        Assets = assets,
        SaveDirectory = string.IsNullOrEmpty(options.SaveDir) ? null : Path.GetFullPath(options.SaveDir),
        StartFresh = options.NewGame,
    };

    public string ResolveSaveDirectory() => SaveDirectory ?? UserDataFolder.Resolve();

    public string ResolveLogDirectory() => LogDirectory ?? ResolveSaveDirectory();
}
