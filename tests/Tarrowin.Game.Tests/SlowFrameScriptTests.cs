using System.Text.Json;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Time;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The scripts CI plays in the window, played headless on frames as long as the engine counts
/// one (a window on a loaded machine): a script that waits on the game holds at any frame length.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class SlowFrameScriptTests
{
    [Theory]
    [InlineData("first-session", "", "guideStep", 7)]
    [InlineData("plays-map1", "--speed 6", "customers.stuck", 0)]
    public void AWindowScriptHoldsOnTheLongestFrames(string name, string extra, string figure, int expected)
    {
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        GameCoreReset.ForTests();
        var world = new World().MakeCurrent();
        var options = RunOptions.Parse([
            "--headless", "--new-game", "--save-dir", folder.File("saves"), "--report", report,
            .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        var runner = new HostRunner(world, new HeadlessBackend(EngineTime.MaxRealDelta), options);
        DebugCommands.Register();
        var store = AssetStore.Locate();
        runner.Script = new ScriptPlayer(File.ReadAllText(Path.Combine(store.RootDirectory, "tools", "scripts", name + ".txt")), name + ".txt");
        using var log = new LogCapture();
        int exit = runner.Run(w => GameLauncher.Boot(w, store, options, ScreenDoor.Instance));
        Assert.True(exit == 0 && log.Errors.Count() == 0, $"exit {exit}: {string.Join('\n', log.Errors)}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var value = doc.RootElement.GetProperty("figures");
        foreach (var step in figure.Split('.')) value = value.GetProperty(step);
        Assert.Equal(expected, value.GetInt32());
    }
}
