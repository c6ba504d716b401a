using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Cameras;

/// <summary>
/// The camera rig of one world: the live virtual cameras, the brains and the running
/// impulses. In the late phase of every frame (after the behaviours' late updates) it places
/// every live virtual camera, then lets every brain choose, blend and place its camera.
/// Changes of priority or of the enabled flag made during a frame therefore take effect in the
/// late phase of that same frame.
/// </summary>
public sealed class CameraRig : IWorldService, IFrameSystem
{
    /// <summary>Order among the systems of <see cref="FramePhase.Late"/>.</summary>
    public const int SystemOrder = 0;

    private struct Impulse
    {
        public Vector3 Velocity;
        public float Amplitude;
        public float Duration;
        public float Frequency;
        public double StartTime;
    }

    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private readonly List<Impulse> _impulses = [];
    private long _activations;
    private World? _world;

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Late, SystemOrder, this);
    }

    /// <summary>The enabled virtual cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> LiveCameras => _cameras;

    /// <summary>Impulses still shaking.</summary>
    public int ActiveImpulseCount => _impulses.Count;

    internal void Register(VirtualCamera camera)
    {
        camera.ActivationOrder = ++_activations;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The camera a brain shows: the highest priority, ties to the most recently enabled.</summary>
    public VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder)) best = c;
        }
        return best;
    }

    internal void AddImpulse(ImpulseSignal signal, Vector3 velocity)
    {
        if (!(signal.Duration > 0) || float.IsInfinity(signal.Duration)) return;
        _impulses.Add(new Impulse
        {
            Velocity = velocity,
            Amplitude = signal.Amplitude,
            Duration = signal.Duration,
            Frequency = signal.Frequency,
            StartTime = _world?.Time.TimeSinceStartPrecise ?? 0,
        });
    }

    /// <summary>
    /// The summed shake of the running impulses at this frame: each swings along its velocity
    /// as a sine that starts at zero and whose size falls with the square of the time left.
    /// </summary>
    public Vector3 ShakeOffset()
    {
        if (_impulses.Count == 0 || _world == null) return Vector3.Zero;
        double now = _world.Time.TimeSinceStartPrecise;
        var sum = Vector3.Zero;
        for (int i = 0; i < _impulses.Count; i++)
        {
            var p = _impulses[i];
            float age = (float)(now - p.StartTime);
            if (age <= 0 || age >= p.Duration) continue;
            float left = 1f - age / p.Duration;
            sum += p.Velocity * (p.Amplitude * left * left * MathF.Sin(2f * MathF.PI * p.Frequency * age));
        }
        return sum;
    }

    public void Run(World world)
    {
        float delta = world.Time.DeltaTime;
        double now = world.Time.TimeSinceStartPrecise;
        for (int i = _impulses.Count - 1; i >= 0; i--)
            if (now - _impulses[i].StartTime >= _impulses[i].Duration) _impulses.RemoveAt(i);
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].Place(delta);
        var shake = ShakeOffset();
        for (int i = 0; i < _brains.Count; i++) _brains[i].Evaluate(this, delta, shake);
    }
}
