using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A trigger volume that forwards the characters in it to the building or play owning it: the
/// player's entering, and every character's staying and leaving. An area without an owner
/// forwards nothing.
/// </summary>
public sealed class TriggerArea : Behaviour
{
    public ITriggerAreaOwner? Owner { get; set; }

    private static Role? RoleOf(Collider? other) =>
        other != null && other.SceneObject != null ? other.SceneObject.GetComponent<LinkRole>()?.Owner : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Owner != null && RoleOf(other) is Player player) Owner.TriggerEnter(player, Transform);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Owner != null && RoleOf(other) is { } role) Owner.TriggerStay(role, Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Owner != null && RoleOf(other) is { } role) Owner.TriggerExit(role, Transform);
    }
}
