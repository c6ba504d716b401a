using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script commands for unattended runs: "debug switch-map N" moves the game to map N (through
/// the loading view), "debug unlock POINT" rebuilds the map's saved progress up to the unlock
/// point with that id (the buildings show once the map is entered again), and "debug
/// give-goods ITEM COUNT" hands the player COUNT goods of that item row.
/// </summary>
public static class WorldDebugCommands
{
    public static void Register() => ScriptPlayer.RegisterCommand("debug", Run);

    private static void Run(World world, string[] args)
    {
        // A failure throws: the script reports it with its line and ends the run as failed.
        var game = ProcedureMain.Current?.GetGame();
        int count = args.Length > 0 && args[0] == "give-goods" ? 3 : 2;
        var values = new int[Math.Max(0, args.Length - 1)];
        bool parsed = args.Length == count && args[0] is "switch-map" or "unlock" or "give-goods";
        for (int i = 1; parsed && i < args.Length; i++)
            parsed = int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i - 1]);
        if (!parsed)
            throw new FormatException($"debug takes switch-map N, unlock POINT or give-goods ITEM COUNT, not '{string.Join(' ', args)}'");
        if (game == null) throw new InvalidOperationException("the game is not running yet");
        switch (args[0])
        {
            case "switch-map": game.RequestSwitchScene(values[0], true); break;
            case "give-goods": GiveGoods(game.GetScene(), values[0], values[1]); break;
            default:
                if (!LockingData.IsValid(values[0])) throw new FormatException($"{values[0]} is not an unlock point id");
                game.GetScene()?.GMUnlockById(values[0]);
                break;
        }
    }

    /// <summary>Hands the player goods as a delivery would: each flies from just above the player onto its stack.</summary>
    public static int GiveGoods(Scene? scene, int itemId, int count)
    {
        var player = scene?.GetPlayer();
        var root = player?.GetRoot();
        if (player == null || root == null) throw new InvalidOperationException("there is no player on the map");
        if (count < 1 || count > 100) throw new FormatException($"a count of {count} is not between 1 and 100");
        int given = 0;
        for (int i = 0; i < count; i++)
        {
            var item = Item.Spawn(itemId);
            if (item == null) throw new FormatException($"item {itemId} has no ItemBase row or no model pool");
            item.go!.Transform.SetParent(scene!.GetWorld() ?? root.Parent, true);
            item.go.Transform.Position = root.Position + new Vector3(0, 2.5f, 0);
            int before = player.Items.Count;
            player.Take(item);
            if (player.Items.Count == before)
            {
                // Refused (the player is capturing or catching insects): the good goes back.
                SimplePool.Instance.GetPool(item.Prefab)?.Recycle(item.go);
                break;
            }
            given++;
        }
        Log.Info($"debug give-goods: the player got {given} of item {itemId} and carries {player.Items.Count}");
        return given;
    }
}
