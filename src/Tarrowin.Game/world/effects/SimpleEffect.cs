using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A one-shot pooled effect: plays its particle systems at <see cref="Speed"/> and returns itself
/// to its pool once <see cref="Druation"/> seconds of game time, scaled by the speed, have passed,
/// unless it is <see cref="resident"/>. Added when the effect is spawned and removed when it ends,
/// so every use starts from a fresh component.
/// </summary>
public sealed class SimpleEffect : Behaviour
{
    [FieldInfo("Stays until cleared instead of ending after its duration.")]
    public bool resident;

    [FieldInfo("The pool the effect goes back to (set when it is spawned).")]
    public new string Name = "";

    [NotSerialized] public List<ParticleSystem> particles = [];

    [FieldInfo("Seconds the effect lasts (set when it is spawned; 0 takes its longest particle system).")]
    public float Druation;

    [FieldInfo("How fast the effect plays: 2 plays its particles at double speed and ends it in half the game time.")]
    public float Speed = 1f;

    private float _druationTimer;

    protected override void Awake() => EntityHelper.CollectParticles(SceneObject, particles);

    public void SetDruation(float druation)
    {
        _druationTimer = 0;
        Druation = druation == 0 ? EntityHelper.LongestDuration(particles) : druation;
    }

    public void Play()
    {
        foreach (var p in particles)
        {
            if (!p.IsAlive()) continue;
            p.SimulationSpeed = Speed;
            p.SceneObject.SetActive(true);
            p.Play();
        }
    }

    protected override void Update()
    {
        _druationTimer += World.Time.DeltaTime * Speed;
        if (Druation <= _druationTimer && !resident) Clear();
    }

    public void Clear()
    {
        if (!this.IsAlive()) return;
        EntityHelper.ReturnToPool(this, particles, Name);
    }
}
