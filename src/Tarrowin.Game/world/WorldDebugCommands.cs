using System.Globalization;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script commands for unattended runs: "debug switch-map N" moves the game to map N (through
/// the loading view), "debug unlock N" rebuilds the map's saved progress up to point N. Other
/// parts of the game add their own "debug" words with <see cref="Add"/>; each takes one number.
/// </summary>
public static class WorldDebugCommands
{
    private static readonly Dictionary<string, Action<Game, int>> Extra = new(StringComparer.Ordinal);

    public static void Register()
    {
        ScriptPlayer.RegisterCommand("debug", Run);
        MainScreenDebugCommands.Register();
    }

    /// <summary>Adds the command "debug <paramref name="name"/> N".</summary>
    public static void Add(string name, Action<Game, int> handler)
    {
        lock (Extra) Extra[name] = handler;
    }

    private static string Known()
    {
        lock (Extra) return string.Join(", ", new[] { "switch-map N", "unlock N" }.Concat(Extra.Keys.Order(StringComparer.Ordinal).Select(k => k + " N")));
    }

    private static void Run(World world, string[] args)
    {
        var game = ProcedureMain.Current?.GetGame();
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Error($"debug command not understood: '{string.Join(' ', args)}' ({Known()})");
            return;
        }
        if (game == null)
        {
            Log.Warning($"debug {args[0]}: the game is not running yet");
            return;
        }
        Action<Game, int>? extra;
        lock (Extra) Extra.TryGetValue(args[0], out extra);
        switch (args[0])
        {
            case "switch-map": game.RequestSwitchScene(value, true); break;
            case "unlock": game.GetScene()?.GMUnlockById(value); break;
            default:
                if (extra != null) extra(game, value);
                else Log.Error($"unknown debug command '{args[0]}' ({Known()})");
                break;
        }
    }
}
