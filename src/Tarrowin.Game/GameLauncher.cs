using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Starts the game in a world: the host calls it once, after the window (if any) is open.
/// With a scene key on the command line it boots that scene file alone (galleries, demos).
/// </summary>
public static class GameLauncher
{
    public const string DemoScene = "Assets/GameAssets/Scenes/Demo.json";

    public static void Boot(World world, AssetStore store, RunOptions options)
    {
        var loader = new ObjectFileLoader(world, store);
        var key = options.Scene ?? DemoScene;
        var roots = loader.LoadIntoFirstScene(key);
        Log.Info($"booted scene {key} ({roots.Count} root objects)");
    }
}
