using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Animation;

/// <summary>
/// Plays named states whose clips move the object's own transform and its descendants'
/// (keyframed local position, Euler rotation and scale). Time advances with the game delta
/// times <see cref="Speed"/>. On its first enable the animator enters its default state. A
/// disabled animator holds its pose and ignores <see cref="Play(string)"/>. An unknown state
/// name is ignored (logged once per name at debug level); an animator with no states is valid.
/// </summary>
public sealed class Animator : Component, ISlotted
{
    [FieldInfo("The states and their clips; the first is the default unless DefaultState names another.")]
    public List<AnimatorState> States = [];

    [FieldInfo("State entered on first enable; empty for the first state.")]
    public string DefaultState = "";

    [FieldInfo("Playback rate; 1 is authored speed.")]
    public float Speed = 1f;

    [FieldInfo("Seconds of game time over which a state that starts playing blends in from the pose it finds; 0 switches at once.")]
    public float CrossFade;

    [FieldInfo("How values move between keys: Linear, or Smooth (easing out of each key and into the next).")]
    public KeyInterpolation Interpolation = KeyInterpolation.Linear;

    internal int Slot = -1;

    int ISlotted.Slot { get => Slot; set => Slot = value; }
    private Transform?[][] _targets = [];
    // Per state and track: the rotation of a track with one key, worked out once.
    private Quaternion[][] _heldRotations = [];
    private bool _bound;
    private int _current = -1;
    private float _time;
    private HashSet<string>? _reportedUnknown;
    // The pose each track of the entering state found, blended away over CrossFade seconds.
    private Vector3[] _fadeFromVector = [];
    private Quaternion[] _fadeFromRotation = [];
    private float _fadeLeft;

    /// <summary>The current state's name, or "" before any state played.</summary>
    public string CurrentStateName => _current >= 0 ? States[_current].Name : "";

    /// <summary>Length in seconds of the current state's clip (0 before any state played).</summary>
    public float CurrentClipLength => _current >= 0 ? States[_current].Length : 0f;

    /// <summary>Length of the first clip, what a caller waiting for "the animation" uses (0 with no states).</summary>
    public float FirstClipLength => States.Count > 0 ? States[0].Length : 0f;

    /// <summary>Seconds into the current state (not wrapped for loops).</summary>
    public float StateTime => _time;

    /// <summary>State time over clip length: 1 at a clip's end; loops keep counting (2.5 is half way through the third pass).</summary>
    public float NormalizedTime
    {
        get
        {
            float len = CurrentClipLength;
            return len > 0 ? _time / len : (_current >= 0 ? 1f : 0f);
        }
    }

    public bool HasState(string name) => IndexOf(name) >= 0;

    public bool IsInState(string name) => _current >= 0 && States[_current].Name == name;

    /// <summary>Switches to the state from its start; nothing when it is already the current state.</summary>
    public void Play(string state)
    {
        if (!Accepts(state, out int index) || index == _current) return;
        Enter(index, 0f);
    }

    /// <summary>Switches to the state at a normalized time (0: its start), even when it is current. Only layer 0 exists.</summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        if (!Accepts(state, out int index)) return;
        if (layer > 0) Log.Debug($"animator on '{Transform.GetPath()}' has only layer 0; '{state}' plays there");
        Enter(index, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * States[index].Length : 0f);
    }

    private bool Accepts(string state, out int index)
    {
        index = -1;
        if (!IsActiveAndEnabled) return false;
        index = IndexOf(state);
        if (index >= 0) return true;
        _reportedUnknown ??= [];
        if (_reportedUnknown.Add(state ?? "")) Log.Debug($"animator on '{Transform.GetPath()}' has no state '{state}'");
        return false;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    protected internal override void Awake() => EnsureBound();

    protected internal override void OnEnable()
    {
        if (!SceneObject.IsHiddenByAncestor) World.GetService<AnimationSystem>().Register(this);
        if (_current < 0 && States.Count > 0)
        {
            int index = DefaultState.Length > 0 ? IndexOf(DefaultState) : 0;
            if (index < 0)
            {
                Log.Warning($"animator on '{Transform.GetPath()}': default state '{DefaultState}' does not exist; the first state plays");
                index = 0;
            }
            Enter(index, 0f);
        }
    }

    protected internal override void OnDisable() => World.GetService<AnimationSystem>().Unregister(this);

    // Under a hidden subtree (an idle pooled copy) the clip does not advance: nobody sees it.
    internal override void OnHiddenChanged(bool hidden)
    {
        var system = World.GetService<AnimationSystem>();
        if (hidden) system.Unregister(this);
        else system.Register(this);
    }

    private void Enter(int index, float time)
    {
        // A component that wakes before this one (on the same object or a parent) may already play.
        EnsureBound();
        bool fade = _current >= 0 && CrossFade > 0 && CaptureFadePose(index);
        _fadeLeft = fade ? CrossFade : 0f;
        _current = index;
        _time = time;
        Sample();
    }

    /// <summary>Keeps the current value of everything the entering state animates; false when the state is not bound yet.</summary>
    private bool CaptureFadePose(int index)
    {
        if (index >= _targets.Length) return false;
        var targets = _targets[index];
        var tracks = States[index].Tracks;
        if (_fadeFromVector.Length < tracks.Count)
        {
            _fadeFromVector = new Vector3[tracks.Count];
            _fadeFromRotation = new Quaternion[tracks.Count];
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null) continue;
            switch (tracks[i].Property)
            {
                case AnimatedProperty.Position: _fadeFromVector[i] = target.LocalPosition; break;
                case AnimatedProperty.Rotation: _fadeFromRotation[i] = target.LocalRotation; break;
                default: _fadeFromVector[i] = target.LocalScale; break;
            }
        }
        return true;
    }

    internal void Advance(float dt)
    {
        if (_current < 0) return;
        _time = MathF.Max(0f, _time + dt * Speed);
        if (_fadeLeft > 0) _fadeLeft = MathF.Max(0f, _fadeLeft - MathF.Max(0f, dt));
        Sample();
    }

    private void EnsureBound()
    {
        if (_bound) return;
        _bound = true;
        Bind();
    }

    /// <summary>Resolves every track's object once; a missing path is reported and its track skipped.</summary>
    private void Bind()
    {
        _targets = new Transform?[States.Count][];
        _heldRotations = new Quaternion[States.Count][];
        for (int s = 0; s < States.Count; s++)
        {
            var state = States[s];
            if (state == null) throw new InvalidOperationException($"animator on '{Transform.GetPath()}' has an empty state entry {s}");
            if (!(state.Length >= 0)) Log.Error($"animator on '{Transform.GetPath()}': state '{state.Name}' has a negative length");
            var targets = new Transform?[state.Tracks.Count];
            var held = new Quaternion[state.Tracks.Count];
            for (int t = 0; t < state.Tracks.Count; t++)
            {
                var track = state.Tracks[t];
                if (track.Keys.Count == 1) held[t] = Rotations.FromEuler(track.Keys[0].Value);
                targets[t] = string.IsNullOrEmpty(track.Path) ? Transform : Transform.Find(track.Path);
                if (targets[t] == null) Log.Warning($"animator on '{Transform.GetPath()}': state '{state.Name}' animates missing child '{track.Path}'");
                for (int k = 1; k < track.Keys.Count; k++)
                    if (track.Keys[k].Time < track.Keys[k - 1].Time)
                    {
                        Log.Error($"animator on '{Transform.GetPath()}': keys of '{track.Path}' in state '{state.Name}' are not in time order");
                        targets[t] = null;
                        break;
                    }
            }
            _targets[s] = targets;
            _heldRotations[s] = held;
        }
    }

    private void Sample()
    {
        var state = States[_current];
        float t = _time;
        if (state.Loop && state.Length > 0) t %= state.Length;
        else if (t > state.Length) t = state.Length;
        var targets = _targets[_current];
        var held = _heldRotations[_current];
        // Weight of the clip's own pose: 0 as a cross-fade starts, 1 once it is over.
        float w = _fadeLeft > 0 ? 1f - _fadeLeft / CrossFade : 1f;
        w = w * w * (3f - 2f * w);
        for (int i = 0; i < state.Tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null || target.SceneObject.Destroyed) continue;
            var track = state.Tracks[i];
            int keys = track.Keys.Count;
            if (keys == 0) continue;
            if (track.Property == AnimatedProperty.Rotation && keys == 1)
            {
                target.LocalRotation = w < 1f ? Quaternion.Slerp(_fadeFromRotation[i], held[i], w) : held[i];
                continue;
            }
            var v = Evaluate(track.Keys, t, Interpolation);
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = w < 1f ? Vector3.Lerp(_fadeFromVector[i], v, w) : v; break;
                case AnimatedProperty.Rotation:
                    var q = Rotations.FromEuler(v);
                    target.LocalRotation = w < 1f ? Quaternion.Slerp(_fadeFromRotation[i], q, w) : q;
                    break;
                default: target.LocalScale = w < 1f ? Vector3.Lerp(_fadeFromVector[i], v, w) : v; break;
            }
        }
    }

    private static Vector3 Evaluate(List<AnimationKey> keys, float t, KeyInterpolation interpolation)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        int last = keys.Count - 1;
        if (t >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (!(span > 0)) return b.Value;
        float u = (t - a.Time) / span;
        if (interpolation == KeyInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Vector3.Lerp(a.Value, b.Value, u);
    }
}
