/*
 * Plays short text scripts through a headless game and judges the outcome by exit code, report
 * file and error log. Each test hands a temporary folder and a script to Run, which resets the
 * game core, boots a new game and returns when the run is over. The walking test then reads the
 * JSON report, while the bad-command test searches the captured log.
 */
using System.Text.Json;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public class PlayerScriptTests
{
    /// <summary>
    /// Returns the runner's exit code; the report path points inside the folder, so read it before
    /// the folder is disposed.
    /// </summary>
    private static int Run(TempFolder folder, string script, out string report)
    {
        report = folder.File("report.json");
        GameCoreReset.ForTests();
        var world = new World().MakeCurrent();
        var options = RunOptions.Parse(["--headless", "--seconds", "30", "--new-game", "--save-dir", folder.File("saves"), "--report", report]);
        var runner = new HostRunner(world, new HeadlessBackend(), options);
        WorldDebugCommands.Register();
        runner.Script = new ScriptPlayer(script);
        return runner.Run(w => GameLauncher.Boot(w, AssetStore.Locate(), options));
    }

    [Fact]
    public void AScriptedWalkWithGoodsEndsInTheReportsPlayerFigures()
    {
        using var folder = new TempFolder();
        Assert.Equal(0, Run(folder, """
            wait 2
            debug give-goods 1001 2
            wait 0.5
            key down W
            wait 1
            key up W
            wait 0.5
            quit
            """, out var report));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var figures = doc.RootElement.GetProperty("figures");
        Assert.Equal([1001, 1001], figures.GetProperty("player.carrying").EnumerateArray().Select(e => e.GetInt32()));
        var at = figures.GetProperty("player.position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // Index 0 is sideways and must stay at 0; index 2 goes from -8 to about -4, both compared
        // to one decimal.
        Assert.Equal(0f, at[0], 1);
        Assert.Equal(-8f + 4f, at[2], 1); // one second north at the level-1 speed of 4
    }

    [Theory]
    [InlineData("debug give-goods 1001 0", "a count of 0")]
    [InlineData("debug give-goods apples 2", "not 'give-goods apples 2'")]
    [InlineData("debug give-goods 424242 1", "item 424242 has no ItemBase row")]
    public void ABadGiveGoodsFailsTheRunNamingItsLine(string command, string reason)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Assert.Equal(1, Run(folder, $"wait 2\n{command}\nquit\n", out _));
        Assert.Contains(log.Errors, e => e.Contains("line 2") && e.Contains(reason));
    }
}
