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
/// in one that did, only the runs of instances that changed are put into world space again and
/// uploaded. Nothing of what the GPU holds is kept on this side besides the instances drawn
/// (96 bytes each, for the comparison): the shape's vertices are read from the shared primitive
/// or model, and the vertices in world space pass through one scratch buffer of all meshes on
/// their way. The buffers grow to what the batch needs, with a quarter to spare.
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
    }

    // The shape's own vertices, read where they are kept (the shared primitive or the model):
    // the mesh keeps no copy of them.
    private readonly PrimitiveGeometry? _primitive;
    private readonly ModelMesh? _model;
    private readonly int _vertexCount;
    private readonly int _indexCount;
    private readonly int _instancesPerChunk;
    // One index buffer serves every chunk, for as many instances as the largest chunk has room for.
    private uint _indexBuffer;
    private int _indexedInstances;
    private readonly List<Chunk> _chunks = [];
    private MeshInstance[] _drawn = [];
    private int _drawnCount = -1;

    public GpuMesh(PrimitiveGeometry geometry) : this(geometry.VertexCount, geometry.IndexCount) => _primitive = geometry;

    public GpuMesh(ModelMesh model) : this(model.Positions.Length, model.Indices.Length) => _model = model;

    private GpuMesh(int vertices, int indices)
    {
        _vertexCount = vertices;
        _indexCount = indices;
        _instancesPerChunk = Math.Max(1, Math.Min(65536 / Math.Max(1, vertices), 4096));
        NativeResources.Made(NativeKind.Mesh, 0);
    }

    private ReadOnlySpan<Vector3> Positions => _model != null ? _model.Positions : _primitive!.Positions;
    private ReadOnlySpan<Vector3> Normals => _model != null ? _model.Normals : _primitive!.Normals;
    private ReadOnlySpan<ushort> Indices => _model != null ? _model.Indices : _primitive!.Indices;

    // The index buffer's and the chunks' vertex buffers' bytes, for the native counts.
    private long _bytes;

    public int TrianglesPerInstance => _indexCount / 3;

    /// <summary>
    /// Draws the instances; the caller has bound the shader and its uniforms. The same
    /// <see cref="GpuMesh"/> must serve the same batch every frame for the reuse to work.
    /// </summary>
    public void Draw(ReadOnlySpan<MeshInstance> instances)
    {
        if (instances.Length == 0 || _indexCount == 0) return;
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
            Rlgl.DrawVertexArrayElements(0, chunk.Instances * _indexCount, null);
            RenderStats.MeshDrawCalls++;
            RenderStats.MeshTriangles += chunk.Instances * (_indexCount / 3);
            Rlgl.DisableVertexArray();
        }
    }

    private bool SameAsDrawn(ReadOnlySpan<MeshInstance> instances) =>
        instances.Length == _drawnCount &&
        MemoryMarshal.AsBytes(instances).SequenceEqual(MemoryMarshal.AsBytes(_drawn.AsSpan(0, _drawnCount)));

    // Unchanged instances between two changed ones are put into world space again and sent with
    // them while they hold no more vertices than this: a call to the driver costs about as much.
    private const int RefilledGapVertices = 96;

    /// <summary>
    /// Sends the instances that changed since the last upload (all of them into a new buffer), in
    /// runs: each run is put into world space in the shared scratch buffer and sent on its own, so
    /// no copy of what the GPU holds stays on this side.
    /// </summary>
    private void Upload(ReadOnlySpan<MeshInstance> instances)
    {
        int v = _vertexCount;
        int chunkCount = (instances.Length + _instancesPerChunk - 1) / _instancesPerChunk;
        while (_chunks.Count < chunkCount) _chunks.Add(new Chunk());
        var drawn = _drawn.AsSpan(0, Math.Max(0, _drawnCount));
        int gap = RefilledGapVertices / Math.Max(1, v);
        int perRun = Math.Max(1, ScratchVertices / Math.Max(1, v));
        for (int c = 0; c < _chunks.Count; c++)
        {
            var chunk = _chunks[c];
            int first = c * _instancesPerChunk;
            int count = Math.Clamp(instances.Length - first, 0, _instancesPerChunk);
            chunk.Instances = count;
            if (count == 0) continue;
            bool fresh = chunk.CapacityVertices < count * v;
            if (fresh) Grow(chunk, count);
            // A new buffer holds nothing yet: every instance goes.
            var now = instances.Slice(first, count);
            var before = fresh || first >= drawn.Length ? default : drawn[first..Math.Min(drawn.Length, first + count)];
            for (int k = 0; NextRun(now, before, k, gap, perRun, out int start, out int length); k = start + length)
                Send(chunk, now.Slice(start, length), start);
        }
        if (_drawn.Length < instances.Length) _drawn = new MeshInstance[Math.Max(instances.Length, _drawn.Length + _drawn.Length / 2)];
        instances.CopyTo(_drawn);
        _drawnCount = instances.Length;
    }

    /// <summary>
    /// The next run of a chunk's instances to send, from <paramref name="from"/> on: it starts at
    /// the first instance that differs from the one at its place before (or has none there), and
    /// takes in the following changed ones while at most <paramref name="gap"/> unchanged lie
    /// between two of them, to at most <paramref name="longest"/> instances. False when nothing
    /// from there on changed.
    /// </summary>
    internal static bool NextRun(ReadOnlySpan<MeshInstance> now, ReadOnlySpan<MeshInstance> before, int from, int gap, int longest, out int start, out int length)
    {
        start = from;
        while (start < now.Length && !Changed(now, before, start)) start++;
        if (start >= now.Length) { length = 0; return false; }
        int last = start;
        for (int j = start + 1; j < now.Length && j - start < longest && j - last <= gap + 1; j++)
            if (Changed(now, before, j)) last = j;
        length = last - start + 1;
        return true;
    }

    private static bool Changed(ReadOnlySpan<MeshInstance> now, ReadOnlySpan<MeshInstance> before, int at) =>
        at >= before.Length || !Same(now[at], before[at]);

    /// <summary>Puts a run of instances into world space and sends it to a chunk, from its instance <paramref name="at"/> on.</summary>
    private void Send(Chunk chunk, ReadOnlySpan<MeshInstance> run, int at)
    {
        int floats = _vertexCount * FloatsPerVertex;
        var scratch = Scratch(run.Length * floats);
        for (int i = 0; i < run.Length; i++) Fill(run[i], scratch.AsSpan(i * floats, floats));
        fixed (float* p = scratch)
            Rlgl.UpdateVertexBuffer(chunk.Buffer, p, run.Length * _vertexCount * VertexBytes, at * _vertexCount * VertexBytes);
    }

    // The vertices put into world space on their way to the GPU, shared by every mesh (the
    // window draws on one thread); a run longer than this is sent in parts.
    private const int ScratchVertices = 16384;
    private static float[] _scratch = [];

    private static float[] Scratch(int floats)
    {
        if (_scratch.Length < floats) _scratch = new float[Math.Max(floats, ScratchVertices * FloatsPerVertex)];
        return _scratch;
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
        // A model's own colour per vertex, multiplied into the instance's main colour; none for a primitive.
        var colors = _model != null ? _model.Colors : default;
        var positions = Positions;
        var normals = Normals;
        for (int i = 0; i < positions.Length; i++)
        {
            if (!colors.IsEmpty) main = inst.MainColor * colors[i];
            var lp = positions[i];
            var p = Vector3.Transform(lp, m);
            var n = Vector3.TransformNormal(normals[i] * inv, m);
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

    /// <summary>
    /// Gives a chunk a buffer with room for <paramref name="instances"/> and a quarter more (a
    /// crowd that grows by one does not make a new buffer each time; a model drawn once or twice,
    /// as most are, gets room for just that), and the index buffer room for as many.
    /// </summary>
    private void Grow(Chunk chunk, int instances)
    {
        int v = _vertexCount;
        int room = Math.Min(instances + instances / 4, _instancesPerChunk);
        IndexUpTo(room);
        int capacity = room * v;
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

    /// <summary>
    /// Makes the index buffer cover this many instances (instance k of a chunk uses the vertices
    /// from k times the shape's on), built in the scratch buffer; the chunks made so far take the
    /// new one.
    /// </summary>
    private void IndexUpTo(int instances)
    {
        if (instances <= _indexedInstances) return;
        int v = _vertexCount, n = _indexCount;
        var own = Indices;
        var all = MemoryMarshal.Cast<float, ushort>(Scratch((instances * n + 1) / 2).AsSpan())[..(instances * n)];
        for (int k = 0; k < instances; k++)
            for (int i = 0; i < n; i++)
                all[k * n + i] = (ushort)(k * v + own[i]);
        // Made with no vertex array bound, which would take it as its own.
        Rlgl.DisableVertexArray();
        uint made;
        fixed (ushort* p = all) made = Rlgl.LoadVertexBufferElement(p, all.Length * sizeof(ushort), false);
        foreach (var chunk in _chunks)
        {
            if (chunk.Vao == 0) continue;
            Rlgl.EnableVertexArray(chunk.Vao);
            Rlgl.EnableVertexBufferElement(made);
            Rlgl.DisableVertexArray();
        }
        if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
        long grown = (long)(instances - _indexedInstances) * n * sizeof(ushort);
        _bytes += grown;
        NativeResources.Resized(NativeKind.Mesh, grown);
        _indexBuffer = made;
        _indexedInstances = instances;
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
        if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
        NativeResources.Freed(NativeKind.Mesh, _bytes);
    }
}
