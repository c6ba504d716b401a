using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tweens;

internal enum TweenKind : byte
{
    Delay, Callback, Sequence,
    Position, LocalPosition, Scale,
    Rotation, LocalRotation, RotateAround,
    Path, LocalPath,
    RendererColor, RendererBlockColor,
    GraphicColor, Alpha, Fill, Slider, AnchoredPosition,
    FloatValue, Vector2Value, Vector3Value, ColorValue, IntValue,
}

internal enum TweenState : byte { Pooled, Alive, Ended }

/// <summary>
/// One tween, sequence, delay or sequence callback. Objects are pooled by their service and
/// reused; <see cref="Version"/> changes whenever one ends, so old handles go stale instead of
/// reaching the next user. Every value kind keeps its start and end in a Vector4 (x for a
/// float, xy, xyz, rgba, or a quaternion) and is written by a switch on <see cref="Kind"/>, so a
/// running tween needs no delegate of its own and allocates nothing per frame.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>Frame times are sums of float deltas; this keeps 10 × 0.02 s from missing 0.2 s.</summary>
    internal const double TimeEpsilon = 1e-5;

    internal const byte AllChannels = 0b1111;

    internal readonly TweenService Service;
    internal int Version;
    internal TweenState State;
    internal TweenKind Kind;

    internal object? Target;
    private Component? _liveComponent;
    private SceneObject? _liveObject;

    internal float Duration;
    internal float Delay;
    internal Ease Ease;
    internal int Loops;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal bool Paused;
    internal bool Started;
    internal bool Relative;
    internal byte Channels;
    internal Vector4 From;
    internal Vector4 To;
    internal string Property = Material.MainColorProperty;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Action? CompleteAction;
    internal Action? UpdateAction;

    /// <summary>Seconds since a top-level tween began, delay included.</summary>
    internal double Elapsed;

    // As a member of a sequence.
    internal TweenCore? Parent;
    internal float SequenceStart;
    internal bool DoneInParent;
    internal bool Frozen;              // added to a sequence, or a started sequence: timing is fixed

    // Data of the rarer kinds lives apart, so the many plain tweens stay small in memory;
    // a pooled object keeps it for its next use.
    private PathData? _path;
    private SequenceData? _sequence;

    private sealed class PathData
    {
        // The caller's points, then the polyline actually followed (sampled for curves).
        public Vector3[] Points = [];
        public int PointCount;
        public PathType Type;
        public int Resolution;
        public Vector3[] Samples = [];
        public float[] Distances = [];
        public int SampleCount;
        public float Length;
    }

    private sealed class SequenceData
    {
        public readonly List<TweenCore> Children = [];
        public float LastStart;
        public int RenderedLoop = -1;
        public bool RenderedBackward;
    }

    private static readonly List<TweenCore> NoChildren = [];

    /// <summary>The items of a sequence, sorted by start; empty for every other kind.</summary>
    internal List<TweenCore> Children => _sequence?.Children ?? NoChildren;

    internal TweenCore(TweenService service) { Service = service; }

    internal void Init(TweenKind kind, object? target, float duration)
    {
        State = TweenState.Alive;
        Kind = kind;
        SetTarget(target);
        Duration = duration;
        Delay = 0;
        Ease = Tween.DefaultEase;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Paused = Started = Relative = DoneInParent = Frozen = false;
        Channels = AllChannels;
        From = To = default;
        Property = Material.MainColorProperty;
        Elapsed = 0;
        Parent = null;
        SequenceStart = 0;
        if (kind == TweenKind.Sequence)
        {
            _sequence ??= new SequenceData();
            _sequence.LastStart = 0;
            _sequence.RenderedLoop = -1;
            _sequence.RenderedBackward = false;
        }
    }

    internal void Recycle()
    {
        if (_sequence != null)
        {
            var kids = _sequence.Children;
            for (int i = 0; i < kids.Count; i++) kids[i].Recycle();
            kids.Clear();
        }
        Version++;
        State = TweenState.Pooled;
        Target = null;
        _liveComponent = null;
        _liveObject = null;
        Getter = Setter = null;
        CompleteAction = UpdateAction = null;
        Parent = null;
        if (_path != null) _path.PointCount = _path.SampleCount = 0;
        Service.Return(this);
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        _liveComponent = target as Component;
        _liveObject = target switch
        {
            Transform t => t.SceneObject,
            SceneObject o => o,
            _ => null,
        };
    }

    /// <summary>False once the target object or component has been destroyed.</summary>
    // Destroying an object marks its components destroyed too, so one flag answers for a component.
    internal bool TargetAlive() =>
        (_liveComponent == null || !_liveComponent.Destroyed) && (_liveObject == null || !_liveObject.Destroyed);

    internal bool IsAlive => State == TweenState.Alive;

    internal float Total => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>The time this tween occupies inside a sequence.</summary>
    internal float Span => Delay + Total;

    internal void SetPath(ReadOnlySpan<Vector3> points, PathType type, int resolution)
    {
        var path = _path ??= new PathData();
        if (path.Points.Length < points.Length) path.Points = new Vector3[points.Length];
        points.CopyTo(path.Points);
        path.PointCount = points.Length;
        path.Type = type;
        path.Resolution = resolution;
    }

    // ---- running at top level ----

    internal void Advance(float delta)
    {
        Elapsed += delta;
        double t = Elapsed - Delay;
        if (t < -TimeEpsilon) return;
        if (t < 0) t = 0;
        if (!Started) Begin();
        if (Loops >= 0 && t >= Total - TimeEpsilon)
        {
            RenderAt(Total, false);
            if (!IsAlive) return;
            InvokeUpdate();
            if (IsAlive) End(complete: true);
        }
        else
        {
            RenderAt(t, false);
            if (IsAlive) InvokeUpdate();
        }
    }

    /// <summary>Takes the start values: the tween begins from wherever its target is now.</summary>
    internal void Begin()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Sequence: Frozen = true; return;
            case TweenKind.Delay: case TweenKind.Callback: return;
            case TweenKind.Position: From = V4(((Transform)Target!).Position); break;
            case TweenKind.LocalPosition: From = V4(((Transform)Target!).LocalPosition); break;
            case TweenKind.Scale: From = V4(((Transform)Target!).LocalScale); break;
            case TweenKind.Rotation: case TweenKind.RotateAround: From = V4(((Transform)Target!).Rotation); return;
            case TweenKind.LocalRotation: From = V4(((Transform)Target!).LocalRotation); return;
            case TweenKind.Path: BuildPath(((Transform)Target!).Position); return;
            case TweenKind.LocalPath: BuildPath(((Transform)Target!).LocalPosition); return;
            case TweenKind.RendererColor: From = V4(((MeshRenderer)Target!).Material.GetColor(Property)); break;
            case TweenKind.RendererBlockColor: From = V4(((MeshRenderer)Target!).ResolveColor(Property)); break;
            case TweenKind.GraphicColor: From = V4(((IColorTweenTarget)Target!).Color); break;
            case TweenKind.Alpha: From = new Vector4(((IAlphaTweenTarget)Target!).Alpha, 0, 0, 0); break;
            case TweenKind.Fill: From = new Vector4(((IFillTweenTarget)Target!).FillAmount, 0, 0, 0); break;
            case TweenKind.Slider: From = new Vector4(((ISliderTweenTarget)Target!).Value, 0, 0, 0); break;
            case TweenKind.AnchoredPosition:
            {
                var p = ((IAnchoredPositionTweenTarget)Target!).AnchoredPosition;
                From = new Vector4(p.X, p.Y, 0, 0);
                break;
            }
            case TweenKind.FloatValue: From = new Vector4(((Func<float>)Getter!)(), 0, 0, 0); break;
            case TweenKind.Vector2Value: { var v = ((Func<Vector2>)Getter!)(); From = new Vector4(v.X, v.Y, 0, 0); break; }
            case TweenKind.Vector3Value: From = V4(((Func<Vector3>)Getter!)()); break;
            case TweenKind.ColorValue: From = V4(((Func<Color>)Getter!)()); break;
            case TweenKind.IntValue: From = new Vector4(((Func<int>)Getter!)(), 0, 0, 0); break;
        }
        if (Relative) To += From;
    }

    /// <summary>Ends the tween: it stops where it is, or first jumps to its end and completes.</summary>
    internal void Kill(bool complete)
    {
        if (!IsAlive) return;
        if (complete)
        {
            if (!Started) Begin();
            double end = Total;
            if (Loops < 0)
            {
                // Endless: finish the round in progress.
                double t = Math.Max(0, Elapsed - Delay);
                end = Duration <= 0 ? 0 : (Math.Floor(t / Duration) + 1) * Duration;
            }
            RenderAt(end, false);
            if (!IsAlive) return;
        }
        End(complete);
    }

    internal void End(bool complete)
    {
        State = TweenState.Ended;
        Service.NeedsSweep = true;
        Version++;
        if (complete) InvokeComplete();
    }

    internal void InvokeUpdate()
    {
        if (UpdateAction == null) return;
        try { UpdateAction(); }
        catch (Exception e) { Log.Error($"tween update callback failed: {e}"); }
    }

    internal void InvokeComplete()
    {
        if (CompleteAction == null) return;
        try { CompleteAction(); }
        catch (Exception e) { Log.Error($"tween completion callback failed: {e}"); }
    }

    // ---- rendering a moment of the tween ----

    /// <summary>
    /// Writes the state at time t after the delay, loops included. <paramref name="reversed"/>
    /// says that a parent sequence plays backwards, which matters only to nested sequences.
    /// </summary>
    internal void RenderAt(double t, bool reversed)
    {
        switch (Kind)
        {
            case TweenKind.Sequence: RenderSequence(t, reversed); return;
            case TweenKind.Delay: case TweenKind.Callback: return;
        }
        LoopPosition(t, out int loop, out double local, out _);
        float frac = Duration <= 0 ? 1f : (float)(local / Duration);
        float e = Easing.Evaluate(Ease, frac);
        float rounds = LoopType == LoopType.Incremental ? loop : 0;
        switch (Kind)
        {
            case TweenKind.Rotation:
                ((Transform)Target!).Rotation = Quaternion.Slerp(Q(From), Q(To), e);
                return;
            case TweenKind.LocalRotation:
                ((Transform)Target!).LocalRotation = Quaternion.Slerp(Q(From), Q(To), e);
                return;
            case TweenKind.RotateAround:
            {
                var axis = new Vector3(To.X, To.Y, To.Z);
                var turn = Quaternion.CreateFromAxisAngle(axis, To.W * (e + rounds) * Rotations.Deg2Rad);
                ((Transform)Target!).Rotation = turn * Q(From);
                return;
            }
            case TweenKind.Path:
                ((Transform)Target!).Position = PathPoint(e, rounds);
                return;
            case TweenKind.LocalPath:
                ((Transform)Target!).LocalPosition = PathPoint(e, rounds);
                return;
        }
        // Written as a blend of the two ends so that progress 0 and 1 give them exactly.
        var v = From * (1f - e) + To * e;
        if (rounds != 0) v += (To - From) * rounds;
        Apply(v);
    }

    /// <summary>The round and the time inside it; a yoyo's odd rounds run backwards.</summary>
    private void LoopPosition(double t, out int loop, out double local, out bool backward)
    {
        if (Duration <= 0)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            local = 0;
        }
        else if (Loops == 1)
        {
            loop = 0;
            local = t < Duration ? t : Duration;
        }
        else
        {
            double rounds = Math.Floor(t / Duration);
            local = t - rounds * Duration;
            if (Loops > 0 && rounds >= Loops) { rounds = Loops - 1; local = Duration; }
            loop = (int)Math.Min(rounds, int.MaxValue - 1);
        }
        backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backward) local = Duration - local;
    }

    private void Apply(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Position:
            {
                var t = (Transform)Target!;
                t.Position = Channels == AllChannels ? new Vector3(v.X, v.Y, v.Z) : Masked(t.Position, v);
                return;
            }
            case TweenKind.LocalPosition: { var t = (Transform)Target!; t.LocalPosition = Masked(t.LocalPosition, v); return; }
            case TweenKind.Scale: { var t = (Transform)Target!; t.LocalScale = Masked(t.LocalScale, v); return; }
            case TweenKind.RendererColor:
            {
                var m = ((MeshRenderer)Target!).Material;
                m.SetColor(Property, Masked(m.GetColor(Property), v));
                return;
            }
            case TweenKind.RendererBlockColor:
            {
                var r = (MeshRenderer)Target!;
                var block = Service.ScratchBlock;
                r.GetPropertyBlock(block);
                block.SetColor(Property, Masked(r.ResolveColor(Property), v));
                r.SetPropertyBlock(block);
                return;
            }
            case TweenKind.GraphicColor: { var g = (IColorTweenTarget)Target!; g.Color = Masked(g.Color, v); return; }
            case TweenKind.Alpha: ((IAlphaTweenTarget)Target!).Alpha = v.X; return;
            case TweenKind.Fill: ((IFillTweenTarget)Target!).FillAmount = v.X; return;
            case TweenKind.Slider: ((ISliderTweenTarget)Target!).Value = v.X; return;
            case TweenKind.AnchoredPosition: ((IAnchoredPositionTweenTarget)Target!).AnchoredPosition = new Vector2(v.X, v.Y); return;
            case TweenKind.FloatValue: ((Action<float>)Setter!)(v.X); return;
            case TweenKind.Vector2Value: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); return;
            case TweenKind.Vector3Value: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); return;
            case TweenKind.ColorValue: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); return;
            case TweenKind.IntValue: ((Action<int>)Setter!)((int)MathF.Round(v.X, MidpointRounding.AwayFromZero)); return;
        }
    }

    private Vector3 Masked(Vector3 current, Vector4 v)
    {
        if ((Channels & 0b111) == 0b111) return new Vector3(v.X, v.Y, v.Z);
        return new Vector3(
            (Channels & 1) != 0 ? v.X : current.X,
            (Channels & 2) != 0 ? v.Y : current.Y,
            (Channels & 4) != 0 ? v.Z : current.Z);
    }

    private Color Masked(Color current, Vector4 v)
    {
        if (Channels == AllChannels) return new Color(v.X, v.Y, v.Z, v.W);
        return new Color(
            (Channels & 1) != 0 ? v.X : current.R,
            (Channels & 2) != 0 ? v.Y : current.G,
            (Channels & 4) != 0 ? v.Z : current.B,
            (Channels & 8) != 0 ? v.W : current.A);
    }

    internal static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0);
    internal static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);
    internal static Vector4 V4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- paths ----

    /// <summary>
    /// The followed polyline: the target's position when the tween begins, then the given
    /// points (a first point on the start itself is dropped). A curve is sampled
    /// the path's resolution times per segment; its ends continue the first and last
    /// segment's direction. The tween moves at an even speed along the polyline's length.
    /// </summary>
    private void BuildPath(Vector3 start)
    {
        var path = _path!;
        var pts = Service.PathScratch(1 + path.PointCount);
        pts[0] = start;
        int count = 1;
        for (int i = 0; i < path.PointCount; i++)
        {
            if (Vector3.DistanceSquared(pts[count - 1], path.Points[i]) < 1e-10f) continue;
            pts[count++] = path.Points[i];
        }
        int samples = path.Type == PathType.CatmullRom && count > 2 ? (count - 1) * path.Resolution + 1 : count;
        if (path.Samples.Length < samples)
        {
            path.Samples = new Vector3[samples];
            path.Distances = new float[samples];
        }
        var output = path.Samples;
        if (samples == count)
        {
            Array.Copy(pts, output, count);
        }
        else
        {
            int k = 0;
            output[k++] = pts[0];
            for (int seg = 0; seg < count - 1; seg++)
            {
                var p0 = seg == 0 ? 2 * pts[0] - pts[1] : pts[seg - 1];
                var p1 = pts[seg];
                var p2 = pts[seg + 1];
                var p3 = seg + 2 < count ? pts[seg + 2] : 2 * pts[count - 1] - pts[count - 2];
                for (int step = 1; step <= path.Resolution; step++)
                    output[k++] = CatmullRom(p0, p1, p2, p3, step / (float)path.Resolution);
            }
        }
        path.SampleCount = samples;
        path.Distances[0] = 0;
        for (int i = 1; i < samples; i++)
            path.Distances[i] = path.Distances[i - 1] + Vector3.Distance(output[i - 1], output[i]);
        path.Length = path.Distances[samples - 1];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The point at eased progress along the path; an incremental loop shifts each round by start-to-end.</summary>
    private Vector3 PathPoint(float progress, float rounds)
    {
        var path = _path!;
        var samples = path.Samples;
        int last = path.SampleCount - 1;
        var shift = rounds == 0 ? Vector3.Zero : (samples[last] - samples[0]) * rounds;
        if (last == 0 || path.Length <= 0) return samples[last] + shift;
        var distances = path.Distances;
        float d = Math.Clamp(progress, 0f, 1f) * path.Length;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= d) lo = mid; else hi = mid;
        }
        float segment = distances[hi] - distances[lo];
        float f = segment <= 0 ? 1f : (d - distances[lo]) / segment;
        return Vector3.Lerp(samples[lo], samples[hi], f) + shift;
    }

    // ---- sequences ----

    /// <summary>Places a child at a time; children stay sorted by start (ties in insertion order).</summary>
    internal void AddChild(float at, TweenCore child)
    {
        child.Parent = this;
        child.Frozen = true;
        Service.NeedsSweep = true;
        child.SequenceStart = at;
        var kids = _sequence!.Children;
        int i = kids.Count;
        while (i > 0 && kids[i - 1].SequenceStart > at) i--;
        kids.Insert(i, child);
        Duration = Math.Max(Duration, at + child.Span);
        _sequence.LastStart = at;
    }

    internal float LastStart => _sequence!.LastStart;

    private void RenderSequence(double t, bool reversed)
    {
        LoopPosition(t, out int loop, out double local, out bool yoyoBack);
        bool backward = yoyoBack != reversed;
        var seq = _sequence!;
        if (loop != seq.RenderedLoop)
        {
            // Finish the round that was playing so that every callback of it fires once.
            if (seq.RenderedLoop >= 0 && loop > seq.RenderedLoop && !seq.RenderedBackward)
            {
                RenderForward(Duration);
                if (!IsAlive) return;
            }
            var kids = seq.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                kids[i].DoneInParent = false;
                if (kids[i]._sequence != null) kids[i]._sequence!.RenderedLoop = -1;
            }
            seq.RenderedLoop = loop;
        }
        seq.RenderedBackward = backward;
        if (backward) RenderBackward(local);
        else RenderForward(local);
    }

    private void RenderForward(double time)
    {
        var kids = Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (c.SequenceStart > time + TimeEpsilon) break;
            if (!c.IsAlive || c.DoneInParent) continue;
            if (!c.TargetAlive()) { c.End(false); continue; }
            double ct = time - c.SequenceStart - c.Delay;
            if (ct < -TimeEpsilon) continue;
            if (ct < 0) ct = 0;
            if (!c.Started) c.Begin();
            if (ct >= c.Total - TimeEpsilon)
            {
                c.RenderAt(c.Total, false);
                c.DoneInParent = true;
                if (!IsAlive) return;
                c.InvokeUpdate();
                if (!IsAlive) return;
                c.InvokeComplete();
            }
            else
            {
                c.RenderAt(ct, false);
                if (!IsAlive) return;
                c.InvokeUpdate();
            }
            if (!IsAlive) return;
        }
    }

    /// <summary>
    /// Playing backwards writes states only (callbacks run forwards only): the children not
    /// yet begun at this time go back to their start, latest first, then the begun ones are
    /// written in order so that the latest begun child wins, as it did going forwards.
    /// </summary>
    private void RenderBackward(double time)
    {
        var kids = Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var c = kids[i];
            if (!c.IsAlive || !c.Started || c.SequenceStart + c.Delay <= time) continue;
            if (!c.TargetAlive()) { c.End(false); continue; }
            c.RenderAt(0, true);
            if (!IsAlive) return;
        }
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (!c.IsAlive || !c.Started || c.SequenceStart + c.Delay > time) continue;
            if (!c.TargetAlive()) { c.End(false); continue; }
            c.RenderAt(Math.Clamp(time - c.SequenceStart - c.Delay, 0, c.Total), true);
            if (!IsAlive) return;
            c.InvokeUpdate();
            if (!IsAlive) return;
        }
    }
}
