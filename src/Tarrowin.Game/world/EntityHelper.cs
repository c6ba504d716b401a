using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the pooled effects: spawns an effect by pool name under the effect root and
/// gives it a life-time component that returns it to its pool when its time is up. Particle
/// speeds and the level-up art come with the pooled effects.
/// </summary>
public static class EntityHelper
{
    public const string DisapperEffect = "Disappear";
    public const string RoleLevelUpEffect = "LevelUp_Characters";
    public const string RoleUnlockEffect = "Characters_Unlock";
    public const string BuildLevelUpEffect = "Building_LevelUp";
    public const string EatingEffect = "EatingEffect";
    public const string SpeedUp = "SpeedUp";
    public const string CharacterSpecailEffect = "Characters_special";

    private static SceneObject? _effectRoot;

    static EntityHelper() => ResetRegistry.Register(typeof(EntityHelper), ResetForTests);

    public static SceneObject GetEffectRoot()
    {
        if (!_effectRoot.IsAlive()) _effectRoot = new SceneObject("EffectRoot");
        return _effectRoot!;
    }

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
        callBack?.Invoke(go);
        return effect;
    }

    /// <summary>Shows a one-shot effect at <paramref name="at"/>'s position (the main screen's transfer effects).</summary>
    public static SimpleEffect? ShowSimpleEffect(string effectName, float duration, float speed, Transform? at) =>
        ShowSimpleEffect(effectName, duration, go => { if (at.IsAlive()) go.Transform.Position = at!.Position; }, speed);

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

    internal static void ResetForTests() => _effectRoot = null;
}

/// <summary>Stand-in for a one-shot pooled effect: it returns itself to its pool when its time is up (a duration of 0 lasts one frame).</summary>
public sealed class SimpleEffect : Behaviour
{
    [FieldInfo("Stays until cleared instead of ending after its duration.")]
    public bool resident;

    [FieldInfo("The pool the effect goes back to (set when it is spawned).")]
    public new string Name = "";

    [FieldInfo("Seconds the effect lasts (set when it is spawned).")]
    public float Druation;

    [FieldInfo("How fast its time runs: 2 ends it in half the duration.")]
    public float Speed = 1f;

    private float _druationTimer;

    public void SetDruation(float druation)
    {
        _druationTimer = 0;
        Druation = druation;
    }

    protected override void Update()
    {
        _druationTimer += World.Time.DeltaTime * Speed;
        if (Druation <= _druationTimer && !resident) Clear();
    }

    public void Clear()
    {
        var go = SceneObject;
        World.Destroy(this);
        var pool = SimplePool.Instance.GetPool(Name);
        if (pool != null) pool.Recycle(go);
        else go.World.Destroy(go);
    }
}

/// <summary>Stand-in for a pooled effect that follows a target until its time is up or the target is gone.</summary>
public sealed class AutoFollowEffect : Behaviour
{
    [FieldInfo("Stays until cleared or the target is gone instead of ending after its duration.")]
    public bool resident;

    [FieldInfo("The pool the effect goes back to (set when it is spawned).")]
    public new string Name = "";

    [FieldInfo("The transform the effect follows; the effect ends when it is gone.")]
    public Transform? Target;

    [FieldInfo("Seconds the effect lasts (set when it is spawned).")]
    public float Druation;

    private float _druationTimer;

    public void SetDruation(float druation)
    {
        _druationTimer = 0;
        Druation = druation;
    }

    protected override void Update()
    {
        _druationTimer += World.Time.DeltaTime;
        bool alive = Target.IsAlive();
        if (alive) Transform.Position = Target!.Position;
        if ((Druation <= _druationTimer && !resident) || !alive) Clear();
    }

    public void Clear()
    {
        var go = SceneObject;
        World.Destroy(this);
        var pool = SimplePool.Instance.GetPool(Name);
        if (pool != null) pool.Recycle(go);
        else go.World.Destroy(go);
    }
}
