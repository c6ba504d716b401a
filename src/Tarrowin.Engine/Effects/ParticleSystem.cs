using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Effects;

/// <summary>
/// An emitter of simple particles, simulated on game time times <see cref="SimulationSpeed"/>.
/// A cycle lasts <see cref="Duration"/> seconds: particles are emitted at
/// <see cref="RateOverTime"/> per second and in <see cref="Bursts"/>; a looping system starts
/// the next cycle, a one-shot one stops emitting and stops playing once its particles are
/// gone. Particles start at the system's origin (or within <see cref="ShapeRadius"/> of it)
/// and fly along the system's up axis, spread by up to <see cref="SpreadAngle"/>.
///
/// The live particles are kept in parallel arrays that a renderer reads through the span
/// properties without allocating. Deactivating the object stops the system and clears it;
/// <see cref="Play"/> on an inactive object is ignored (activate the object first).
///
/// Inside a canvas the system is part of the UI: it draws with its canvas, in the canvas's
/// sorting order, and its sizes, speeds and positions are canvas units. Its "world" is then the
/// root canvas's own space (the scaled reference space of a screen canvas), so
/// <see cref="ParticleSimulationSpace.World"/> particles stay where they were emitted on the
/// canvas. <see cref="WorldToSimulationSpace"/> turns a world point (a target's position) into
/// the space the particles live in.
/// </summary>
public sealed class ParticleSystem : Component, IParticleDrawable, ISlotted
{
    [FieldInfo("Seconds per emission cycle.")]
    public float Duration = 1f;

    [FieldInfo("Start the next cycle when one ends.")]
    public bool Loop = true;

    [FieldInfo("Play whenever the object becomes active.")]
    public bool PlayOnAwake = true;

    [FieldInfo("Seconds a particle lives.")]
    public float StartLifetime = 1f;

    [FieldInfo("Initial speed in metres per second.")]
    public float StartSpeed = 1f;

    [FieldInfo("Initial size in metres.")]
    public float StartSize = 0.2f;

    [FieldInfo("Initial colour.")]
    public Color StartColor = Color.White;

    [FieldInfo("Multiplies the system's own time.")]
    public float SimulationSpeed = 1f;

    [FieldInfo("Most particles alive at once.")]
    public int MaxParticles = 100;

    [FieldInfo("Particles per second while emitting.")]
    public float RateOverTime = 10f;

    [FieldInfo("Particles emitted at once at given times of the cycle.")]
    public List<ParticleBurst> Bursts = [];

    [FieldInfo("Local: particles move with the object; World: they stay where emitted.")]
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    [FieldInfo("Particles start within this distance of the origin.")]
    public float ShapeRadius;

    [FieldInfo("Largest angle in degrees between a particle's direction and the system's up axis.")]
    public float SpreadAngle = 25f;

    internal int Slot = -1;

    int ISlotted.Slot { get => Slot; set => Slot = value; }
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _remaining = [];
    private float[] _lifetimes = [];
    private float[] _sizes = [];
    private Color[] _colors = [];
    private int _count;
    private bool _playing, _emitting;
    private float _time, _rateCarry;
    private uint _random;

    public bool IsPlaying => _playing;

    /// <summary>Bumped whenever the live particles change (a UI canvas redraws them then).</summary>
    internal int ParticleVersion { get; private set; }
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle (system time).</summary>
    public float Time => _time;

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);
    public ReadOnlySpan<Vector3> Velocities => _velocities.AsSpan(0, _count);
    public ReadOnlySpan<float> RemainingLifetimes => _remaining.AsSpan(0, _count);
    public ReadOnlySpan<float> StartLifetimes => _lifetimes.AsSpan(0, _count);
    public ReadOnlySpan<float> Sizes => _sizes.AsSpan(0, _count);
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _count);

    /// <summary>The point in the space of <see cref="Positions"/> that lies at a world point.</summary>
    public Vector3 WorldToSimulationSpace(Vector3 world)
    {
        if (SimulationSpace == ParticleSimulationSpace.Local) return Transform.InverseTransformPoint(world);
        var canvas = CanvasRoot();
        return canvas == null ? world : canvas.InverseTransformPoint(world);
    }

    /// <summary>The transform of the top-most canvas above (or on) this object, if any.</summary>
    internal Transform? CanvasRoot()
    {
        Transform? root = null;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.CanvasComponent != null) root = t;
        return root;
    }

    /// <summary>From world-simulation positions into the world: the root canvas's matrix inside a canvas.</summary>
    internal Matrix4x4 CanvasSpaceMatrix() => CanvasRoot()?.LocalToWorldMatrix ?? Matrix4x4.Identity;

    /// <summary>Starts emitting from the cycle's start (bursts at time 0 at once); nothing when already playing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Debug($"particle system on '{Transform.GetPath()}' is not active; Play ignored");
            return;
        }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _rateCarry = 0;
        FireBursts(float.NegativeInfinity, 0);
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        if (_count > 0) ParticleVersion++;
        _count = 0;
    }

    /// <summary>Emits particles now (within the particle limit).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity();
        int room = Math.Min(count, Math.Min(MaxParticles, _positions.Length) - _count);
        var canvas = room > 0 && SimulationSpace == ParticleSimulationSpace.World ? CanvasRoot() : null;
        for (int i = 0; i < room; i++) Spawn(canvas);
        if (room > 0) ParticleVersion++;
    }

    /// <summary>Copies the live particles into a buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        for (int i = 0; i < n; i++)
            buffer[i] = new Particle
            {
                Position = _positions[i],
                Velocity = _velocities[i],
                RemainingLifetime = _remaining[i],
                StartLifetime = _lifetimes[i],
                Size = _sizes[i],
                Color = _colors[i],
            };
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of a buffer; those with no lifetime left are dropped.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        EnsureCapacity();
        count = Math.Min(Math.Min(count, buffer.Length), _positions.Length);
        ParticleVersion++;
        _count = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref buffer[i];
            if (!(p.RemainingLifetime > 0)) continue;
            _positions[_count] = p.Position;
            _velocities[_count] = p.Velocity;
            _remaining[_count] = p.RemainingLifetime;
            _lifetimes[_count] = p.StartLifetime;
            _sizes[_count] = p.Size;
            _colors[_count] = p.Color;
            _count++;
        }
    }

    protected internal override void OnEnable()
    {
        World.GetService<EffectsSystem>().Register(this);
        RenderRegistry.Of(World).Add(this);
        if (CanvasRoot() != null) World.GetService<UiSystem>().MarkChanged();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        World.GetService<EffectsSystem>().Unregister(this);
        RenderRegistry.Of(World).Remove(this);
        Stop();
        Clear();
    }

    // ---- drawing ----

    private Vector3[] _worldPositions = [];

    int IParticleDrawable.LiveParticleCount => _count;
    ReadOnlySpan<float> IParticleDrawable.ParticleSizes => Sizes;
    ReadOnlySpan<Color> IParticleDrawable.ParticleColors => Colors;

    /// <summary>Centres in world space: local-space particles move with the object.</summary>
    ReadOnlySpan<Vector3> IParticleDrawable.ParticlePositions
    {
        get
        {
            Matrix4x4 m;
            if (SimulationSpace == ParticleSimulationSpace.Local) m = Transform.LocalToWorldMatrix;
            else if (CanvasRoot() is { } canvas) m = canvas.LocalToWorldMatrix;
            else return Positions;
            if (_worldPositions.Length < _positions.Length) _worldPositions = new Vector3[_positions.Length];
            for (int i = 0; i < _count; i++) _worldPositions[i] = Vector3.Transform(_positions[i], m);
            return _worldPositions.AsSpan(0, _count);
        }
    }

    internal void Simulate(float dt)
    {
        if (!_playing && _count == 0) return;
        float sdt = dt * SimulationSpeed;
        if (!(sdt > 0)) return;
        if (_count > 0) ParticleVersion++;
        for (int i = _count - 1; i >= 0; i--)
        {
            float left = _remaining[i] - sdt;
            if (left <= 0) { RemoveAt(i); continue; }
            _remaining[i] = left;
            _positions[i] += _velocities[i] * sdt;
        }
        if (_emitting) AdvanceEmission(sdt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void AdvanceEmission(float dt)
    {
        if (!(Duration > 0))
        {
            EmitOverTime(dt);
            if (!Loop) _emitting = false;
            return;
        }
        float left = dt;
        while (left > 0 && _emitting)
        {
            float slice = MathF.Min(left, MathF.Max(0, Duration - _time));
            EmitOverTime(slice);
            FireBursts(_time, _time + slice);
            _time += slice;
            left -= slice;
            if (_time < Duration) continue;
            if (Loop)
            {
                _time = 0;
                FireBursts(float.NegativeInfinity, 0);
            }
            else _emitting = false;
        }
    }

    private void EmitOverTime(float seconds)
    {
        if (!(RateOverTime > 0) || seconds <= 0) return;
        _rateCarry += RateOverTime * seconds;
        int n = (int)_rateCarry;
        _rateCarry -= n;
        Emit(n);
    }

    /// <summary>Bursts whose time lies in (after, upTo].</summary>
    private void FireBursts(float after, float upTo)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time > after && b.Time <= upTo) Emit(b.Count);
        }
    }

    private void EnsureCapacity()
    {
        int want = Math.Max(0, MaxParticles);
        if (_positions.Length >= want) return;
        Array.Resize(ref _positions, want);
        Array.Resize(ref _velocities, want);
        Array.Resize(ref _remaining, want);
        Array.Resize(ref _lifetimes, want);
        Array.Resize(ref _sizes, want);
        Array.Resize(ref _colors, want);
    }

    /// <summary>One new particle; <paramref name="canvas"/> is the root canvas whose space stands for the world.</summary>
    private void Spawn(Transform? canvas)
    {
        float spread = Math.Clamp(SpreadAngle, 0, 180) * MathF.PI / 180f;
        float theta = Next() * spread, phi = Next() * 2 * MathF.PI;
        var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        var offset = ShapeRadius > 0 ? InsideUnitSphere() * ShapeRadius : Vector3.Zero;
        Vector3 position, velocity;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(offset);
            var worldDir = Transform.TransformDirection(dir);
            if (canvas != null)
            {
                position = canvas.InverseTransformPoint(position);
                worldDir = canvas.InverseTransformDirection(worldDir);
            }
            velocity = worldDir * StartSpeed;
        }
        else
        {
            position = offset;
            velocity = dir * StartSpeed;
        }
        int i = _count++;
        _positions[i] = position;
        _velocities[i] = velocity;
        _remaining[i] = StartLifetime;
        _lifetimes[i] = StartLifetime;
        _sizes[i] = StartSize;
        _colors[i] = StartColor;
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        if (i == last) return;
        _positions[i] = _positions[last];
        _velocities[i] = _velocities[last];
        _remaining[i] = _remaining[last];
        _lifetimes[i] = _lifetimes[last];
        _sizes[i] = _sizes[last];
        _colors[i] = _colors[last];
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
    }

    // A small xorshift per system: repeatable runs, no shared state, nothing allocated.
    private float Next()
    {
        if (_random == 0) _random = (uint)SceneObject.InstanceId * 2654435761u | 1u;
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }
}
