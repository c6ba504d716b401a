using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A trigger volume among a building's children. It tells its owner about the characters in it:
/// entering only for the player, standing and leaving for any character. The area's own
/// transform goes with every call, so an owner with several areas tells them apart by tag or
/// by comparing it with its work point.
/// </summary>
public sealed class TriggerArea : Behaviour
{
    /// <summary>Set by the building that owns the area when it wakes.</summary>
    [NotSerialized]
    public ITriggerAreaOwner? Owner;

    private static Role? RoleOf(Collider other) => other.SceneObject.GetComponent<LinkRole>()?.Owner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Owner == null || RoleOf(other) is not Player player) return;
        Owner.TriggerEnter(player, Transform);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Owner == null || RoleOf(other) is not { } role) return;
        Owner.TriggerStay(role, Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Owner == null || RoleOf(other) is not { } role) return;
        Owner.TriggerExit(role, Transform);
    }

    /// <summary>Makes <paramref name="owner"/> the owner of the trigger area on <paramref name="go"/>, adding one when it has none.</summary>
    public static void OwnOne(SceneObject? go, ITriggerAreaOwner owner)
    {
        if (go == null) return;
        var area = go.GetComponent<TriggerArea>() ?? go.AddComponent<TriggerArea>();
        area.Owner = owner;
    }

    /// <summary>Makes <paramref name="owner"/> the owner of every trigger area under <paramref name="root"/>, inactive ones too.</summary>
    public static void Own(SceneObject root, ITriggerAreaOwner owner)
    {
        foreach (var area in root.GetComponentsInChildren<TriggerArea>(true)) area.Owner = owner;
    }
}
