using System.Globalization;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script commands for unattended runs: "debug switch-map N" moves the game to map N (through
/// the loading view), "debug unlock POINT" rebuilds the map's saved progress up to the unlock
/// point with that id (the buildings show once the map is entered again).
/// </summary>
public static class WorldDebugCommands
{
    public static void Register() => ScriptPlayer.RegisterCommand("debug", Run);

    private static void Run(World world, string[] args)
    {
        // A failure throws: the script reports it with its line and ends the run as failed.
        var game = ProcedureMain.Current?.GetGame();
        if (args.Length != 2 || args[0] is not ("switch-map" or "unlock")
            || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"debug takes switch-map N or unlock POINT, not '{string.Join(' ', args)}'");
        if (game == null) throw new InvalidOperationException("the game is not running yet");
        switch (args[0])
        {
            case "switch-map": game.RequestSwitchScene(value, true); break;
            default:
                if (!LockingData.IsValid(value)) throw new FormatException($"{value} is not an unlock point id");
                game.GetScene()?.GMUnlockById(value);
                break;
        }
    }
}
