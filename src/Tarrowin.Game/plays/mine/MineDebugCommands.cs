using System.Numerics;

namespace BrenvoGames;

/// <summary>
/// Script commands of the mine: "debug mine-gem N" drops the gem of gem row N (the table
/// "Addition") two metres east of the player, as a broken gem stone would.
/// </summary>
public static class MineDebugCommands
{
    public static void Register()
    {
        WorldDebugCommands.Add("mine-gem", (game, n) =>
        {
            if (game.GetScene()?.GetPlayer() is not { } player || player.GetRoot() is not { } root) return;
            var gem = GoldMountainSystem.Instance.CreateGem(root.Position + new Vector3(2f, 0, 0), n);
            gem.Init();
            gem.StoneType = StoneType.Gem1;
        });
    }
}
