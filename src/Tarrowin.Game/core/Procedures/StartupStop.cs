using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>
/// The orderly stop of a start-up that cannot go on: the reason is logged, the player is shown
/// it (<see cref="FatalErrorNotice"/>) and the run ends with exit code 1.
/// </summary>
internal static class StartupStop
{
    public static void Stop(string reason, bool logAsError = true)
    {
        var line = $"start-up stopped: {reason}";
        if (logAsError) Log.Error(line);
        else Log.Warning(line);
        FatalErrorNotice.Show(reason);
    }
}
