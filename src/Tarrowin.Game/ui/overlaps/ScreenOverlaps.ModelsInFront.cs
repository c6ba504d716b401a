using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

// The models in front: a label, price or sign of a world canvas with an opaque shape on the line
// of sight from the eye to it, found through the world's lines of sight and kept a few frames
// while the eye stays near.
public sealed partial class ScreenOverlaps
{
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
}
