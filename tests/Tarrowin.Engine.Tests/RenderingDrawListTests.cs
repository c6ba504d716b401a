/*
 * Checks what DrawList.Build collects for a camera: which shapes are drawn, how they are batched,
 * their level of detail, blob shadows and light. Tests place objects with Shape and Eye, then
 * build the list from the world's RenderRegistry, a culling mask and a view-projection matrix, and
 * read the batches and counters. One DrawList is reused for repeated builds, so a build must
 * replace the results of the previous one. Other tests cover the camera matrices, the registry's
 * upkeep and the RenderTextureStore.
 */
using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class RenderingDrawListTests
{
    private readonly World _world = new World().MakeCurrent();
    private readonly DrawList _list = new();

    private static MeshRenderer Shape(string name, Vector3 at, PrimitiveMesh mesh = PrimitiveMesh.Cube, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material ?? new Material(name);
        return mr;
    }

    /// <summary>A camera at the origin looking along +z, 16:9 wide.</summary>
    private static Camera Eye(bool orthographic = false)
    {
        var obj = new SceneObject("Eye") { Tag = "MainCamera" };
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// System.Numerics transforms row vectors, so the view matrix stands on the left and is applied
    /// first; swapping the factors would project before moving into camera space.
    /// </summary>
    private static Matrix4x4 ViewProjection(Camera cam, float aspect = 16f / 9f) =>
        CameraMatrices.View(cam) * CameraMatrices.Projection(cam, aspect);

    /// <summary>
    /// Builds without the optional pixel scale that the detail and minimum-size tests pass, and
    /// returns the instances summed over the batches, not the number of batches.
    /// </summary>
    private int Drawn(Camera cam) { _list.Build(RenderRegistry.Of(_world), cam.CullingMask, ViewProjection(cam)); return Count(); }

    private int Count()
    {
        int n = 0;
        foreach (var b in _list.Batches) n += b.Count;
        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PointsRightOfAndAboveTheCameraLandRightAndAboveOnScreen(bool orthographic)
    {
        var cam = Eye(orthographic);
        var view = CameraMatrices.View(cam);
        var proj = CameraMatrices.Projection(cam, 1f);
        // The centre of a 100 by 100 viewport is (50, 50), y grows upwards and Z is the distance
        // ahead. In the 60 degree perspective view, x = 2 at distance 10 lands at 50 + 50 * 2 *
        // 1.732 / 10, about 67.
        var right = CameraMatrices.WorldToViewport(view, proj, new Vector3(2, 0, 10), 100, 100);
        var up = CameraMatrices.WorldToViewport(view, proj, new Vector3(0, 2, 10), 100, 100);
        var ahead = CameraMatrices.WorldToViewport(view, proj, new Vector3(0, 0, 10), 100, 100);
        Assert.True(right.X > 55 && Math.Abs(right.Y - 50) < 0.01f, $"right: {right}");
        Assert.True(up.Y > 55 && Math.Abs(up.X - 50) < 0.01f, $"up: {up}");
        Assert.Equal(new Vector3(50, 50, 10), ahead);

        // Turned to look along +x (yaw 90), what was on its left (+z) is now straight ahead
        // and -z is behind: a perspective view mirrors it with a negative depth.
        cam.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        view = CameraMatrices.View(cam);
        var nowRight = CameraMatrices.WorldToViewport(view, proj, new Vector3(10, 0, -2), 100, 100);
        Assert.True(nowRight.X > 55, $"after the turn: {nowRight}");
        if (!orthographic)
        {
            // The point is 2 to the right and 10 behind, so dividing by the negative depth flips
            // it to about 33, left of the centre. The orthographic view has no such division and
            // is skipped.
            var behind = CameraMatrices.WorldToViewport(view, proj, new Vector3(-10, 0, -2), 100, 100);
            Assert.True(behind.Z < 0 && behind.X < 45, $"behind: {behind}");
        }
    }

    [Fact]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFar()
    {
        var cam = Eye();
        cam.NearClip = 0.5f;
        cam.FarClip = 50f;
        var vp = ViewProjection(cam);
        foreach (var (z, depth) in new[] { (0.5f, -1f), (50f, 1f) })
        {
            // The perspective divide by W has to be done by hand, as Transform returns clip
            // coordinates.
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), vp);
            Assert.Equal(depth, clip.Z / clip.W, 4);
        }
    }

    [Fact]
    public void OnlyRenderersTheCameraSeesAreListed()
    {
        var cam = Eye();
        Shape("ahead", new Vector3(0, 0, 10));
        Shape("behind", new Vector3(0, 0, -10));
        Shape("far off to the side", new Vector3(60, 0, 10));
        Shape("beyond the far plane", new Vector3(0, 0, 2000));
        Shape("on the UI layer", new Vector3(1, 0, 10)).SceneObject.Layer = Layers.NameToLayer("UI");
        Shape("disabled", new Vector3(1, 0, 10)).Enabled = false;
        Shape("inactive", new Vector3(1, 0, 10)).SceneObject.SetActive(false);
        Shape("no mesh", new Vector3(1, 0, 10), PrimitiveMesh.None);
        var pool = new SceneObject("Pool") { HidesSubtree = true };
        Shape("idle copy", new Vector3(1, 0, 10)).Transform.SetParent(pool.Transform);
        // A big shape whose centre is outside the view but whose body reaches into it.
        Shape("big", new Vector3(0, 0, -3)).Transform.LocalScale = new Vector3(10);

        cam.CullingMask = ~Layers.GetMask("UI");
        // Drawn are "ahead" and "big", whose half size of 5 reaches from z = -3 to z = 2. Culled
        // are the three outside the view: behind, to the side and past the far plane. The shapes
        // left out for layer, activity, missing mesh or hidden pool do not count as culled.
        Assert.Equal(2, Drawn(cam));
        Assert.Equal(3, _list.CulledCount);

        cam.CullingMask = Layers.GetMask("UI");
        Assert.Equal(1, Drawn(cam));
    }

    [Fact]
    public void BatchesSplitByPrimitiveShaderAndTransparency()
    {
        var cam = Eye();
        var toon = new Material("toon") { MainColor = new Color(2f, 1f, 0.5f), HighlightColor = Color.White };
        var unlit = new Material("flat", "Unlit");
        var glass = new Material("glass") { MainColor = new Color(1, 1, 1, 0.5f) };
        for (int i = 0; i < 3; i++) Shape($"t{i}", new Vector3(i, 0, 10), PrimitiveMesh.Sphere, toon);
        Shape("u", new Vector3(0, 1, 10), PrimitiveMesh.Sphere, unlit);
        Shape("g", new Vector3(0, -1, 10), PrimitiveMesh.Sphere, glass);
        var tinted = Shape("tinted", new Vector3(0, 2, 10), PrimitiveMesh.Cube, toon);
        var block = new MaterialPropertyBlock();
        // The block overrides the main colour of this renderer alone; the spheres sharing the toon
        // material keep theirs, and the cube's highlight still comes from the material.
        block.SetColor(Material.MainColorProperty, Color.Red);
        tinted.SetPropertyBlock(block);

        Assert.Equal(6, Drawn(cam));
        // Every shape here is at the same distance, so each kind fills one level of detail.
        InstanceBatch Batch(PrimitiveMesh m, Shading s, bool t) => _list.Batches.ToArray().Single(b => b.Mesh == m && b.Shading == s && b.Transparent == t && b.Count > 0);
        var spheres = Batch(PrimitiveMesh.Sphere, Shading.Toon, false);
        Assert.Equal(3, spheres.Count);
        // Colours above 1 reach the GPU unclamped.
        Assert.Equal(new Vector4(2f, 1f, 0.5f, 1f), spheres.Items[0].MainColor);
        // Items keep the order in which the shapes were added, so index 1 is t1 at x = 1.
        Assert.Equal(new Vector3(1, 0, 10), spheres.Items[1].Model.Translation);
        Assert.Equal(1, Batch(PrimitiveMesh.Sphere, Shading.Unlit, false).Count);
        Assert.Equal(1, Batch(PrimitiveMesh.Sphere, Shading.Toon, true).Count);
        var cubes = Batch(PrimitiveMesh.Cube, Shading.Toon, false);
        Assert.Equal(new Vector4(1, 0, 0, 1), cubes.Items[0].MainColor);
        Assert.Equal(Vector4.One, cubes.Items[0].HighlightColor);
    }

    [Theory]
    [InlineData(false, 3f, 0)]
    [InlineData(false, 12f, 1)]
    [InlineData(false, 30f, 2)]
    [InlineData(false, 120f, 3)]
    [InlineData(true, 120f, 1)]
    public void ShapesSmallOnScreenAreDrawnCoarser(bool orthographic, float distance, int detail)
    {
        var cam = Eye(orthographic);
        cam.FarClip = 500;
        cam.OrthographicSize = 10;
        Shape("ball", new Vector3(0, 0, distance), PrimitiveMesh.Sphere);
        var projection = CameraMatrices.Projection(cam, 1f);
        // A 1000-pixel-high view: a unit ball spans 500 * cot(30 degrees) / distance, about
        // 866 / distance pixels, in perspective, and 1000 / 20 = 50 in the orthographic view.
        _list.Build(RenderRegistry.Of(_world), cam.CullingMask, CameraMatrices.View(cam) * projection, projection.M22 * 500f);
        var drawn = _list.Batches.ToArray().Single(b => b.Count > 0);
        Assert.Equal(detail, drawn.Detail);
    }

    [Fact]
    public void ShapesAndShadowsUnderAPixelCanBeLeftOut()
    {
        var cam = Eye();
        cam.FarClip = 1000;
        var projection = CameraMatrices.Projection(cam, 1f);
        var viewProjection = CameraMatrices.View(cam) * projection;
        // A 1000-pixel-high view: a unit ball spans about 866 / distance pixels.
        var near = Shape("near", new Vector3(0, 0, 100), PrimitiveMesh.Sphere);
        var far = Shape("far", new Vector3(0, 0, 900), PrimitiveMesh.Sphere);
        near.BlobShadow = far.BlobShadow = true;
        near.ShadowRadius = far.ShadowRadius = 0.5f;
        var registry = RenderRegistry.Of(_world);

        _list.Build(registry, cam.CullingMask, viewProjection, projection.M22 * 500f);
        Assert.Equal((2, 2, 0), (Count(), _list.ShadowCount, _list.CulledCount));

        // The near ball spans 8.7 pixels and the far one 866 / 900 = 0.96, just under the limit.
        // The dropped ball adds one to CulledCount; its shadow goes too but is not counted there.
        _list.MinimumPixels = 1f;
        _list.Build(registry, cam.CullingMask, viewProjection, projection.M22 * 500f);
        Assert.Equal((1, 1, 1), (Count(), _list.ShadowCount, _list.CulledCount));
        Assert.Equal(new Vector3(0, 0, 100), _list.Batches.ToArray().Single(b => b.Count > 0).Items[0].Model.Translation);
        Assert.Equal(100f, _list.Shadows[0].Centre.Z);
    }

    [Fact]
    public void StackedObjectsCastOneShadowAndShadowsFadeWithHeight()
    {
        var cam = Eye();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.Rotation = Rotations.FromEuler(45, 0, 0);
        // The 40 bills share x and z and differ in height alone, so they cast one shadow; with low
        // and high that makes 3.
        for (int i = 0; i < 40; i++)
        {
            var bill = Shape($"bill{i}", new Vector3(-2, 0.05f + 0.1f * i, 2));
            bill.Transform.LocalScale = new Vector3(0.6f, 0.1f, 0.3f);
            bill.BlobShadow = true;
        }
        var low = Shape("low", new Vector3(2, 0.5f, 2));
        low.BlobShadow = true;
        var high = Shape("high", new Vector3(2.3f, 3f, 5));
        high.BlobShadow = true;
        high.ShadowRadius = 0.8f;

        Drawn(cam);
        Assert.Equal(3, _list.ShadowCount);
        var shadows = _list.Shadows.ToArray();
        Assert.All(shadows, s => Assert.Equal(0f, s.Centre.Y));
        // Without a ShadowRadius of its own, a shape gets one from its larger horizontal scale,
        // here 0.6 and not 0.3.
        Assert.Equal(DrawList.ShadowRadiusPerScale * 0.6f, shadows[0].Radius, 4);
        var lowShadow = shadows.Single(s => s.Centre.X == 2f);
        var highShadow = shadows.Single(s => s.Centre.X == 2.3f);
        Assert.Equal(0.8f, highShadow.Radius);
        Assert.Equal(DrawList.ShadowStrength, lowShadow.Strength, 4);
        Assert.True(highShadow.Strength < lowShadow.Strength);
    }

    [Fact]
    public void TheFirstEnabledSunLightsTheListAndThereIsADefaultWithoutOne()
    {
        var cam = Eye();
        Drawn(cam);
        Assert.True(_list.LightDirection.Y > 0);

        // Both lights made before the sun must be passed over: one is disabled, the other is a
        // point light.
        var off = new SceneObject("Off").AddComponent<Light>();
        off.Enabled = false;
        new SceneObject("Lamp").AddComponent<Light>().Kind = LightKind.Point;
        var sun = new SceneObject("Directional Light");
        sun.Transform.Rotation = Rotations.FromEuler(90, 0, 0); // shining straight down
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1, 0.5f, 0.25f);
        light.Intensity = 2;
        Drawn(cam);
        // LightDirection points towards the light, opposite to the way it shines. The colour is
        // multiplied by the intensity: (1, 0.5, 0.25) * 2 = (2, 1, 0.5).
        Assert.True(Vector3.Distance(Vector3.UnitY, _list.LightDirection) < 1e-4f, $"{_list.LightDirection}");
        Assert.Equal(new Vector3(2, 1, 0.5f), _list.LightColor);
    }

    [Fact]
    public void RegistryFollowsActivationAndPoolCopies()
    {
        var registry = RenderRegistry.Of(_world);
        var template = SceneObject.CreateTemplate("Goods");
        template.AddComponent<MeshRenderer>();
        template.AddComponent<Camera>();
        Assert.Empty(registry.MeshRenderers);

        var copies = Enumerable.Range(0, 4).Select(_ => _world.Instantiate(template)).ToList();
        Assert.Equal(4, registry.MeshRenderers.Count);
        Assert.Equal(4, registry.Cameras.Count);
        copies[1].SetActive(false);
        _world.Destroy(copies[2]);
        copies[0].GetComponent<MeshRenderer>()!.Enabled = false;
        // No frame is run, so the registry must follow these changes at once. Copy 0 loses its
        // renderer but keeps its camera, which is why 3 cameras and 2 renderers remain once copy 1
        // is back.
        Assert.Equal([copies[3].GetComponent<MeshRenderer>()!], registry.MeshRenderers);
        copies[1].SetActive(true);
        Assert.Equal(2, registry.MeshRenderers.Count);
        Assert.Equal(3, registry.Cameras.Count);
        Assert.Null(Camera.Main(_world));
        copies[3].Tag = "MainCamera";
        Assert.Same(copies[3].GetComponent<Camera>(), Camera.Main(_world));
    }

    [Fact]
    public void RenderTexturesAreNamedSizedAndReleased()
    {
        var store = _world.GetService<RenderTextureStore>();
        var a = store.GetTemporary(512, 512, 32);
        var b = store.GetTemporary(256, 128);
        Assert.NotEqual(a.Name, b.Name);
        Assert.True(store.TryGet(a.Name, out var found) && found == a);
        int version = store.Version;
        store.Release(a);
        // A second release does nothing: Version goes up by one in total.
        store.Release(a);
        Assert.True(a.IsReleased);
        Assert.False(store.TryGet(a.Name, out _));
        Assert.Equal(version + 1, store.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.Create("huge", 100000, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.Create("odd", 64, 64, 8));
    }
}
