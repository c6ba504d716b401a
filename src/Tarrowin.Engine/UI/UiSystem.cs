using System.Numerics;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// The UI of a world: the enabled canvases, layout, the draw list and hit testing.
/// <see cref="Refresh"/> places the root canvases on the screen, and when anything changed
/// (a value of a UI component, the hierarchy, a transform, the screen size or a camera that
/// projects a canvas) lays out the layout groups and rebuilds the draw list and the hit list.
/// When nothing changed it only walks the trees to compare a fingerprint, and allocates nothing.
/// What counts is where things are when it refreshes, not how often they were written: a widget
/// placed and then moved back to where it stood (a placement nudging it clear of others every
/// frame) changes nothing.
/// The event system refreshes before it raycasts, and the renderer before it draws.
///
/// Particle systems inside a canvas draw as part of it, at their place in its hierarchy: the
/// draw list is rebuilt every frame while one of them has live particles.
/// </summary>
public sealed class UiSystem : IWorldService
{
    private World _world = null!;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private int _registrations;
    private bool _changed = true;
    private long _fingerprint;
    private int _screenW = -1, _screenH = -1;
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private UiDrawBuilder _builder = null!;

    private struct NodeState
    {
        public float Alpha;
        public bool Blocks;
        public bool Raycastable;
        public bool Clipped;
        public Rect Clip;
    }

    private struct HitEntry
    {
        public Graphic Graphic;
        public bool Clipped;
        public Rect Clip;
    }

    private HitEntry[] _hits = new HitEntry[64];
    private int _hitCount;
    private readonly List<(Canvas Canvas, NodeState State)> _pending = [];
    private readonly List<IParticleDrawable> _particleSources = [];
    private bool _inWorldUnit;
    private readonly List<Component> _controllers = [];

    public void Attach(World world)
    {
        _world = world;
        _builder = new UiDrawBuilder(DrawList) { Measurer = _measurer };
        world.GetService<EventSystem>();
    }

    /// <summary>The last built draw list.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Bumped whenever the text measurer changes; text layouts compare it.</summary>
    public int MeasurerVersion { get; private set; }

    /// <summary>Font metrics for layout: the desktop sets the real fonts' metrics; headless runs keep the approximation.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            if (ReferenceEquals(_measurer, value)) return;
            _measurer = value ?? ApproximateTextMeasurer.Instance;
            _builder.Measurer = _measurer;
            MeasurerVersion++;
            _changed = true;
        }
    }

    /// <summary>Reads sprite sizes for native sizes and slicing; set by the host (headless: unknown sizes are zero).</summary>
    public ISpriteInfoSource? Sprites
    {
        get
        {
            if (_sprites == null && !_spritesLooked)
            {
                _spritesLooked = true;
                try { _sprites = new PngSpriteInfoSource(Assets.AssetStore.Locate()); }
                catch (Assets.AssetException) { _sprites = null; }
            }
            return _sprites;
        }
        set { _sprites = value; _spritesLooked = true; _changed = true; }
    }

    private ISpriteInfoSource? _sprites;
    private bool _spritesLooked;

    /// <summary>Counts rebuilds (tests and the benchmark check that an unchanged UI does not rebuild).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Increases once per layout pass; preferred sizes are memoised per stamp.</summary>
    internal int LayoutStamp { get; private set; }

    internal void MarkChanged() => _changed = true;

    // Rectangles whose size or pivot changed since the last refresh; the refresh compares each
    // with the rectangle it last built, so a size set and set back marks nothing.
    private readonly List<RectTransform> _resized = [];

    internal void NoteResized(RectTransform rect) => _resized.Add(rect);

    private void SettleResized(bool mark)
    {
        for (int i = 0; i < _resized.Count; i++)
            if (_resized[i].TakeBuilt() && mark) _changed = true;
        _resized.Clear();
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++_registrations;
        _canvases.Add(canvas);
        _changed = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _changed = true;
    }

    /// <summary>The enabled root canvases, in registration order.</summary>
    public IReadOnlyList<Canvas> RootCanvases => _roots;

    // ---- refresh ----

    /// <summary>Brings layout, the draw list and the hit list up to date with the current screen.</summary>
    public void Refresh()
    {
        int w = Math.Max(1, _world.Input.ScreenWidth), h = Math.Max(1, _world.Input.ScreenHeight);
        if (w != _screenW || h != _screenH) { _screenW = w; _screenH = h; _changed = true; }

        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c.IsRootCanvas) _roots.Add(c);
        }
        for (int i = 0; i < _roots.Count; i++) PlaceRoot(_roots[i]);

        SettleResized(mark: true);
        // A value already marked the UI changed: the walk would only hash what the rebuild
        // hashes again once it is done, so the subtrees are walked once, after it.
        if (!_changed && Fingerprint() == _fingerprint) return;

        LayoutPass();
        Build();
        RebuildCount++;
        // What the layout and the build moved is in the draw list already.
        SettleResized(mark: false);
        _changed = false;
        _fingerprint = Fingerprint();
    }

    private long Fingerprint()
    {
        int round = _world.UiRound++;
        long hash = _roots.Count;
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            // The roots by their world pose (a world-space canvas may hang under a moving object), the rest by their local one.
            hash = Pose(root.Transform, hash);
            hash = unchecked(hash * 31 + Subtree(root.Transform, round, root: true));
            // A world-space canvas is built in its own plane, whatever the camera does.
            if (root.RenderMode == CanvasRenderMode.WorldSpace) continue;
            var cam = root.ResolveCamera();
            if (cam != null) hash = unchecked(Pose(cam.Transform, hash) * 31 + cam.SceneObject.InstanceId);
        }
        for (int i = 0; i < _particleSources.Count; i++)
        {
            var source = _particleSources[i];
            int live = source.LiveParticleCount;
            hash = unchecked(hash * 31 + live);
            // Other drawables say nothing of their changes: redraw them every frame they live.
            if (live > 0) hash = unchecked(hash * 31 + (source is ParticleSystem ps ? ps.ParticleVersion : _world.FrameCount));
        }
        return hash;
    }

    // Values written and written back between two refreshes leave the hash as it was: what is
    // compared is where things are, not how often they were set. A subtree in which nothing was
    // written since its hash was taken keeps that hash without being walked.
    private static long Subtree(Transform t, int round, bool root = false)
    {
        var record = t.Ui;
        if (record.HashedRound >= t.UiMarked && record.HashedAsRoot == root) return record.Hash;
        var o = t.SceneObject;
        long hash = o.InstanceId;
        unchecked
        {
            if (!root) hash = hash * 31 + t.LocalPoseStamp;
            hash = hash * 31 + (o.ActiveSelf ? 1 : 2);
            if (o.ActiveSelf)
            {
                var children = t.ChildList;
                for (int i = 0; i < children.Count; i++) hash = hash * 31 + Subtree(children[i], round);
            }
        }
        record.Hash = hash;
        record.HashedRound = round;
        record.HashedAsRoot = root;
        return hash;
    }

    private static long Pose(Transform t, long hash)
    {
        var p = t.Position;
        var q = t.Rotation;
        var s = t.LossyScale;
        unchecked
        {
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.X);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.Y);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.Z);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(q.X);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(q.Y);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(q.Z);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(q.W);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(s.X);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(s.Y);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(s.Z);
        }
        return hash;
    }

    private void PlaceRoot(Canvas canvas)
    {
        var rt = canvas.SceneObject.GetComponent<RectTransform>() ?? canvas.SceneObject.AddComponent<RectTransform>();
        var t = canvas.Transform;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            rt.ReleaseRootDrive();
            if (canvas.FaceCamera)
            {
                var cam = canvas.ResolveCamera();
                if (cam != null && t.Rotation != cam.Transform.Rotation) t.Rotation = cam.Transform.Rotation;
            }
            canvas.AppliedScale = 1f;
            return;
        }
        float scale = canvas.ScaleFactor;
        var size = new Vector2(_screenW / scale, _screenH / scale);
        rt.DriveAsRoot(size);
        canvas.AppliedScale = scale;
        var camera = canvas.ResolveCamera();
        var pivot = rt.Pivot;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (camera == null)
        {
            position = new Vector3(_screenW * pivot.X, _screenH * pivot.Y, 0);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            var ct = camera.Transform;
            float d = canvas.PlaneDistance;
            float viewHeight = camera.Orthographic ? 2f * camera.OrthographicSize : 2f * d * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            worldScale = viewHeight / _screenH * scale;
            rotation = ct.Rotation;
            var centre = ct.Position + ct.Forward * d;
            var offset = new Vector3((pivot.X - 0.5f) * size.X, (pivot.Y - 0.5f) * size.Y, 0) * worldScale;
            position = centre + Vector3.Transform(offset, rotation);
        }
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(worldScale / NonZero(parentScale.X), worldScale / NonZero(parentScale.Y), worldScale / NonZero(parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    private static float NonZero(float f) => MathF.Abs(f) < 1e-9f ? 1f : f;

    // ---- layout ----

    private void LayoutPass()
    {
        _controllers.Clear();
        for (int i = 0; i < _roots.Count; i++) CollectControllers(_roots[i].Transform);
        if (_controllers.Count == 0) return;
        for (int axis = 0; axis < 2; axis++)
        {
            LayoutStamp++;
            for (int i = 0; i < _controllers.Count; i++)
            {
                switch (_controllers[i])
                {
                    case ContentSizeFitter f: f.Apply(axis); break;
                    case LayoutGroup g: g.ArrangeAlong(axis); break;
                }
            }
        }
    }

    private void CollectControllers(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        // A fitter sizes its object before the object's own group arranges the children.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter { IsDestroyed: false, Enabled: true } f) _controllers.Add(f);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { IsDestroyed: false, Enabled: true } g) _controllers.Add(g);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectControllers(children[i]);
    }

    // ---- draw list and hit list ----

    private void Build()
    {
        DrawList.Clear();
        DrawList.Version++;
        _hitCount = 0;
        _particleSources.Clear();
        int sequence = 0;
        var full = new Rect(0, 0, _screenW, _screenH);
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            var start = new NodeState { Alpha = 1f, Blocks = true, Raycastable = false, Clipped = false, Clip = full };
            BuildUnit(root, start, sequence++);
            while (_pending.Count > 0)
            {
                var (c, st) = _pending[0];
                _pending.RemoveAt(0);
                BuildUnit(c, st, sequence++);
            }
        }
        DrawList.SortUnits();
    }

    private void BuildUnit(Canvas canvas, NodeState state, int sequence)
    {
        var root = canvas.RootCanvas;
        bool world = root.RenderMode == CanvasRenderMode.WorldSpace;
        ScreenMapping mapping;
        var canvasToWorld = Matrix4x4.Identity;
        if (world)
        {
            // In the plane of this unit's own canvas: a nested canvas may face elsewhere (a HUD
            // turned to the camera under a root that is not).
            canvasToWorld = canvas.Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(canvasToWorld, out var worldToCanvas)) return; // scaled to nothing
            mapping = ScreenMapping.IntoPlane(worldToCanvas);
        }
        else
        {
            var cam = root.ResolveCamera();
            mapping = cam == null ? ScreenMapping.Overlay(_screenW, _screenH) : ScreenMapping.ThroughCamera(cam, _screenW, _screenH);
        }
        int index = DrawList.UnitCount;
        ref var unit = ref DrawList.AddUnit();
        unit.Canvas = canvas;
        unit.Start = DrawList.CommandCount;
        unit.SortingOrder = canvas.EffectiveSortingOrder;
        unit.WorldSpace = world;
        unit.CanvasToWorld = canvasToWorld;
        unit.Sequence = sequence;
        unit.Mapping = mapping;
        unit.HitStart = _hitCount;
        unit.TakesInput = !world;
        _builder.Mapping = mapping;
        _inWorldUnit = world;
        BuildNode(canvas.Transform, state, canvas);
        ref var done = ref DrawList.UnitAt(index);
        done.Count = DrawList.CommandCount - done.Start;
        done.HitCount = _hitCount - done.HitStart;
    }

    private void BuildNode(Transform t, NodeState st, Canvas unitCanvas)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !c.IsDestroyed:
                    if (c == unitCanvas) { st.Raycastable = HasRaycaster(comps); break; }
                    if (!c.Enabled) return;
                    // In the world every canvas draws in its own plane, so in its own unit.
                    if (c.OverrideSorting || _inWorldUnit) { _pending.Add((c, st)); return; }
                    st.Raycastable = HasRaycaster(comps);
                    break;
                case CanvasGroup g when !g.IsDestroyed && g.Enabled:
                    if (g.IgnoreParentGroups) { st.Alpha = g.Alpha; st.Blocks = g.BlocksRaycasts; }
                    else { st.Alpha *= g.Alpha; st.Blocks &= g.BlocksRaycasts; }
                    break;
                case RectMask m when !m.IsDestroyed && m.Enabled:
                    mask = m;
                    break;
            }
        }
        // A disabled canvas at the unit's own root hides it.
        bool matrixReady = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IParticleDrawable particles && !comps[i].IsDestroyed && comps[i].Enabled)
            {
                AddParticles(particles, t, st);
                continue;
            }
            if (comps[i] is not Graphic g || g.IsDestroyed || !g.Enabled) continue;
            // The layout may still move the object: place it before its matrix is read.
            g.RectTransform.EnsureUpToDate();
            if (!matrixReady) { _builder.Matrix = t.LocalToWorldMatrix; matrixReady = true; }
            _builder.GroupAlpha = st.Alpha;
            _builder.Clipped = st.Clipped;
            _builder.Clip = st.Clip;
            try { g.Populate(_builder); }
            catch (Exception e) { World.ReportCallbackError(g, "Populate", e); }
            if (g.RaycastTarget && st.Blocks && st.Raycastable) AddHit(g, st);
        }
        if (o.HidesSubtree) return;
        if (mask != null)
        {
            var r = mask.SceneObject.GetComponent<RectTransform>();
            if (r != null)
            {
                var bounds = ScreenBounds(r);
                st.Clip = st.Clipped ? st.Clip.Intersect(bounds) : bounds;
                st.Clipped = true;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) BuildNode(children[i], st, unitCanvas);
    }

    /// <summary>
    /// The live particles of a system in the canvas. A <see cref="ParticleSystem"/> keeps them in
    /// canvas units (its own rectangle's space, or the root canvas's for world simulation);
    /// any other drawable gives world points and world sizes.
    /// </summary>
    private void AddParticles(IParticleDrawable source, Transform t, in NodeState st)
    {
        _particleSources.Add(source);
        int n = source.LiveParticleCount;
        if (n <= 0) return;
        t.SceneObject.GetComponent<RectTransform>()?.EnsureUpToDate();
        _builder.GroupAlpha = st.Alpha;
        _builder.Clipped = st.Clipped;
        _builder.Clip = st.Clip;
        ReadOnlySpan<Vector3> positions;
        ReadOnlySpan<float> sizes;
        ReadOnlySpan<Color> colors;
        Matrix4x4 space;
        if (source is ParticleSystem system)
        {
            positions = system.Positions;
            sizes = system.Sizes;
            colors = system.Colors;
            space = system.SimulationSpace == ParticleSimulationSpace.Local ? t.LocalToWorldMatrix : system.CanvasSpaceMatrix();
        }
        else
        {
            positions = source.ParticlePositions;
            sizes = source.ParticleSizes;
            colors = source.ParticleColors;
            space = Matrix4x4.Identity;
        }
        n = Math.Min(n, Math.Min(positions.Length, Math.Min(sizes.Length, colors.Length)));
        var unitX = new Vector3(space.M11, space.M12, space.M13);
        for (int i = 0; i < n; i++)
            _builder.AddParticle(Vector3.Transform(positions[i], space), unitX * (sizes[i] * 0.5f), colors[i]);
    }

    private Rect ScreenBounds(RectTransform r)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        r.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            _builder.Mapping.ToScreen(corners[i], out var s);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool HasRaycaster(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is GraphicRaycaster { IsDestroyed: false, Enabled: true }) return true;
        return false;
    }

    private void AddHit(Graphic g, in NodeState st)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new HitEntry { Graphic = g, Clipped = st.Clipped, Clip = st.Clip };
    }

    /// <summary>
    /// Every raycast-target graphic under a screen point, top first: by the sorting order of its
    /// canvas, then by drawing order inside the canvas (later siblings on top). The results are
    /// appended to the list. Uses the last refresh.
    /// </summary>
    public void RaycastAll(Vector2 screen, List<UiRaycastResult> results) => Raycast(screen, results);

    /// <summary>The top raycast-target graphic under a screen point, or an invalid result.</summary>
    public UiRaycastResult RaycastTop(Vector2 screen) => Raycast(screen, null);

    // Walks the raycast targets topmost first: every hit goes to the list when one is given,
    // otherwise the first hit is the answer.
    private UiRaycastResult Raycast(Vector2 screen, List<UiRaycastResult>? results)
    {
        for (int u = DrawList.UnitCount - 1; u >= 0; u--)
        {
            ref readonly var unit = ref DrawList.UnitInDrawOrder(u);
            if (!unit.TakesInput) continue;
            for (int h = unit.HitStart + unit.HitCount - 1; h >= unit.HitStart; h--)
            {
                ref var hit = ref _hits[h];
                var g = hit.Graphic;
                if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                if (hit.Clipped && !hit.Clip.Contains(screen)) continue;
                if (!UiCoordinates.ScreenPointToLocalPoint(g.Transform, unit.Mapping, screen, out var local)) continue;
                if (!g.HitTest(local)) continue;
                var found = new UiRaycastResult
                {
                    GameObject = g.SceneObject, Graphic = g, Canvas = unit.Canvas,
                    SortingOrder = unit.SortingOrder, DrawIndex = h, ScreenPosition = screen,
                };
                if (results == null) return found;
                results.Add(found);
            }
        }
        return default;
    }
}
