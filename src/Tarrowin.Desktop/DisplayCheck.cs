using System.Runtime.InteropServices;

namespace Tarrowin.Desktop;

/// <summary>
/// Whether a window can open here, asked before raylib tries: raylib ends the process with a
/// crash, and nothing in the log, when its window library finds no display.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can open; otherwise one line for the user.</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: the DISPLAY variable is not set; start the game in a desktop session, under xvfb-run, or with --headless";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "no display: the X library libX11.so.6 is not installed (the window needs it and the GL libraries; see the README); or run with --headless";
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "no display: the GL library libGL.so.1 is not installed (see the README); or run with --headless";
        // The libraries stay loaded: the window library loads them again in a moment.
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint connection = open(0);
        if (connection == 0) return $"no display: cannot open the display '{display}' (is the X server running, and may this user use it?); or run with --headless";
        close(connection);
        return null;
    }
}
