using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The orderly stop of a start-up that cannot go on: the reason is logged and the run ends with exit code 1.</summary>
internal static class StartupStop
{
    public static void Stop(string reason, bool logAsError = true)
    {
        var line = $"start-up stopped: {reason}";
        if (logAsError) Log.Error(line);
        else Log.Warning(line);
        if (World.HasCurrent) World.Current.RequestQuit(1);
    }
}
