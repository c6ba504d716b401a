using System.Runtime;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// The start-up's compile profile. The precompiled images leave some code to be compiled at run
/// time (about 230 methods to the first playable frame: generic code over numbers and over the
/// base library's own types, dynamic stubs) and every precompiled method still has to be looked
/// up and bound on its first call. Each run records the methods it started with to a file beside
/// the executable, until <see cref="Stop"/> (or the end of the process); the next run reads the
/// file at once and prepares them on another core ahead of the main thread, which then finds
/// most of them ready.
/// </summary>
/// <remarks>
/// The file is a hint: one from another build, or none, costs only the time it would have
/// saved (the runtime skips what no longer matches), and a folder that cannot be written keeps
/// the runs as they were. Each kind of run keeps a file of its own (the window, the headless
/// game, each benchmark), as they compile different code.
/// </remarks>
public static class StartupProfile
{
    /// <summary>The file's extension.</summary>
    public const string Extension = ".jitprofile";

    /// <summary>Starts recording and, when a file of this kind is there, replaying it. Call it first thing in Main.</summary>
    public static void Start(string kind)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            ProfileOptimization.StartProfile(kind + Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>
    /// Ends the recording and writes the file: what the run compiles from here on (play, shutdown)
    /// is left out of the next start-up's replay. Call it once the start-up is over; later calls do nothing.
    /// </summary>
    public static void Stop()
    {
        try { ProfileOptimization.StartProfile(null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }
}
