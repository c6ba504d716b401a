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

    /// <summary>
    /// The stop on a fault whose error line the part that found it has written already (a data
    /// table's file, line, column and reason): the player is shown the reason, and the log says
    /// only that the start stopped on it, so the reason is read once.
    /// </summary>
    public static void StopLogged(string reason)
    {
        Log.Info("start-up stopped on the error above");
        FatalErrorNotice.Show(reason);
    }
}
