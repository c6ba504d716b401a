/*
 * Shows and hides props by hanging pooled objects on bones found by name under a character's root.
 * Each Show method goes through Hang and its Hide partner through Unhang, and the two must name
 * the same bone and pool for the prop to return where it came from. Nothing is remembered here: a
 * bone's child count alone tells whether its prop is shown, so a repeated Show finds the bone
 * occupied and hangs nothing.
 */
using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Props hung on named bones of a character model; a bone holds at most one prop.</summary>
public static class BindPointUtil
{
    public static void ShowKnift(Transform root)
    {
        var knife = Hang(root, "Boneknife", "knife");
        if (knife == null) return;
        knife.Transform.LocalPosition = Vector3.Zero;
        // Has to follow Hang, which resets the local transform and would wipe this turn.
        knife.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, -90, 180));
        knife.Transform.LocalScale = Vector3.One;
    }

    public static void HideKnift(Transform root) => Unhang(root, "Boneknife", "knife");

    /// <summary>
    /// The callback runs only when this call hangs a new pot, not when the bone already held one.
    /// </summary>
    public static void ShowCookware(Transform root, Action<SceneObject>? potCallBack = null)
    {
        Hang(root, "BoneSlice", "Slice");
        var pot = Hang(root, "BonePot", "Pot");
        if (pot != null) potCallBack?.Invoke(pot);
    }

    public static void HideCookware(Transform root)
    {
        Unhang(root, "BoneSlice", "Slice");
        Unhang(root, "BonePot", "Pot");
    }

    public static void ShowNet(Transform root) => Hang(root, "BoneNet", "Net");
    public static void HideNet(Transform root) => Unhang(root, "BoneNet", "Net");
    public static void ShowInsect(Transform root) => Hang(root, "BoneInsect", "Insect");
    public static void HideInsect(Transform root) => Unhang(root, "BoneInsect", "Insect");
    public static void ShowRepel(Transform root) => Hang(root, "BoneRepel", "Repel");
    public static void HideRepel(Transform root) => Unhang(root, "BoneRepel", "Repel");
    public static void ShowRepelEffect(Transform root) => Hang(root, "firepoint", "Repel_Effect");
    public static void HideRepelEffect(Transform root) => Unhang(root, "firepoint", "Repel_Effect");

    public static void ResetTransform(SceneObject? go)
    {
        if (go == null) return;
        go.Transform.ResetLocal();
    }

    /// <summary>The new prop, or null when the bone is missing, already holds one, or the pool is missing.</summary>
    private static SceneObject? Hang(Transform root, string bone, string pool)
    {
        var b = TransformUtility.FindChild(root, bone);
        // Tested before spawning, so no prop leaves the pool without a free bone to hold it.
        if (b == null || b.ChildCount > 0) return null;
        var p = SimplePool.Instance.GetPool(pool);
        if (p == null) return null;
        var prop = p.Spawn(true);
        prop.Transform.SetParent(b, false);
        ResetTransform(prop);
        return prop;
    }

    private static void Unhang(Transform root, string bone, string pool)
    {
        var b = TransformUtility.FindChild(root, bone);
        if (b == null || b.ChildCount == 0) return;
        // Hang fills only an empty bone, so its prop is child 0.
        var prop = b.GetChild(0).SceneObject;
        var p = SimplePool.Instance.GetPool(pool);
        // With no pool to take it back, the prop is destroyed instead.
        if (p != null) p.Recycle(prop);
        else prop.World.Destroy(prop);
    }
}
