/*
 * Runs the host loop without a window and checks what a caller sees from outside: exit code, frame
 * count, report file and screenshots. RunOptions turns the command line into settings, HostRunner
 * boots the scene through GameLauncher and steps it, and a ScriptPlayer can feed input or end the
 * run early. The last test plays a script by hand, without the runner, to see on which frame each
 * input lands.
 */
using System.Text.Json;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void DemoSceneRunsOnTheFixedClockAndReportsTheRun()
    {
        var store = AssetStore.Locate();
        var world = new World().MakeCurrent();
        var report = Path.Combine(Directory.CreateTempSubdirectory("tarrowin-run-").FullName, "report.json");
        var options = RunOptions.Parse(["--headless", "--frames", "120", "--report", report, "--scene", GameLauncher.DemoScene]);
        var runner = new HostRunner(world, new HeadlessBackend(), options);
        int code = runner.Run(w => GameLauncher.Boot(w, store, options, ScreenDoor.Instance));

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(120, doc.RootElement.GetProperty("frames").GetInt32());
        // The clock follows the frames and not real time: 120 frames at 1/60 s are 2 s, compared
        // to three decimals.
        Assert.Equal(2.0, doc.RootElement.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.True(doc.RootElement.GetProperty("liveObjects").GetInt32() >= 8);
        Assert.Equal(0, doc.RootElement.GetProperty("errorCount").GetInt32());
    }

    [Fact]
    public void AScriptsScreenshotsAreLeftOutOfAHeadlessRunWhichStillSucceeds()
    {
        var store = AssetStore.Locate();
        var world = new World().MakeCurrent();
        var dir = Directory.CreateTempSubdirectory("tarrowin-run-").FullName;
        var options = RunOptions.Parse(["--headless", "--frames", "600", "--scene", GameLauncher.DemoScene]);
        var runner = new HostRunner(world, new HeadlessBackend(), options)
        {
            Script = new ScriptPlayer($"frames 5\nscreenshot {Path.Combine(dir, "a.png")}\nframes 1\nquit\n"),
        };

        Assert.Equal(0, runner.Run(w => GameLauncher.Boot(w, store, options, ScreenDoor.Instance)));
        Assert.True(runner.FramesRun < 600, "the script's quit ends the run");
        Assert.False(File.Exists(Path.Combine(dir, "a.png")));
    }

    [Fact]
    public void AFailingBootEndsTheRunWithANonZeroCode()
    {
        var store = AssetStore.Locate();
        var world = new World().MakeCurrent();
        var options = RunOptions.Parse(["--headless", "--frames", "100000", "--scene", "Assets/GameAssets/Scenes/NoSuchScene.json"]);
        var runner = new HostRunner(world, new HeadlessBackend(), options);
        Assert.Equal(1, runner.Run(w => GameLauncher.Boot(w, store, options, ScreenDoor.Instance)));
        // The boot fails before the first step, so none of the 100000 frames is run.
        Assert.Equal(0, runner.FramesRun);
    }

    /// <summary>
    /// Covers a missing value, a value that is not a number, a refused speed, an unknown mode and
    /// an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames x")]
    [InlineData("--speed 10")]
    [InlineData("--ad-mode maybe")]
    [InlineData("--no-such-option")]
    public void BadCommandLinesAreRefusedWithAMessage(string line)
    {
        var e = Assert.Throws<FormatException>(() => RunOptions.Parse(line.Split(' ')));
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void ScriptsDriveKeysAndTouchesOnTheirFrames()
    {
        var world = new World().MakeCurrent();
        // Commands up to a "frames n" line take effect together, and that state is then held for n
        // frames.
        var script = new ScriptPlayer("""
            # steer, then tap
            key down W
            frames 3
            key up W
            touch down 100 200
            frames 1
            touch up 100 200
            quit
            """);
        var seen = new List<string>();
        double clock = 0;
        // The limit of ten only guards against a script that does not quit.
        for (int frame = 0; frame < 10 && !script.QuitRequested; frame++)
        {
            // The order matters: the input frame is opened first, then the script presses keys,
            // and the state is read before the world runs.
            world.Input.BeginFrame();
            script.BeforeFrame(world, clock);
            seen.Add($"{(world.Input.GetKey("W") ? "W" : "-")}{(world.Input.PointerHeld ? "T" : "-")}");
            world.RunFrame(Frames.Step);
            clock += Frames.Step;
            script.AfterFrame(world);
        }
        // W is held on frames 0 to 2 and the touch on frame 3. Frame 4 lifts it and asks to quit,
        // but is still played out.
        Assert.Equal(["W-", "W-", "W-", "-T", "--"], seen);
        // A bad command is refused when the script is read, not when its frame comes.
        Assert.Throws<FormatException>(() => new ScriptPlayer("touch sideways 1 2"));
    }
}
