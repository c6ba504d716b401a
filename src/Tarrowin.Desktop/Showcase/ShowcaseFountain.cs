/*
 * Keeps a fixed pool of particles in parallel arrays, where only the first LiveParticleCount slots
 * hold live ones; the spans expose whole arrays, so a reader must stop at that count. Awake sizes
 * the arrays from MaxParticles, so a later change to that field has no effect. Enabling and
 * disabling add the fountain to and remove it from the world's RenderRegistry. Each Update ages
 * and moves the particles, emits new ones, then refreshes colours and sizes.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Showcase;

/// <summary>A small particle fountain for the gallery and the stress scene: sprays, falls and fades.</summary>
public sealed class ShowcaseFountain : Behaviour, IParticleDrawable
{
    [FieldInfo("Live particles at most.")]
    public int MaxParticles = 120;

    [FieldInfo("Seconds a particle lives.")]
    public float Lifetime = 1.6f;

    [FieldInfo("Upward speed at birth in metres per second.")]
    public float Speed = 4.5f;

    [FieldInfo("Sideways spread of the birth speed in metres per second.")]
    public float Spread = 1.2f;

    [FieldInfo("Diameter of a particle in metres.")]
    public float Size = 0.22f;

    [FieldInfo("Colour at birth.")]
    public Color StartColor = new(1f, 0.85f, 0.3f);

    [FieldInfo("Colour at the end of life (its alpha fades the particle out).")]
    public Color EndColor = new(1f, 0.35f, 0.55f, 0f);

    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float[] _sizes = [];
    private Color[] _colors = [];
    private int _live;
    private float _toEmit;
    private uint _seed = 2463534242;

    public int LiveParticleCount => _live;
    public ReadOnlySpan<Vector3> ParticlePositions => _positions;
    public ReadOnlySpan<float> ParticleSizes => _sizes;
    public ReadOnlySpan<Color> ParticleColors => _colors;

    protected override void Awake()
    {
        int n = Math.Max(MaxParticles, 1);
        _positions = new Vector3[n];
        _velocities = new Vector3[n];
        _ages = new float[n];
        _sizes = new float[n];
        _colors = new Color[n];
    }

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);

    private float Random01()
    {
        // Xorshift state must never be zero, or it stays zero. The low 24 bits fit a float
        // exactly, so the result stays below 1.
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < _live; i++)
        {
            _ages[i] += dt;
            if (_ages[i] >= Lifetime)
            {
                // The last live particle fills the gap: with 5 live and slot 1 expired, slot 4
                // moves to 1, and stepping i back lets it be aged too. Colours and sizes need no
                // move, as the last loop rewrites them.
                _live--;
                _positions[i] = _positions[_live]; _velocities[i] = _velocities[_live]; _ages[i] = _ages[_live];
                i--;
                continue;
            }
            _velocities[i].Y -= 9.81f * dt;
            _positions[i] += _velocities[i] * dt;
        }

        // Emits one full pool per lifetime: 120 / 1.6 is 75 a second. Fractions carry over to the
        // next frame.
        _toEmit += dt * _positions.Length / MathF.Max(Lifetime, 0.05f);
        var origin = Transform.Position;
        while (_toEmit >= 1f && _live < _positions.Length)
        {
            _toEmit -= 1f;
            // The square root spreads sideways speeds evenly over a disc instead of crowding its
            // centre.
            float a = Random01() * MathF.Tau, r = Spread * MathF.Sqrt(Random01());
            _positions[_live] = origin;
            _velocities[_live] = new Vector3(MathF.Cos(a) * r, Speed * (0.8f + 0.4f * Random01()), MathF.Sin(a) * r);
            _ages[_live] = Random01() * dt;
            _live++;
        }
        // Drops the backlog built up while the pool was full, which would otherwise come out as a
        // burst.
        if (_toEmit > 1f) _toEmit = 1f;

        for (int i = 0; i < _live; i++)
        {
            float k = _ages[i] / Lifetime;
            _colors[i] = Color.Lerp(StartColor, EndColor, k);
            _sizes[i] = Size * (1f - 0.5f * k);
        }
    }
}
