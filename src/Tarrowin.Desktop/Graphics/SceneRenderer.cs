using System.Numerics;
using Raylib_cs;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;
using EngineColor = Tarrowin.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Tarrowin.Desktop.Graphics;

/// <summary>A pass that draws into a camera's 3D view: the library's matrices are the camera's, depth test on, depth writes off.</summary>
public delegate void CameraPassHook(World world, int cullingMask, in Matrix4x4 view, in Matrix4x4 projection, int viewportHeight);

/// <summary>
/// Draws the world's rendering data every frame: first every camera that renders into a
/// texture, then the main camera onto the screen. For each camera: opaque batches (toon, then
/// unlit), blob shadows, see-through batches, lines, particles, then the world-space canvases
/// (through <see cref="WorldCanvases"/>).
///
/// The engine is left-handed (+z forward, +x right, y up). The matrices come from
/// <see cref="CameraMatrices"/>, whose projection maps that space straight onto the screen, so
/// meshes are drawn in engine coordinates without a mirror and triangles that wind
/// counter-clockwise on the screen are the front faces, as the library's culling expects.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly EngineColor NoCameraColor = new(0.18f, 0.2f, 0.26f);
    private static readonly Vector3 ShadowTint = new(0.11f, 0.13f, 0.24f);
    // Shadows lie this far above the ground, over floor tiles and mats laid below it.
    private const float ShadowLift = 0.02f;

    // One merged mesh per batch of the draw list, for the screen and for texture cameras, so
    // each keeps drawing the same batch from frame to frame and can reuse its upload.
    private readonly GpuMesh?[] _screenMeshes;
    private readonly GpuMesh?[] _textureMeshes;
    private readonly GpuMesh _shadowMesh;
    private GpuMesh?[] _meshes;
    // The same for the batches of models, by their slot; grown as models come into view.
    private GpuMesh?[] _screenModelMeshes = [];
    private GpuMesh?[] _textureModelMeshes = [];
    private bool _drawingScreen;
    private readonly MeshProgram _toon;
    private readonly MeshProgram _flatToon;
    private readonly MeshProgram _unlit;
    private readonly MeshProgram _shadow;
    private readonly Texture2D _blob;
    private readonly DrawList _list = new();
    private readonly RenderTargets _targets = new();
    private MeshInstance[] _shadowInstances = new MeshInstance[64];
    private EngineCamera[] _cameraOrder = new EngineCamera[4];

    public SceneRenderer()
    {
        _screenMeshes = new GpuMesh?[_list.Batches.Length];
        _textureMeshes = new GpuMesh?[_list.Batches.Length];
        _meshes = _screenMeshes;
        _shadowMesh = new GpuMesh(PrimitiveGeometry.Get(PrimitiveMesh.Quad));
        _toon = new MeshProgram("toon", ShaderSources.MeshVertex, ShaderSources.ToonFragment);
        _flatToon = new MeshProgram("flat toon", ShaderSources.FlatToonVertex, ShaderSources.FlatToonFragment);
        _unlit = new MeshProgram("unlit", ShaderSources.UnlitVertex, ShaderSources.UnlitFragment);
        _shadow = new MeshProgram("shadow", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _blob = MakeBlobTexture(64);
        RenderTargets.Active = _targets;
    }

    /// <summary>
    /// Hand the commands to the driver after every few thousand triangles. A software rasteriser
    /// then draws them on its worker threads while this thread prepares the next batches; each
    /// hand-over costs it a pass over the whole picture, so small scenes are not split. A GPU
    /// gains nothing.
    /// </summary>
    public bool FlushBetweenBatches { get; set; }

    /// <summary>
    /// Drawing on a software rasteriser, which runs every vertex through its shader on this
    /// thread: the commands are flushed between batches, and shapes and shadows under a pixel
    /// across are left out. (Coarser levels of detail would pay too, but show: the small round
    /// shapes turn angular and their highlights coarse.)
    /// </summary>
    public bool SoftwareRasteriser
    {
        get => _software;
        set
        {
            _software = value;
            FlushBetweenBatches = value;
            _list.MinimumPixels = value ? 1f : 0f;
        }
    }

    private bool _software;

    /// <summary>The soft round sprite particles are drawn with.</summary>
    public Texture2D ParticleTexture => _blob;

    /// <summary>Draws the world-space canvases into each camera's view, last, with the depth test.</summary>
    public CameraPassHook? WorldCanvases { get; set; }


    private const int TrianglesPerFlush = 6000;
    private int _trianglesSinceFlush;

    /// <summary>The mesh renderers the last screen pass drew, and those it left out of view.</summary>
    public int LastDrawnCount { get; private set; }
    public int LastCulledCount { get; private set; }

    public void Draw(World world)
    {
        var registry = RenderRegistry.Of(world);
        var store = world.GetService<RenderTextureStore>();
        _targets.Sync(store);

        // Cameras that draw into textures, lowest depth first.
        int n = SortedTextureCameras(registry);
        for (int i = 0; i < n; i++)
        {
            var cam = _cameraOrder[i];
            var target = _targets.Get(store, cam.TargetTexture!);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ToRl(cam.ClearColor));
            Render(world, registry, cam, target.Texture.Width, target.Texture.Height, countForScreen: false);
            Raylib.EndTextureMode();
        }
        Array.Clear(_cameraOrder, 0, n);

        var main = ScreenCamera(world, registry);
        // The sun's colour tints the whole sky, the band at the horizon below the painted gradient too.
        var skyTint = DrawList.Sun(registry)?.SkyTint ?? Engine.Rendering.Color.White;
        Raylib.ClearBackground(ToRl(main != null ? main.ClearColor * skyTint : NoCameraColor));
        if (main != null) SkyBackdrop.Draw(main, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), skyTint);
        if (main != null) Render(world, registry, main, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), countForScreen: true);
        else { LastDrawnCount = 0; LastCulledCount = 0; }
    }

    private static EngineCamera? ScreenCamera(World world, RenderRegistry registry)
    {
        var main = EngineCamera.Main(world);
        if (main != null && string.IsNullOrEmpty(main.TargetTexture)) return main;
        var cameras = registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && string.IsNullOrEmpty(cameras[i].TargetTexture)) return cameras[i];
        return null;
    }

    private int SortedTextureCameras(RenderRegistry registry)
    {
        var cameras = registry.Cameras;
        int n = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled || string.IsNullOrEmpty(c.TargetTexture)) continue;
            if (n == _cameraOrder.Length) Array.Resize(ref _cameraOrder, n * 2);
            int at = n++;
            while (at > 0 && _cameraOrder[at - 1].Depth > c.Depth) { _cameraOrder[at] = _cameraOrder[at - 1]; at--; }
            _cameraOrder[at] = c;
        }
        return n;
    }

    private void Render(World world, RenderRegistry registry, EngineCamera cam, int width, int height, bool countForScreen)
    {
        if (width <= 0 || height <= 0) return;
        _meshes = countForScreen ? _screenMeshes : _textureMeshes;
        _drawingScreen = countForScreen;
        var t = cam.Transform;
        var view = CameraMatrices.View(t.Position, t.Rotation);
        var projection = CameraMatrices.Projection(cam, (float)width / height);
        var viewProjection = view * projection;
        _list.Build(registry, cam.CullingMask, viewProjection, projection.M22 * height * 0.5f, countForScreen ? t.Position : null);
        if (countForScreen)
        {
            int drawn = 0;
            foreach (var b in _list.Batches) drawn += b.Count;
            foreach (var b in _list.ModelBatches) drawn += b.Count;
            LastDrawnCount = drawn;
            LastCulledCount = _list.CulledCount;
        }

        var uniforms = new FrameUniforms
        {
            ViewProjection = viewProjection,
            LightDirection = _list.LightDirection,
            LightColor = _list.LightColor,
            Ambient = _list.Ambient,
            CameraPosition = t.Position,
            CameraForward = t.Forward,
            Orthographic = cam.Orthographic,
        };

        // Hand the library the same matrices, for what goes through its batch (lines,
        // particles), and put its own back afterwards for the UI. Its matrices are stored
        // transposed to System.Numerics' layout.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        Rlgl.DisableColorBlend();
        DrawBatches(uniforms, Shading.Toon, transparent: false);
        DrawBatches(uniforms, Shading.Unlit, transparent: false);
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        DrawShadows(uniforms);
        DrawBatches(uniforms, Shading.Toon, transparent: true);
        DrawBatches(uniforms, Shading.Unlit, transparent: true);
        if (countForScreen) DrawSilhouettes(uniforms);
        Rlgl.DisableBackfaceCulling();
        EffectDrawer.DrawLines(registry, cam.CullingMask, t.Position, t.Forward, cam.Orthographic);
        EffectDrawer.DrawParticles(_list.Particles, _blob.Id, t.Right, t.Up);
        Rlgl.DrawRenderBatchActive();
        WorldCanvases?.Invoke(world, cam.CullingMask, view, projection, height);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
    }

    private void DrawBatches(in FrameUniforms uniforms, Shading shading, bool transparent)
    {
        MeshProgram? begun = null;
        var batches = _list.Batches;
        for (int i = 0; i < batches.Length; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0 || batch.Shading != shading || batch.Transparent != transparent || batch.Mesh == PrimitiveMesh.None) continue;
            var mesh = _meshes[i] ??= new GpuMesh(PrimitiveGeometry.Get(batch.Mesh, batch.Detail));
            // Shapes of flat faces light each face evenly: their light is worked out per vertex.
            var program = shading == Shading.Unlit ? _unlit : HasFlatFaces(batch.Mesh) ? _flatToon : _toon;
            Draw(ref begun, program, uniforms, mesh, batch);
        }
        var models = _list.ModelBatches;
        for (int i = 0; i < models.Length; i++)
        {
            var batch = models[i];
            if (batch.Shading != shading || batch.Transparent != transparent) continue;
            ref var slots = ref _drawingScreen ? ref _screenModelMeshes : ref _textureModelMeshes;
            var mesh = ModelMeshIn(ref slots, batch.Slot, batch.Model!);
            // A model of smooth parts needs its light per pixel; a faceted one per vertex.
            var program = shading == Shading.Unlit ? _unlit : batch.Model!.Smooth ? _toon : _flatToon;
            Draw(ref begun, program, uniforms, mesh, batch);
        }
        begun?.End();
    }

    /// <summary>Draws a batch with a program, binding it only when it is not the one bound already.</summary>
    private void Draw(ref MeshProgram? begun, MeshProgram program, in FrameUniforms uniforms, GpuMesh mesh, InstanceBatch batch)
    {
        if (begun != program)
        {
            begun?.End();
            program.Begin(uniforms);
            begun = program;
        }
        mesh.Draw(batch.Items);
        _trianglesSinceFlush += batch.Count * mesh.TrianglesPerInstance;
        if (FlushBetweenBatches && _trianglesSinceFlush >= TrianglesPerFlush)
        {
            GraphicsDriver.FlushCommands();
            _trianglesSinceFlush = 0;
        }
    }

    private static GpuMesh ModelMeshIn(ref GpuMesh?[] slots, int slot, ModelMesh model)
    {
        if (slot >= slots.Length) Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        return slots[slot] ??= new GpuMesh(model);
    }

    private readonly GpuMesh?[] _silhouetteMeshes = new GpuMesh?[Enum.GetValues<PrimitiveMesh>().Length];
    private GpuMesh?[] _silhouetteModelMeshes = [];

    /// <summary>
    /// Characters hidden behind the world (see <see cref="Silhouette"/>): their shapes in the
    /// flat see-through colour over everything, then their shapes again in their own colours
    /// with the depth test, so only the hidden parts keep the colour.
    /// </summary>
    private void DrawSilhouettes(in FrameUniforms uniforms)
    {
        if (!_list.HasSilhouettes) return;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 0) Rlgl.DisableDepthTest();
            for (int m = 0; m < _silhouetteMeshes.Length; m++)
            {
                var mesh = (PrimitiveMesh)m;
                var batch = _list.SilhouetteBatch(mesh, ownColours: pass == 1);
                if (batch.Count == 0) continue;
                var gpu = _silhouetteMeshes[m] ??= new GpuMesh(PrimitiveGeometry.Get(mesh));
                var program = pass == 0 ? _unlit : HasFlatFaces(mesh) ? _flatToon : _toon;
                program.Begin(uniforms);
                gpu.Draw(batch.Items);
                program.End();
            }
            foreach (var batch in _list.SilhouetteModelBatches(ownColours: pass == 1))
            {
                var gpu = ModelMeshIn(ref _silhouetteModelMeshes, batch.Slot, batch.Model!);
                var program = pass == 0 ? _unlit : batch.Model!.Smooth ? _toon : _flatToon;
                program.Begin(uniforms);
                gpu.Draw(batch.Items);
                program.End();
            }
            if (pass == 0) Rlgl.EnableDepthTest();
        }
    }

    private static bool HasFlatFaces(PrimitiveMesh mesh) => mesh is PrimitiveMesh.Cube or PrimitiveMesh.Plane or PrimitiveMesh.Quad;

    private void DrawShadows(in FrameUniforms uniforms)
    {
        var shadows = _list.Shadows;
        if (shadows.Length == 0) return;
        if (_shadowInstances.Length < shadows.Length) _shadowInstances = new MeshInstance[Math.Max(shadows.Length, _shadowInstances.Length * 2)];
        for (int i = 0; i < shadows.Length; i++)
        {
            var s = shadows[i];
            float d = 2f * s.Radius;
            _shadowInstances[i] = new MeshInstance
            {
                Model = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(s.Centre.X, s.Centre.Y + ShadowLift, s.Centre.Z),
                MainColor = new Vector4(ShadowTint, s.Strength),
            };
        }
        _shadow.Begin(uniforms);
        _shadowMesh.Draw(_shadowInstances.AsSpan(0, shadows.Length));
        _shadow.End();
    }

    /// <summary>A white disc whose alpha falls from the centre to nothing at the rim, smoothly.</summary>
    private static Texture2D MakeBlobTexture(int size)
    {
        var pixels = new RlColor[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float k = Math.Clamp(1f - r, 0f, 1f);
                float a = k * k * (3f - 2f * k);
                a = MathF.Min(1f, a * 1.35f);
                pixels[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f + 0.5f));
            }
        }
        uint id;
        fixed (RlColor* p = pixels) id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        NativeResources.Made(NativeKind.Texture, NativeSizes.Texture(texture));
        return texture;
    }

    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        _targets.Dispose();
        Rlgl.UnloadTexture(_blob.Id);
        NativeResources.Freed(NativeKind.Texture, NativeSizes.Texture(_blob));
        _shadow.Dispose();
        _unlit.Dispose();
        _flatToon.Dispose();
        _toon.Dispose();
        foreach (var m in _screenMeshes) m?.Dispose();
        foreach (var m in _textureMeshes) m?.Dispose();
        _shadowMesh.Dispose();
        foreach (var m in _silhouetteMeshes) m?.Dispose();
        foreach (var m in _screenModelMeshes) m?.Dispose();
        foreach (var m in _textureModelMeshes) m?.Dispose();
        foreach (var m in _silhouetteModelMeshes) m?.Dispose();
    }
}
