/*
 * Compares ObjectFileLoader's check of a scene or template with its real build. Each test writes a
 * map and the template it places into its own temporary asset folder. Damage cases splice one bad
 * piece into either file, let the build throw, and expect the check to return an error with the
 * same message. An undamaged pair must pass the check, leave the world as it was, and then build.
 */
using System.Numerics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>The dry check of a file finds what its build refuses, with the same words, and builds nothing.</summary>
public sealed class DryCheckTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly string _root = Directory.CreateTempSubdirectory("tarrowin-dry-").FullName;
    private readonly AssetStore _store;

    private const string MapKey = "Assets/GameAssets/Scenes/Dry.json";
    private const string TemplateKey = "Assets/GameAssets/Templates/Dry.json";

    /// <summary>
    /// File.WriteAllText does not create folders, so both must exist before Write is called.
    /// </summary>
    public DryCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "GameAssets", "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "GameAssets", "Templates"));
        _store = new AssetStore(_root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string key, string json) => File.WriteAllText(Path.Combine(_root, key), json);

    /// <summary>
    /// The component that the test files name. Its fields give the loader a number, a vector, a
    /// transform, another component and a list of transforms to fill from JSON.
    /// </summary>
    public sealed class DryPart : Behaviour
    {
        public float Speed;
        public Vector3 Offset;
        public Transform? Hand;
        public DryPart? Buddy;
        public List<Transform> Points = [];
    }

    // A template placed by a map, which overrides it; each case changes one piece of one of them.
    private void WriteFiles(string? map = null, string? part = null, string? child = null)
    {
        // Each piece goes in behind a finished property and so starts with its own comma; null
        // adds nothing. With map as , "colour": 1 the entry reads "name": "Here" , "colour": 1.
        Write(TemplateKey, $$"""
            { "name": "Placed", "components": [ { "type": "DryPart", "Speed": 1, "Hand": "Arm/Hand", "Points": ["Arm", "Arm/Hand"] {{part}} } ],
              "children": [ { "name": "Arm", "children": [ { "name": "Hand" {{child}} } ] },
                            { "name": "Other", "components": [ { "type": "DryPart", "Buddy": "../Other" } ] } ] }
            """);
        Write(MapKey, $$"""{ "objects": [ { "template": "{{TemplateKey}}", "name": "Here" {{map}} } ] }""");
    }

    /// <summary>
    /// Columns are a label, then the pieces for the map entry, the root's component and the Hand
    /// object. Some cases look plausible on purpose: "Infinity" is a word that .NET can parse as a
    /// float, 1e39 is a valid JSON number above the float maximum of about 3.4e38, and Arm exists
    /// but carries no DryPart.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Damages => new()
    {
        { "a word for a number", null, ", \"Speed\": \"seven\"", null },
        { "a word for infinity", ", \"components\": [ { \"type\": \"DryPart\", \"Speed\": \"Infinity\" } ]", null, null },
        { "an object for a vector", null, ", \"Offset\": {\"x\": 1}", null },
        { "a number beyond a float", ", \"position\": [1e39, 0, 0]", null, null },
        { "a field that is not there", null, ", \"Sped\": 2", null },
        { "a component type that is not there", null, null, ", \"components\": [ { \"type\": \"NoSuchPart\" } ]" },
        { "an object key that is not there", ", \"colour\": 1", null, null },
        { "a layer that is not there", null, null, ", \"layer\": \"NoSuchLayer\"" },
        { "a path to nothing", null, ", \"Hand\": \"Arm/Foot\"", null },
        { "a path in a list to nothing", null, ", \"Points\": [\"Arm\", \"Leg\"]", null },
        { "a path to an object without the component", null, ", \"Buddy\": \"Arm\"", null },
        { "a model that is not there", null, null, ", \"components\": [ { \"type\": \"MeshRenderer\", \"MeshAsset\": \"Assets/GameAssets/Models/Gone.json\" } ]" },
        { "a key written twice", ", \"name\": \"Twice\"", null, null },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamageIsFoundWithTheWordsOfTheBuild(string damage, string? map, string? part, string? child)
    {
        WriteFiles(map, part, child);
        // The build runs first to supply the expected words, so no message is written out here and
        // a reworded one needs no change to the test.
        var built = Assert.Throws<ObjectFileException>(() => new ObjectFileLoader(_world, _store).LoadScene(MapKey));

        // A new loader, so the check cannot lean on what the failed build left in the other one.
        // It returns the error instead of throwing it.
        var found = new ObjectFileLoader(_world, _store).CheckScene(MapKey);

        // The label is there to name the case when the check finds nothing.
        Assert.True(found != null, $"{damage}: the check found nothing; the build said {built.Message}");
        Assert.Equal(built.Message, found.Message);
    }

    [Fact]
    public void AWholeFilePassesAndNothingIsBuilt()
    {
        WriteFiles();
        int scenes = _world.Scenes.Count;
        var loader = new ObjectFileLoader(_world, _store);

        Assert.Null(loader.CheckScene(MapKey));
        Assert.Null(loader.CheckTemplate(TemplateKey, out var root));

        // Only the root's component types are reported: the DryPart on Other does not add a second
        // entry.
        Assert.Equal([typeof(DryPart)], root);
        Assert.Equal(scenes, _world.Scenes.Count);
        // Has to come before the LoadScene below, which does put DryParts into the world.
        Assert.Null(_world.FindObjectOfType<DryPart>());
        // The check and the build agree that it is whole.
        Assert.NotNull(new ObjectFileLoader(_world, _store).LoadScene(MapKey));
    }

    [Fact]
    public void AFileThatIsNotThereIsNamed()
    {
        // A missing file is also returned as an error, and its message must hold the key that was
        // asked for.
        var found = new ObjectFileLoader(_world, _store).CheckTemplate("Assets/GameAssets/Templates/Gone.json", out _);
        Assert.NotNull(found);
        Assert.Contains("Assets/GameAssets/Templates/Gone.json", found.Message);
    }
}
