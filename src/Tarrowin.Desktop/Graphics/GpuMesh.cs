using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// One batch of a primitive on the GPU, drawn as merged meshes: every instance's vertices are
/// put into world space on the CPU and the whole batch is drawn in as few calls as 16-bit
/// indices allow. A batch that did not change since the last frame (the same instances with
/// the same matrices and colours, which is most of a map) is drawn again without any upload;
/// in one that did, only the instances that changed are put into world space again, and only
/// the span of each chunk between the first and the last of them is uploaded.
///
/// Merging beats hardware instancing where it matters most here: a software rasteriser runs
/// its vertex pipeline once per instance, so a thousand small instances cost a thousand runs.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // The vertex layout the mesh shaders declare: world position, world normal, the template's
    // own x and z (the shadow reads its texture by them), main colour, highlight colour.
    public const int PositionSlot = 0;
    public const int NormalSlot = 1;
    public const int LocalSlot = 2;
    public const int MainColorSlot = 3;
    public const int HighlightSlot = 4;
    private const int FloatsPerVertex = 16;
    private const int VertexBytes = FloatsPerVertex * sizeof(float);

    private sealed class Chunk
    {
        public uint Vao;
        public uint Buffer;
        public int CapacityVertices;
        public int Instances;
        // The chunk's vertices as last uploaded, in world space.
        public float[] Vertices = [];
    }

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    // A model's own colour per vertex, multiplied into the instance's main colour; none for a primitive.
    private readonly Vector4[]? _colors;
    private readonly ushort[] _indices;
    private readonly int _instancesPerChunk;
    private readonly uint _indexBuffer;
    private readonly List<Chunk> _chunks = [];
    private MeshInstance[] _drawn = [];
    private int _drawnCount = -1;

    public GpuMesh(PrimitiveGeometry geometry) : this(geometry.Positions, geometry.Normals, geometry.Indices, null) { }

    public GpuMesh(ModelMesh model) : this(model.Positions, model.Normals, model.Indices, model.Colors.ToArray()) { }

    private GpuMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices, Vector4[]? colors)
    {
        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _indices = indices.ToArray();
        _colors = colors;
        int v = Math.Max(1, _positions.Length);
        _instancesPerChunk = Math.Max(1, Math.Min(65536 / v, 4096));

        // One index buffer serves every chunk: instance k of a chunk uses vertices from k * V on.
        var all = new ushort[_instancesPerChunk * _indices.Length];
        for (int k = 0; k < _instancesPerChunk; k++)
            for (int i = 0; i < _indices.Length; i++)
                all[k * _indices.Length + i] = (ushort)(k * v + _indices[i]);
        fixed (ushort* p = all) _indexBuffer = Rlgl.LoadVertexBufferElement(p, Math.Max(all.Length, 1) * sizeof(ushort), false);
        _bytes = Math.Max(all.Length, 1) * sizeof(ushort);
        NativeResources.Made(NativeKind.Mesh, _bytes);
    }

    // The index buffer's and the chunks' vertex buffers' bytes, for the native counts.
    private long _bytes;

    public int TrianglesPerInstance => _indices.Length / 3;

    /// <summary>
    /// Draws the instances; the caller has bound the shader and its uniforms. The same
    /// <see cref="GpuMesh"/> must serve the same batch every frame for the reuse to work.
    /// </summary>
    public void Draw(ReadOnlySpan<MeshInstance> instances)
    {
        if (instances.Length == 0 || _indices.Length == 0) return;
        if (!SameAsDrawn(instances))
        {
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            Upload(instances);
            RenderStats.UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
        }
        for (int c = 0; c < _chunks.Count; c++)
        {
            var chunk = _chunks[c];
            if (chunk.Instances == 0) continue;
            Rlgl.EnableVertexArray(chunk.Vao);
            Rlgl.DrawVertexArrayElements(0, chunk.Instances * _indices.Length, null);
            RenderStats.MeshDrawCalls++;
            RenderStats.MeshTriangles += chunk.Instances * (_indices.Length / 3);
            Rlgl.DisableVertexArray();
        }
    }

    private bool SameAsDrawn(ReadOnlySpan<MeshInstance> instances) =>
        instances.Length == _drawnCount &&
        MemoryMarshal.AsBytes(instances).SequenceEqual(MemoryMarshal.AsBytes(_drawn.AsSpan(0, _drawnCount)));

    private void Upload(ReadOnlySpan<MeshInstance> instances)
    {
        int v = _positions.Length;
        int chunkCount = (instances.Length + _instancesPerChunk - 1) / _instancesPerChunk;
        while (_chunks.Count < chunkCount) _chunks.Add(new Chunk());
        var drawn = _drawn.AsSpan(0, Math.Max(0, _drawnCount));
        for (int c = 0; c < _chunks.Count; c++)
        {
            var chunk = _chunks[c];
            int first = c * _instancesPerChunk;
            int count = Math.Clamp(instances.Length - first, 0, _instancesPerChunk);
            chunk.Instances = count;
            if (count == 0) continue;
            int vertices = count * v;
            bool fresh = chunk.CapacityVertices < vertices;
            if (fresh) Grow(chunk, vertices);
            if (chunk.Vertices.Length < vertices * FloatsPerVertex) Array.Resize(ref chunk.Vertices, chunk.CapacityVertices * FloatsPerVertex);
            // The instances that changed since the last upload (all of them in a new buffer).
            int lo = int.MaxValue, hi = -1;
            for (int k = 0; k < count; k++)
            {
                int index = first + k;
                if (!fresh && index < drawn.Length && Same(instances[index], drawn[index])) continue;
                Fill(instances[index], chunk.Vertices.AsSpan(k * v * FloatsPerVertex, v * FloatsPerVertex));
                if (k < lo) lo = k;
                hi = k;
            }
            if (hi < 0) continue;
            fixed (float* p = chunk.Vertices)
                Rlgl.UpdateVertexBuffer(chunk.Buffer, p + lo * v * FloatsPerVertex, (hi - lo + 1) * v * VertexBytes, lo * v * VertexBytes);
        }
        if (_drawn.Length < instances.Length) _drawn = new MeshInstance[Math.Max(instances.Length, _drawn.Length * 2)];
        instances.CopyTo(_drawn);
        _drawnCount = instances.Length;
    }

    private static bool Same(in MeshInstance a, in MeshInstance b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<MeshInstance>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<MeshInstance>(in b)));

    /// <summary>Puts one instance's vertices into world space, with its colours.</summary>
    private void Fill(in MeshInstance inst, Span<float> dst)
    {
        int o = 0;
        ref readonly var m = ref inst.Model;
        // Rotation times scale without shear: dividing by each axis' squared scale and
        // turning with the matrix gives the inverse transpose for the normals.
        var inv = new Vector3(
            1f / MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, 1e-12f),
            1f / MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, 1e-12f),
            1f / MathF.Max(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33, 1e-12f));
        var main = inst.MainColor;
        var high = inst.HighlightColor;
        var colors = _colors;
        for (int i = 0; i < _positions.Length; i++)
        {
            if (colors != null) main = inst.MainColor * colors[i];
            var lp = _positions[i];
            var p = Vector3.Transform(lp, m);
            var n = Vector3.TransformNormal(_normals[i] * inv, m);
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            dst[o] = p.X; dst[o + 1] = p.Y; dst[o + 2] = p.Z;
            dst[o + 3] = n.X; dst[o + 4] = n.Y; dst[o + 5] = n.Z;
            dst[o + 6] = lp.X; dst[o + 7] = lp.Z;
            dst[o + 8] = main.X; dst[o + 9] = main.Y; dst[o + 10] = main.Z; dst[o + 11] = main.W;
            dst[o + 12] = high.X; dst[o + 13] = high.Y; dst[o + 14] = high.Z; dst[o + 15] = high.W;
            o += FloatsPerVertex;
        }
    }

    // A new buffer's room: sixteen instances of a small shape, or as many of a model as fit in
    // this many vertices (one at least), since a model is mostly drawn a few times; both as they
    // grow then double.
    private const int FirstRoomVertices = 4096;

    private void Grow(Chunk chunk, int vertices)
    {
        int v = _positions.Length;
        int capacity = Math.Max(chunk.CapacityVertices, Math.Max(v, Math.Min(v * 16, FirstRoomVertices)));
        while (capacity < vertices) capacity *= 2;
        capacity = Math.Min(capacity, _instancesPerChunk * _positions.Length);
        if (chunk.Vao == 0) chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        if (chunk.Buffer != 0) Rlgl.UnloadVertexBuffer(chunk.Buffer);
        chunk.Buffer = Rlgl.LoadVertexBuffer(null, capacity * VertexBytes, true);
        long grown = (long)(capacity - chunk.CapacityVertices) * VertexBytes;
        _bytes += grown;
        NativeResources.Resized(NativeKind.Mesh, grown);
        Attribute(PositionSlot, 3, 0);
        Attribute(NormalSlot, 3, 3);
        Attribute(LocalSlot, 2, 6);
        Attribute(MainColorSlot, 4, 8);
        Attribute(HighlightSlot, 4, 12);
        Rlgl.EnableVertexBufferElement(_indexBuffer);
        Rlgl.DisableVertexArray();
        chunk.CapacityVertices = capacity;
    }

    private static void Attribute(uint slot, int size, int offsetFloats)
    {
        Rlgl.SetVertexAttribute(slot, size, Rlgl.FLOAT, false, VertexBytes, offsetFloats * sizeof(float));
        Rlgl.EnableVertexAttribute(slot);
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            if (chunk.Buffer != 0) Rlgl.UnloadVertexBuffer(chunk.Buffer);
            if (chunk.Vao != 0) Rlgl.UnloadVertexArray(chunk.Vao);
        }
        _chunks.Clear();
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        NativeResources.Freed(NativeKind.Mesh, _bytes);
    }
}
