using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script commands for the NPCs: "npc thief" sends a thief to the register now (as its timer
/// would once the pile is big enough), "npc catch" has the player's net catch the thief on the
/// map, as the net's volume does when it touches it, and "npc spawn N" sends N more ordinary
/// customers at once, past the cap, into queues that have room; "npc labels" shows the developers'
/// labels over every NPC for the rest of the map, as the debug tools do, and "npc labels off" takes them away. The catch waits, when it must,
/// until the thief runs off with the money, then catches it at once.
/// </summary>
[DebugWords]
public static class NpcDebugCommands
{
    public static void Register() => ScriptPlayer.RegisterCommand("npc", Run, WorldDebugCommands.GameRuns);

    private static void Run(World world, string[] args)
    {
        var scene = ProcedureMain.Current?.GetGame()?.GetScene() ?? throw new InvalidOperationException("the game is not running yet");
        if (args.Length == 2 && args[0] == "spawn")
        {
            if (!int.TryParse(args[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1 || n > 50)
                throw new FormatException($"npc spawn takes a count from 1 to 50, not '{args[1]}'");
            int sent = SpawnerManager.Instance.SpawnExtra(n);
            if (sent == 0) throw new InvalidOperationException("no customer came: no customer ids yet, or every queue is full");
            return;
        }
        if (args is ["labels", "off"])
        {
            NpcDebugOverlay.Hide();
            return;
        }
        switch (args.Length == 1 ? args[0] : "")
        {
            case "labels":
                NpcDebugOverlay.EnsureShown(force: true);
                break;
            case "thief":
                if (scene.HasThielfInScene) throw new InvalidOperationException("a thief is already on the map");
                SpawnerManager.Instance.SpawnThielf();
                if (!scene.HasThielfInScene) throw new InvalidOperationException("no thief came: the map has no open register or no thief row");
                break;
            case "catch":
                var thief = scene.GetThielf() ?? throw new InvalidOperationException("there is no thief on the map");
                if (scene.GetPlayer() == null) throw new InvalidOperationException("there is no player on the map");
                int timer = 0;
                timer = TimerManager.Instance.AddTimer(0.05f, 600, 0, () =>
                {
                    if (thief.IsDestroyed || thief.IsBeCatched || scene.GetThielf() != thief) TimerManager.Instance.CancelTimer(timer);
                    else if (thief.IsGotMoney && thief.GetAI()?.GetStateName() == NpcStates.Disapper && scene.GetPlayer() is { } player)
                    {
                        TimerManager.Instance.CancelTimer(timer);
                        player.CatchThielf(thief);
                    }
                });
                break;
            default:
                throw new FormatException($"npc takes thief, catch, labels or spawn N, not '{string.Join(' ', args)}'");
        }
    }
}
