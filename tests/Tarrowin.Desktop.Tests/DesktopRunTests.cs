using System.Text.Json;

namespace Tarrowin.Desktop.Tests;

/// <summary>The executable's answers to what it cannot do, headless or without a window.</summary>
public sealed class DesktopRunTests : IDisposable
{
    private readonly TempFolder _dir = new("tarrowin-desktop-");

    public void Dispose() => _dir.Dispose();

    private string Saves => _dir.File("saves");

    private DesktopResult Run(string[] args, double timeoutSeconds = 60, Action<System.Diagnostics.Process>? whileRunning = null) =>
        DesktopProcess.Run(_dir.Path, args.Select(a => a.Replace("{dir}", _dir.Path)), timeoutSeconds: timeoutSeconds, whileRunning: whileRunning);

    [Theory]
    [InlineData(null, "DISPLAY")]
    [InlineData(":4093", "':4093'")] // a display no server answers
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsNonZero(string? display, string named)
    {
        var r = DesktopProcess.Run(_dir.Path, ["--frames", "10", "--save-dir", Saves], display: display, removeDisplay: display == null, timeoutSeconds: 20);
        // Not held to a clock: a start that waited for the display would be cut by the time-out.
        Assert.True(r.ExitCode != 0 && r.ExitCode != 139 && !r.TimedOut, r.ToString());
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains("no display", line);
        Assert.Contains(named, line);
        Assert.EndsWith(line["[error] ".Length..], DesktopProcess.LastLogLine(Saves));
    }

    [Theory]
    [InlineData("--msaa maybe", "--msaa takes on or off")]
    [InlineData("--save-dir {dir}/file", "cannot use the save folder {dir}/file: it is a file")]
    [InlineData("--save-dir {dir}/file/saves", "cannot use the save folder {dir}/file/saves: {dir}/file is a file")]
    [InlineData("--screenshot ", "--screenshot needs a file or folder name")] // an empty value
    [InlineData("--script ", "--script needs a file or folder name")]
    [InlineData("--seconds Infinity", "--seconds takes a finite number")]
    [InlineData("--script {dir}", "[error] cannot read the script")] // a folder
    [InlineData("--size 16384x16384", "--size takes WIDTHxHEIGHT, each side from 64 to 4096 pixels")] // 2 GB in the window
    // What the run writes at its end is checked at its start, not after the whole run.
    [InlineData("--report {dir}", "[error] cannot write the report {dir}: it is a folder, not a file")]
    [InlineData("--report {dir}/file/report.json", "[error] cannot write the report {dir}/file/report.json: {dir}/file is a file, not a folder")]
    [InlineData("--screenshot {dir}/file/shot.png", "[error] cannot write the screenshot {dir}/file/shot.png: {dir}/file is a file, not a folder")]
    [InlineData("--data {dir}/empty", "[error] the data folder {dir}/empty holds no game data (no Assets/GameAssets in it)")]
    [InlineData("--data {dir}/missing", "[error] data folder not found: {dir}/missing")]
    public void UnusableValuesExitWith2AndOneLine(string option, string message)
    {
        File.WriteAllText(_dir.File("file"), "not a folder");
        Directory.CreateDirectory(_dir.File("empty"));
        // The save folder first: a row's own --save-dir comes after it and counts.
        var r = Run(["--headless", "--frames", "1", "--save-dir", Saves, .. option.Split(' ')]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.StartsWith(message.Replace("{dir}", _dir.Path), r.ErrorLines[0]);
        Assert.DoesNotContain("   at ", r.Errors);
        Assert.Single(r.ErrorLines);
    }

    [Theory]
    [InlineData("--script /dev/zero", "cannot read the script: /dev/zero is not a regular file")] // read without end
    [InlineData("--script {dir}/big.txt", "cannot read the script: {dir}/big.txt is larger than")] // 2 GB
    [InlineData("--script {dir}/pipe", "cannot read the script: {dir}/pipe is not a regular file")] // the read would wait for a writer
    [InlineData("--data {dir}/data --scene Assets/zero.json", "cannot read the scene: {dir}/data/Assets/zero.json is not a regular file")]
    public void AFileToReadThatIsNoRegularFileOrIsHugeIsRefusedAtOnce(string options, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var big = File.Create(_dir.File("big.txt"))) big.SetLength(2L << 30); // sparse: no disk is used
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [_dir.File("pipe")])) mkfifo.WaitForExit();
        Directory.CreateDirectory(_dir.File("data/Assets"));
        File.CreateSymbolicLink(_dir.File("data/Assets/zero.json"), "/dev/zero");
        // Refused by what the file is, as the line says, and not by a clock: reading the pipe or
        // /dev/zero would not end before the time-out.
        var r = Run(["--headless", "--frames", "1", "--save-dir", Saves, .. options.Split(' ')], timeoutSeconds: 20);
        Assert.True(r.ExitCode == 2 && !r.TimedOut, r.ToString());
        Assert.Contains(message.Replace("{dir}", _dir.Path), Assert.Single(r.ErrorLines));
    }

    [Theory]
    [InlineData("settings.json", "pipe", "[error] cannot read the settings file: {path} is not a regular file; it was kept as")] // hung the start for good
    [InlineData("settings.json", "link to /dev/zero", "[error] cannot read the settings file: {path} is not a regular file; it was kept as")] // filled the memory
    [InlineData("settings.json", "2 GiB file", "[error] cannot read the settings file: {path} is larger than")] // then overwritten by the first save
    [InlineData("analytics.jsonl", "pipe", "[warning] {path} was not a regular file; it was kept as")] // hung the first event
    [InlineData("tarrowin.log", "pipe", "[warning] {path} was not a regular file; it was kept as")] // hung the start, the rotation held off
    public void AFileOfTheSaveFolderThatIsNoRegularFileOrIsHugeIsKeptAsideAndTheStartGoesOn(string name, string kind, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Saves);
        var path = Path.Combine(Saves, name);
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "2 GiB file":
                using (var big = File.Create(path)) big.SetLength(2L << 30); // sparse: no disk is used
                break;
        }
        // The log is moved aside at every start; a folder where the previous one goes keeps it in place.
        if (name == "tarrowin.log") Directory.CreateDirectory(Path.Combine(Saves, "tarrowin.previous.log"));
        var r = Run(["--headless", "--frames", "30", "--save-dir", Saves], timeoutSeconds: 60);
        Assert.True(r.ExitCode == 0 && r.Elapsed < TimeSpan.FromSeconds(30), r.ToString());
        var line = Assert.Single(r.ErrorLines, l => l.StartsWith("[warning]") || l.StartsWith("[error]"));
        Assert.StartsWith(message.Replace("{path}", path), line);
        var kept = Assert.Single(Directory.GetFileSystemEntries(Saves, $"{Path.GetFileNameWithoutExtension(name)}.unread-*{Path.GetExtension(name)}"));
        Assert.Contains($"kept as {kept}", line);
        Assert.True(new FileInfo(path) is { Exists: true, Length: > 0 }, "the run wrote its own file"); // a regular one
    }

    [Theory]
    [InlineData("script", "key press \u001b[2J\u001b]0;title\u0007", "s.txt: line 1: '\\x1b[2J\\x1b]0;title\\x07' is not a key name")] // cleared the terminal, set its title
    [InlineData("script", "frames 2\nkey down A\0\0", "s.txt: line 2: 'A\\0\\0' is not a key name")]
    [InlineData("option", "--\u001b]0;x\u0007\n[error] forged", "unknown option '--\\x1b]0;x\\x07\\n[error] forged'")]
    [InlineData("setting key", "{\"format\":1,\"values\":{\"a\\u001b[2J\\n[error] b\":{\"int\":\"x\"}}}", "the value of 'a\\x1b[2J\\n[error] b' is unreadable")]
    public void ControlCharactersOfAnEchoedInputAreShownEscaped(string where, string input, string shown)
    {
        var args = new List<string> { "--headless", "--frames", "5", "--save-dir", Saves };
        switch (where)
        {
            case "script": File.WriteAllText(_dir.File("s.txt"), input); args.AddRange(["--script", "s.txt"]); break;
            case "option": args.Add(input); break;
            case "setting key": Directory.CreateDirectory(Saves); File.WriteAllText(Path.Combine(Saves, "settings.json"), input); break;
        }
        var r = Run([.. args]);
        Assert.False(r.TimedOut, r.ToString());
        Assert.Single(r.ErrorLines, l => l.Contains(shown, StringComparison.Ordinal));
        Assert.DoesNotContain(r.Output + r.Errors, c => char.IsControl(c) && c != '\n');
        if (File.Exists(Path.Combine(Saves, "tarrowin.log")))
            Assert.DoesNotContain(File.ReadAllText(Path.Combine(Saves, "tarrowin.log")), c => char.IsControl(c) && c != '\n');
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void AQuitSignalSavesEveryRecordAndEndsTheRunWell(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A signal the tests' own process ignores is ignored by the game it starts too, as meant:
        // a hangup under nohup, an interrupt in a shell's background job. There is none to see.
        if (SignalIgnored(signal)) return;
        File.WriteAllText(_dir.File("s.txt"), DesktopProcess.GiveCashAndPlayOn(37_000));
        var r = Run(["--headless", "--new-game", "--script", "s.txt", "--save-dir", Saves], timeoutSeconds: 300,
            whileRunning: p => DesktopProcess.SignalOnceCashIsGiven(p, Saves, signal));
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains($"SIG{signal} received: quitting", r.Errors);
        Assert.True(DesktopProcess.SavedCash(Saves) >= 37_000, r.ToString());
        Assert.EndsWith("with exit code 0", DesktopProcess.LastLogLine(Saves));
    }

    [Fact]
    public void ASignalDuringTheDetectivesCutSceneLeavesHisInvestigationRunningAfterTheRestart()
    {
        if (!OperatingSystem.IsLinux() || SignalIgnored("TERM")) return;
        // A thief gets away with 2,400 cash and the first detective's free dialog hires him (the
        // waits count frame time, a tenth of the game's here: the tutorial's end and the dialog's
        // fade are over by then); at a tenth of the speed his cut-scene (3 game seconds) lasts
        // long enough for the signal.
        File.WriteAllText(_dir.File("s.txt"), """
            until player.canSteer == true within 240
            debug guide-step 7
            wait 10
            debug theft 2400
            until investigation.hire == true within 20
            wait 10
            touch down 270 622
            frames 2
            touch up 270 622
            frames 2
            screenshot hired.png
            wait 86400
            """);
        // Headless, the script's first picture is left out with a line in the log: the signal
        // goes two frames after the hire.
        var r = Run(["--headless", "--new-game", "--speed", "0.1", "--script", "s.txt", "--save-dir", Saves, "--report", "quit.json"], timeoutSeconds: 300,
            whileRunning: p => DesktopProcess.SignalWhenLogged(p, Saves, "the script's screenshots are left out", "TERM"));
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("SIGTERM received: quitting", r.Errors);
        using (var quit = JsonDocument.Parse(File.ReadAllText(_dir.File("quit.json"))))
            Assert.Equal("IS_ANIM_PLAY", quit.RootElement.GetProperty("figures").GetProperty("investigation").GetProperty("state").GetString());

        var again = Run(["--headless", "--frames", "120", "--save-dir", Saves, "--report", "again.json"]);
        Assert.True(again.ExitCode == 0, again.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(_dir.File("again.json")));
        var investigation = doc.RootElement.GetProperty("figures").GetProperty("investigation");
        Assert.Equal("IS_INVEST_ING", investigation.GetProperty("state").GetString());
        Assert.Equal(2400, investigation.GetProperty("stored").GetInt32());
        Assert.True(investigation.GetProperty("leftTime").GetInt32() > 0, investigation.ToString());
    }

    // The kernel's mask of ignored signals: bit N - 1 for signal N (HUP 1, INT 2, TERM 15).
    private static bool SignalIgnored(string signal)
    {
        int number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentException(signal) };
        return File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) is { } line
            && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
    }

    [Theory]
    [InlineData("frames 2\ndebug frobnicate 1\nframes 600\n", 1, "s.txt: line 2: 'debug frobnicate 1' failed")]
    [InlineData("wait 1\n# the game runs by now\ndebug unlock 999999\nframes 600\n", 1, "s.txt: line 3: 'debug unlock 999999' failed")]
    [InlineData("frames 2\n\nad request Nowhere\nframes 600\n", 1, "s.txt: line 3: 'ad request Nowhere' failed")]
    [InlineData("frames 2\nkey down Hyper\n", 2, "s.txt: line 2: 'Hyper' is not a key name")]
    public void AScriptCommandThatFailsNamesItsLineAndFailsTheRun(string script, int exit, string message)
    {
        File.WriteAllText(_dir.File("s.txt"), script);
        var r = Run(["--headless", "--frames", "700", "--script", "s.txt", "--save-dir", Saves]);
        Assert.True(r.ExitCode == exit, r.ToString());
        Assert.Contains(message, r.Errors);
    }

    [Theory]
    [InlineData("debug language 1")]
    [InlineData("npc labels")]
    public void AWorldWordOnAScriptsFirstLineWaitsForTheGameToRun(string line)
    {
        File.WriteAllText(_dir.File("s.txt"), line + "\nframes 30\nquit\n");
        var r = Run(["--headless", "--script", "s.txt", "--save-dir", Saves], timeoutSeconds: 60);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("[error]", r.Errors);
    }

    [Theory]
    [InlineData("--screenshot", "shot.png", "no screenshot in a headless run")]
    public void ARunThatCannotWriteWhatItWasAskedForFails(string option, string path, string message)
    {
        File.WriteAllText(_dir.File("file"), "not a folder");
        var r = Run(["--headless", "--frames", "3", "--save-dir", Saves, option, path]);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.Errors);
    }

    [Fact]
    public void AHeadlessScriptWithoutQuitEndsTheRunAndTheLogEndsWithTheRunsLastLine()
    {
        File.WriteAllText(_dir.File("s.txt"), "frames 3\nkey press W\nwait 0.5\n");
        var r = Run(["--headless", "--script", "s.txt", "--save-dir", Saves, "--report", "r.json"], timeoutSeconds: 30);
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        using var report = JsonDocument.Parse(File.ReadAllText(_dir.File("r.json")));
        int frames = report.RootElement.GetProperty("frames").GetInt32();
        Assert.InRange(frames, 33, 36); // 3, the key's frame, half a second
        Assert.EndsWith($"run ended after {frames} frames with exit code 0", DesktopProcess.LastLogLine(Saves));
    }

    [Fact]
    public void TheConsoleShowsOnlyWhatAUserNeedsAndTheLogFileKeepsEveryLine()
    {
        // A whole new game's start: tables, pools and the map loading write many info lines.
        var r = Run(["--headless", "--new-game", "--frames", "240", "--save-dir", Saves], timeoutSeconds: 60);
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        var shown = r.ErrorLines.Concat(r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
        Assert.All(shown, line => Assert.True(line.StartsWith("[notice] ") || line.StartsWith("[warning] ") || line.StartsWith("[error] "), line));
        Assert.InRange(shown.Length, 1, 6);
        Assert.Contains(shown, line => line.Contains("tarrowin.log", StringComparison.Ordinal)); // where the rest is
        var kept = File.ReadAllLines(Path.Combine(Saves, "tarrowin.log"));
        Assert.True(kept.Count(l => l.Contains(" info: ", StringComparison.Ordinal)) > 20, $"the log file kept {kept.Length} lines");
    }
}
