using System.Runtime.InteropServices;

namespace Tarrowin.Desktop.Graphics;

/// <summary>What the OpenGL driver says about itself, for the log and for choosing the anti-aliasing.</summary>
internal static class GraphicsDriver
{
    private const int GlVendor = 0x1F00;
    private const int GlRenderer = 0x1F01;
    private const int GlVersion = 0x1F02;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "software", "swrast", "lavapipe"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetString(int name);

    /// <summary>"vendor, renderer, version" of the current context, or null when it cannot be asked.</summary>
    public static string? Describe()
    {
        var get = Resolve();
        if (get == null) return null;
        string Read(int name) => Marshal.PtrToStringAnsi(get(name)) ?? "?";
        return $"{Read(GlVendor)}, {Read(GlRenderer)}, {Read(GlVersion)}";
    }

    public static bool IsSoftware(string? description) =>
        description != null && SoftwareRenderers.Any(s => description.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether this machine will most likely render in software: on Linux, no GPU device node
    /// (as under a virtual display on a server). Asked before the window opens, since
    /// multisampling is chosen then.
    /// </summary>
    public static bool LikelySoftware() =>
        OperatingSystem.IsLinux() && (!Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Flush();

    private static Flush? _flush;
    private static bool _flushResolved;

    /// <summary>
    /// Hands the commands so far to the driver. A software rasteriser starts drawing them on its
    /// worker threads at once, while this thread goes on preparing the next batch, instead of
    /// drawing the whole frame only when it is shown.
    /// </summary>
    public static void FlushCommands()
    {
        if (!_flushResolved)
        {
            _flushResolved = true;
            var lib = Library();
            if (lib != IntPtr.Zero && NativeLibrary.TryGetExport(lib, "glFlush", out var fn)) _flush = Marshal.GetDelegateForFunctionPointer<Flush>(fn);
        }
        _flush?.Invoke();
    }

    private static IntPtr Library()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return IntPtr.Zero;
    }

    private static GetString? Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
                return Marshal.GetDelegateForFunctionPointer<GetString>(fn);
        }
        return null;
    }
}
