/*
 * Connects the map's atmosphere to the run report and to debug scripts. Register hands over two
 * callbacks: Figure reads DayAndNightController's current state without changing it, and
 * ShowEffect picks a row of Effects and spawns it through EntityHelper. ShowEffect needs a map
 * with a player and throws when it can't show the effect, which ends the script run as failed.
 */
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The run report's figure "dayNight" and the script command "debug effect N".</summary>
public static class AtmosphereFigures
{
    /// <summary>The effects "debug effect N" shows at the player, by N: pool, seconds, whether it follows, the art variant.</summary>
    public static readonly (string Pool, float Seconds, bool Follow, UnlockType Art)[] Effects =
    [
        (EntityHelper.RoleLevelUpEffect, 2.5f, true, UnlockType.RoleLvUp),
        (EntityHelper.BuildLevelUpEffect, 2.5f, false, UnlockType.BuildLvUp),
        (EntityHelper.CookingEffect, 6f, false, UnlockType.None),
        (EntityHelper.DisapperEffect, 1.5f, false, UnlockType.None),
        (EntityHelper.RoleUnlockEffect, 2.5f, true, UnlockType.None),
        (EntityHelper.EatingEffect, 6f, false, UnlockType.None),
        (EntityHelper.SpeedUp, 4f, true, UnlockType.None),
        (EntityHelper.CharacterSpecailEffect, 4f, true, UnlockType.None),
        (EntityHelper.CookingEffect_Large, 6f, false, UnlockType.None),
        (EntityHelper.DancingEffect, 4f, true, UnlockType.None),
    ];

    public static void Register()
    {
        RunReport.AddFigure("dayNight", Figure);
        WorldDebugCommands.Add("effect", ShowEffect);
    }

    /// <summary>
    /// The hour is the lamp clock rounded to tenths: 45000 s / 360 = 125, then / 10 = 12.5. The
    /// clock text comes from the half-day progress instead, so the two can differ slightly. The
    /// lamps also need IsRunning, since IsLightOff starts out false and would alone read as lit.
    /// </summary>
    private static object Figure()
    {
        var c = DayAndNightController.Instance;
        return new Dictionary<string, object>
        {
            ["running"] = c.IsRunning,
            ["isDay"] = c.IsDay,
            ["clock"] = c.GetStringTime(),
            ["hour"] = MathF.Round(c.TimerForADay / 360f) / 10f,
            ["phase"] = c.timeStateNow.ToString(),
            ["lampsOn"] = c.IsRunning && !c.IsLightOff,
            ["sun"] = c.Sun is { } sun ? sun.Color.ToHex() : "",
        };
    }

    /// <summary>Shows effect N (1 to the list's length) a little in front of the player.</summary>
    private static void ShowEffect(Game game, int n)
    {
        if (n < 1 || n > Effects.Length) throw new ArgumentOutOfRangeException(nameof(n), $"debug effect takes 1 to {Effects.Length}");
        var player = game.GetScene()?.GetPlayer()?.GetRoot() ?? throw new InvalidOperationException("the map has no player");
        // N counts from 1 and the array from 0: N = 3 shows Effects[2], which stays in place for 6
        // seconds.
        var (pool, seconds, follow, art) = Effects[n - 1];
        void Dress(SceneObject go)
        {
            if (art != UnlockType.None) EntityHelper.ReloadEffectAttr(go, [], art);
        }
        if (follow)
        {
            if (EntityHelper.ShowAutoFollowEffect(pool, seconds, player, Dress) == null) throw new InvalidOperationException($"no effect pool '{pool}'");
            return;
        }
        // Worked out once before the spawn, so the effect stays here when the player walks on.
        var at = player.Position + player.Forward * 1.6f;
        if (EntityHelper.ShowSimpleEffect(pool, seconds, go => { go.Transform.Position = at; Dress(go); }, 1) == null)
            throw new InvalidOperationException($"no effect pool '{pool}'");
    }
}
