using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A pooled effect that sticks to <see cref="Target"/> every frame and returns itself to its pool
/// once <see cref="Druation"/> seconds of game time have passed (unless it is
/// <see cref="resident"/>) or, whatever its duration, as soon as the target is gone.
/// </summary>
public sealed class AutoFollowEffect : Behaviour
{
    [FieldInfo("Stays until cleared or the target is gone instead of ending after its duration.")]
    public bool resident;

    [FieldInfo("The pool the effect goes back to (set when it is spawned).")]
    public new string Name = "";

    [NotSerialized] public List<ParticleSystem> particles = [];

    [FieldInfo("The transform the effect follows; the effect ends when it is gone.")]
    public Transform? Target;

    [FieldInfo("Seconds the effect lasts (set when it is spawned; 0 takes its longest particle system).")]
    public float Druation;

    private float _druationTimer;

    /// <summary>The effect stays until it is cleared or its target is gone.</summary>
    public void Keep() => resident = true;

    protected override void Awake()
    {
        EntityHelper.CollectParticles(SceneObject, particles);
        foreach (var p in particles)
        {
            p.SceneObject.SetActive(true);
            p.Play();
        }
    }

    public void SetDruation(float druation)
    {
        _druationTimer = 0;
        Druation = druation == 0 ? EntityHelper.LongestDuration(particles) : druation;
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
        if (!this.IsAlive()) return;
        EntityHelper.ReturnToPool(this, particles, Name);
    }
}
