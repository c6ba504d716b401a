using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The player's net volume: a thief not yet caught that enters it is caught.</summary>
public sealed class CaptureArea : Behaviour
{
    [NotSerialized]
    public Player? Owner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != LayerTools.NPC || Owner == null) return;
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is Thielf { IsBeCatched: false } thief) Owner.CatchThielf(thief);
    }
}
