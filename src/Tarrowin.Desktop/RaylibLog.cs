using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Desktop;

/// <summary>
/// Raylib's own log lines go through the game's log (the console and the log file), at the level
/// raylib gives them, instead of to the console past it.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into raylib's native code.
        try
        {
            var line = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(line); break;
                case TraceLogLevel.Warning: Log.Warning(line); break;
                case TraceLogLevel.Info: Log.Info(line); break;
                default: Log.Debug(line); break;
            }
        }
        catch (Exception) { }
    }
}
