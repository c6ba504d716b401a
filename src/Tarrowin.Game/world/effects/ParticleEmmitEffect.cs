using System.Collections;
using System.Numerics;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;

namespace BrenvoGames;

/// <summary>
/// The flight of the coin and ore bursts: the particles of the system on the same object burst
/// out, and once <see cref="Delay"/> has passed they are pulled to where <see cref="Target"/>
/// stood at <see cref="Play"/>, each frame a step that grows by <see cref="speedAddDelta"/> per
/// second. When the last particle has arrived the completion action runs, once. The first
/// arrival stops emission over time for good, so the templates emit their particles in bursts.
/// </summary>
public class ParticleEmmitEffect : Behaviour
{
    [FieldInfo("Where the particles fly to (set by the screen that plays the burst).")]
    public Transform? Target;

    [FieldInfo("Growth per second of the distance a particle moves each frame.")]
    public float speedAddDelta = 10f;

    [FieldInfo("Seconds of game time before the particles start to fly.")]
    public float Delay = 1f;

    private ParticleSystem? _particleSystem;
    private Particle[] _particles = [];
    private float speedAdd;
    private bool _isActive;
    private Vector3 _worldPos;
    private Action? _completeAction;

    public bool IsFlying => _isActive;

    protected override void Awake()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        _particles = new Particle[Math.Max(1, _particleSystem?.MaxParticles ?? 1)];
    }

    /// <summary>The burst plays and its particles fly to <paramref name="target"/>.</summary>
    public void FlyTo(Transform target, Action? action)
    {
        Target = target;
        Play(action);
    }

    public void Play(Action? action)
    {
        _completeAction = action;
        _worldPos = Target?.Position ?? Transform.Position;
        _isActive = false;
        speedAdd = 0;
        _particleSystem?.Play();
        StopAllTasks();
        StartTask(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(Delay);
        _isActive = true;
    }

    protected override void Update()
    {
        if (!_isActive) return;
        var system = _particleSystem;
        int n = system?.GetParticles(_particles) ?? 0;
        if (n <= 0)
        {
            _isActive = false;
            system?.Stop();
            speedAdd = 0;
            var done = _completeAction;
            _completeAction = null;
            done?.Invoke();
            return;
        }
        speedAdd += World.Time.UnscaledDeltaTime * speedAddDelta;
        var destination = system!.SimulationSpace == ParticleSimulationSpace.Local ? Transform.InverseTransformPoint(_worldPos) : _worldPos;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            var d = destination - p.Position;
            float length = d.Length();
            if (length <= speedAdd)
            {
                p.Position = destination;
                p.RemainingLifetime = 0;
                system.RateOverTime = 0;
            }
            else p.Position += d / length * speedAdd;
        }
        system.SetParticles(_particles, n);
    }
}
