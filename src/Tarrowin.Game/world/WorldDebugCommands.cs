using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script commands for unattended runs: "debug switch-map N" moves the game to map N (through
/// the loading view), "debug unlock N" rebuilds the map's saved progress up to point N, and
/// "debug give-goods ITEM COUNT" hands the player COUNT goods of that item row.
/// </summary>
public static class WorldDebugCommands
{
    private const string Usage = "switch-map N, unlock N, give-goods ITEM COUNT";

    public static void Register() => ScriptPlayer.RegisterCommand("debug", Run);

    private static void Run(World world, string[] args)
    {
        var game = ProcedureMain.Current?.GetGame();
        int expected = args.Length > 0 && args[0] == "give-goods" ? 3 : 2;
        var values = new int[Math.Max(0, args.Length - 1)];
        bool parsed = args.Length == expected;
        for (int i = 1; parsed && i < args.Length; i++)
            parsed = int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i - 1]);
        if (!parsed)
        {
            Log.Error($"debug command not understood: '{string.Join(' ', args)}' ({Usage})");
            return;
        }
        if (game == null)
        {
            Log.Warning($"debug {args[0]}: the game is not running yet");
            return;
        }
        switch (args[0])
        {
            case "switch-map": game.RequestSwitchScene(values[0], true); break;
            case "unlock": game.GetScene()?.GMUnlockById(values[0]); break;
            case "give-goods": GiveGoods(game.GetScene(), values[0], values[1]); break;
            default: Log.Error($"unknown debug command '{args[0]}' ({Usage})"); break;
        }
    }

    /// <summary>Hands the player goods as a delivery would: each flies from just above the player onto its stack.</summary>
    public static int GiveGoods(Scene? scene, int itemId, int count)
    {
        var player = scene?.GetPlayer();
        var root = player?.GetRoot();
        if (player == null || root == null)
        {
            Log.Warning("debug give-goods: there is no player on the map");
            return 0;
        }
        if (count < 1 || count > 100)
        {
            Log.Error($"debug give-goods: a count of {count} is not between 1 and 100");
            return 0;
        }
        int given = 0;
        for (int i = 0; i < count; i++)
        {
            var item = Item.Spawn(itemId);
            if (item == null)
            {
                Log.Error($"debug give-goods: item {itemId} has no ItemBase row or no model pool");
                break;
            }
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
