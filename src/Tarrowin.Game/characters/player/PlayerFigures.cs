using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The player's last position and carried goods for the run report, kept past the end of the
/// run (the report is written after the map has been left).
/// </summary>
public static class PlayerFigures
{
    private static Vector3 _position;
    private static int[] _carrying = [];
    private static bool _seen;

    static PlayerFigures() => ResetRegistry.Register(typeof(PlayerFigures), ResetForTests);

    internal static void Track(Player player)
    {
        if (player.GetRoot() is { } root)
        {
            _position = root.Position;
            _seen = true;
        }
    }

    internal static void Keep(Player player)
    {
        Track(player);
        _carrying = Carried(player);
    }

    private static int[] Carried(Player player)
    {
        var ids = new int[player.Items.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = player.Items[i].ItemId;
        return ids;
    }

    /// <summary>[x, y, z] rounded to centimetres, or null before a player was placed.</summary>
    public static float[]? Position()
    {
        if (Scene.Current?.GetPlayer() is { } live) Track(live);
        if (!_seen) return null;
        return [MathF.Round(_position.X, 2), MathF.Round(_position.Y, 2), MathF.Round(_position.Z, 2)];
    }

    /// <summary>
    /// Whether the player is hidden behind the world (and so drawn as a silhouette): as the
    /// window last drew it, or, without a window, as the same check finds it from the play
    /// camera now (the renderer's draw list needs no screen).
    /// </summary>
    public static bool Hidden()
    {
        if (Scene.Current?.GetPlayer()?.GetRoot()?.SceneObject.GetComponent<Silhouette>() is not { } silhouette) return false;
        var world = silhouette.World;
        if (!BrenvoSdk.HostServices.Of(world).HasWindow && CameraManager.Instance.MainCamera is { } camera && camera.IsAlive())
        {
            float aspect = MathF.Max(1, world.Input.ScreenWidth) / MathF.Max(1, world.Input.ScreenHeight);
            var viewProjection = CameraMatrices.View(camera) * CameraMatrices.Projection(camera, aspect);
            (s_check ??= new DrawList()).Build(RenderRegistry.Of(world), camera.CullingMask, viewProjection, 500f, camera.Transform.Position);
        }
        return silhouette.Occluded;
    }

    private static DrawList? s_check;

    /// <summary>The item ids of the carried stack, bottom first.</summary>
    public static int[] Carrying() => Scene.Current?.GetPlayer() is { } live ? Carried(live) : _carrying;

    /// <summary>Whether the stick moves the player now (false during a camera tour or a special play, and off the map).</summary>
    public static bool CanSteer() => Scene.Current?.GetPlayer() is { } live && live.CanSteer;

    internal static void ResetForTests()
    {
        _position = Vector3.Zero;
        _carrying = [];
        _seen = false;
    }
}
