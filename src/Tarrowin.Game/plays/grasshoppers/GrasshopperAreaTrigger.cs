using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The volume in which the player, during a wave, is in insect mode (net or repellent in hand).</summary>
public sealed class GrasshopperAreaTrigger : Behaviour
{
    private Player? _player;

    private static Player? PlayerOf(Collider other) =>
        other.SceneObject.Layer == LayerTools.Player ? other.SceneObject.GetComponent<LinkRole>()?.Owner as Player : null;

    private static bool WaveRunning => ProcedureMain.Current?.GetGame()?.GetScene()?.CurrentGrasshopperWave is { HasGrasshopperInScene: true };

    protected override void OnTriggerStay(Collider other)
    {
        if (!WaveRunning || PlayerOf(other) is not { } player) return;
        _player = player;
        // Once in insect mode the props stay; the wave swaps the net for the repellent itself.
        if (player.IsDeinsectizing) return;
        player.SetDeinsectization();
        player.SetLineState(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!WaveRunning || PlayerOf(other) is not { } player) return;
        player.EndDeinsectization();
        player.SetLineState(true);
        _player = null;
    }
}

/// <summary>The catch volume in front of the player in insect mode: an insect that is not flying and enters it is struck.</summary>
public sealed class CaptureGrasshopperArea : Behaviour
{
    [NotSerialized]
    public Player? Owner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Owner == null || other.SceneObject.Layer != LayerTools.NPC) return;
        if (other.SceneObject.GetComponent<Grasshopper>() is not { IsFlying: false } insect) return;
        var wave = ProcedureMain.Current?.GetGame()?.GetScene()?.CurrentGrasshopperWave;
        if (wave == null) return;
        if (Owner.GetRoot()?.Find("Model") is { } model)
        {
            var d = insect.Transform.Position - model.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-8f) model.Rotation = Tarrowin.Engine.Mathematics.Rotations.LookRotation(System.Numerics.Vector3.Normalize(d), Tarrowin.Engine.Mathematics.Rotations.Up);
        }
        Owner.Deinsectization();
        wave.HitGrasshopper(insect);
    }
}
