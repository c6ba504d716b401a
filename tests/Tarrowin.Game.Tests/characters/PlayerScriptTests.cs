/*
 * Runs the game headless from a script and judges it by the exit code, the captured errors and the
 * JSON report. The order is the same in both classes: reset the core, make a world current, parse
 * options, register the debug commands, attach the script, run with a boot callback. Saves and
 * report lie in a TempFolder, so the report has to be read before that folder is disposed. A
 * script that plays through gives 0, one with a bad command gives 1.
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
    /// Returns the runner's exit code. The report path is assigned first, so the out value is set
    /// whatever the run returns.
    /// </summary>
    private static int Run(TempFolder folder, string script, out string report)
    {
        report = folder.File("report.json");
        // Clears what an earlier test left in the shared game core before a new world becomes
        // current.
        GameCoreReset.ForTests();
        var world = new World().MakeCurrent();
        var options = RunOptions.Parse(["--headless", "--seconds", "30", "--new-game", "--save-dir", folder.File("saves"), "--report", report]);
        var runner = new HostRunner(world, new HeadlessBackend(), options);
        DebugCommands.Register();
        runner.Script = new ScriptPlayer(script);
        return runner.Run(w => GameLauncher.Boot(w, AssetStore.Locate(), options, ScreenDoor.Instance));
    }

    [Fact]
    public void AScriptedWalkWithGoodsEndsInTheReportsPlayerFigures()
    {
        using var folder = new TempFolder();
        // The second placement replaces the first, so the walk starts from (0, -8); holding W then
        // moves the player along positive Z.
        Assert.Equal(0, Run(folder, """
            wait 7
            debug place-player 3 -6
            debug place-player 0 -8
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
        // The report lists one item id per good carried, so two goods of one kind show as the same
        // id twice.
        Assert.Equal([1001, 1001], figures.GetProperty("player.carrying").EnumerateArray().Select(e => e.GetInt32()));
        var at = figures.GetProperty("player.position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // Index 0 is X and index 2 is Z. Both are compared to one decimal, and X must stay at 0
        // because the walk goes straight north.
        Assert.Equal(0f, at[0], 1);
        Assert.Equal(-8f + 4f, at[2], 1); // one second north at the level-1 speed of 4 (after the tutorial's first camera tour)
    }

    /// <summary>
    /// The rows cover a count of zero, text in place of a number, ids without a row, a point of
    /// another map, a missing map, and coordinates that are NaN, huge or off the land. The second
    /// value is a part of the message, not the whole of it.
    /// </summary>
    [Theory]
    [InlineData("debug give-goods 1001 0", "a count of 0")]
    [InlineData("debug give-goods apples 2", "not 'give-goods apples 2'")]
    [InlineData("debug give-goods 424242 1", "item 424242 has no ItemBase row")]
    [InlineData("debug unlock 20001", "20001 is a point of map 2, not of map 1")]
    [InlineData("debug switch-map 3", "map 3 does not exist")]
    [InlineData("debug place-player NaN 0", "takes two numbers X Z")]
    [InlineData("debug place-player 1e10 0", "(1E+10, 0) is not on the ground of map 1")]
    [InlineData("debug place-player -1e30 1e30", "is not on the ground of map 1")]
    [InlineData("debug place-player 0 -40", "(0, -40) is not on the ground of map 1")] // out at sea
    public void ABadDebugCommandFailsTheRunWithOneLineNamingItsLine(string command, string reason)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Assert.Equal(1, Run(folder, $"wait 2\n{command}\nquit\n", out _));
        Assert.Contains(log.Errors, e => e.Contains("line 2") && e.Contains(reason));
        // One mistake gives a single error; the failure must not set off further ones.
        Assert.Single(log.Errors);
    }
}

[Collection(GameCoreCollection.Name)]
public class UnlockScriptTests
{
    [Fact]
    public void TheCommittedScriptUnlocksBothMapsInChainOrderThroughTheSwitchPoint()
    {
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        GameCoreReset.ForTests();
        var world = new World().MakeCurrent();
        var options = RunOptions.Parse(["--headless", "--new-game", "--save-dir", folder.File("saves"), "--report", report]);
        var runner = new HostRunner(world, new HeadlessBackend(), options);
        DebugCommands.Register();
        var store = AssetStore.Locate();
        // Found from the asset store's root, so the test does not depend on the folder it is
        // started in.
        var script = Path.Combine(store.RootDirectory, "tools", "scripts", "unlock-all.txt");
        runner.Script = new ScriptPlayer(File.ReadAllText(script));
        using var log = new LogCapture();
        Assert.Equal(0, runner.Run(w => GameLauncher.Boot(w, store, options, ScreenDoor.Instance)));
        Assert.Empty(log.Errors);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var figures = doc.RootElement.GetProperty("figures");
        // Range takes a start and a count: 26 points from 10001 to 10026, then 23 from 20001 to
        // 20023. The comparison is in order, so a point unlocked out of turn fails too.
        int[] chain = [.. Enumerable.Range(10001, 26), .. Enumerable.Range(20001, 23)];
        Assert.Equal(chain, figures.GetProperty("unlockedPoints").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Empty(figures.GetProperty("offeredPoints").EnumerateArray());
        // Every building each map holds was shown (map 1 left through its switch point, map 2 at the end).
        var shown = figures.GetProperty("shownBuildings");
        foreach (var map in new[] { 1, 2 })
        {
            var file = File.ReadAllText(Path.Combine(store.RootDirectory, "Assets", "GameAssets", "Scenes", $"Map{map}.json"));
            // Collects the number after each "BuildingId" in the map's text, at whatever depth,
            // and sorts by value. Repeated ids are kept, so the report must list its ids in
            // ascending order with the same repeats.
            var ids = System.Text.RegularExpressions.Regex.Matches(file, "\"BuildingId\":\\s*(\\d+)").Select(m => int.Parse(m.Groups[1].Value)).Order();
            Assert.Equal(ids, shown.GetProperty($"{map}").EnumerateArray().Select(e => e.GetInt32()));
        }
        // Map 1 is loaded once and then map 2 once; a reload in between would add an entry.
        Assert.Equal([1, 2], figures.GetProperty("mapLoads").EnumerateArray().Select(e => e.GetProperty("map").GetInt32()));
    }
}
