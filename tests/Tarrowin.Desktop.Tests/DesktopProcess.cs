using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarrowin.Desktop.Tests;

/// <summary>What a run of the game's executable gave.</summary>
public sealed record DesktopResult(int ExitCode, string Output, string Errors, TimeSpan Elapsed, bool TimedOut)
{
    /// <summary>The non-empty lines the run wrote to standard error.</summary>
    public string[] ErrorLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode} after {Elapsed.TotalSeconds:0.0} s{(TimedOut ? " (killed)" : "")}\n{Output}\n{Errors}";
}

/// <summary>
/// Runs the built executable in a process of its own (a crash of the window library must not
/// take the test host with it), in a working folder of the test's choosing.
/// </summary>
public static class DesktopProcess
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Tarrowin.Desktop.dll");

    public static DesktopResult Run(string workDir, IEnumerable<string> args, string? display = null, bool removeDisplay = false,
        double timeoutSeconds = 60, Action<Process>? whileRunning = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (removeDisplay) start.Environment.Remove("DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        bool done = process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds));
        if (!done) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new DesktopResult(done ? process.ExitCode : -1, output.Result, errors.Result, clock.Elapsed, !done);
    }

    /// <summary>
    /// A script for a run that a signal ends: once the player can steer it is given
    /// <paramref name="cash"/>, then the game plays on for far longer than a test waits.
    /// </summary>
    public static string GiveCashAndPlayOn(int cash) =>
        $"until player.canSteer == true within 240\ndebug give-cash {cash}\nwait 86400\nwait 86400\nwait 86400\n";

    /// <summary>
    /// What a user's session end does to a running game: a second after the log shows the cash
    /// given by <see cref="GiveCashAndPlayOn"/>, <paramref name="signal"/> (TERM, INT, HUP) is
    /// sent, and at once again, as a desktop's logout may send it twice.
    /// </summary>
    public static void SignalOnceCashIsGiven(Process process, string saveDir, string signal)
    {
        var log = Path.Combine(saveDir, "tarrowin.log");
        var end = DateTime.UtcNow.AddSeconds(240);
        while (DateTime.UtcNow < end && !process.HasExited && !(File.Exists(log) && ReadShared(log).Contains("cash given by debug give-cash", StringComparison.Ordinal)))
            Thread.Sleep(100);
        Thread.Sleep(1000);
        for (int i = 0; i < 2 && !process.HasExited; i++)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
            kill.WaitForExit();
        }
    }

    /// <summary>Sends <paramref name="signal"/> the moment the run's log shows <paramref name="text"/> (the log is read every millisecond).</summary>
    public static void SignalWhenLogged(Process process, string saveDir, string text, string signal)
    {
        var log = Path.Combine(saveDir, "tarrowin.log");
        var end = DateTime.UtcNow.AddSeconds(240);
        while (DateTime.UtcNow < end && !process.HasExited && !(File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal)))
            Thread.Sleep(1);
        if (process.HasExited) return;
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
    }

    /// <summary>The wallet's cash in the settings file of a save folder.</summary>
    public static long SavedCash(string saveDir)
    {
        var store = new Tarrowin.Framework.Settings.SettingStore(saveDir);
        store.Load();
        using var wallet = System.Text.Json.JsonDocument.Parse(store.GetString("Player_Golds", "{}"));
        return wallet.RootElement.TryGetProperty("2", out var cash) ? cash.GetInt64() : 0;
    }

    /// <summary>A file another process still writes to.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The last non-empty line of the run's log file in a save folder.</summary>
    public static string LastLogLine(string saveDir) =>
        File.ReadAllLines(Path.Combine(saveDir, "tarrowin.log")).Last(l => l.Length > 0);
}

/// <summary>
/// A display that answers one connection, handed on to a real one, and then goes away: the
/// game's display check is answered, and the window library's own connection a moment later
/// finds no server, as when the display closes between the two. It is a name in Linux's abstract
/// socket space, which the X library tries first and which leaves nothing behind.
/// </summary>
public sealed class VanishingDisplay : IDisposable
{
    private readonly System.Net.Sockets.Socket _listener = new(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);

    public VanishingDisplay(VirtualDisplay real)
    {
        for (int n = 6000 + (Environment.ProcessId % 1000); ; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}")) continue; // a server there would answer the second connection
            try
            {
                _listener.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
                Name = $":{n}";
                break;
            }
            catch (System.Net.Sockets.SocketException) when (n < 7999) { }
        }
        _listener.Listen(1);
        _ = Task.Run(() => RelayOnce(real.Name[1..]));
    }

    public string Name { get; } = "";

    private async Task RelayOnce(string realNumber)
    {
        using var client = await _listener.AcceptAsync();
        _listener.Close();
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        await server.ConnectAsync(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{realNumber}"));
        using var fromClient = new System.Net.Sockets.NetworkStream(client);
        using var fromServer = new System.Net.Sockets.NetworkStream(server);
        await Task.WhenAny(fromClient.CopyToAsync(fromServer), fromServer.CopyToAsync(fromClient));
    }

    public void Dispose() => _listener.Dispose();
}

/// <summary>A test that opens the window: it needs Xvfb and raylib's native library (shipped for x86-64).</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) Skip = "the window is tested on x86-64 Linux";
        else if (VirtualDisplay.XvfbPath == null) Skip = "Xvfb is not installed";
    }
}

/// <summary>
/// A virtual X display of its own (Xvfb picks a free number), for the windowed runs of a test
/// class; keys pressed through it reach the window like a user's.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public static string? XvfbPath { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    public VirtualDisplay()
    {
        if (XvfbPath == null) return;
        var start = new ProcessStartInfo(XvfbPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _ = _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("Xvfb did not start");
        Name = ":" + line.Result.Trim();
    }

    public string Name { get; } = "";

    /// <summary>
    /// Presses and releases a key (an X key name: "F12", "F11"...) on the display, with a modifier
    /// held ("Control_L"). <paramref name="holdMs"/> 0 sends the press and the release together,
    /// as a tap shorter than a frame reaches the window.
    /// </summary>
    public void PressKey(string keysym, string? modifier = null, int holdMs = 150)
    {
        nint display = XOpenDisplay(Name);
        if (display == 0) throw new InvalidOperationException($"cannot open {Name}");
        try
        {
            void Send(string name, bool down, int pauseMs = 150)
            {
                XTestFakeKeyEvent(display, XKeysymToKeycode(display, XStringToKeysym(name)), down ? 1 : 0, 0);
                if (pauseMs <= 0) return; // sent with the next event
                XFlush(display);
                Thread.Sleep(pauseMs);
            }
            if (modifier != null) Send(modifier, true);
            Send(keysym, true, holdMs);
            Send(keysym, false);
            if (modifier != null) Send(modifier, false);
        }
        finally { XCloseDisplay(display); }
    }

    public void Dispose()
    {
        if (_server is { HasExited: false }) { _server.Kill(); _server.WaitForExit(); }
        _server?.Dispose();
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
