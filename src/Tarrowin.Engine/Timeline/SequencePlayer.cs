using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Timeline;

/// <summary>
/// Plays a timed sequence of tracks on game time: activating its object plays it from its
/// start, hiding it stops it. Tracks bind their objects when the sequence starts. A cue fires
/// once when the sequence time passes it, the one at the very end included; the state at
/// time 0 is applied inside <see cref="Play"/>, or, when activation started the sequence, at
/// its first update (the children of the object are not active yet while it is activated). On reaching <see cref="Duration"/> the sequence holds its
/// last state and stops playing; <see cref="Stop"/> also silences its audio tracks and puts
/// the objects of its activation tracks back as they were before it played.
/// </summary>
public sealed class SequencePlayer : Behaviour
{
    [FieldInfo("Length of the sequence in seconds.")]
    public float Duration = 1f;

    [FieldInfo("The tracks, each bound to one object.")]
    public List<SequenceTrack> Tracks = [];

    [FieldInfo("Play from the start whenever the object becomes active.")]
    public bool PlayOnEnable = true;

    private object?[] _bindings = [];
    private bool[] _activeBefore = [];
    private bool _playing;
    private bool _played;
    private bool _startPending;
    private float _time;
    private readonly List<ISequenceSignalReceiver> _receivers = [];

    public bool IsPlaying => _playing;

    /// <summary>Seconds since the start of the sequence.</summary>
    public float Time => _time;

    /// <summary>
    /// What a track is bound to: the scene object (activation), transform (transform), animator
    /// (animation), audio source (audio), or null (signal, or nothing found). Bindings are made
    /// when the sequence starts, and first looked up here when it has not started yet.
    /// </summary>
    public object? GetBinding(SequenceTrack track)
    {
        int index = Tracks.IndexOf(track);
        if (index < 0) return null;
        if (_bindings.Length != Tracks.Count) Bind();
        return _bindings[index];
    }

    public void Play() => Begin(deferStart: false);

    private void Begin(bool deferStart)
    {
        if (!IsActiveAndEnabled) return;
        if (_playing) Stop();
        Bind();
        if (_activeBefore.Length != Tracks.Count) _activeBefore = new bool[Tracks.Count];
        for (int i = 0; i < Tracks.Count; i++)
            if (_bindings[i] is SceneObject o) _activeBefore[i] = o.ActiveSelf;
        _playing = true;
        _played = true;
        _time = 0;
        _startPending = deferStart;
        if (!deferStart) Evaluate(float.NegativeInfinity, 0);
    }

    public void Stop()
    {
        if (!_played) return;
        _playing = false;
        _played = false;
        _startPending = false;
        for (int i = 0; i < Tracks.Count && i < _bindings.Length; i++)
        {
            switch (_bindings[i])
            {
                case AudioSource source when source.IsAlive(): source.Stop(); break;
                case SceneObject o when o.IsAlive() && Tracks[i].Kind == SequenceTrackKind.Activation: o.SetActive(_activeBefore[i]); break;
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Begin(deferStart: true);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!_playing) return;
        if (_startPending)
        {
            _startPending = false;
            Evaluate(float.NegativeInfinity, 0);
            if (!_playing) return;
        }
        float previous = _time;
        _time = MathF.Min(Duration, _time + World.Time.DeltaTime);
        if (_time == previous && _time < Duration) return;
        Evaluate(previous, _time);
        if (_playing && _time >= Duration) _playing = false;
    }

    private void Bind()
    {
        if (_bindings.Length != Tracks.Count) _bindings = new object?[Tracks.Count];
        for (int i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            if (track.Kind == SequenceTrackKind.Signal) { _bindings[i] = null; continue; }
            var target = Resolve(track.Target);
            object? binding = target == null ? null : track.Kind switch
            {
                SequenceTrackKind.Activation => target.SceneObject,
                SequenceTrackKind.Transform => target,
                SequenceTrackKind.Animation => target.SceneObject.GetComponent<Animator>() ?? target.SceneObject.GetComponentInChildren<Animator>(true),
                _ => target.SceneObject.GetComponent<AudioSource>(),
            };
            if (binding == null) Log.Warning($"sequence on '{Transform.GetPath()}': track '{track.Name}' finds no {track.Kind} binding at '{track.Target}'");
            _bindings[i] = binding;
        }
    }

    private Transform? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return Transform;
        if (path.StartsWith('/')) return World.FindByPath(path[1..])?.Transform;
        Transform? at = Transform;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (at == null) return null;
            at = segment switch { "." => at, ".." => at.Parent, _ => at.Find(segment) };
        }
        return at;
    }

    private void Evaluate(float previous, float now)
    {
        for (int i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            var binding = i < _bindings.Length ? _bindings[i] : null;
            switch (track.Kind)
            {
                case SequenceTrackKind.Activation:
                    if (binding is SceneObject o && o.IsAlive())
                    {
                        bool active = false;
                        foreach (var clip in track.Clips) active |= now >= clip.Start && now < clip.End;
                        o.SetActive(active);
                    }
                    break;
                case SequenceTrackKind.Transform:
                    if (binding is Transform t && t.IsAlive() && track.Keys.Count > 0) Pose(t, track.Keys, now);
                    break;
                default:
                    foreach (var cue in track.Cues)
                    {
                        if (!(cue.Time > previous && cue.Time <= now)) continue;
                        Fire(track, binding, cue.Name ?? "");
                        if (!_playing || !this.IsAlive()) return;
                    }
                    break;
            }
            if (!_playing || !this.IsAlive()) return;
        }
    }

    private void Fire(SequenceTrack track, object? binding, string name)
    {
        switch (track.Kind)
        {
            case SequenceTrackKind.Animation:
                if (binding is Animator a && a.IsAlive()) a.Play(name, 0, 0);
                break;
            case SequenceTrackKind.Audio:
                if (binding is AudioSource s && s.IsAlive() && s.IsActiveAndEnabled) s.Play();
                break;
            case SequenceTrackKind.Signal:
                var receiver = World.Find(track.Target);
                if (receiver == null)
                {
                    Log.Warning($"sequence on '{Transform.GetPath()}': no active object '{track.Target}' for signal '{name}'");
                    return;
                }
                _receivers.Clear();
                receiver.GetComponents(_receivers);
                foreach (var r in _receivers.ToArray())
                {
                    if (r is Component c && !c.IsAlive()) continue;
                    try { r.OnSequenceSignal(this, name); }
                    catch (Exception e) { Log.Error($"signal '{name}' to '{receiver.Name}' failed: {e}"); }
                }
                break;
        }
    }

    private static void Pose(Transform t, List<SequenceKey> keys, float time)
    {
        SequenceKey a = keys[0], b = keys[0];
        if (time >= keys[^1].Time) a = b = keys[^1];
        else if (time > keys[0].Time)
        {
            int i = 1;
            while (keys[i].Time < time) i++;
            a = keys[i - 1];
            b = keys[i];
        }
        float span = b.Time - a.Time;
        float k = span > 0 ? (time - a.Time) / span : 1f;
        t.LocalPosition = Vector3.Lerp(a.Position, b.Position, k);
        t.LocalRotation = Rotations.FromEuler(Vector3.Lerp(a.Rotation, b.Rotation, k));
    }
}
