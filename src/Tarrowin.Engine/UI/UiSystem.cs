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
/// A rebuild walks only the canvases in whose tree something changed (and lays out only the
/// root canvases holding them); each other canvas's stretch of the lists is copied from its
/// last build (see <see cref="UnitCache"/>). A change marked on the whole UI (a canvas, a
/// group's alpha, a size, the screen, the fonts) builds every canvas again.
/// When nothing changed it only walks the trees to compare a fingerprint, and allocates nothing.
/// What counts is where things are when it refreshes, not how often they were written: a widget
/// placed and then moved back to where it stood (a placement nudging it clear of others every
/// frame) changes nothing.
/// The event system refreshes before it raycasts, and the renderer before it draws.
///
/// Particle systems inside a canvas draw as part of it, at their place in its hierarchy: the
/// draw list is rebuilt every frame while one of them has live particles.
/// </summary>
public sealed partial class UiSystem : IWorldService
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

    internal struct NodeState
    {
        public float Alpha;
        public bool Blocks;
        public bool Raycastable;
        public bool Clipped;
        public Rect Clip;

        public readonly bool SameAs(in NodeState o) =>
            Alpha == o.Alpha && Blocks == o.Blocks && Raycastable == o.Raycastable && Clipped == o.Clipped && Clip == o.Clip;
    }

    internal struct HitEntry
    {
        public Graphic Graphic;
        public bool Clipped;
        public Rect Clip;
    }

    /// <summary>
    /// What a canvas's unit drew in its last build, kept on the canvas: its commands, vertices,
    /// hits and nested canvases, with what the build read from outside the canvas's tree (the
    /// state handed down, the mapping, the sorting order) and the tree's fingerprint after it.
    /// A build in which all of these are the same copies the unit instead of walking its tree.
    /// </summary>
    internal sealed class UnitCache
    {
        // The full build it followed (0: none yet, as the first build is a full one): a full build
        // makes every unit's last build stale, also of canvases it did not walk (hidden then),
        // since what it was marked for is not in the trees.
        public int Generation;
        public long Hash;
        public NodeState State;
        public ScreenMapping Mapping;
        public Matrix4x4 CanvasToWorld;
        public int SortingOrder;
        public bool WorldSpace;
        public bool HasParticles;
        // Copies since the last that was checked against a build of its tree (see CheckEvery).
        public int CopiesUnchecked, LayoutsUnchecked;
        public UiDrawCommand[] Commands = [];
        public int CommandCount;
        public UiVertex[] Vertices = [];
        public int VertexCount;
        public HitEntry[] Hits = [];
        public int HitCount;
        public readonly List<(Canvas Canvas, NodeState State)> Nested = [];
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

    /// <summary>Font metrics for layout: the window sets the real fonts' metrics; headless runs keep the approximation unless their options ask for the fonts'.</summary>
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

    // Bumped when a canvas is added, taken away or set otherwise (its mode, its camera): what a
    // subtree under it draws may now reach the screen another way.
    private int _canvasChanges;

    internal void MarkCanvasChanged()
    {
        _changed = true;
        _canvasChanges++;
    }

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
        MarkCanvasChanged();
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) MarkCanvasChanged();
    }

    /// <summary>Every canvas of the world, root or nested, enabled or not, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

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

        LayoutPass(full: _changed);
        // A size is in no tree's fingerprint, only places are: a rectangle the layout sized (a
        // group widening a label in a canvas nested below it) builds every unit, as one sized
        // before the refresh does.
        for (int i = 0; i < _resized.Count && !_changed; i++)
            if (_resized[i].DiffersFromBuilt) _changed = true;
        // A change marked on the whole UI (a canvas, a group's alpha, a size, the screen) builds
        // every unit; otherwise a unit whose tree and inputs are as its last build left them is copied.
        Build(full: _changed);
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
            hash = hash * 31 + record.Content;
            hash = hash * 31 + (o.ActiveSelf ? 1 : 2) + (o.HidesSubtree ? 4 : 0);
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

    private void LayoutPass(bool full)
    {
        _controllers.Clear();
        int round = _world.UiRound++;
        for (int i = 0; i < _roots.Count; i++)
        {
            // A group or a fitter arranges only the tree it is in: a root's tree as its last build
            // left it is laid out as it stands.
            var root = _roots[i];
            if (!full && root.BuildCache is { } cache && cache.Generation == _generation &&
                Subtree(root.Transform, round, root: true) == cache.Hash)
            {
                if (!CheckCopies || !Checked(ref cache.LayoutsUnchecked)) continue;
                _layoutChecked.Add(root);
            }
            CollectControllers(root.Transform);
        }
        if (_controllers.Count == 0) { _layoutChecked.Clear(); return; }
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
        if (_layoutChecked.Count == 0) return;
        // Laid out all the same, a tree judged as it stood must stand as it did.
        round = _world.UiRound++;
        for (int i = 0; i < _layoutChecked.Count; i++)
        {
            var root = _layoutChecked[i];
            bool resized = false;
            for (int r = 0; r < _resized.Count && !resized; r++)
                for (var t = _resized[r].Transform; t != null && !resized; t = t.Parent)
                    resized = t == root.Transform && _resized[r].DiffersFromBuilt;
            if (!resized && Subtree(root.Transform, round, root: true) == root.BuildCache!.Hash) continue;
            NoteDifference(root, "its layout moved or sized what its last build left");
        }
        _layoutChecked.Clear();
    }

    private readonly List<Canvas> _layoutChecked = [];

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

    /// <summary>Units copied from their last build instead of walked, since the world began (tests and the benchmarks).</summary>
    public int UnitsCopied { get; private set; }

    /// <summary>Units built by walking their tree, since the world began.</summary>
    public int UnitsBuilt { get; private set; }

    private int _buildRound, _generation;

    private void Build(bool full)
    {
        DrawList.Clear();
        DrawList.Version++;
        _hitCount = 0;
        _particleSources.Clear();
        // The trees as the layout left them, to compare with what each unit's last build saw.
        _buildRound = _world.UiRound++;
        if (full) _generation++;
        int sequence = 0;
        var screen = new Rect(0, 0, _screenW, _screenH);
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            var start = new NodeState { Alpha = 1f, Blocks = true, Raycastable = false, Clipped = false, Clip = screen };
            BuildUnit(root, start, sequence++, full);
            while (_pending.Count > 0)
            {
                var (c, st) = _pending[0];
                _pending.RemoveAt(0);
                BuildUnit(c, st, sequence++, full);
            }
        }
        DrawList.SortUnits();
        // What each unit's tree reads now: building it may have settled rectangles in it.
        int round = _world.UiRound++;
        for (int i = 0; i < DrawList.UnitCount; i++)
        {
            ref var unit = ref DrawList.UnitAt(i);
            if (unit.Canvas.BuildCache is { } cache) cache.Hash = Subtree(unit.Canvas.Transform, round, HashedAsRoot(unit.Canvas, unit.WorldSpace));
        }
    }

    private static bool SameTurnAndScale(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    // The fingerprint a unit's copy is judged by: without the canvas's own pose where that does
    // not change what it draws (a root's, and a world-space canvas's).
    private static bool HashedAsRoot(Canvas canvas, bool worldSpace) => worldSpace || canvas.IsRootCanvas;

    private void BuildUnit(Canvas canvas, NodeState state, int sequence, bool full)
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
        int sortingOrder = canvas.EffectiveSortingOrder;
        var cache = canvas.BuildCache ??= new UnitCache();
        int index = DrawList.UnitCount;
        ref var unit = ref DrawList.AddUnit();
        unit.Canvas = canvas;
        unit.Start = DrawList.CommandCount;
        unit.SortingOrder = sortingOrder;
        unit.WorldSpace = world;
        unit.CanvasToWorld = canvasToWorld;
        unit.Sequence = sequence;
        unit.Mapping = mapping;
        unit.HitStart = _hitCount;
        unit.TakesInput = !world;
        // A world-space unit lies in its canvas's own plane: moved as a whole (a head-up display
        // over a walking guest), it draws the same, so only the turn and scale of its canvas are
        // compared, not where it stands.
        if (!full && cache.Generation == _generation && !cache.HasParticles && cache.WorldSpace == world && cache.SortingOrder == sortingOrder &&
            cache.State.SameAs(state) && (world ? SameTurnAndScale(cache.CanvasToWorld, canvasToWorld) : cache.Mapping.SameAs(mapping)) &&
            Subtree(canvas.Transform, _buildRound, HashedAsRoot(canvas, world)) == cache.Hash)
        {
            Copy(cache);
            unit.Count = cache.CommandCount;
            unit.HitCount = cache.HitCount;
            UnitsCopied++;
            if (CheckCopies && Checked(ref cache.CopiesUnchecked)) CheckCopy(canvas, cache, state, mapping, world, unit.Start);
            return;
        }
        int vertexStart = DrawList.VertexCount, nestedStart = _pending.Count, particlesBefore = _particleSources.Count;
        _builder.Mapping = mapping;
        _inWorldUnit = world;
        BuildNode(canvas.Transform, state, canvas);
        UnitsBuilt++;
        ref var done = ref DrawList.UnitAt(index);
        done.Count = DrawList.CommandCount - done.Start;
        done.HitCount = _hitCount - done.HitStart;
        Keep(cache, done, vertexStart, nestedStart);
        cache.HasParticles = _particleSources.Count > particlesBefore;
        cache.State = state;
        cache.Mapping = mapping;
        cache.CanvasToWorld = canvasToWorld;
        cache.SortingOrder = sortingOrder;
        cache.WorldSpace = world;
        cache.Generation = _generation;
        cache.CopiesUnchecked = 0;
        cache.LayoutsUnchecked = 0;
    }

    // Whether this copy is checked: the first after a build, then every CheckEvery-th.
    private bool Checked(ref int copies)
    {
        bool check = copies == 0 || copies >= CheckEvery;
        copies = check ? 1 : copies + 1;
        return check;
    }

    /// <summary>
    /// With <see cref="CheckCopies"/>: a unit copied again and again is checked at its first copy
    /// after each build and then at every this-many-th (1, the default: every copy). A copy that
    /// went wrong stays wrong until the unit is built again, so a long run still finds it, at a
    /// share of the cost.
    /// </summary>
    public int CheckEvery { get; set; } = 1;

    /// <summary>
    /// For tests and headless report runs: every unit copied from its last build is also built by
    /// walking its tree, and every tree laid out as it stood is laid out again; a copy that
    /// differs counts in <see cref="CopiesThatDiffered"/>, and the first is logged as an error.
    /// </summary>
    public bool CheckCopies { get; set; }

    /// <summary>Copied units that differed from their tree built again (with <see cref="CheckCopies"/>).</summary>
    public int CopiesThatDiffered { get; private set; }

    /// <summary>What the first copy that differed got wrong.</summary>
    public string? FirstDifference { get; private set; }

    private void CheckCopy(Canvas canvas, UnitCache cache, in NodeState state, in ScreenMapping mapping, bool world, int start)
    {
        int vertexStartOfCopy = DrawList.VertexCount - cache.VertexCount;
        float slack = world ? RoundingOfMove(cache.CanvasToWorld, canvas.Transform.LocalToWorldMatrix) : 0f;
        int commands = DrawList.CommandCount, vertices = DrawList.VertexCount, hits = _hitCount, nested = _pending.Count, particles = _particleSources.Count;
        _builder.Mapping = mapping;
        _inWorldUnit = world;
        BuildNode(canvas.Transform, state, canvas);
        string? difference = null;
        var all = DrawList.Commands;
        var copied = all[start..commands];
        var walked = all[commands..];
        if (copied.Length != walked.Length) difference = $"{copied.Length} commands copied, {walked.Length} built";
        for (int i = 0; difference == null && i < copied.Length; i++)
        {
            var a = copied[i];
            var b = walked[i];
            if (a.Kind == UiDrawKind.Triangles && b.Kind == UiDrawKind.Triangles)
            {
                if (a.Count == b.Count && !SameVertices(DrawList.Vertices.Slice(a.First, a.Count), DrawList.Vertices.Slice(b.First, b.Count), world, slack)) difference = $"command {i}'s vertices";
                a.First -= vertexStartOfCopy;
                b.First -= vertices;
            }
            if (difference == null && CommandDifference(a, b, world, slack) is { } field) difference = $"command {i} ({a.Kind}): {field}";
        }
        if (difference == null && _hitCount - hits != cache.HitCount) difference = $"{cache.HitCount} hits copied, {_hitCount - hits} built";
        for (int i = 0; difference == null && i < cache.HitCount; i++)
        {
            ref var a = ref _hits[hits - cache.HitCount + i];
            ref var b = ref _hits[hits + i];
            if (a.Graphic != b.Graphic || a.Clipped != b.Clipped || a.Clip != b.Clip) difference = $"hit {i}";
        }
        if (difference == null && _pending.Count - nested != cache.Nested.Count) difference = $"{cache.Nested.Count} nested canvases copied, {_pending.Count - nested} built";
        for (int i = 0; difference == null && i < cache.Nested.Count; i++)
            if (cache.Nested[i].Canvas != _pending[nested + i].Canvas || !cache.Nested[i].State.SameAs(_pending[nested + i].State)) difference = $"nested canvas {i}";
        if (difference == null && _particleSources.Count != particles) difference = "particles";
        if (difference != null) NoteDifference(canvas, difference);
        DrawList.TruncateCommands(commands);
        DrawList.TruncateVertices(vertices);
        _hitCount = hits;
        _pending.RemoveRange(nested, _pending.Count - nested);
        _particleSources.RemoveRange(particles, _particleSources.Count - particles);
    }

    // The first is logged as an error (a run with the check fails on it); the rest are counted.
    private void NoteDifference(Canvas canvas, string difference)
    {
        CopiesThatDiffered++;
        if (FirstDifference != null) return;
        var path = canvas.SceneObject.Name;
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent) path = t.SceneObject.Name + "/" + path;
        FirstDifference = $"{path}{(canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace ? " (in the world)" : "")}: {difference}";
        Diagnostics.Log.Error($"the UI copied canvas {FirstDifference}, unlike building it again");
    }

    // A world-space unit copied after its canvas moved differs from one built there by rounding
    // only (its plane is worked out through the world, far from the origin): its places and
    // sizes are compared to a thousandth, of a canvas unit or of the value.
    private static string? CommandDifference(in UiDrawCommand a, in UiDrawCommand b, bool moved, float slack)
    {
        if (a.Kind != b.Kind || a.TextureKind != b.TextureKind) return $"kind {a.Kind}/{a.TextureKind} copied, {b.Kind}/{b.TextureKind} built";
        float reach = Reach(a) * 0.1f;
        if (!Near(a.P0, b.P0, moved, reach, slack) || !Near(a.P1, b.P1, moved, reach, slack) || !Near(a.P2, b.P2, moved, reach, slack) || !Near(a.P3, b.P3, moved, reach, slack)) return $"corners {a.P0} {a.P2} copied, {b.P0} {b.P2} built";
        if (a.Color != b.Color) return $"colour {a.Color} copied, {b.Color} built";
        if (a.Uv != b.Uv || a.Texture != b.Texture) return $"texture {a.Texture} {a.Uv} copied, {b.Texture} {b.Uv} built";
        if (a.Text != b.Text || a.First != b.First || a.Count != b.Count) return $"text '{a.Text}' {a.First}+{a.Count} copied, '{b.Text}' {b.First}+{b.Count} built";
        if (a.Font != b.Font || !Near(a.FontSize, b.FontSize, moved, 0f, slack) || !Near(a.CornerRadius, b.CornerRadius, moved, 0f, slack)) return $"font or corners {a.Font} {a.FontSize} {a.CornerRadius} copied, {b.Font} {b.FontSize} {b.CornerRadius} built";
        if (a.Clipped != b.Clipped || !Near(new Vector2(a.Clip.X, a.Clip.Y), new Vector2(b.Clip.X, b.Clip.Y), moved, 0f, slack) ||
            !Near(new Vector2(a.Clip.Width, a.Clip.Height), new Vector2(b.Clip.Width, b.Clip.Height), moved, 0f, slack)) return $"clip {a.Clip} copied, {b.Clip} built";
        return null;
    }

    private static bool SameVertices(ReadOnlySpan<UiVertex> a, ReadOnlySpan<UiVertex> b, bool moved, float slack)
    {
        for (int i = 0; i < a.Length; i++)
            if (!Near(a[i].Position, b[i].Position, moved, 0f, slack) || a[i].Uv != b[i].Uv) return false;
        return true;
    }

    private static bool Near(float a, float b, bool moved, float size, float slack) =>
        a == b || (moved && MathF.Abs(a - b) <= 1e-3f * MathF.Max(1f, MathF.Max(size, MathF.Max(MathF.Abs(a), MathF.Abs(b)))) + slack);

    private static bool Near(Vector2 a, Vector2 b, bool moved, float size, float slack) => Near(a.X, b.X, moved, size, slack) && Near(a.Y, b.Y, moved, size, slack);

    // The rounding a build carries from where its canvas stood, in canvas units: a float keeps
    // about seven digits of a place a thousand metres off, worked through a canvas a hundredth
    // of a metre to the unit.
    private static float RoundingOfMove(in Matrix4x4 was, in Matrix4x4 now)
    {
        float scale = MathF.Min(new Vector3(now.M11, now.M12, now.M13).Length(), new Vector3(now.M21, now.M22, now.M23).Length());
        if (!(scale > 0f)) return float.PositiveInfinity;
        return 4f * 1.2e-7f * (was.Translation.Length() + now.Translation.Length()) / scale;
    }

    // How far a command reaches from its canvas's origin: the scale of its rounding.
    private static float Reach(in UiDrawCommand c) =>
        MathF.Max(MathF.Max(MathF.Max(MathF.Abs(c.P0.X), MathF.Abs(c.P0.Y)), MathF.Max(MathF.Abs(c.P1.X), MathF.Abs(c.P1.Y))),
            MathF.Max(MathF.Max(MathF.Abs(c.P2.X), MathF.Abs(c.P2.Y)), MathF.Max(MathF.Abs(c.P3.X), MathF.Abs(c.P3.Y))));

    // Keeps what a unit's build added (its triangles' vertices counted from the unit's first).
    private void Keep(UnitCache cache, in UiDrawUnit unit, int vertexStart, int nestedStart)
    {
        var commands = DrawList.Commands.Slice(unit.Start, unit.Count);
        if (cache.Commands.Length < commands.Length) cache.Commands = new UiDrawCommand[Math.Max(commands.Length, cache.Commands.Length * 2)];
        commands.CopyTo(cache.Commands);
        for (int i = 0; i < commands.Length; i++)
            if (cache.Commands[i].Kind == UiDrawKind.Triangles) cache.Commands[i].First -= vertexStart;
        cache.CommandCount = commands.Length;
        var vertices = DrawList.Vertices[vertexStart..];
        if (cache.Vertices.Length < vertices.Length) cache.Vertices = new UiVertex[Math.Max(vertices.Length, cache.Vertices.Length * 2)];
        vertices.CopyTo(cache.Vertices);
        cache.VertexCount = vertices.Length;
        if (cache.Hits.Length < unit.HitCount) cache.Hits = new HitEntry[Math.Max(unit.HitCount, cache.Hits.Length * 2)];
        Array.Copy(_hits, unit.HitStart, cache.Hits, 0, unit.HitCount);
        cache.HitCount = unit.HitCount;
        cache.Nested.Clear();
        for (int i = nestedStart; i < _pending.Count; i++) cache.Nested.Add(_pending[i]);
    }

    // Adds a unit's last build as it stood, and hands its nested canvases on as that build did.
    private void Copy(UnitCache cache)
    {
        int vertexStart = DrawList.VertexCount;
        for (int i = 0; i < cache.VertexCount; i++) DrawList.AddVertex(cache.Vertices[i]);
        for (int i = 0; i < cache.CommandCount; i++)
        {
            ref var c = ref DrawList.AddCommand();
            c = cache.Commands[i];
            if (c.Kind == UiDrawKind.Triangles) c.First += vertexStart;
        }
        for (int i = 0; i < cache.HitCount; i++)
        {
            if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
            _hits[_hitCount++] = cache.Hits[i];
        }
        for (int i = 0; i < cache.Nested.Count; i++) _pending.Add(cache.Nested[i]);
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
