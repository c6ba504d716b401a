using System.Globalization;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script commands for unattended runs: "debug switch-map N" moves the game to map N (through
/// the loading view), "debug unlock N" rebuilds the map's saved progress up to point N.
/// </summary>
public static class WorldDebugCommands
{
    public static void Register() => ScriptPlayer.RegisterCommand("debug", Run);

    private static void Run(World world, string[] args)
    {
        var game = ProcedureMain.Current?.GetGame();
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Error($"debug command not understood: '{string.Join(' ', args)}' (switch-map N, unlock N)");
            return;
        }
        if (game == null)
        {
            Log.Warning($"debug {args[0]}: the game is not running yet");
            return;
        }
        switch (args[0])
        {
            case "switch-map": game.RequestSwitchScene(value, true); break;
            case "unlock": game.GetScene()?.GMUnlockById(value); break;
            default: Log.Error($"unknown debug command '{args[0]}' (switch-map N, unlock N)"); break;
        }
    }
}
