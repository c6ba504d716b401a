using System.Numerics;
using System.Runtime.InteropServices;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>How a batch is lit: the toon ramp for materials of the toon shader, plain colour otherwise.</summary>
public enum Shading { Toon, Unlit }

/// <summary>One mesh to draw: its world matrix and the two colours, laid out as the GPU reads them.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MeshInstance
{
    public Matrix4x4 Model;
    public Vector4 MainColor;
    public Vector4 HighlightColor;

    public const int SizeInBytes = 96;
}

/// <summary>
/// The instances of one primitive at one level of detail, or of one model, drawn with one
/// shading, opaque or see-through.
/// </summary>
public sealed class InstanceBatch
{
    private MeshInstance[] _items = new MeshInstance[16];

    internal InstanceBatch(PrimitiveMesh mesh, int detail, Shading shading, bool transparent)
    {
        Mesh = mesh;
        Detail = detail;
        Shading = shading;
        Transparent = transparent;
    }

    internal InstanceBatch(ModelMesh model, int slot, Shading shading, bool transparent)
    {
        Mesh = PrimitiveMesh.None;
        Model = model;
        Slot = slot;
        Shading = shading;
        Transparent = transparent;
    }

    /// <summary>The primitive drawn; <see cref="PrimitiveMesh.None"/> for a batch of a model.</summary>
    public PrimitiveMesh Mesh { get; }

    /// <summary>The model drawn, or null for a batch of a primitive.</summary>
    public ModelMesh? Model { get; }

    /// <summary>
    /// A model batch's number among the list's model batches, the same from frame to frame (so
    /// the renderer can keep the batch's upload); 0 for a primitive's.
    /// </summary>
    public int Slot { get; }

    /// <summary>The level of detail of <see cref="PrimitiveGeometry"/> to draw the batch with.</summary>
    public int Detail { get; }
    public Shading Shading { get; }
    public bool Transparent { get; }
    public int Count { get; private set; }
    public ReadOnlySpan<MeshInstance> Items => _items.AsSpan(0, Count);

    internal void Clear() => Count = 0;

    internal void Add(in MeshInstance item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}

/// <summary>
/// The batches of models, made as the models are met: one per model and kind (the kinds a
/// caller counts, such as shading and see-through). Only the batches that got instances since
/// the last <see cref="Clear"/> are listed, in the order they got their first.
/// </summary>
internal sealed class ModelBatchSet(int kinds)
{
    private InstanceBatch?[] _slots = [];
    private readonly List<InstanceBatch> _used = [];

    public ReadOnlySpan<InstanceBatch> Used => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_used);

    public void Add(ModelMesh model, int kind, Shading shading, bool transparent, in MeshInstance item)
    {
        int slot = model.Index * kinds + kind;
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        var batch = _slots[slot] ??= new InstanceBatch(model, slot, shading, transparent);
        if (batch.Count == 0) _used.Add(batch);
        batch.Add(item);
    }

    public void Clear()
    {
        foreach (var b in _used) b.Clear();
        _used.Clear();
    }
}

/// <summary>A soft round shadow on the ground: its centre, radius and darkness (0 to 1).</summary>
public struct ShadowBlob
{
    public Vector3 Centre;
    public float Radius;
    public float Strength;
}

/// <summary>A particle of the 3D pass: a round sprite facing the camera.</summary>
public struct ParticleSprite
{
    public Vector3 Centre;
    /// <summary>Diameter in metres.</summary>
    public float Size;
    public Color Color;
}

/// <summary>
/// What one camera draws this frame, sorted for the GPU: the mesh renderers it sees grouped
/// into batches by primitive and shading, the ground shadows they cast, the particles of the
/// world, and the sun. Built again every frame into the same buffers, so steady frames
/// allocate nothing. Particle systems inside a canvas are not here: they draw with their
/// canvas (see the UI's draw list).
/// </summary>
public sealed class DrawList
{
    /// <summary>Darkness of a shadow under an object on the ground.</summary>
    public const float ShadowStrength = 0.42f;

    /// <summary>A shadow's radius for a renderer that sets none, per metre of its object's width.</summary>
    public const float ShadowRadiusPerScale = 0.64f;

    /// <summary>Above this height a shadow has faded to its weakest.</summary>
    public const float ShadowFadeHeight = 4f;

    private static readonly int MeshKinds = Enum.GetValues<PrimitiveMesh>().Length;

    private readonly InstanceBatch[] _batches;
    private ShadowBlob[] _shadows = new ShadowBlob[16];
    private long[] _shadowCells = new long[32];
    private ParticleSprite[] _particles = new ParticleSprite[64];
    private readonly Vector4[] _frustum = new Vector4[6];

    /// <summary>
    /// Diameters on screen, in pixels, from which a shape is drawn at detail 0, 1 and 2;
    /// smaller ones get the coarsest level.
    /// </summary>
    public static readonly float[] DetailPixels = [90f, 40f, 20f];

    /// <summary>
    /// Shapes and shadows narrower than this on screen, in pixels, are left out (counted as
    /// culled): they would light no pixel or hardly one, and cost their vertices all the same.
    /// </summary>
    public float MinimumPixels { get; set; }

    public DrawList()
    {
        const int Levels = PrimitiveGeometry.DetailLevels;
        _batches = new InstanceBatch[MeshKinds * Levels * 4];
        for (int m = 0; m < MeshKinds; m++)
            for (int d = 0; d < Levels; d++)
                for (int k = 0; k < 4; k++)
                    _batches[(m * Levels + d) * 4 + k] = new InstanceBatch((PrimitiveMesh)m, d, (k & 1) == 0 ? Shading.Toon : Shading.Unlit, k >= 2);
    }

    /// <summary>Every batch of a primitive, empty ones included: opaque ones first within each primitive.</summary>
    public ReadOnlySpan<InstanceBatch> Batches => _batches;

    private readonly ModelBatchSet _models = new(4);

    /// <summary>The batches of models that hold instances this frame.</summary>
    public ReadOnlySpan<InstanceBatch> ModelBatches => _models.Used;

    public int ShadowCount { get; private set; }
    public ReadOnlySpan<ShadowBlob> Shadows => _shadows.AsSpan(0, ShadowCount);

    public int ParticleCount { get; private set; }
    public ReadOnlySpan<ParticleSprite> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Mesh renderers left out because they lie outside the view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>The unit direction towards the sun.</summary>
    public Vector3 LightDirection { get; private set; }
    public Vector3 LightColor { get; private set; }
    public Vector3 Ambient { get; private set; }


    /// <summary>
    /// Fills the list for a camera with this culling mask and view-projection matrix.
    /// <paramref name="pixelsPerUnit"/> is how many pixels one metre spans on screen at one
    /// metre's depth (at any depth for an orthographic view): the projection's vertical scale
    /// times half the viewport's height. It picks each shape's level of detail.
    /// </summary>
    public void Build(RenderRegistry registry, int cullingMask, in Matrix4x4 viewProjection, float pixelsPerUnit = 1000f) =>
        Build(registry, cullingMask, viewProjection, pixelsPerUnit, null);

    /// <summary>
    /// <see cref="Build(RenderRegistry, int, in Matrix4x4, float)"/> for a camera at
    /// <paramref name="eye"/>: it also marks each <see cref="Silhouette"/> that an opaque shape
    /// in view stands in front of.
    /// </summary>
    public void Build(RenderRegistry registry, int cullingMask, in Matrix4x4 viewProjection, float pixelsPerUnit, Vector3? eye)
    {
        foreach (var b in _batches) b.Clear();
        _models.Clear();
        ShadowCount = 0;
        ParticleCount = 0;
        CulledCount = 0;
        FloorCount = 0;
        SetFrustum(viewProjection);
        PickLight(registry);
        var silhouettes = registry.Silhouettes;
        int watched = eye.HasValue ? silhouettes.Count : 0;
        for (int i = 0; i < watched; i++) silhouettes[i].Occluded = false;

        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var shape = r.Model;
            if ((shape == null && r.Mesh == PrimitiveMesh.None) || !RenderRegistry.IsDrawn(r.SceneObject, cullingMask)) continue;
            ref readonly var model = ref r.WorldMatrix;
            var centre = shape == null ? model.Translation : Vector3.Transform(shape.BoundsCentre, model);
            float radius = (shape == null ? PrimitiveGeometry.BoundingRadiusOf(r.Mesh) : shape.BoundsRadius) * MaxAxisLength(model);
            // A model stands on its own origin: its shadow falls below that, not below its middle.
            if (r.BlobShadow) _shadowCasters.Add((r, shape == null ? centre : model.Translation));
            if (!InFrustum(centre, radius)) { CulledCount++; continue; }
            float pixels = PixelsAcross(centre, radius, viewProjection, pixelsPerUnit);
            if (pixels < MinimumPixels) { CulledCount++; continue; }

            r.ResolveDrawColors(out var main, out var high);
            var material = r.SharedMaterial;
            var shading = material == null || material.Shader == Material.ToonShader ? Shading.Toon : Shading.Unlit;
            bool transparent = main.A < 0.999f;
            if (!transparent)
            {
                if (shape == null) AddFloor(r.Mesh, model);
                for (int k = 0; k < watched; k++)
                    if (!silhouettes[k].Occluded && Hides(r, model, centre, radius, eye!.Value, silhouettes[k])) silhouettes[k].Occluded = true;
            }
            int kind = (shading == Shading.Toon ? 0 : 1) + (transparent ? 2 : 0);
            var instance = new MeshInstance
            {
                Model = model,
                MainColor = new Vector4(main.R, main.G, main.B, main.A),
                HighlightColor = new Vector4(high.R, high.G, high.B, high.A),
            };
            if (shape != null) _models.Add(shape, kind, shading, transparent, instance);
            else _batches[((int)r.Mesh * PrimitiveGeometry.DetailLevels + DetailFor(pixels)) * 4 + kind].Add(instance);
        }
        GatherSilhouettes(silhouettes, watched, cullingMask);
        // Shadows go down once every floor in view is known, onto the highest one under them.
        foreach (var (r, centre) in _shadowCasters) AddShadow(r, centre, r.WorldMatrix, viewProjection, pixelsPerUnit);
        _shadowCasters.Clear();
        MergeShadows();
        AddParticles(registry, cullingMask);
    }

    private readonly List<(MeshRenderer, Vector3)> _shadowCasters = new(64);

    private readonly InstanceBatch[] _seeThrough = MakeSilhouetteBatches();
    private readonly InstanceBatch[] _ownColours = MakeSilhouetteBatches();

    private static InstanceBatch[] MakeSilhouetteBatches()
    {
        var b = new InstanceBatch[MeshKinds];
        for (int i = 0; i < b.Length; i++) b[i] = new InstanceBatch((PrimitiveMesh)i, 0, Shading.Toon, false);
        return b;
    }

    /// <summary>Whether a silhouette is to be drawn this frame (some watched object is hidden).</summary>
    public bool HasSilhouettes { get; private set; }

    private readonly ModelBatchSet _seeThroughModels = new(1);
    private readonly ModelBatchSet _ownColourModels = new(1);

    /// <summary>
    /// The shapes of the hidden objects, by mesh: in the flat see-through colour of their
    /// <see cref="Silhouette"/> (<paramref name="ownColours"/> false), or in their own colours.
    /// </summary>
    public InstanceBatch SilhouetteBatch(PrimitiveMesh mesh, bool ownColours) => (ownColours ? _ownColours : _seeThrough)[(int)mesh];

    /// <summary>The models of the hidden objects, as <see cref="SilhouetteBatch"/> gives the primitives.</summary>
    public ReadOnlySpan<InstanceBatch> SilhouetteModelBatches(bool ownColours) => (ownColours ? _ownColourModels : _seeThroughModels).Used;

    private void GatherSilhouettes(IReadOnlyList<Silhouette> silhouettes, int watched, int cullingMask)
    {
        if (HasSilhouettes)
        {
            foreach (var b in _seeThrough) b.Clear();
            foreach (var b in _ownColours) b.Clear();
            _seeThroughModels.Clear();
            _ownColourModels.Clear();
            HasSilhouettes = false;
        }
        for (int i = 0; i < watched; i++)
        {
            var s = silhouettes[i];
            if (!s.Occluded) continue;
            var c = s.Color;
            var renderers = s.Renderers;
            for (int k = 0; k < renderers.Count; k++)
            {
                var r = renderers[k];
                var shape = r.Model;
                if (!r.IsAlive() || !r.IsActiveAndEnabled || (shape == null && r.Mesh == PrimitiveMesh.None) || !RenderRegistry.IsDrawn(r.SceneObject, cullingMask)) continue;
                r.ResolveDrawColors(out var main, out var high);
                if (main.A < 0.999f) continue;
                var flat = new MeshInstance { Model = r.WorldMatrix, MainColor = new Vector4(c.R, c.G, c.B, c.A) };
                var own = new MeshInstance
                {
                    Model = r.WorldMatrix,
                    MainColor = new Vector4(main.R, main.G, main.B, 1f),
                    HighlightColor = new Vector4(high.R, high.G, high.B, high.A),
                };
                if (shape != null)
                {
                    _seeThroughModels.Add(shape, 0, Shading.Unlit, false, flat);
                    _ownColourModels.Add(shape, 0, Shading.Toon, false, own);
                }
                else
                {
                    _seeThrough[(int)r.Mesh].Add(flat);
                    _ownColours[(int)r.Mesh].Add(own);
                }
                HasSilhouettes = true;
            }
        }
    }

    /// <summary>A flat top something may stand on: a level box or plane in view, raised above the ground.</summary>
    private struct Floor
    {
        public Vector3 Centre;
        public Vector3 AxisX;
        public Vector3 AxisZ;
        public float Top;
    }

    private Floor[] _floors = new Floor[32];

    /// <summary>The raised floors of the last build (decks, table tops, counters).</summary>
    public int FloorCount { get; private set; }

    /// <summary>Floors lower than this are the ground's own tiles and mats; shadows lie over those anyway.</summary>
    public const float FloorMinimumTop = 0.06f;

    /// <summary>Shadows fall on floors up to this height (table tops and counters; not roofs).</summary>
    public const float FloorMaximumTop = 1.6f;

    private void AddFloor(PrimitiveMesh mesh, in Matrix4x4 model)
    {
        if (mesh is not (PrimitiveMesh.Cube or PrimitiveMesh.Plane)) return;
        // Level only: the local up axis points straight up.
        var up = new Vector3(model.M21, model.M22, model.M23);
        float upLength = up.Length();
        if (upLength < 1e-6f || up.Y < upLength * 0.999f) return;
        float top = model.M42 + (mesh == PrimitiveMesh.Cube ? upLength * 0.5f : 0f);
        if (top < FloorMinimumTop || top > FloorMaximumTop) return;
        var ax = new Vector3(model.M11, model.M12, model.M13);
        var az = new Vector3(model.M31, model.M32, model.M33);
        // Shapes narrower than a hand (posts, rails) hold nothing up.
        if (ax.LengthSquared() < 0.04f || az.LengthSquared() < 0.04f) return;
        if (FloorCount == _floors.Length) Array.Resize(ref _floors, _floors.Length * 2);
        _floors[FloorCount++] = new Floor { Centre = model.Translation, AxisX = ax, AxisZ = az, Top = top };
    }

    /// <summary>The height of the surface under a point: the highest floor below it, or the ground.</summary>
    public float SurfaceUnder(Vector3 point)
    {
        float best = 0f;
        for (int i = 0; i < FloorCount; i++)
        {
            ref readonly var f = ref _floors[i];
            if (f.Top > point.Y || f.Top <= best) continue;
            var d = point - f.Centre;
            float x = Vector3.Dot(d, f.AxisX) / f.AxisX.LengthSquared();
            float z = Vector3.Dot(d, f.AxisZ) / f.AxisZ.LengthSquared();
            if (MathF.Abs(x) <= 0.5f && MathF.Abs(z) <= 0.5f) best = f.Top;
        }
        return best;
    }

    private static bool Hides(MeshRenderer r, in Matrix4x4 model, Vector3 centre, float radius, Vector3 eye, Silhouette s)
    {
        bool blocks = false;
        for (int p = 0; p < Silhouette.PointCount && !blocks; p++)
        {
            var point = s.Point(p);
            // Cheap first: the shape's bounding sphere must reach the line of sight.
            if (DistanceToSegmentSquared(centre, eye, point) > radius * radius) continue;
            blocks = r.Model is { } shape
                ? Silhouette.Blocks(shape.BoundsBox * model, eye, point)
                : Silhouette.Blocks(model, eye, point, r.Mesh);
        }
        if (!blocks) return false;
        // The object's own shapes (and what it carries) do not hide it.
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t == s.Transform) return false;
        return true;
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    private void AddParticles(RenderRegistry registry, int cullingMask)
    {
        var systems = registry.Particles;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.LiveParticleCount <= 0 || !RenderRegistry.IsDrawn(system.SceneObject, cullingMask) || InCanvas(system.SceneObject)) continue;
            var positions = system.ParticlePositions;
            var sizes = system.ParticleSizes;
            var colors = system.ParticleColors;
            int count = Math.Min(system.LiveParticleCount, Math.Min(positions.Length, Math.Min(sizes.Length, colors.Length)));
            for (int i = 0; i < count; i++)
            {
                float size = sizes[i];
                if (!(size > 0) || !InFrustum(positions[i], size * 0.5f)) continue;
                if (ParticleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
                _particles[ParticleCount++] = new ParticleSprite { Centre = positions[i], Size = size, Color = colors[i] };
            }
        }
    }

    private static bool InCanvas(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UI.Canvas>() != null) return true;
        return false;
    }

    /// <summary>The diameter on screen, in pixels, of a sphere about a point.</summary>
    private static float PixelsAcross(Vector3 centre, float radius, in Matrix4x4 m, float pixelsPerUnit)
    {
        // The clip w is the depth for a perspective view and 1 for an orthographic one.
        float w = centre.X * m.M14 + centre.Y * m.M24 + centre.Z * m.M34 + m.M44;
        return 2f * radius * pixelsPerUnit / MathF.Max(w, 1e-3f);
    }

    private int DetailFor(float pixels)
    {
        for (int i = 0; i < DetailPixels.Length; i++)
            if (pixels >= DetailPixels[i]) return i;
        return DetailPixels.Length;
    }

    /// <summary>The sun that lights a picture: the first enabled directional light, if any.</summary>
    public static Light? Sun(RenderRegistry registry)
    {
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Kind == LightKind.Directional && lights[i].IsActiveAndEnabled) return lights[i];
        return null;
    }

    private void PickLight(RenderRegistry registry)
    {
        if (Sun(registry) is { } l)
        {
            var toLight = -l.Transform.Forward;
            LightDirection = toLight.LengthSquared() > 1e-12f ? Vector3.Normalize(toLight) : Vector3.UnitY;
            LightColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            var ambient = l.DrawnAmbient;
            Ambient = new Vector3(ambient.R, ambient.G, ambient.B);
            return;
        }
        // No sun: light from above and behind the usual camera, so a bare scene still reads.
        LightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));
        LightColor = new Vector3(0.95f);
        Ambient = new Vector3(0.6f, 0.64f, 0.76f);
    }

    internal static float MaxAxisLength(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void AddShadow(MeshRenderer r, Vector3 centre, in Matrix4x4 model, in Matrix4x4 viewProjection, float pixelsPerUnit)
    {
        float radius = r.ShadowRadius;
        if (radius <= 0)
        {
            float sx = MathF.Sqrt(model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13);
            float sz = MathF.Sqrt(model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33);
            radius = ShadowRadiusPerScale * MathF.Max(sx, sz);
        }
        var ground = new Vector3(centre.X, SurfaceUnder(centre), centre.Z);
        if (radius <= 1e-4f || !InFrustum(ground, radius)) return;
        if (MinimumPixels > 0 && PixelsAcross(ground, radius, viewProjection, pixelsPerUnit) < MinimumPixels) return;
        float lift = MathF.Max(centre.Y - ground.Y - 0.5f, 0f) / ShadowFadeHeight;
        if (ShadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[ShadowCount++] = new ShadowBlob
        {
            Centre = ground,
            Radius = radius,
            Strength = ShadowStrength * Math.Clamp(1f - lift, 0.35f, 1f),
        };
    }

    /// <summary>
    /// Shadows of a stack (a pile of bills, a column of plates) fall on the same spot and would
    /// darken each other to black; of the blobs that share a small cell and size, only the
    /// first is kept.
    /// </summary>
    private void MergeShadows()
    {
        if (ShadowCount < 2) return;
        int size = 1;
        while (size < ShadowCount * 2) size <<= 1;
        if (_shadowCells.Length < size) _shadowCells = new long[size];
        var cells = _shadowCells.AsSpan(0, size);
        cells.Fill(long.MinValue);
        int kept = 0;
        for (int i = 0; i < ShadowCount; i++)
        {
            var s = _shadows[i];
            float cell = MathF.Max(s.Radius * 0.35f, 0.02f);
            long cx = (long)MathF.Floor(s.Centre.X / cell) & 0xFFFFF;
            long cz = (long)MathF.Floor(s.Centre.Z / cell) & 0xFFFFF;
            long rq = (long)MathF.Round(s.Radius * 50f) & 0xFFFFF;
            long key = (cx << 40) | (cz << 20) | rq;
            int slot = (int)((ulong)(key * -7046029254386353131L) >> 40) & (size - 1);
            bool duplicate = false;
            while (cells[slot] != long.MinValue)
            {
                if (cells[slot] == key) { duplicate = true; break; }
                slot = (slot + 1) & (size - 1);
            }
            if (duplicate) continue;
            cells[slot] = key;
            _shadows[kept++] = s;
        }
        ShadowCount = kept;
    }

    // Planes of the view volume from the view-projection (row vectors: clip = v * M).
    private void SetFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = Normalize(c4 + c1);
        _frustum[1] = Normalize(c4 - c1);
        _frustum[2] = Normalize(c4 + c2);
        _frustum[3] = Normalize(c4 - c2);
        _frustum[4] = Normalize(c4 + c3);
        _frustum[5] = Normalize(c4 - c3);
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : plane;
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
