using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Desktop;

/// <summary>
/// Raylib's own log lines go through the game's log (the console and the log file), at the level
/// raylib gives them, instead of to the console past it.
///
/// While the window opens (<see cref="OpenWindow"/>) its lines are held back. raylib does not
/// stop when its window library cannot start or make the window (the display went away after
/// the display check, say): it goes on to set up drawing with no GL context and the process
/// dies in a segmentation fault. So the line that says the opening failed ends the process then
/// and there, with one line and exit code 1, as a missing display does. Nothing of the game has
/// started by then: there is nothing to save. After a good opening the held lines are written.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;
    private static List<(TraceLogLevel Level, string Line)>? _held;

    /// <summary>How the process ends when the window cannot open (a test puts a recorder here).</summary>
    internal static Action<string> EndProcess { get; set; } = static line =>
    {
        Log.Error(line);
        Environment.Exit(1);
    };

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Runs raylib's opening of the window with its lines held back, as the summary says.</summary>
    public static void OpenWindow(Action open)
    {
        _held = [];
        try { open(); }
        finally
        {
            var held = _held;
            _held = null;
            foreach (var (level, line) in held) Forward(level, line);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into raylib's native code.
        try { Take((TraceLogLevel)level, Logging.GetLogMessage((IntPtr)text, (IntPtr)args)); }
        catch (Exception) { }
    }

    internal static void Take(TraceLogLevel level, string message)
    {
        if (_held == null)
        {
            Forward(level, message);
            return;
        }
        _held.Add((level, message));
        if (OpeningFailed(level, message)) EndProcess(FailureLine(_held));
    }

    /// <summary>
    /// Whether a line of raylib's says that the window did not open: its window library did not
    /// start, made no window, or gave no GL functions; raylib's fatal lines, past which its own
    /// log would end the process, count too.
    /// </summary>
    internal static bool OpeningFailed(TraceLogLevel level, string message) =>
        level == TraceLogLevel.Fatal
        || message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
        || message.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal)
        || message.StartsWith("GLAD: Cannot load", StringComparison.Ordinal);

    /// <summary>The one line: the window library's own reason first, when it gave one, then raylib's.</summary>
    internal static string FailureLine(IReadOnlyList<(TraceLogLevel Level, string Line)> held)
    {
        const string Described = "Description: ";
        var reasons = new List<string>();
        foreach (var (level, line) in held)
        {
            if (level < TraceLogLevel.Warning) continue;
            int at = line.IndexOf(Described, StringComparison.Ordinal);
            reasons.Add(line.StartsWith("GLFW: Error:", StringComparison.Ordinal) && at >= 0 ? line[(at + Described.Length)..] : line);
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return $"no window: it could not open on the display '{display}' ({string.Join("; ", reasons)}); is the X server still running? Or run with --headless";
    }

    private static void Forward(TraceLogLevel level, string message)
    {
        var line = "raylib: " + message;
        switch (level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(line); break;
            case TraceLogLevel.Warning: Log.Warning(line); break;
            case TraceLogLevel.Info: Log.Info(line); break;
            default: Log.Debug(line); break;
        }
    }
}
