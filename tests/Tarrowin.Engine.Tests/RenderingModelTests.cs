/*
 * Exercises models from JSON text to the draw list. ModelMesh.Parse is checked on its own for
 * geometry, error messages and agreement with ParseChecked; then ObjectFileLoader resolves a
 * template's MeshAsset to a model; finally DrawList.Build batches, culls and hides with placed
 * models. Each test has its own world, draw list and temporary asset folder, which Dispose
 * deletes. Files must be written before the loader runs, and Build must run before batches,
 * culling counts or Occluded are read.
 */
using System.Numerics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>Low-poly models: reading a model file, naming one from an object file, and batching and hiding with them.</summary>
public sealed class RenderingModelTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly string _root = Directory.CreateTempSubdirectory("tarrowin-models-").FullName;
    private readonly AssetStore _store;
    private readonly DrawList _list = new();

    /// <summary>
    /// Write does not create folders, so both must exist before a test writes its first file.
    /// </summary>
    public RenderingModelTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "GameAssets", "Models"));
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "GameAssets", "Templates"));
        _store = new AssetStore(_root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The key is the path relative to the root with forward slashes, the same string the loader
    /// and ModelLibrary are given.
    /// </summary>
    private void Write(string key, string text) => File.WriteAllText(Path.Combine(_root, key), text);

    // A pyramid on the ground, 2 m wide and 1 m tall: four red sides in the file's winding, a
    // grey floor facing down.
    private const string Pyramid = """
        {"parts": [
          {"color": "#ff0000", "positions": [-1, 0, -1, 1, 0, -1, 1, 0, 1, -1, 0, 1, 0, 1, 0],
           "triangles": [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4]},
          {"color": "#808080", "smooth": false, "positions": [-1, 0, -1, 1, 0, -1, 1, 0, 1, -1, 0, 1],
           "triangles": [0, 2, 1, 0, 3, 2]}
        ]}
        """;

    [Fact]
    public void AFlatPartGivesEveryTriangleItsOwnVerticesFacingOutwards()
    {
        var model = ModelMesh.Parse("pyramid", Pyramid);
        Assert.Equal(6, model.TriangleCount);
        // Six triangles with three corners each make 18 vertices, although the file lists only 5 +
        // 4. Neighbours in a flat part share none, so each triangle can carry its own normal.
        Assert.Equal(18, model.Positions.Length);
        Assert.False(model.Smooth);
        // A point inside the pyramid, raised off the floor on purpose. Measured from the origin,
        // the floor's triangles would lie in the same plane as the reference point and their dot
        // product would be 0, failing the check.
        var centre = new Vector3(0, 0.3f, 0);
        for (int i = 0; i < model.Indices.Length; i += 3)
        {
            var a = model.Positions[model.Indices[i]];
            var b = model.Positions[model.Indices[i + 1]];
            var c = model.Positions[model.Indices[i + 2]];
            var n = model.Normals[model.Indices[i]];
            // The engine's winding: cross(b - a, c - a) points into the shape; the normal out.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0, $"triangle {i / 3} is wound against its normal");
            Assert.True(Vector3.Dot((a + b + c) / 3 - centre, n) > 0, $"triangle {i / 3} faces inwards");
            // The first corner's normal stood for the triangle above; the last corner must have
            // the same one, or the face would not be shaded flat.
            Assert.Equal(n, model.Normals[model.Indices[i + 2]]);
        }
        // Vertices keep the order of the parts: the first belongs to the red sides, the last to
        // the grey floor, where hex 80 is 128 of 255.
        Assert.Equal(new Vector4(1, 0, 0, 1), model.Colors[0]);
        Assert.Equal(new Vector4(128 / 255f, 128 / 255f, 128 / 255f, 1), model.Colors[17]);
        Assert.Equal(new Vector3(-1, 0, -1), model.BoundsMin);
        Assert.Equal(new Vector3(1, 1, 1), model.BoundsMax);
        Assert.Equal(new Vector3(0, 0.5f, 0), model.BoundsCentre);
        // The radius reaches from the bounds' centre to a base corner: offsets of 1, 0.5 and 1
        // give 1 + 0.25 + 1 = 2.25, whose root is 1.5.
        Assert.Equal(MathF.Sqrt(2.25f), model.BoundsRadius, 4);
    }

    [Fact]
    public void SmoothPartsShareVerticesAndTheirNormalsMeetAcrossColours()
    {
        // Two smooth halves of a roof ridge in two colours; the ridge vertices of both halves
        // take the normal of the whole ridge (straight up), not each half's slope.
        var model = ModelMesh.Parse("ridge", """
            {"parts": [
              {"color": "#ff0000", "smooth": true, "positions": [-1, 0, 0, -1, 0, 1, 0, 1, 0, 0, 1, 1], "triangles": [0, 2, 1, 1, 2, 3]},
              {"color": "#0000ff", "smooth": true, "positions": [1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1], "triangles": [0, 1, 2, 1, 3, 2]}
            ]}
            """);
        Assert.True(model.Smooth);
        // Four vertices for each half: the ridge points coincide but stay separate, because each
        // keeps the colour of its part. Only their normals are joined.
        Assert.Equal(8, model.Positions.Length);
        for (int i = 0; i < model.Positions.Length; i++)
        {
            // Skips the eaves at height 0. At the ridge the slopes' normals (-1,1,0) and (1,1,0),
            // each scaled to unit length, add up to a vector straight up.
            if (model.Positions[i].Y < 0.5f) continue;
            var n = model.Normals[i];
            Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, $"ridge vertex {i} has normal {n}");
        }
    }

    /// <summary>
    /// Each row pairs a faulty file with a fragment its message must contain. Positions count from
    /// 1: in the row with two "comment" keys, the second key's opening quote is the 16th character
    /// of the line.
    /// </summary>
    [Theory]
    [InlineData("[]", "parts")]
    [InlineData("""{"parts": [{"color": "red", "positions": [0, 0, 0], "triangles": []}]}""", "part 0: \"color\"")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0], "triangles": []}]}""", "x, y, z")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1]}]}""", "three vertex numbers")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 3]}]}""", "corner 3 is not a vertex")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 0], "triangles": "none"}]}""", "\"triangles\" must be")]
    [InlineData("""{"parts": []}""", "no triangles")]
    [InlineData("""{"parts": [""", "line")]
    // A key the reader has no use for, written twice, and a number beyond a float.
    [InlineData("""{"comment": 1, "comment": 2, "parts": [{"color": "#fff", "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2]}]}""", "line 1, column 16: the key \"comment\" is written twice")]
    [InlineData("""{"parts": [{"x": 1, "color": "#fff", "x": 2, "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2]}]}""", "the key \"x\" is written twice")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 1e39, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2]}]}""", "\"positions\" holds 1e39, beyond the range")]
    public void AModelFileThatDoesNotFitSaysWhat(string text, string reason)
    {
        // Throws accepts exactly this type and no other, so text that is not even valid JSON must
        // also surface as a FormatException.
        var e = Assert.Throws<FormatException>(() => ModelMesh.Parse("bad", text));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Compares in order and without tolerance, so two readings count as alike only if they number
    /// their vertices the same way and arrive at the same floats.
    /// </summary>
    private static void AssertAlike(ModelMesh expected, ModelMesh actual)
    {
        Assert.Equal(expected.Positions.ToArray(), actual.Positions.ToArray());
        Assert.Equal(expected.Normals.ToArray(), actual.Normals.ToArray());
        Assert.Equal(expected.Colors.ToArray(), actual.Colors.ToArray());
        Assert.Equal(expected.Indices.ToArray(), actual.Indices.ToArray());
        Assert.Equal(expected.Smooth, actual.Smooth);
        Assert.Equal(expected.BoundsRadius, actual.BoundsRadius);
    }

    [Fact]
    public void EveryModelOfTheGameReadsAlikeTheQuickWayAndTheLongWay()
    {
        // Reads the game's real models through Locate, not the temporary store the other tests
        // use.
        var folder = Path.Combine(AssetStore.Locate().RootDirectory, "Assets", "GameAssets", "Models");
        var files = Directory.GetFiles(folder, "*.json");
        // With no files the loop below would pass without comparing anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            AssertAlike(ModelMesh.ParseChecked(file, text), ModelMesh.Parse(file, text));
        }
    }

    // Files the quick reader leaves to the long way (a key twice, a value of another kind) or
    // reads itself (comments, other keys, trailing commas): one model or one message either way.
    [Theory]
    [InlineData("""{"comment": {"a": [1]}, "parts": [{"color": "#fff", "x": [1, {}], "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0,], "triangles": [0, 1, 2]},]} // end""")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2], "triangles": [0, 2, 1]}]}""")]
    [InlineData("""{"parts": [], "parts": [{"color": "#fff", "smooth": true, "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2]}]}""")]
    [InlineData("""{"parts": [{"color": "#fff", "smooth": "yes", "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2]}]}""")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 1e999, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2]}]}""")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2.5]}]}""")]
    [InlineData("""{"parts": [{"color": "#fff", "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 2]}]} []""")]
    public void AFileReadEitherWayGivesOneModelOrOneMessage(string text)
    {
        ModelMesh? slow = null, quick = null;
        // Exceptions are recorded rather than asserted because some rows are valid files and
        // others are not. The test asks only that both readers agree, not which outcome is right.
        var slowError = Record.Exception(() => slow = ModelMesh.ParseChecked("m", text));
        var quickError = Record.Exception(() => quick = ModelMesh.Parse("m", text));
        // If neither reader threw, both sides are null and the comparison passes. It also means
        // that quick is set whenever slow is, which the last line relies on.
        Assert.Equal(slowError?.GetType(), quickError?.GetType());
        Assert.Equal(slowError?.Message, quickError?.Message);
        if (slow != null) AssertAlike(slow, quick!);
    }

    [Fact]
    public void AnObjectFileNamesItsModelAndCopiesShareIt()
    {
        // The model has to be on disk before the template is loaded, since LoadTemplate already
        // reads it.
        Write("Assets/GameAssets/Models/Pyramid.json", Pyramid);
        Write("Assets/GameAssets/Templates/Tent.json", """
            {"name": "Tent", "components": [{"type": "MeshRenderer", "MeshAsset": "Assets/GameAssets/Models/Pyramid.json"}]}
            """);
        var loader = new ObjectFileLoader(_world, _store);
        var renderer = loader.LoadTemplate("Assets/GameAssets/Templates/Tent.json").GetComponent<MeshRenderer>()!;
        Assert.NotNull(renderer.Model);
        Assert.Equal(6, renderer.Model!.TriangleCount);
        // Loading the same key from the same store must return the instance the renderer holds.
        // Batches are formed by model, so a second instance would split the copies into two.
        Assert.Same(renderer.Model, ModelLibrary.Load(_store, "Assets/GameAssets/Models/Pyramid.json"));
        var copy = _world.Instantiate(renderer.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(renderer.Model, copy.Model);
    }

    [Theory]
    [InlineData("Assets/GameAssets/Models/Missing.json", "not found")]
    [InlineData("Assets/GameAssets/Models/Broken.json", "no triangles")]
    [InlineData("../outside.json", "'..'")]
    public void AModelThatCannotBeReadStopsTheLoadWithTheFileAndField(string key, string reason)
    {
        // Written for every row, though only the Broken row names it; the others fail before any
        // model text is parsed.
        Write("Assets/GameAssets/Models/Broken.json", """{"parts": []}""");
        // The doubled dollar sign leaves single braces to the JSON and fills in only the key. The
        // renderer sits on a child so that the object path has more than one step to report.
        Write("Assets/GameAssets/Templates/Tent.json", $$"""
            {"name": "Tent", "children": [{"name": "Roof", "components": [{"type": "MeshRenderer", "MeshAsset": "{{key}}"}]}]}
            """);
        var loader = new ObjectFileLoader(_world, _store);
        var e = Assert.Throws<ObjectFileException>(() => loader.LoadTemplate("Assets/GameAssets/Templates/Tent.json"));
        // The error names the template that refers to the model, not the model file, so the reader
        // is led to the field that needs changing.
        Assert.Equal("Assets/GameAssets/Templates/Tent.json", e.File);
        Assert.Equal("Tent/Roof", e.ObjectPath);
        Assert.Equal("MeshRenderer.MeshAsset", e.Field);
        Assert.Contains(reason, e.Reason);
    }

    private MeshRenderer Placed(ModelMesh model, Vector3 at, Vector3? scale = null)
    {
        var obj = new SceneObject("Prop");
        obj.Transform.Position = at;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var r = obj.AddComponent<MeshRenderer>();
        r.Model = model;
        r.SharedMaterial = new Material("White");
        return r;
    }

    /// <summary>
    /// The two points must differ: the viewing direction is their normalised difference, and a zero
    /// vector has no direction.
    /// </summary>
    private Camera Eye(Vector3 at, Vector3 lookAt)
    {
        var obj = new SceneObject("Eye") { Tag = "MainCamera" };
        var cam = obj.AddComponent<Camera>();
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(lookAt - at), Rotations.Up);
        return cam;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view matrix comes first and the
    /// projection second. Tests call this again after moving something, always on the same list.
    /// </summary>
    private void Build(Camera cam) =>
        _list.Build(RenderRegistry.Of(_world), cam.CullingMask, CameraMatrices.View(cam) * CameraMatrices.Projection(cam, 9f / 16f), 500f, cam.Transform.Position);

    [Fact]
    public void CopiesOfAModelShareOneBatchAndAreCulledByTheModelsOwnBounds()
    {
        var pyramid = ModelMesh.Parse("pyramid", Pyramid);
        // A tall thin model whose shape lies 6 m above its origin: in view although its origin is not.
        var high = ModelMesh.Parse("high", """{"parts": [{"color": "#fff", "positions": [0, 6, 0, 1, 6, 0, 0, 7, 0, 0, 6, 1], "triangles": [0, 1, 2, 0, 2, 3, 0, 3, 1, 1, 3, 2]}]}""");
        var cam = Eye(new Vector3(0, 6.5f, -10), new Vector3(0, 6.5f, 0));
        // The narrow field gives the high model its meaning: its origin lies 6.5 m below the line
        // of sight at a distance of 13 m, about 27 degrees off the axis, while its shape lies
        // around the axis itself.
        cam.FieldOfView = 30;
        Placed(pyramid, new Vector3(0, 5.5f, 0));
        Placed(pyramid, new Vector3(1.5f, 5.5f, 2));
        // Ten metres behind the camera: this is the one shape CulledCount reports, and the reason
        // the pyramid batch holds two and not three.
        Placed(pyramid, new Vector3(0, 5.5f, -20));
        Placed(high, new Vector3(0, 0, 3));
        Build(cam);
        var batches = _list.ModelBatches.ToArray();
        Assert.Equal(2, batches.Length);
        var tents = Assert.Single(batches, b => b.Model == pyramid);
        Assert.Equal(2, tents.Count);
        Assert.Equal(PrimitiveMesh.None, tents.Mesh);
        Assert.Equal(1, Assert.Single(batches, b => b.Model == high).Count);
        Assert.Equal(1, _list.CulledCount);
        // Models go into batches of their own, so those of the primitives must stay empty.
        foreach (var b in _list.Batches) Assert.Equal(0, b.Count);

        // The next frame reuses the same batch objects for the renderer's uploads.
        Build(cam);
        Assert.Same(tents, Assert.Single(_list.ModelBatches.ToArray(), b => b.Model == pyramid));
    }

    [Fact]
    public void AModelBetweenTheCameraAndACharacterHidesItByItsBox()
    {
        var root = new SceneObject("Player");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        // The mesh is on a child while the Silhouette is on the root, so the component has to
        // answer for shapes below its own object.
        body.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Capsule;
        var player = root.AddComponent<Silhouette>();
        var cam = Eye(new Vector3(0, 16.5f, -16), Vector3.Zero);
        // A canopy 2.4 m over the character, its model 3 m across and flat.
        var canopy = ModelMesh.Parse("canopy", """{"parts": [{"color": "#fff", "positions": [-1.5, 2.3, -1.5, 1.5, 2.3, -1.5, 1.5, 2.5, 1.5, -1.5, 2.5, 1.5], "triangles": [0, 2, 1, 0, 3, 2]}]}""");
        // The capsule's top is at 0.6 + 1 = 1.6 m. The line from the eye to it passes the canopy's
        // height at a z of about -0.8, inside the canopy's reach of 1.5.
        var prop = Placed(canopy, Vector3.Zero);
        Build(cam);
        // Occluded holds the result of the latest Build, which is why the list is built again
        // after the canopy moves.
        Assert.True(player.Occluded);
        Assert.Equal(1, _list.SilhouetteBatch(PrimitiveMesh.Capsule, ownColours: false).Count);

        // Five metres aside, the canopy's nearest edge is at x = 3.5, well clear of the capsule's
        // half width of 0.5.
        prop.Transform.Position = new Vector3(5, 0, 0);
        Build(cam);
        Assert.False(player.Occluded);
    }
}
