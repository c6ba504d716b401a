using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// Spawns pooled visual effects by pool name under one effect root and gives each a life-time
/// component: <see cref="SimpleEffect"/> (plays its particle systems at a speed, returns to its
/// pool when its time is up) or <see cref="AutoFollowEffect"/> (sticks to a target and returns
/// when its time is up or the target is gone). A name without a pool gives no effect and no
/// callback.
/// </summary>
public static class EntityHelper
{
    public const string DisapperEffect = "Disappear";
    public const string RoleLevelUpEffect = "LevelUp_Characters";
    public const string RoleUnlockEffect = "Characters_Unlock";
    public const string BuildLevelUpEffect = "Building_LevelUp";
    public const string CookingEffect = "CookingEffect";
    public const string CookingEffect_Large = "CookingEffect_Large";
    public const string EatingEffect = "EatingEffect";
    public const string DancingEffect = "Dancing_Effect";
    public const string SpeedUp = "SpeedUp";
    public const string CharacterSpecailEffect = "Characters_special";

    private static SceneObject? _effectRoot;

    static EntityHelper() => ResetRegistry.Register(typeof(EntityHelper), ResetForTests);

    /// <summary>The parent of every spawned effect (and of the characters' mood bubbles), made again when gone.</summary>
    public static SceneObject GetEffectRoot()
    {
        if (!_effectRoot.IsAlive()) _effectRoot = new SceneObject("EffectRoot");
        return _effectRoot!;
    }

    /// <summary>
    /// A one-shot effect from the pool <paramref name="effectName"/>: its particle systems play at
    /// <paramref name="speed"/> for <paramref name="duration"/> seconds of game time scaled by the
    /// speed (0: the longest duration among its particle systems). The callback places it.
    /// </summary>
    public static SimpleEffect? ShowSimpleEffect(string effectName, float duration, Action<SceneObject>? callBack, float speed)
    {
        var go = Spawn(effectName);
        if (go == null) return null;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        var effect = go.GetComponent<SimpleEffect>() ?? go.AddComponent<SimpleEffect>();
        effect.Name = effectName;
        effect.Speed = speed;
        effect.SetDruation(duration);
        effect.resident = false;
        effect.Play();
        callBack?.Invoke(go);
        return effect;
    }

    /// <summary>An effect from the pool <paramref name="effectName"/> that follows <paramref name="target"/> for <paramref name="duration"/> seconds (0: its longest particle system) or until the target is gone.</summary>
    public static AutoFollowEffect? ShowAutoFollowEffect(string effectName, float duration, Transform? target, Action<SceneObject>? callBack)
    {
        var go = Spawn(effectName);
        if (go == null) return null;
        if (target.IsAlive()) go.Transform.Position = target!.Position;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        var effect = go.GetComponent<AutoFollowEffect>() ?? go.AddComponent<AutoFollowEffect>();
        effect.Target = target;
        effect.SetDruation(duration);
        effect.resident = false;
        effect.Name = effectName;
        callBack?.Invoke(go);
        return effect;
    }

    /// <summary>
    /// Dresses a level-up art effect: <paramref name="names"/> are up to two art names (an upgrade
    /// row's effects column, read at load), shown on the children "Sprite1" and "Sprite3"; the
    /// animator then plays the staff or the building variant for the number of names.
    /// </summary>
    public static void ReloadEffectAttr(SceneObject? effect, string[]? names, UnlockType type)
    {
        if (!effect.IsAlive()) return;
        int n = Math.Min(names?.Length ?? 0, 2);
        if (n >= 1) LoadArt(effect!, "Sprite1", names![0]);
        if (n >= 2) LoadArt(effect!, "Sprite3", names![1]);
        var animator = effect!.GetComponent<Animator>() ?? effect.GetComponentInChildren<Animator>(true);
        animator?.Play((type == UnlockType.RoleLvUp ? RoleLevelUpEffect : BuildLevelUpEffect) + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void LoadArt(SceneObject effect, string child, string name)
    {
        var holder = effect.Transform.Find(child)?.SceneObject;
        if (holder == null) return;
        Component? target = holder.GetComponentInChildren<Image>(true) ?? LoadImageTool.FindSpriteRenderer(holder) ?? holder.GetComponent<MeshRenderer>();
        if (target != null) LoadImageTool.LoadSprite(target, LanguageTool.GetLanguageDic() + name);
    }

    private static SceneObject? Spawn(string effectName)
    {
        var pool = SimplePool.Instance.GetPool(effectName);
        if (pool == null) return null;
        var go = pool.Spawn(true);
        go.Transform.SetParent(GetEffectRoot().Transform, true);
        return go;
    }

    /// <summary>Ends every effect under the effect root at once: the effects of a map end when it is left.</summary>
    public static void ClearEffects()
    {
        if (!_effectRoot.IsAlive()) return;
        var root = _effectRoot!.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var go = root.GetChild(i).SceneObject;
            if (go.GetComponent<SimpleEffect>() is { } simple) simple.Clear();
            else if (go.GetComponent<AutoFollowEffect>() is { } follow) follow.Clear();
        }
    }

    /// <summary>Collects every particle system of an effect object and its children, inactive ones included.</summary>
    internal static void CollectParticles(SceneObject go, List<Tarrowin.Engine.Effects.ParticleSystem> into)
    {
        into.Clear();
        go.GetComponentsInChildren(into, true);
    }

    /// <summary>The longest cycle among the particle systems: an effect's default life.</summary>
    internal static float LongestDuration(List<Tarrowin.Engine.Effects.ParticleSystem> particles)
    {
        float longest = 0;
        foreach (var p in particles)
            if (p.IsAlive() && p.Duration > longest) longest = p.Duration;
        return longest;
    }

    /// <summary>Hides the particle systems, forgets them, removes the life-time component and returns the object to its pool.</summary>
    internal static void ReturnToPool(Behaviour lifeTime, List<Tarrowin.Engine.Effects.ParticleSystem> particles, string poolName)
    {
        var go = lifeTime.SceneObject;
        foreach (var p in particles)
            if (p.IsAlive()) p.SceneObject.SetActive(false);
        particles.Clear();
        lifeTime.World.Destroy(lifeTime);
        if (!go.IsAlive()) return;
        var pool = SimplePool.Instance.GetPool(poolName);
        if (pool != null) pool.Recycle(go);
        else go.World.Destroy(go);
    }

    internal static void ResetForTests() => _effectRoot = null;
}
