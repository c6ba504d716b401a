using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// The overlap figure: in each frame, the screen rectangles of everything the player reads are
/// taken from what the UI draws (each text's laid-out block and each picture, on the screens and
/// on the world's canvases, through the same projection headless and in the window), each with
/// its owner and kind (<see cref="ScreenReadable"/>), together with the place the guide's words
/// name and the goods piled under a capacity label. Two rectangles of different owners that
/// cover each other by more than <see cref="Slack"/> pixels both ways are one overlap of their
/// pair of kinds (a pair of owners counts once a frame). Two buttons of one screen over each
/// other count too ("button over button": a tap meant for one lands on the other), though the
/// screen is their one owner. A dialog and what lies under it are no overlap. It runs only while the run report asks for it (<see cref="Measuring"/>) or a script
/// asks for a picture with the rectangles outlined; a frame in which nothing it reads has changed
/// counts what the last one found without looking again.
/// </summary>
public sealed class ScreenOverlaps : IWorldService, IFrameSystem
{
    /// <summary>After the placement pass has set everything down.</summary>
    public const int SystemOrder = ScreenPlacementPass.SystemOrder + 10;

    /// <summary>Pixels two rectangles may share, both ways, before they count.</summary>
    public const float Slack = 3f;

    /// <summary>Whether two boxes share more than <see cref="Slack"/> pixels both ways: one covers the other.</summary>
    public static bool Cover(Rect a, Rect b)
    {
        var shared = a.Intersect(b);
        return shared.Width > Slack && shared.Height > Slack;
    }

    /// <summary>Whether the box covers any of the others (see <see cref="Cover"/>).</summary>
    public static bool CoversAny(Rect box, ReadOnlySpan<Rect> others)
    {
        foreach (var other in others)
            if (Cover(other, box)) return true;
        return false;
    }

    /// <summary>A picture's or a text's share of opacity below which it is not seen.</summary>
    public const float SeenAlpha = UiSystem.SeenAlpha;

    /// <summary>The target's box in metres: a pay spot's width and a person's height.</summary>
    public const float TargetWidth = 2.5f, TargetHeight = 2.1f;

    /// <summary>One good of a pile, in metres along the camera's right and up.</summary>
    public const float GoodWidth = 0.5f, GoodHeight = 0.4f;

    private static readonly int KindCount = Enum.GetValues<ReadableKind>().Length;

    private World _world = null!;

    /// <summary>
    /// The screen that shows the guide's words and knows the place they name (the guide's
    /// overlay tells it when it opens and closes: the world cannot name the screen).
    /// </summary>
    public interface IWordsTarget
    {
        Vector3? WordsTarget { get; }
        bool TryWordsTargetBox(out Rect box);
    }

    private static IWordsTarget? _words;

    /// <summary>The screen that now shows the guide's words, or null once it has closed.</summary>
    public static void WordsShownBy(IWordsTarget? screen) => _words = screen;

    // The rectangles of the frame.
    private Rect[] _boxes = new Rect[128];
    private int[] _owners = new int[128];
    private ReadableKind[] _kinds = new ReadableKind[128];
    private SceneObject?[] _objects = new SceneObject?[128];
    // The button each rectangle is part of (its outermost button below its owner: a button inside
    // another is the outer one's part), or null.
    private SceneObject?[] _buttons = new SceneObject?[128];
    // The graphic of a label, price or sign drawn on a world canvas, for the models in front of it (else null).
    private Transform?[] _worldAt = new Transform?[128];
    private Rect[] _worldLocal = new Rect[128];
    private int _count, _worldCount;

    // The overlaps of the frame: pairs of owners and their kinds' pair.
    private long[] _ownerPairs = new long[32];
    private int[] _pairKinds = new int[32];
    private int[] _pairA = new int[32], _pairB = new int[32];
    private int _pairCount;

    private readonly long[] _byPair = new long[KindCount * KindCount];
    private readonly Dictionary<int, FirstSeen> _first = [];
    private readonly List<PictureSeen> _pictures = [];
    private string _pictureSeen = "";
    private int _pictureFrame = -1;
    private long _key = long.MinValue;
    private SceneObject? _outlines;
    private bool _outlineNext, _outlinesShown;

    private sealed record FirstSeen(int Frame, double Seconds, string A, string B, string Picture, float[] BoxA, float[] BoxB);

    private sealed record PictureSeen(string Picture, string[] Overlaps);

    /// <summary>Counts every frame (the run report asks for the figure).</summary>
    public bool Measuring { get; set; }

    public int MeasuredFrames { get; private set; }
    public int FramesWithOverlaps { get; private set; }
    public int WorstCount { get; private set; }
    public int WorstFrame { get; private set; } = -1;
    public double WorstSeconds { get; private set; }
    public string WorstPicture { get; private set; } = "";
    private string[] _worstPairs = [];

    /// <summary>The overlaps found in the last frame looked at.</summary>
    public int LastCount => _pairCount;

    /// <summary>The rectangles of the last frame looked at.</summary>
    public int RectCount => _count;

    static ScreenOverlaps() => RunReport.AddFigure("overlaps", () => World.Current?.FindService<ScreenOverlaps>()?.Figure());

    /// <summary>The script word "screenshot-overlaps FILE": the next frame's picture with every rectangle outlined and each overlap in red.</summary>
    public static void Register() =>
        ScriptPlayer.RegisterPictureCommand("screenshot-overlaps", (world, _) => world.GetService<ScreenOverlaps>().OutlineNextFrame());

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Late, SystemOrder, this);
    }

    /// <summary>The name of a pair of kinds, the earlier kind first ("pointer over button").</summary>
    public static string PairName(ReadableKind a, ReadableKind b)
    {
        if (b < a) (a, b) = (b, a);
        return string.Concat(a.ToString().ToLowerInvariant(), " over ", b.ToString().ToLowerInvariant());
    }

    /// <summary>How many overlaps of the pair of kinds the frames looked at have counted.</summary>
    public long Count(ReadableKind a, ReadableKind b)
    {
        if (b < a) (a, b) = (b, a);
        return _byPair[(int)a * KindCount + (int)b];
    }

    /// <summary>The next frame outlines every rectangle and each overlap (for a picture).</summary>
    public void OutlineNextFrame() => _outlineNext = true;

    public void Run(World world)
    {
        if (_outlinesShown)
        {
            _outlines?.SetActive(false);
            _outlinesShown = false;
        }
        bool outline = _outlineNext;
        _outlineNext = false;
        if (!Measuring && !outline) return;
        // The loading screen covers the whole view: what lies under it is not seen, so not counted.
        if (LoadingCovers()) return;
        Look(world, force: outline);
        if (Measuring) Tally(world);
        if (outline) DrawOutlines(world);
    }

    /// <summary>Whether the loading screen covers the whole view now.</summary>
    public static bool LoadingCovers() =>
        ProcedureMain.Current?.GetGame()?.LoadingForm is { } view && view.IsAlive() && view.ActiveInHierarchy;

    /// <summary>Gathers the frame's rectangles and finds its overlaps (unless nothing they are made of changed).</summary>
    public void Look(World world, bool force = false)
    {
        var ui = world.GetService<UiSystem>();
        ui.Refresh();
        long key = KeyOf(world, ui);
        if (!force && key == _key) return;
        _key = key;
        _count = 0;
        _worldCount = 0;
        var roots = ui.RootCanvases;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            // A canvas in which nothing changed, seen as it was, draws the rectangles it drew.
            if (_byRoot.TryGetValue(root, out var kept) && ui.Unchanged(rect, kept.Stamp))
            {
                Replay(kept);
                continue;
            }
            int start = _count;
            var mapping = UiCoordinates.MappingFor(rect);
            Walk(root.Transform, mapping, -1, ReadableKind.Unread, 1f, root, null);
            Keep(root, ui.StampOf(rect), start);
        }
        if (_byRoot.Count > roots.Count * 2 + 8) Forget(roots);
        AddTarget(world);
        AddStacks(world);
        var screen = ScreenPlacement.ScreenOf(world);
        FindOverlaps(screen);
        FindModelsInFront(world, screen);
    }

    // By root canvas, the rectangles its last walk found, with what the canvas was made of then.
    private sealed class RootRects
    {
        public UiSystem.Stamp Stamp;
        public Rect[] Boxes = [];
        public int[] Owners = [];
        public ReadableKind[] Kinds = [];
        public SceneObject?[] Objects = [];
        public SceneObject?[] Buttons = [];
        public Transform?[] WorldAt = [];
        public Rect[] WorldLocal = [];
        public int Count;
    }

    private readonly Dictionary<Canvas, RootRects> _byRoot = [];
    private readonly List<Canvas> _goneRoots = [];

    private void Keep(Canvas root, UiSystem.Stamp stamp, int start)
    {
        if (!_byRoot.TryGetValue(root, out var kept)) _byRoot[root] = kept = new RootRects();
        int n = _count - start;
        if (kept.Boxes.Length < n)
        {
            int size = Math.Max(n, kept.Boxes.Length * 2);
            kept.Boxes = new Rect[size];
            kept.Owners = new int[size];
            kept.Kinds = new ReadableKind[size];
            kept.Objects = new SceneObject?[size];
            kept.Buttons = new SceneObject?[size];
            kept.WorldAt = new Transform?[size];
            kept.WorldLocal = new Rect[size];
        }
        Array.Copy(_boxes, start, kept.Boxes, 0, n);
        Array.Copy(_owners, start, kept.Owners, 0, n);
        Array.Copy(_kinds, start, kept.Kinds, 0, n);
        Array.Copy(_objects, start, kept.Objects, 0, n);
        Array.Copy(_buttons, start, kept.Buttons, 0, n);
        Array.Copy(_worldAt, start, kept.WorldAt, 0, n);
        Array.Copy(_worldLocal, start, kept.WorldLocal, 0, n);
        kept.Count = n;
        kept.Stamp = stamp;
    }

    private void Replay(RootRects kept)
    {
        for (int k = 0; k < kept.Count; k++)
        {
            Add(kept.Boxes[k], kept.Owners[k], kept.Kinds[k], kept.Objects[k], kept.Buttons[k]);
            if (kept.WorldAt[k] is { } at)
            {
                _worldAt[_count - 1] = at;
                _worldLocal[_count - 1] = kept.WorldLocal[k];
                _worldCount++;
            }
        }
    }

    // The canvases no longer shown are forgotten now and then.
    private void Forget(IReadOnlyList<Canvas> shown)
    {
        _goneRoots.Clear();
        foreach (var root in _byRoot.Keys)
        {
            bool found = false;
            for (int i = 0; i < shown.Count && !found; i++) found = ReferenceEquals(shown[i], root);
            if (!found) _goneRoots.Add(root);
        }
        foreach (var root in _goneRoots) _byRoot.Remove(root);
    }

    private long KeyOf(World world, UiSystem ui)
    {
        long key = ui.DrawList.Version;
        unchecked
        {
            key = key * 31 + world.Input.ScreenWidth;
            key = key * 31 + world.Input.ScreenHeight;
            if (Camera.Main(world) is { } main) key = key * 31 + main.Transform.Version;
            if (_words?.WordsTarget is { } target) key = key * 31 + target.GetHashCode();
            foreach (var hud in HUDManager.Instance.HUDs)
                if (hud is HUDCapacity { Shown: true, Stack: { } stack }) key = key * 31 + stack.Version * 7 + stack.ChildCount;
            if (Carried() is { } carried) key = key * 31 + carried.Version * 7 + carried.ChildCount;
        }
        return key;
    }

    // overWorld: the nearest canvas draws over the world, without the depth test (nothing can stand in front).
    private void Walk(Transform t, in ScreenMapping mapping, int owner, ReadableKind kind, float alpha, Canvas root, SceneObject? button, bool overWorld = false)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != root && !c.Enabled:
                    return;
                case Canvas c:
                    overWorld = c.DrawOverWorld;
                    break;
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case ScreenReadable mark:
                    kind = mark.Kind;
                    owner = (mark.Owner ?? o).InstanceId;
                    button = null;
                    break;
                case UIFormLogic when o.GetComponent<ScreenReadable>() == null:
                    kind = ReadableKind.Dialog;
                    owner = o.InstanceId;
                    button = null;
                    break;
            }
        }
        if (button == null && o.GetComponent<Button>() != null) button = o;
        if (alpha < SeenAlpha) return;
        if (owner != -1 && kind != ReadableKind.Unread)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !SeenBox(g, alpha, out var local) || !OnScreen(t, local, mapping, out var box)) continue;
                Add(box, owner, kind, o, button);
                if (!overWorld && root.RenderMode == CanvasRenderMode.WorldSpace && kind is ReadableKind.Label or ReadableKind.Price or ReadableKind.Sign)
                {
                    _worldAt[_count - 1] = t;
                    _worldLocal[_count - 1] = local;
                    _worldCount++;
                }
            }
        if (o.HidesSubtree) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], mapping, owner, kind, alpha, root, button, overWorld);
    }

    /// <summary>
    /// The screen box of what is drawn under <paramref name="root"/> now (each shown text's block
    /// and each shown picture, as the figure takes them); false when nothing shows. Measured again
    /// only when something under it changed (see <see cref="UiSystem.DrawnBounds"/>).
    /// </summary>
    public static bool DrawnBounds(RectTransform root, out Rect box) => UiSystem.DrawnBoundsOf(root, out box);

    // What of a graphic is seen, in its own rectangle's space: a text's block, a picture's rectangle.
    private static bool SeenBox(Graphic g, float alpha, out Rect local) => UiSystem.SeenBox(g, alpha, out local);

    /// <summary>The screen box of a rectangle of <paramref name="t"/>'s own space; false when a corner is off the view or it has no area.</summary>
    internal static bool OnScreen(Transform t, Rect local, in ScreenMapping mapping, out Rect box) => UiSystem.OnScreen(t, local, mapping, out box);

    private void Add(Rect box, int owner, ReadableKind kind, SceneObject? obj, SceneObject? button = null)
    {
        if (_count == _boxes.Length)
        {
            int n = _boxes.Length * 2;
            Array.Resize(ref _boxes, n);
            Array.Resize(ref _owners, n);
            Array.Resize(ref _kinds, n);
            Array.Resize(ref _objects, n);
            Array.Resize(ref _buttons, n);
            Array.Resize(ref _worldAt, n);
            Array.Resize(ref _worldLocal, n);
        }
        _boxes[_count] = box;
        _owners[_count] = owner;
        _kinds[_count] = kind;
        _objects[_count] = obj;
        _buttons[_count] = button;
        _worldAt[_count] = null;
        _count++;
    }

    // Owners that are no object: the place the words name, the models in front of a label, and each pile of goods.
    private const int TargetOwner = -2, ModelOwner = -3, StackOwner = -1000;

    private void AddTarget(World world)
    {
        if (_words is { } guide && guide.TryWordsTargetBox(out var box)) Add(box, TargetOwner, ReadableKind.Target, null);
    }

    private void AddStacks(World world)
    {
        if (CameraManager.Instance.MainCamera is not { } camera || !camera.IsAlive()) return;
        int pile = 0;
        foreach (var hud in HUDManager.Instance.HUDs)
        {
            if (hud is not HUDCapacity { Shown: true, Stack: { } stack }) continue;
            pile++;
            if (StackBox(camera, stack, out var box)) Add(box, StackOwner - pile, ReadableKind.Stack, stack.SceneObject);
        }
        if (Carried() is { } carried && StackBox(camera, carried, out var held)) Add(held, StackOwner, ReadableKind.Stack, carried.SceneObject);
    }

    // The goods the player carries, piled on the player's hands.
    private static Transform? Carried() => Scene.Current?.GetPlayer()?.ItemAttach is { } attach && attach.IsAlive() ? attach : null;

    /// <summary>The screen box of the goods piled under <paramref name="stack"/> (its anchor); false when none shows.</summary>
    public static bool StackBox(Camera camera, Transform stack, out Rect union)
    {
        union = default;
        if (!stack.IsAlive() || !stack.SceneObject.ActiveInHierarchy) return false;
        bool any = false;
        var children = stack.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var good = children[i];
            if (!good.SceneObject.ActiveInHierarchy || !BoxAround(camera, good.Position, GoodWidth, GoodHeight, out var box)) continue;
            union = any ? Rect.FromMinMax(Vector2.Min(union.Min, box.Min), Vector2.Max(union.Max, box.Max)) : box;
            any = true;
        }
        return any;
    }

    /// <summary>The screen box of something <paramref name="width"/> wide and <paramref name="height"/> tall standing at <paramref name="foot"/>; false behind the camera.</summary>
    public static bool BoxAround(Camera camera, Vector3 foot, float width, float height, out Rect box)
    {
        var right = camera.Transform.Right * (width / 2);
        var up = camera.Transform.Up * height;
        var a = UiCoordinates.WorldToScreenPoint(camera, foot - right);
        var b = UiCoordinates.WorldToScreenPoint(camera, foot + right + up);
        box = Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        return a.Z > 0 && b.Z > 0;
    }

    /// <summary>Whether two kinds are ever read one over the other (the target only under the words, a pile only under labels and prices).</summary>
    public static bool Judged(ReadableKind a, ReadableKind b)
    {
        if (a is ReadableKind.Unread or ReadableKind.Dialog || b is ReadableKind.Unread or ReadableKind.Dialog) return false;
        // A model lies over a label only in front of it, which its rectangle cannot tell (see FindModelsInFront).
        if (a == ReadableKind.Model || b == ReadableKind.Model) return false;
        if (a == ReadableKind.Target || b == ReadableKind.Target) return a == ReadableKind.Words || b == ReadableKind.Words;
        if (a == ReadableKind.Stack || b == ReadableKind.Stack) return a is ReadableKind.Label or ReadableKind.Price || b is ReadableKind.Label or ReadableKind.Price;
        return true;
    }

    private void FindOverlaps(Vector2 screen)
    {
        _pairCount = 0;
        var whole = new Rect(0, 0, screen.X, screen.Y);
        // Two rectangles that share more than the slack both ways overlap by more than it across:
        // taken by their left edges, each meets only those that start before its right edge. The
        // pairs found so are judged in the order of a walk of every pair (the first seen of two
        // owners is the one the figure names).
        if (_order.Length < _count) _order = new int[_count * 2];
        for (int i = 0; i < _count; i++) _order[i] = i;
        Array.Sort(_order, 0, _count, _byLeft ??= Comparer<int>.Create((a, b) => _boxes[a].XMin.CompareTo(_boxes[b].XMin)));
        int candidates = 0;
        for (int a = 0; a < _count; a++)
        {
            int i = _order[a];
            float right = _boxes[i].XMax - Slack;
            for (int b = a + 1; b < _count; b++)
            {
                int j = _order[b];
                if (_boxes[j].XMin >= right) break;
                if (candidates == _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
                _candidates[candidates++] = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            }
        }
        Array.Sort(_candidates, 0, candidates);
        for (int c = 0; c < candidates; c++)
        {
            int i = (int)(_candidates[c] >> 32), j = (int)(uint)_candidates[c];
            var ki = _kinds[i];
            bool twoButtons = _owners[i] == _owners[j] && TwoButtons(i, j);
            if (_owners[i] == _owners[j] && !twoButtons || !Judged(ki, _kinds[j])) continue;
            var shared = _boxes[i].Intersect(_boxes[j]).Intersect(whole);
            if (shared.Width <= Slack || shared.Height <= Slack || UnderDialog(shared.Center)) continue;
            int oi = twoButtons ? _buttons[i]!.InstanceId : _owners[i], oj = twoButtons ? _buttons[j]!.InstanceId : _owners[j];
            long pair = oi < oj ? ((long)oi << 32) | (uint)oj : ((long)oj << 32) | (uint)oi;
            if (Seen(pair)) continue;
            AddPair(pair, i, j);
        }
    }

    private int[] _order = new int[128];
    private long[] _candidates = new long[256];
    private IComparer<int>? _byLeft;

    private void AddPair(long pair, int i, int j)
    {
        if (_pairCount == _ownerPairs.Length)
        {
            int n = _ownerPairs.Length * 2;
            Array.Resize(ref _ownerPairs, n);
            Array.Resize(ref _pairKinds, n);
            Array.Resize(ref _pairA, n);
            Array.Resize(ref _pairB, n);
        }
        var (a, b) = _kinds[i] <= _kinds[j] ? (_kinds[i], _kinds[j]) : (_kinds[j], _kinds[i]);
        _ownerPairs[_pairCount] = pair;
        _pairKinds[_pairCount] = (int)a * KindCount + (int)b;
        _pairA[_pairCount] = i;
        _pairB[_pairCount] = j;
        _pairCount++;
    }

    /// <summary>How far a label's points are taken towards the eye before a model is looked for between: a price ring lies on a floor.</summary>
    public const float ModelClearance = 0.15f;

    private const int SampleCount = 5;
    // Per label, its points taken towards the eye, the middle one, the reach about it and its index.
    private Vector3[] _samples = new Vector3[SampleCount * 16];
    private Vector3[] _sampleCentres = new Vector3[16];
    private float[] _sampleReach = new float[16];
    private int[] _sampleOf = new int[16];

    /// <summary>
    /// A label, price or sign of a world canvas with an opaque model between the camera and it
    /// (its middle, or a point a quarter in from a corner of what it draws) counts once a frame
    /// as the model over it, the model's rectangle on the screen being the first such shape's box.
    /// The characters and what they carry are left out: they walk on in a moment.
    /// </summary>
    private void FindModelsInFront(World world, Vector2 screen)
    {
        if (_worldCount == 0 || CameraManager.Instance.MainCamera is not { } camera || !camera.IsAlive()) return;
        var eye = camera.Transform.Position;
        int frame = world.FrameCount;
        // What the last search found stands while the eye has stayed near where it was then.
        if (Vector3.DistanceSquared(eye, _searchEye) > ModelReuse * ModelReuse || frame - _searchFrame >= ModelReuseFrames || frame < _searchFrame || _found.Count > 512)
        {
            _found.Clear();
            _searchEye = eye;
            _searchFrame = frame;
        }
        var mapping = ScreenMapping.ThroughCamera(camera, screen.X, screen.Y);
        var whole = new Rect(0, 0, screen.X, screen.Y);
        if (_sampleOf.Length < _worldCount)
        {
            int n = _worldCount * 2;
            Array.Resize(ref _samples, n * SampleCount);
            Array.Resize(ref _sampleCentres, n);
            Array.Resize(ref _sampleReach, n);
            Array.Resize(ref _sampleOf, n);
        }
        int open = 0;
        float lowest = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            if (_worldAt[i] is not { } t || !t.IsAlive() || !LargestOfOwner(i)) continue;
            var local = _worldLocal[i];
            var m = t.LocalToWorldMatrix;
            var centre = Vector3.Transform(new Vector3(local.Center, 0), m);
            if (_found.TryGetValue(_owners[i], out var seen) && Vector3.DistanceSquared(seen.Centre, centre) <= ModelReuse * ModelReuse)
            {
                if (seen.Hit is { } hit && hit.IsAlive() && RenderRegistry.IsDrawn(hit.SceneObject, camera.CullingMask)) AddModel(i, hit, mapping, whole);
                continue;
            }
            float reach = 0;
            for (int s = 0; s < SampleCount; s++)
            {
                var p = SamplePoint(local, m, eye, s);
                _samples[open * SampleCount + s] = p;
                reach = MathF.Max(reach, Vector3.Distance(p, centre));
            }
            for (int s = 0; s < SampleCount; s++) lowest = MathF.Min(lowest, _samples[open * SampleCount + s].Y);
            _sampleCentres[open] = centre;
            _sampleReach[open] = reach;
            _sampleOf[open] = i;
            open++;
        }
        if (open == 0) return;
        // Only the shapes near some label's line of sight can stand in front of it; taken in the
        // render registry's order, as a walk of every shape would meet them.
        var sight = SightOf(world);
        var renderers = _near;
        renderers.Clear();
        _nearSeen.Clear();
        for (int k = 0; k < open; k++)
        {
            sight.Near(eye, _sampleCentres[k], _sampleReach[k], _nearOne);
            foreach (var mesh in _nearOne)
                if (_nearSeen.Add(mesh)) renderers.Add(mesh);
        }
        ShapeSight.InRegistryOrder(renderers);
        for (int r = 0; r < renderers.Count && open > 0; r++)
        {
            var mesh = renderers[r];
            mesh.BoundingSphere(out var c, out float radius);
            // The floors and the ground: a level square hides only what lies below it.
            if (mesh.Mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad && mesh.Model == null && c.Y < lowest && eye.Y > c.Y && Level(mesh)) continue;
            for (int k = 0; k < open; k++)
            {
                float near = radius + _sampleReach[k];
                if (ShapeSight.DistanceToSegmentSquared(c, eye, _sampleCentres[k]) > near * near) continue;
                if (!RenderRegistry.IsDrawn(mesh.SceneObject, camera.CullingMask) || !mesh.DrawsOpaque) break;
                if (!mesh.StandsBetween(eye, _samples.AsSpan(k * SampleCount, SampleCount))) continue;
                int i = _sampleOf[k];
                if (!AddModel(i, mesh, mapping, whole)) continue;
                _found[_owners[i]] = new ModelFound(_sampleCentres[k], mesh);
                // Found: the owner is done with, each of its rectangles (the last open one takes each one's place).
                int owner = _owners[i];
                for (int x = open - 1; x >= 0; x--)
                {
                    if (_owners[_sampleOf[x]] != owner) continue;
                    open--;
                    _sampleCentres[x] = _sampleCentres[open];
                    _sampleReach[x] = _sampleReach[open];
                    _sampleOf[x] = _sampleOf[open];
                    Array.Copy(_samples, open * SampleCount, _samples, x * SampleCount, SampleCount);
                }
                k = -1;
            }
        }
        // Nothing in front of those left.
        for (int k = 0; k < open; k++) _found[_owners[_sampleOf[k]]] = new ModelFound(_sampleCentres[k], null);
    }

    // A point of a rectangle on a world canvas a model in front is looked for at: its middle, or a
    // quarter in from a corner, taken a little towards the eye (off the canvas's own plate).
    private static Vector3 SamplePoint(Rect local, Matrix4x4 m, Vector3 eye, int s)
    {
        float x = s == 0 ? local.Center.X : local.XMin + local.Width * (s is 1 or 2 ? 0.25f : 0.75f);
        float y = s == 0 ? local.Center.Y : local.YMin + local.Height * (s is 1 or 3 ? 0.25f : 0.75f);
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        var towards = eye - p;
        float d = towards.Length();
        if (d > 1e-4f) p += towards * MathF.Min(ModelClearance / d, 1f);
        return p;
    }

    /// <summary>
    /// Whether an opaque model of the world stands between <paramref name="camera"/> and the
    /// rectangle of <paramref name="rect"/> on a world canvas, by the rule of "model over sign":
    /// its middle or a point a quarter in from a corner, taken a little towards the eye, hidden by
    /// a shape other than a character's, what one carries or a level floor below it.
    /// </summary>
    public static bool ModelInFront(Camera camera, RectTransform rect) => ShapeInFront(camera, rect, null) != null;

    /// <summary>
    /// The first shape that stands in front of <paramref name="rect"/> by the rule of
    /// <see cref="ModelInFront"/>, or null; with <paramref name="changedSince"/> looked for only
    /// among the shapes the world's lines of sight say changed since that stamp (a look along the
    /// same line that found nothing then finds something now only among them).
    /// </summary>
    public static MeshRenderer? ShapeInFront(Camera camera, RectTransform rect, long? changedSince)
    {
        var local = rect.Rect;
        var m = rect.Transform.LocalToWorldMatrix;
        var eye = camera.Transform.Position;
        var centre = Vector3.Transform(new Vector3(local.Center, 0), m);
        Span<Vector3> samples = stackalloc Vector3[SampleCount];
        float reach = 0, lowest = float.MaxValue;
        for (int s = 0; s < SampleCount; s++)
        {
            var p = SamplePoint(local, m, eye, s);
            samples[s] = p;
            reach = MathF.Max(reach, Vector3.Distance(p, centre));
            lowest = MathF.Min(lowest, p.Y);
        }
        // The characters and what they carry are no shape of the sight's (see SightOf).
        var near = s_nearSign;
        var sight = SightOf(rect.World);
        if (changedSince is { } since) sight.NearChanged(eye, centre, reach, since, near);
        else sight.Near(eye, centre, reach, near);
        for (int r = 0; r < near.Count; r++)
        {
            var mesh = near[r];
            mesh.BoundingSphere(out var c, out _);
            if (mesh.Mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad && mesh.Model == null && c.Y < lowest && eye.Y > c.Y && Level(mesh)) continue;
            if (!RenderRegistry.IsDrawn(mesh.SceneObject, camera.CullingMask) || !mesh.DrawsOpaque) continue;
            if (mesh.StandsBetween(eye, samples)) return mesh;
        }
        return null;
    }

    /// <summary>
    /// The line of sight <see cref="ModelInFront"/> looks along for <paramref name="rect"/>: from the
    /// eye to its middle (<paramref name="centre"/>); the result is how far from that line its
    /// points lie, within which a shape's sphere must come to stand in front of it.
    /// </summary>
    public static float SightLine(Camera camera, RectTransform rect, out Vector3 centre)
    {
        var local = rect.Rect;
        var m = rect.Transform.LocalToWorldMatrix;
        var eye = camera.Transform.Position;
        centre = Vector3.Transform(new Vector3(local.Center, 0), m);
        float reach = 0;
        for (int s = 0; s < SampleCount; s++) reach = MathF.Max(reach, Vector3.Distance(SamplePoint(local, m, eye, s), centre));
        return reach;
    }

    private static readonly List<MeshRenderer> s_nearSign = [];
    private readonly List<MeshRenderer> _near = [], _nearOne = [];
    private readonly HashSet<MeshRenderer> _nearSeen = [];

    /// <summary>The world's lines of sight through its shapes, leaving out the characters and what they carry.</summary>
    public static ShapeSight SightOf(World world)
    {
        var sight = world.GetService<ShapeSight>();
        sight.Ignores ??= Carried;
        return sight;
    }

    /// <summary>Metres the eye and a label may move, and frames may pass, while a search's finding for it stands.</summary>
    public const float ModelReuse = 0.2f;
    public const int ModelReuseFrames = 12;

    private readonly record struct ModelFound(Vector3 Centre, MeshRenderer? Hit);

    // By owner, what the search found in front of it (null: nothing), while the eye stays near _searchEye.
    private readonly Dictionary<int, ModelFound> _found = [];
    private Vector3 _searchEye = new(float.NaN);
    private int _searchFrame = int.MinValue / 2;

    // The model over rectangle i as the frame's overlap of its owner with the models, when its box covers the rectangle.
    private bool AddModel(int i, MeshRenderer mesh, in ScreenMapping mapping, Rect whole)
    {
        if (!ModelBox(mesh, mapping, out var box) || !Cover(box.Intersect(whole), _boxes[i])) return false;
        Add(box, ModelOwner, ReadableKind.Model, mesh.SceneObject);
        long pair = ((long)Math.Min(_owners[i], ModelOwner) << 32) | (uint)Math.Max(_owners[i], ModelOwner);
        if (!Seen(pair)) AddPair(pair, i, _count - 1);
        return true;
    }

    // Whether the rectangle is the largest of its owner's on a world canvas (the first of equals):
    // one thing's parts lie in one plane, and its largest stands for them all.
    private bool LargestOfOwner(int i)
    {
        float area = _boxes[i].Width * _boxes[i].Height;
        for (int j = 0; j < _count; j++)
        {
            if (j == i || _owners[j] != _owners[i] || _worldAt[j] == null) continue;
            float other = _boxes[j].Width * _boxes[j].Height;
            if (other > area || (other == area && j < i)) return false;
        }
        return true;
    }

    // A square lying level (its own up is the world's).
    private static bool Level(MeshRenderer mesh)
    {
        var up = mesh.Transform.Up;
        return MathF.Abs(up.X) < 1e-3f && MathF.Abs(up.Z) < 1e-3f;
    }

    // A character's shapes and what it carries (a role's object holds its link).
    private static bool Carried(MeshRenderer mesh)
    {
        for (var t = mesh.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<LinkRole>() != null) return true;
        return false;
    }

    private static bool ModelBox(MeshRenderer mesh, in ScreenMapping mapping, out Rect box)
    {
        var m = mesh.BoundsMatrix;
        Span<Vector2> corners = stackalloc Vector2[8];
        box = default;
        for (int k = 0; k < 8; k++)
        {
            var p = mapping.WorldToScreen(Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), m));
            if (p.Z <= 0) return false;
            corners[k] = new Vector2(p.X, p.Y);
        }
        box = ScreenPlacement.Bounds(corners);
        return box.Width > 0 && box.Height > 0;
    }

    // Two rectangles of two of one screen's buttons.
    private bool TwoButtons(int i, int j) =>
        _kinds[i] == ReadableKind.Button && _kinds[j] == ReadableKind.Button
        && _buttons[i] is { } a && _buttons[j] is { } b && !ReferenceEquals(a, b);

    private bool Seen(long pair)
    {
        for (int k = 0; k < _pairCount; k++) if (_ownerPairs[k] == pair) return true;
        return false;
    }

    private bool UnderDialog(Vector2 point)
    {
        for (int i = 0; i < _count; i++)
            if (_kinds[i] == ReadableKind.Dialog && _boxes[i].Contains(point)) return true;
        return false;
    }

    private void Tally(World world)
    {
        MeasuredFrames++;
        int frame = world.FrameCount;
        var picture = ScriptPlayer.LastPicture;
        bool newPicture = picture.Frame >= 0 && (picture.Name != _pictureSeen || picture.Frame != _pictureFrame);
        if (newPicture)
        {
            _pictureSeen = picture.Name;
            _pictureFrame = picture.Frame;
            _pictures.Add(new PictureSeen(picture.Name, Describe()));
        }
        if (_pairCount == 0) return;
        FramesWithOverlaps++;
        for (int k = 0; k < _pairCount; k++)
        {
            int pk = _pairKinds[k];
            _byPair[pk]++;
            if (!_first.ContainsKey(pk))
                _first[pk] = new FirstSeen(frame, world.Time.TimeSinceStartPrecise, NameOf(_pairA[k]), NameOf(_pairB[k]), picture.Name, BoxOf(_pairA[k]), BoxOf(_pairB[k]));
        }
        if (_pairCount > WorstCount)
        {
            WorstCount = _pairCount;
            WorstFrame = frame;
            WorstSeconds = world.Time.TimeSinceStartPrecise;
            WorstPicture = picture.Name;
            _worstPairs = Describe();
        }
    }

    // Pixels from the screen's lower left: x, y, width, height.
    private float[] BoxOf(int i) => [MathF.Round(_boxes[i].X), MathF.Round(_boxes[i].Y), MathF.Round(_boxes[i].Width), MathF.Round(_boxes[i].Height)];

    private string NameOf(int i)
    {
        var kind = _kinds[i].ToString().ToLowerInvariant();
        return _objects[i] is { } o && o.IsAlive() ? string.Concat(kind, " ", PathOf(o)) : kind;
    }

    // The object's name with its two nearest parents': enough to tell which one it is.
    private static string PathOf(SceneObject o)
    {
        var t = o.Transform;
        var name = o.Name;
        for (int up = 0; up < 2 && t.Parent != null; up++)
        {
            t = t.Parent;
            name = t.SceneObject.Name + "/" + name;
        }
        return name;
    }

    private string[] Describe()
    {
        var list = new string[_pairCount];
        for (int k = 0; k < _pairCount; k++)
            list[k] = string.Concat(NameOf(_pairA[k]), " | ", NameOf(_pairB[k]));
        return list;
    }

    /// <summary>What the run report shows.</summary>
    public object Figure()
    {
        var byPair = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var first = new SortedDictionary<string, object>(StringComparer.Ordinal);
        for (int a = 0; a < KindCount; a++)
            for (int b = a; b < KindCount; b++)
            {
                long n = _byPair[a * KindCount + b];
                if (n == 0) continue;
                var name = PairName((ReadableKind)a, (ReadableKind)b);
                byPair[name] = n;
                if (_first.TryGetValue(a * KindCount + b, out var f))
                    first[name] = new Dictionary<string, object> { ["frame"] = f.Frame, ["seconds"] = Math.Round(f.Seconds, 2), ["a"] = f.A, ["b"] = f.B, ["boxA"] = f.BoxA, ["boxB"] = f.BoxB, ["picture"] = f.Picture };
            }
        var pictures = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var p in _pictures)
            if (p.Overlaps.Length > 0) pictures[p.Picture] = p.Overlaps;
        return new Dictionary<string, object>
        {
            ["byPair"] = byPair,
            ["frames"] = FramesWithOverlaps,
            ["measuredFrames"] = MeasuredFrames,
            ["worst"] = new Dictionary<string, object>
            {
                ["frame"] = WorstFrame,
                ["seconds"] = Math.Round(WorstSeconds, 2),
                ["count"] = WorstCount,
                ["picture"] = WorstPicture,
                ["pairs"] = _worstPairs,
            },
            ["first"] = first,
            ["atPictures"] = pictures,
        };
    }

    // ---- the outlined picture ----

    private readonly List<Image> _bars = [];

    private void DrawOutlines(World world)
    {
        if (!_outlines.IsAlive())
        {
            _outlines = new SceneObject("ScreenOverlapOutlines");
            // A canvas is placed over the screen only through its rectangle: without one, nothing of it is drawn.
            _outlines.AddComponent<RectTransform>();
            var canvas = _outlines.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = short.MaxValue;
            ScreenReadable.Mark(_outlines, ReadableKind.Unread);
            _bars.Clear();
        }
        _outlines!.SetActive(true);
        _outlinesShown = true;
        int bar = 0;
        for (int i = 0; i < _count; i++) Outline(_boxes[i], ColourOf(_kinds[i]), 1f, ref bar);
        var screen = ScreenPlacement.ScreenOf(world);
        var whole = new Rect(0, 0, screen.X, screen.Y);
        for (int k = 0; k < _pairCount; k++)
        {
            // What is counted: the shared part on the screen.
            var shared = _boxes[_pairA[k]].Intersect(_boxes[_pairB[k]]).Intersect(whole);
            Outline(shared, new Color(1f, 0f, 0f, 1f), 3f, ref bar);
        }
        for (int i = bar; i < _bars.Count; i++) _bars[i].SceneObject.SetActive(false);
    }

    private void Outline(Rect r, Color colour, float width, ref int bar)
    {
        Bar(new Rect(r.X, r.Y, r.Width, width), colour, ref bar);
        Bar(new Rect(r.X, r.YMax - width, r.Width, width), colour, ref bar);
        Bar(new Rect(r.X, r.Y, width, r.Height), colour, ref bar);
        Bar(new Rect(r.XMax - width, r.Y, width, r.Height), colour, ref bar);
    }

    private void Bar(Rect r, Color colour, ref int bar)
    {
        Image image;
        if (bar < _bars.Count) image = _bars[bar];
        else
        {
            var go = new SceneObject("Outline");
            go.Transform.SetParent(_outlines!.Transform, false);
            var rect = go.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            _bars.Add(image);
        }
        bar++;
        image.SceneObject.SetActive(true);
        image.Color = colour;
        var rt = image.RectTransform;
        rt.AnchoredPosition = new Vector2(r.X, r.Y);
        rt.SizeDelta = new Vector2(MathF.Max(1, r.Width), MathF.Max(1, r.Height));
    }

    private static Color ColourOf(ReadableKind kind) => kind switch
    {
        ReadableKind.Pointer => new Color(1f, 0.5f, 0f, 1f),
        ReadableKind.Words => new Color(0f, 0.8f, 1f, 1f),
        ReadableKind.Tip => new Color(1f, 1f, 0f, 1f),
        ReadableKind.Label => new Color(0f, 1f, 0f, 1f),
        ReadableKind.Price => new Color(0.6f, 1f, 0.6f, 1f),
        ReadableKind.Button => new Color(0.3f, 0.3f, 1f, 1f),
        ReadableKind.Target => new Color(1f, 0f, 1f, 1f),
        ReadableKind.Stack => new Color(0.6f, 0.3f, 0f, 1f),
        ReadableKind.Model => new Color(0.9f, 0.9f, 0.9f, 1f),
        ReadableKind.Dialog => new Color(0.5f, 0.5f, 0.5f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };
}
