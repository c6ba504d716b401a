using System.Text.Json;

namespace Tarrowin.Desktop.Tests;

/// <summary>Runs with the window, on a virtual display of the class's own.</summary>
public sealed class WindowedRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder _dir = new("tarrowin-window-");

    public void Dispose() => _dir.Dispose();

    private string Saves => _dir.File("saves");

    private DesktopResult Run(string[] args, Action<System.Diagnostics.Process>? whileRunning = null, double timeoutSeconds = 90) =>
        DesktopProcess.Run(_dir.Path, [.. args, "--save-dir", Saves], display: display.Name, timeoutSeconds: timeoutSeconds, whileRunning: whileRunning);

    [WindowedFact]
    public void AScreenshotJustBeforeQuitIsWritten()
    {
        File.WriteAllText(_dir.File("s.txt"), "wait 1\nscreenshot a.png\nquit\n");
        var r = Run(["--script", "s.txt"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(new FileInfo(_dir.File("a.png")) is { Exists: true, Length: > 1000 }, r.ToString());
    }

    [WindowedFact]
    public void SigtermToTheWindowSavesEveryRecordAndEndsTheRunWell()
    {
        File.WriteAllText(_dir.File("s.txt"), DesktopProcess.GiveCashAndPlayOn(37_000));
        var r = Run(["--new-game", "--script", "s.txt"], p => DesktopProcess.SignalOnceCashIsGiven(p, Saves, "TERM"), timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("SIGTERM received: quitting", r.Errors);
        Assert.True(DesktopProcess.SavedCash(Saves) >= 37_000, r.ToString());
        Assert.EndsWith("with exit code 0", DesktopProcess.LastLogLine(Saves));
    }

    [WindowedFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // The script's own: the --screenshot file is checked before the window opens.
        File.WriteAllText(_dir.File("file"), "not a folder");
        File.WriteAllText(_dir.File("s.txt"), $"frames 3\nscreenshot {_dir.File("file/shot.png")}\nquit\n");
        var r = Run(["--script", "s.txt"]);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("cannot write the screenshot", r.Errors);
    }

    [WindowedFact]
    public void ADisplayThatGoesAwayAsTheWindowOpensIsOneLineAndExit1()
    {
        // raylib went on to draw without a window and the process died (exit 139).
        using var vanishing = new VanishingDisplay(display);
        var r = DesktopProcess.Run(_dir.Path, ["--frames", "10", "--save-dir", Saves], display: vanishing.Name, timeoutSeconds: 60);
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.ErrorLines);
        Assert.StartsWith($"[error] no window: it could not open on the display '{vanishing.Name}' (X11: Failed to open display {vanishing.Name}; GLFW: Failed to initialize GLFW)", line);
        Assert.EndsWith(line["[error] ".Length..], DesktopProcess.LastLogLine(Saves));
    }

    [WindowedFact]
    public void SpeedRunsTheWindowsClocksFaster()
    {
        // Judged by what the game counts, not by the wall clock: a loaded machine draws fewer,
        // longer frames (each counts at most the engine's longest step), and the run still ends
        // at 2 s of frame clock with the game's clock four times as far on.
        var r = Run(["--speed", "4", "--seconds", "2", "--report", "r.json"], timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var report = JsonDocument.Parse(File.ReadAllText(_dir.File("r.json")));
        double clock = report.RootElement.GetProperty("frameClockSeconds").GetDouble();
        Assert.InRange(clock, 2.0, 2.0 + Tarrowin.Engine.Time.EngineTime.MaxRealDelta + 0.001);
        Assert.Equal(4 * clock, report.RootElement.GetProperty("gameSeconds").GetDouble(), 0.01);
        Assert.True(report.RootElement.GetProperty("frames").GetInt32() >= 2.0 / Tarrowin.Engine.Time.EngineTime.MaxRealDelta, r.ToString());
    }

    [WindowedFact]
    public void F12WritesOnlyTheGamesScreenshotAndF11TogglesFullScreen()
    {
        var log = Path.Combine(Saves, "tarrowin.log");
        // A busy machine runs the window slowly: each press waits for the picture before it, and
        // the run ends once the game itself counts the three pictures and full screen.
        File.WriteAllText(_dir.File("keys.txt"), "until window.screenshotsWritten >= 3 within 240\nuntil window.fullScreen == true within 90\nframes 2\nquit\n");
        var r = Run(["--size", "270x480", "--script", "keys.txt"], process =>
        {
            bool WaitFor(Func<string, bool> done, int seconds)
            {
                var end = DateTime.UtcNow.AddSeconds(seconds);
                while (DateTime.UtcNow < end && !process.HasExited)
                {
                    if (File.Exists(log) && done(ReadShared(log))) return true;
                    Thread.Sleep(100);
                }
                return false;
            }
            int Written(string text) => text.Split("screenshot written: ").Length - 1;
            // Once the first map shows, press the keys as a player would. A window that draws a
            // frame in more time than a key is held can miss the press: it is pressed again when
            // nothing came of it after a while (a seen press shows within a frame or two).
            WaitFor(t => t.Contains("map 1 loaded", StringComparison.Ordinal), 120);
            for (int shot = 1; shot <= 3; shot++)
                for (int attempt = 0; attempt < 4 && !process.HasExited; attempt++)
                {
                    if (shot == 1) display.PressKey("F12");
                    else display.PressKey("F12", "Control_L"); // raylib's recording starts, then is written
                    if (WaitFor(t => Written(t) >= shot, 15)) break;
                }
            for (int attempt = 0; attempt < 4 && !process.HasExited; attempt++)
            {
                display.PressKey("F11");
                if (WaitFor(t => t.Contains("full screen on", StringComparison.Ordinal), 15)) break;
            }
        }, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.ToString());
        var pictures = Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Where(n => n!.EndsWith(".png") || n.EndsWith(".gif")).ToArray();
        Assert.Equal(3, pictures.Length);
        Assert.All(pictures, p => Assert.Matches(@"^tarrowin-\d{8}-\d{6}(-\d)?\.png$", p));
        var lines = ReadShared(log);
        Assert.Contains("full screen on", lines);
        Assert.Contains("window size 540x960", lines); // the whole virtual screen
    }

    [WindowedFact]
    public void AKeyTappedBetweenTwoFramesCounts()
    {
        var log = Path.Combine(Saves, "tarrowin.log");
        File.WriteAllText(_dir.File("tap.txt"), "until window.fullScreen == true within 120\nframes 2\nquit\n");
        var r = Run(["--size", "270x480", "--script", "tap.txt"], process =>
        {
            var end = DateTime.UtcNow.AddSeconds(120);
            while (DateTime.UtcNow < end && !process.HasExited && !(File.Exists(log) && ReadShared(log).Contains("map 1 loaded", StringComparison.Ordinal)))
                Thread.Sleep(100);
            // Down and up in one go: both reach the window between the same two frames.
            if (!process.HasExited) display.PressKey("F11", holdMs: 0);
        }, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("full screen on", ReadShared(log));
    }

    [WindowedFact]
    public void TheReportCountsWhatTheWindowHoldsOutsideTheManagedHeap()
    {
        var r = Run(["--new-game", "--frames", "240", "--report", "r.json"], timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var report = JsonDocument.Parse(File.ReadAllText(_dir.File("r.json")));
        var native = report.RootElement.GetProperty("figures").GetProperty("native");
        // The first map drawn: its sprites, the text's atlases and the merged meshes, each counted with its bytes.
        foreach (var kind in (ReadOnlySpan<string>)["textures", "fontAtlases", "meshes"])
        {
            var figure = native.GetProperty(kind);
            Assert.True(figure.GetProperty("count").GetInt64() > 0 && figure.GetProperty("kb").GetInt64() > 0, $"{kind}: {figure}");
            Assert.True(figure.GetProperty("made").GetInt64() >= figure.GetProperty("count").GetInt64(), $"{kind}: {figure}");
        }
        Assert.InRange(native.GetProperty("fontAtlases").GetProperty("kb").GetInt64(), 1, Ui.FontAtlases.BudgetBytes / 1024);
        Assert.True(native.GetProperty("rssKb").GetInt64() > native.GetProperty("heapKb").GetInt64(), native.ToString());
    }

    [WindowedFact]
    public void TheFontAtlasesSpareGlyphsLeaveNoWarningsOnTheConsole()
    {
        // Map 2 with its chain in Chinese and every button of the main screen: texts enough for
        // raylib to leave spare glyphs out of an atlas, which it would warn of on the console.
        File.WriteAllText(_dir.File("s.txt"), string.Join('\n',
            "until player.canSteer == true within 60", "debug switch-map 2", "until mapLoads.length >= 2 within 60",
            "wait 0.3", "touch down 270 607", "wait 0.05", "touch up 270 607", "debug unlock 20021",
            "until cameraTours.running == 0 within 60", "wait 2", "debug language 1", "wait 3", "debug main-buttons 1", "wait 2", "quit", ""));
        var r = Run(["--new-game", "--script", "s.txt"], timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("FONT:", r.Output + r.Errors);
        Assert.DoesNotContain("found no place in the atlas", r.Errors);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
