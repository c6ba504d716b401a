using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>What the renderer works out before it draws: who is hidden behind the world, and where shadows lie.</summary>
public class RenderingSilhouetteTests
{
    private readonly World _world = new World().MakeCurrent();
    private readonly DrawList _list = new();

    private static MeshRenderer Shape(string name, Vector3 at, Vector3 scale, PrimitiveMesh mesh = PrimitiveMesh.Cube, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = scale;
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = new Material(name);
        return mr;
    }

    /// <summary>The play camera's pose: high behind the point it watches, looking down at it.</summary>
    private Camera Eye(Vector3 watched)
    {
        var obj = new SceneObject("Eye") { Tag = "MainCamera" };
        var cam = obj.AddComponent<Camera>();
        obj.Transform.Position = watched + new Vector3(0, 16.5f, -16);
        obj.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(watched - obj.Transform.Position), Rotations.Up);
        return cam;
    }

    private void Build(Camera cam) =>
        _list.Build(RenderRegistry.Of(_world), cam.CullingMask, CameraMatrices.View(cam) * CameraMatrices.Projection(cam, 9f / 16f), 500f, cam.Transform.Position);

    /// <summary>A small character at the origin: a body and a head, with a silhouette.</summary>
    private Silhouette Character()
    {
        var root = new SceneObject("Player");
        Shape("Body", new Vector3(0, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f), PrimitiveMesh.Capsule, root.Transform);
        Shape("Head", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), PrimitiveMesh.Sphere, root.Transform);
        return root.AddComponent<Silhouette>();
    }

    [Theory]
    // what stands where, its size; whether it hides the character at the origin from the camera south of it
    [InlineData("a counter between the camera and the character", 0, 0.6f, -1.2f, 3, 1.2f, 1, true)]
    [InlineData("a parasol's canopy over the character", 0, 2.4f, 0, 3, 0.4f, 3, true)]
    [InlineData("a counter behind the character", 0, 0.6f, 1.5f, 3, 1.2f, 1, false)]
    [InlineData("a counter beside the line of sight", 4, 0.6f, -1.2f, 3, 1.2f, 1, false)]
    [InlineData("the floor it stands on", 0, -0.05f, 0, 20, 0.1f, 20, false)]
    public void ACharacterIsMarkedHiddenOnlyByShapesBetweenItAndTheCamera(string what, float x, float y, float z, float sx, float sy, float sz, bool hidden)
    {
        var player = Character();
        Shape("Thing", new Vector3(x, y, z), new Vector3(sx, sy, sz));
        var cam = Eye(Vector3.Zero);
        Build(cam);
        Assert.True(hidden == player.Occluded, what);
        Assert.Equal(hidden, _list.HasSilhouettes);
        if (hidden)
        {
            // Both of its shapes are drawn through, in the silhouette's colour, and again in their own.
            Assert.Equal(1, _list.SilhouetteBatch(PrimitiveMesh.Capsule, ownColours: false).Count);
            Assert.Equal(1, _list.SilhouetteBatch(PrimitiveMesh.Sphere, ownColours: true).Count);
            var c = player.Color;
            Assert.Equal(new Vector4(c.R, c.G, c.B, c.A), _list.SilhouetteBatch(PrimitiveMesh.Sphere, ownColours: false).Items[0].MainColor);
        }
    }

    [Fact]
    public void WhatTheCharacterCarriesDoesNotHideItAndItIsSeenAgainOnceItStepsOut()
    {
        var player = Character();
        // A stack of goods in its arms, between its body and the camera.
        Shape("Goods", new Vector3(0, 1f, -0.45f), new Vector3(0.6f, 0.6f, 0.4f), PrimitiveMesh.Cube, player.Transform);
        var wall = Shape("Wall", new Vector3(0, 1, -1.5f), new Vector3(3, 2, 0.5f));
        var cam = Eye(Vector3.Zero);
        Build(cam);
        Assert.True(player.Occluded);
        wall.SceneObject.SetActive(false);
        Build(cam);
        Assert.False(player.Occluded);
        Assert.False(_list.HasSilhouettes);
    }

    [Theory]
    // where the caster stands; the height its shadow lies at
    [InlineData("on the ground", 5, 0.5f, 0, 0f)]
    [InlineData("on a raised deck", 0, 0.9f, 0, 0.4f)]
    [InlineData("on a table top over the deck", 0.8f, 1.2f, 0.8f, 1f)]
    public void AShadowLiesOnTheSurfaceUnderItsCaster(string where, float x, float y, float z, float surface)
    {
        Shape("Deck", new Vector3(0, 0.2f, 0), new Vector3(4, 0.4f, 4));
        Shape("TableTop", new Vector3(1, 0.95f, 1), new Vector3(1, 0.1f, 1));
        Shape("Post", new Vector3(-1.5f, 1, -1.5f), new Vector3(0.1f, 2, 0.1f), PrimitiveMesh.Cylinder);
        var caster = Shape("Caster", new Vector3(x, y, z), new Vector3(0.3f, 0.3f, 0.3f), PrimitiveMesh.Sphere);
        caster.BlobShadow = true;
        var cam = Eye(Vector3.Zero);
        Build(cam);
        var shadow = Assert.Single(_list.Shadows.ToArray());
        Assert.True(MathF.Abs(shadow.Centre.Y - surface) < 1e-4f, $"{where}: the shadow lies at {shadow.Centre.Y}");
    }
    [Theory]
    // the segment's end, seen from straight in front of a unit shape at the origin; whether the shape stands between
    [InlineData("sphere", 0f, 0f, true)]        // through the middle
    [InlineData("sphere", 0.45f, 0.45f, false)] // the corner of its box, beside the ball
    [InlineData("pyramid", 0f, 0.3f, true)]     // through its side
    [InlineData("pyramid", 0.9f, 0.9f, false)]  // the top corner of its box, above the slope
    public void AShapeStandsBetweenByItsOwnFormNotItsBox(string shape, float x, float y, bool between)
    {
        var obj = new SceneObject("Shape");
        var mr = obj.AddComponent<MeshRenderer>();
        if (shape == "sphere") mr.Mesh = PrimitiveMesh.Sphere;
        else mr.Model = ModelMesh.Parse("pyramid", """
            {"parts": [{"color": "#ff0000", "positions": [-1, 0, -1, 1, 0, -1, 1, 0, 1, -1, 0, 1, 0, 1, 0],
              "triangles": [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4]}]}
            """);
        Assert.Equal(between, mr.StandsBetween(new Vector3(x, y, -10), new Vector3(x, y, 5)));
        // A point in front of the shape is not hidden by it.
        Assert.False(mr.StandsBetween(new Vector3(x, y, -10), new Vector3(x, y, -3)));
    }
}
