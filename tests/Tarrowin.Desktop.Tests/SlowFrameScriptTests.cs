using System.Text.Json;
using BrenvoGames;
using Tarrowin.Desktop.Host;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Time;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// The scripts CI plays in the window, played headless as the executable plays them (the
/// substitute host answering the videos) but on the frames of a window on a loaded machine: a
/// script that waits on the game holds at any frame length.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class SlowFrameScriptTests
{
    /// <summary>Every frame as long as the engine counts one.</summary>
    [Theory]
    [InlineData("first-session", "", "guideStep", 7)]
    [InlineData("plays-map1", "--speed 6", "customers.stuck", 0)]
    [InlineData("plays-map2", "--speed 6 --ad-mode success", "customers.stuck", 0)]
    public void AWindowScriptHoldsOnTheLongestFrames(string name, string extra, string figure, int expected) =>
        Play(name, extra, figure, expected, null);

    /// <summary>Frames of 17 to 47 ms with one in four a stall as long as the engine counts one.</summary>
    [Theory]
    [InlineData("first-session", "", "guideStep", 7, 1)]
    [InlineData("first-session", "", "guideStep", 7, 2)]
    [InlineData("plays-map1", "--speed 6", "customers.stuck", 0, 1)]
    [InlineData("plays-map1", "--speed 6", "customers.stuck", 0, 2)]
    [InlineData("plays-map1", "--speed 6", "customers.stuck", 0, 3)]
    [InlineData("plays-map1", "--speed 6", "customers.stuck", 0, 4)]
    [InlineData("plays-map1", "--speed 6", "customers.stuck", 0, 5)]
    [InlineData("plays-map2", "--speed 6 --ad-mode success", "customers.stuck", 0, 1)]
    [InlineData("plays-map2", "--speed 6 --ad-mode success", "customers.stuck", 0, 2)]
    public void AWindowScriptHoldsOnUnevenFrames(string name, string extra, string figure, int expected, int seed) =>
        Play(name, extra, figure, expected, seed);

    private static void Play(string name, string extra, string figure, int expected, int? unevenSeed)
    {
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        var saves = folder.File("saves");
        GameCore.Reset();
        var world = new World().MakeCurrent();
        var options = RunOptions.Parse([
            "--headless", "--new-game", "--save-dir", saves, "--report", report,
            .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        var backend = new HeadlessBackend(EngineTime.MaxRealDelta);
        var runner = new HostRunner(world, backend, options);
        if (unevenSeed is { } seed) runner.Pilot = new UnevenFrames(backend, seed);
        DebugCommands.Register();
        NpcDebugCommands.Register();
        HostScriptCommands.Register();
        var store = AssetStore.Locate();
        runner.Script = new ScriptPlayer(File.ReadAllText(Path.Combine(store.RootDirectory, "tools", "scripts", name + ".txt")), name + ".txt");
        using var log = new LogCapture();
        int exit = runner.Run(w =>
        {
            SubstituteHost.Install(w, options, saves);
            GameLauncher.Boot(w, store, options, ScreenDoor.Instance);
        });
        Assert.True(exit == 0 && !log.Errors.Any(), $"exit {exit}: {string.Join('\n', log.Errors)}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var value = doc.RootElement.GetProperty("figures");
        foreach (var step in figure.Split('.')) value = value.GetProperty(step);
        Assert.Equal(expected, value.GetInt32());
    }

    /// <summary>Sets the length of each next frame (the runner takes a frame's length before it asks the pilot).</summary>
    private sealed class UnevenFrames(HeadlessBackend backend, int seed) : IRunPilot
    {
        private readonly Random _random = new(seed);

        public void BeforeFrame(World world) =>
            backend.FrameStep = _random.Next(4) == 0 ? EngineTime.MaxRealDelta : 1f / 60f + (float)_random.NextDouble() * 0.03f;
    }
}
