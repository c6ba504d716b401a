using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform: a primitive mesh (see
/// <see cref="PrimitiveMesh"/> for the sizes) or a mesh asset. The colours it draws with are
/// the property block's where it sets them, else the material's (<see cref="ResolveColor"/>).
/// </summary>
public sealed class MeshRenderer : Component, ISlotted
{
    [FieldInfo("The primitive to draw (Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad).")]
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    [FieldInfo("A model file's asset key (\"Assets/GameAssets/Models/PalmCrown.json\"), read as the object's file loads and drawn instead of the primitive.")]
    public string? MeshAsset;

    /// <summary>
    /// The model drawn instead of <see cref="Mesh"/>: read from <see cref="MeshAsset"/> when the
    /// object's file is loaded, or set by code. Copies share it.
    /// </summary>
    [NotSerialized]
    public ModelMesh? Model;

    [FieldInfo("The material; copies of this object share it.")]
    public Material? SharedMaterial;

    [FieldInfo("Draw a soft round shadow on the ground (y = 0) below the object.")]
    public bool BlobShadow;

    [FieldInfo("Radius of the blob shadow in metres; 0 takes about two thirds of the object's width.")]
    public float ShadowRadius;

    private MaterialPropertyBlock? _block;

    /// <summary>The renderer's own material: made from the shared one on first use, as a copy.</summary>
    public Material Material
    {
        get
        {
            if (SharedMaterial == null) SharedMaterial = new Material();
            else if (!_ownsMaterial) SharedMaterial = SharedMaterial.Clone();
            _ownsMaterial = true;
            return SharedMaterial;
        }
        set { SharedMaterial = value; _ownsMaterial = false; }
    }

    private bool _ownsMaterial;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        bool opaque = Sight != null && DrawsOpaque;
        if (block == null) _block = null;
        else (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
        if (Sight != null && DrawsOpaque != opaque) Sight.NoteLooks(this);
    }

    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block == null) into.Clear();
        else into.CopyFrom(_block);
    }

    /// <summary>The colour to draw a property with: the block's override, else the material's.</summary>
    public Color ResolveColor(string property)
    {
        if (_block != null && _block.TryGetColor(property, out var c)) return c;
        return (SharedMaterial ?? DefaultMaterial).GetColor(property);
    }

    /// <summary>Both drawing colours at once, as <see cref="ResolveColor"/> gives them.</summary>
    internal void ResolveDrawColors(out Color main, out Color highlight)
    {
        var m = SharedMaterial ?? DefaultMaterial;
        main = _block is { HasMain: true } ? _block.Main : m.MainColor;
        highlight = _block is { HasHighlight: true } ? _block.Highlight : m.HighlightColor;
    }

    private Matrix4x4 _worldMatrix;
    private int _worldMatrixVersion = -1;

    /// <summary>The transform's world matrix, computed again only after the pose changed.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version != _worldMatrixVersion)
            {
                _worldMatrix = t.LocalToWorldMatrix;
                _worldMatrixVersion = t.Version;
            }
            return ref _worldMatrix;
        }
    }

    /// <summary>Whether it draws a shape, and that shape opaque (nothing shows through it).</summary>
    public bool DrawsOpaque
    {
        get
        {
            if (Model == null && Mesh == PrimitiveMesh.None) return false;
            ResolveDrawColors(out var main, out _);
            return main.A >= Material.OpaqueAlpha;
        }
    }

    /// <summary>A sphere in the world that holds the whole shape.</summary>
    public void BoundingSphere(out Vector3 centre, out float radius)
    {
        ref readonly var model = ref WorldMatrix;
        centre = Model == null ? model.Translation : Vector3.Transform(Model.BoundsCentre, model);
        radius = (Model == null ? PrimitiveGeometry.BoundingRadiusOf(Mesh) : Model.BoundsRadius) * DrawList.MaxAxisLength(model);
    }

    /// <summary>The world matrix of the shape's box: the unit cube about the origin, drawn through it, holds the shape.</summary>
    public Matrix4x4 BoundsMatrix => Model is { } shape ? shape.BoundsBox * WorldMatrix : WorldMatrix;

    /// <summary>
    /// Whether the shape meets the segment from <paramref name="eye"/> to any of
    /// <paramref name="points"/> before it reaches the point: a model by its triangles, a sphere
    /// as a sphere, the other primitives by their box (the flat squares by a box of no height).
    /// </summary>
    public bool StandsBetween(Vector3 eye, ReadOnlySpan<Vector3> points)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var toLocal)) return false;
        var a = Vector3.Transform(eye, toLocal);
        Vector3 min, max;
        if (Model is { } shape) (min, max) = (shape.BoundsMin, shape.BoundsMax);
        else
        {
            float halfY = Mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad ? 0f : 0.5f;
            (min, max) = (new Vector3(-0.5f, -halfY, -0.5f), new Vector3(0.5f, halfY, 0.5f));
        }
        foreach (var point in points)
        {
            var b = Vector3.Transform(point, toLocal);
            if (!MeetsBox(a, b, min, max)) continue;
            if (Model is { } model ? model.SegmentHits(a, b) : Mesh != PrimitiveMesh.Sphere || MeetsBall(a, b)) return true;
        }
        return false;
    }

    /// <summary>One point of <see cref="StandsBetween(Vector3, ReadOnlySpan{Vector3})"/>.</summary>
    public bool StandsBetween(Vector3 eye, Vector3 point) => StandsBetween(eye, [point]);

    // Whether the segment from a to b meets the box before b (a b inside it counts).
    private static bool MeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z, hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / v, t1 = (hi - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return enter < 1f;
    }

    // Whether the segment from a to b meets the ball of radius a half about the origin before b.
    private static bool MeetsBall(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float qa = d.LengthSquared(), qb = 2 * Vector3.Dot(a, d), qc = a.LengthSquared() - 0.25f;
        float disc = qb * qb - 4 * qa * qc;
        if (qa < 1e-12f || disc < 0) return qc <= 0;
        float t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
        return t < 1f && (t >= 0f || qc <= 0);
    }

    // What a renderer without a material draws with: white, no highlight.
    private static readonly Material DefaultMaterial = new("Default");

    // The slot in the world's render registry while enabled; -1 otherwise.
    internal int RegistryIndex = -1;
    int ISlotted.Slot { get => RegistryIndex; set => RegistryIndex = value; }

    protected internal override void OnEnable()
    {
        if (!SceneObject.IsHiddenByAncestor) Shown();
    }

    protected internal override void OnDisable() => Unshown();

    internal override void OnHiddenChanged(bool hidden)
    {
        if (hidden) Unshown();
        else Shown();
    }

    private void Shown()
    {
        var registry = RenderRegistry.Of(World);
        registry.Add(this);
        // The shapes of one object are told of its moves in a chain (there is rarely more than one).
        var t = Transform;
        bool held = false;
        for (var s = t.Shape; s != null && !held; s = s.NextShape) held = s == this;
        if (!held)
        {
            NextShape = t.Shape;
            t.Shape = this;
        }
        registry.Sight?.NoteShown(this);
    }

    private void Unshown()
    {
        var registry = RenderRegistry.Of(World);
        registry.Remove(this);
        var t = Transform;
        if (t.Shape == this) t.Shape = NextShape;
        else
            for (var s = t.Shape; s != null; s = s.NextShape)
                if (s.NextShape == this) { s.NextShape = NextShape; break; }
        NextShape = null;
        Sight?.NoteUnshown(this);
    }

    // ---- what the lines of sight know of it (see ShapeSight) ----

    /// <summary>The sight that keeps this shape in its grid, while it is shown and the sight is kept.</summary>
    internal ShapeSight? Sight;
    internal Vector3 SightCentre;
    internal float SightRadius;
    internal bool SightHeld, SightLarge, SightNoted, SightIgnored, SightIgnoreKnown;
    internal int SightX0, SightZ0, SightX1, SightZ1, SightQuery;
    internal long SightTouched;

    // Its transform moved (or one above it): the sight places it again before its next look.
    internal void NoteMoved()
    {
        if (Sight != null && !SightNoted) Sight.NoteMoved(this);
        NextShape?.NoteMoved();
    }

    // Another shape of the same object, told of its moves after this one.
    internal MeshRenderer? NextShape;

    protected internal override void OnCloned(Component source)
    {
        // Copies share the template's material and model but not its instance or block.
        Model = ((MeshRenderer)source).Model;
        _ownsMaterial = false;
        _block = null;
        RegistryIndex = -1;
        _worldMatrixVersion = -1;
        Sight = null;
        NextShape = null;
        SightHeld = SightNoted = SightIgnoreKnown = false;
    }
}
