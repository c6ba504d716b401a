/*
 * Exercises the path from JSON object files on disk to live scene objects: ObjectFileLoader reads
 * through an AssetStore, merges templates with their overrides, turns object paths into references
 * and builds the result in a World. xUnit makes a new instance of the class for each test case, so
 * each has its own world and temporary asset folder, which Dispose deletes. The loader tests write
 * their files first, then check the built objects or what an ObjectFileException names. The nested
 * component and record types are targets whose fields the JSON sets by name. The remaining tests
 * cover duplicate keys, asset keys and text reading.
 */
using System.Numerics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public sealed class ObjectFileTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    /// <summary>
    /// Field initializers run before the constructor body, so the folder already exists when the
    /// constructor adds subfolders and opens the store on it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarrowin-assets-").FullName;
    private readonly AssetStore _store;

    public ObjectFileTests()
    {
        // Creates the parent folders Assets and GameAssets too; Write needs them, because
        // File.WriteAllText creates a file but no folder.
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "GameAssets", "Templates"));
        _store = new AssetStore(_root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Takes the same key the loader is given, relative to the root, and overwrites an existing
    /// file, which lets a test change a file between two builds.
    /// </summary>
    private void Write(string key, string json) => File.WriteAllText(Path.Combine(_root, key), json);

    /// <summary>
    /// Has one field for each kind of value the tests write: number, text, object reference, list
    /// of component references, enum, vector and colour. The initial values matter, since a field
    /// the JSON leaves out keeps them: Speed stays 1 when Person.json is loaded by itself.
    /// </summary>
    public class Part : Behaviour
    {
        public int Id;
        public float Speed = 1;
        public string Label = "";
        public Transform? Hand;
        public List<Part> Friends = [];
        public PrimitiveMesh Shape;
        public Vector3 Offset;
        public Color Tint = Color.White;
    }

    /// <summary>
    /// Both the root and Arm/Hand carry a Part, with Ids 1 and 2, so a test can tell which of the
    /// two a lookup or reference reached. The path in Hand starts at the object that holds the
    /// component, so it doesn't include "Person".
    /// </summary>
    private const string Person = """
        {
          "name": "Person",
          "components": [ { "type": "Part", "Id": 1, "Label": "person", "Hand": "Arm/Hand" } ],
          "children": [
            { "name": "Arm", "position": [0.3, 1, 0], "children": [ { "name": "Hand", "components": [ { "type": "Part", "Id": 2 } ] } ] },
            { "name": "Head", "position": [0, 1.6, 0] }
          ]
        }
        """;

    /// <summary>
    /// Merges three levels: Kitchen places Cook, and Cook builds on Person. An override names a
    /// component by its type and a child by its name, and replaces just the fields it writes.
    /// </summary>
    [Fact]
    public void NestedTemplatesMergeOverridesAndResolveReferences()
    {
        Write("Assets/GameAssets/Templates/Person.json", Person);
        Write("Assets/GameAssets/Templates/Cook.json", """
            {
              "template": "Assets/GameAssets/Templates/Person.json",
              "name": "Cook",
              "components": [ { "type": "Part", "Speed": 2.5, "Friends": ["Arm/Hand"], "Shape": "Cone", "Tint": "#ff000080" } ],
              "children": [
                { "name": "Head", "scale": 2, "children": [ { "name": "Hat", "active": false } ] },
                { "name": "Apron", "position": [0, 1, 0.2] }
              ]
            }
            """);
        // The placed object has no name of its own and takes "Cook" from its template, which is
        // why the lookup below finds it under that name.
        Write("Assets/GameAssets/Kitchen.json", """
            { "objects": [
              { "name": "Kitchen", "children": [
                { "template": "Assets/GameAssets/Templates/Cook.json", "position": [5, 0, 0],
                  "components": [ { "type": "Part", "Offset": [1, 2, 3] } ] } ] } ] }
            """);

        var loader = new ObjectFileLoader(_world, _store);
        var scene = loader.LoadScene("Assets/GameAssets/Kitchen.json");
        var cook = scene.RootObjects[0].Transform.Find("Cook")!.SceneObject;
        var part = cook.GetComponent<Part>()!;
        // One Part gathers values from all three files: Id 1 and the label from Person, Speed 2.5
        // and Cone from Cook, and the offset checked next from Kitchen.
        Assert.Equal((1, 2.5f, "person", PrimitiveMesh.Cone), (part.Id, part.Speed, part.Label, part.Shape));
        Assert.Equal(new Vector3(1, 2, 3), part.Offset);
        // The alpha byte 80 is 128 of 255, about 0.502, so the comparison rounds to two decimals.
        Assert.Equal(0.5f, part.Tint.A, 2);
        // References must point into this cook's own copy of the hierarchy, hence the check for
        // the same instance rather than for equal names.
        Assert.Same(cook.Transform.Find("Arm/Hand"), part.Hand);
        Assert.Same(cook.Transform.Find("Arm/Hand")!.SceneObject.GetComponent<Part>(), Assert.Single(part.Friends));
        Assert.Equal(new Vector3(5, 0, 0), cook.Transform.LocalPosition);
        // A single number as scale applies to all three axes.
        Assert.Equal(new Vector3(2), cook.Transform.Find("Head")!.LocalScale);
        Assert.False(cook.Transform.Find("Head/Hat")!.SceneObject.ActiveSelf);
        // Inherited children keep their order and new ones follow. Head appears once because
        // Cook's entry of that name was merged into Person's instead of being added beside it.
        Assert.Equal(["Arm", "Head", "Apron"], Enumerable.Range(0, cook.Transform.ChildCount).Select(i => cook.Transform.GetChild(i).Name));
        Assert.True(part.IsActiveAndEnabled);

        // Loading Person after Cook was built shows that Cook's overrides left the template itself
        // alone: its Speed is still the default 1, not 2.5.
        var template = loader.LoadTemplate("Assets/GameAssets/Templates/Person.json");
        Assert.Equal(1f, template.GetComponent<Part>()!.Speed);
        Assert.True(template.IsTemplate);
    }

    /// <summary>
    /// Covers the hand-over from a check to a build: ResolveScene gives a merged description
    /// without placing objects, KeepResolvedScene stores it under its key, and BuildScene uses it
    /// up.
    /// </summary>
    [Fact]
    public void AKeptResolutionIsBuiltOnceInPlaceOfTheFileAndTheNextBuildDropsTheOthers()
    {
        Write("Assets/GameAssets/Templates/Person.json", Person);
        Write("Assets/GameAssets/A.json", """{ "objects": [ { "template": "Assets/GameAssets/Templates/Person.json", "name": "Ann" } ] }""");
        Write("Assets/GameAssets/B.json", """{ "objects": [ { "name": "Bob" } ] }""");
        // A check's loader of its own resolves both; the other loader builds from what it kept.
        var checker = new ObjectFileLoader(_world, _store);
        var a = checker.ResolveScene("Assets/GameAssets/A.json");
        var b = checker.ResolveScene("Assets/GameAssets/B.json");
        var loader = new ObjectFileLoader(_world, _store);
        loader.KeepResolvedScene("Assets/GameAssets/A.json", a);
        loader.KeepResolvedScene("Assets/GameAssets/B.json", b);
        // The file changes after the check: the kept resolution is what is built, templates merged in.
        Write("Assets/GameAssets/A.json", """{ "objects": [ { "name": "Changed" } ] }""");
        var ann = Assert.Single(loader.BuildScene("Assets/GameAssets/A.json"));
        Assert.Equal("Ann", ann.Name);
        // Ann's file doesn't mention Arm/Hand, so finding its Part with Id 2 proves the kept
        // resolution already held the Person template.
        Assert.Equal(2, ann.Transform.Find("Arm/Hand")!.SceneObject.GetComponent<Part>()!.Id);
        // Taken once; B's was dropped by that build, so both are read from their files again.
        Write("Assets/GameAssets/B.json", """{ "objects": [ { "name": "Bea" } ] }""");
        // A second build of the same key must go back to the disk and see the new name; a kept
        // copy that stayed would give Ann again.
        Assert.Equal("Changed", Assert.Single(loader.BuildScene("Assets/GameAssets/A.json")).Name);
        // Bob here would mean that B's kept resolution had outlived the first build of A.
        Assert.Equal("Bea", Assert.Single(loader.BuildScene("Assets/GameAssets/B.json")).Name);
    }

    /// <summary>
    /// Each case breaks one thing. The object path runs from the file's root by names, as in A/B;
    /// the field is Part.Id style inside a component, and the bare key, such as layer, on the
    /// object itself or for an unknown component type.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Part", "Id": "x" } ] }""", "A", "Part.Id")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Part", "Nope": 1 } ] } ] }""", "A/B", "Part.Nope")]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchComponent" } ] }""", "A", "type")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Part", "Hand": "Missing/Hand" } ] }""", "A", "Part.Hand")]
    [InlineData("""{ "name": "A", "layer": "NoSuchLayer" }""", "A", "layer")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Part", "Shape": "Blob" } ] }""", "A", "Part.Shape")]
    [InlineData("""{ "name": "A", "colour": "#fff" }""", "A", "colour")]
    public void LoadErrorsNameTheFileTheObjectPathAndTheField(string json, string path, string field)
    {
        Write("Assets/GameAssets/Templates/Bad.json", json);
        var loader = new ObjectFileLoader(_world, _store);
        var e = Assert.Throws<ObjectFileException>(() => loader.LoadTemplate("Assets/GameAssets/Templates/Bad.json"));
        Assert.Equal("Assets/GameAssets/Templates/Bad.json", e.File);
        Assert.Equal(path, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// A plain class, not a Behaviour, so it is written as a nested JSON object inside the field of
    /// a component. It holds references both directly and in a list, two places where paths have to
    /// be resolved.
    /// </summary>
    public sealed class Slot
    {
        public Transform? Point;
        public int Size;
        public List<Transform> Marks = [];
    }

    public class Rack : Behaviour
    {
        public List<Slot> Slots = [];
        public Slot? Main;
    }

    /// <summary>
    /// Paths inside a record start at the object that holds the component, just as in a component's
    /// own fields.
    /// </summary>
    [Fact]
    public void RecordsNameObjectsOfTheFileByPathAndABrokenPathNamesTheRecordsField()
    {
        Write("Assets/GameAssets/Templates/Rack.json", """
            {
              "name": "Rack",
              "components": [ { "type": "Rack",
                "Slots": [ { "Point": "Left", "Size": 3, "Marks": ["Left/Mark", "Right"] }, { "Point": "Right" } ],
                "Main": { "Point": "Left/Mark", "Size": 1 } } ],
              "children": [ { "name": "Left", "children": [ { "name": "Mark" } ] }, { "name": "Right" } ]
            }
            """);
        var loader = new ObjectFileLoader(_world, _store);
        var rack = loader.LoadTemplate("Assets/GameAssets/Templates/Rack.json").GetComponent<Rack>()!;
        Assert.Equal(2, rack.Slots.Count);
        Assert.Equal(("Left", 3), (rack.Slots[0].Point!.SceneObject.Name, rack.Slots[0].Size));
        // Marks was given as "Left/Mark" and "Right"; the names compared here are those of the
        // objects reached, so the first is simply "Mark".
        Assert.Equal(["Mark", "Right"], rack.Slots[0].Marks.Select(m => m.SceneObject.Name));
        Assert.Same(rack.Transform.Find("Right"), rack.Slots[1].Point);
        Assert.Same(rack.Transform.Find("Left/Mark"), rack.Main!.Point);

        Write("Assets/GameAssets/Templates/BadRack.json", """
            { "name": "Rack", "components": [ { "type": "Rack", "Slots": [ { "Point": "Nowhere" } ] } ] }
            """);
        var e = Assert.Throws<ObjectFileException>(() => loader.LoadTemplate("Assets/GameAssets/Templates/BadRack.json"));
        // The field text has to carry the list index as well, so that an author can find the
        // broken record among several.
        Assert.Contains("Slots[0].Point", e.Field);
        Assert.Contains("Nowhere", e.Message);
    }

    /// <summary>
    /// Covers a template cycle, a template that doesn't exist and a file cut off in the middle;
    /// each must end in an ObjectFileException that tells the cases apart.
    /// </summary>
    [Fact]
    public void BrokenTemplateChainsFailLoudly()
    {
        Write("Assets/GameAssets/Templates/A.json", """{ "template": "Assets/GameAssets/Templates/B.json" }""");
        Write("Assets/GameAssets/Templates/B.json", """{ "template": "Assets/GameAssets/Templates/A.json" }""");
        Write("Assets/GameAssets/Templates/C.json", """{ "name": "C", "children": [ { "template": "Assets/GameAssets/Templates/Missing.json" } ] }""");
        Write("Assets/GameAssets/Templates/D.json", """{ "name": "D", """);
        var loader = new ObjectFileLoader(_world, _store);
        Assert.Contains("cycle", Assert.Throws<ObjectFileException>(() => loader.LoadTemplate("Assets/GameAssets/Templates/A.json")).Message);
        var missing = Assert.Throws<ObjectFileException>(() => loader.LoadTemplate("Assets/GameAssets/Templates/C.json"));
        // The blame falls on the file that holds the reference, where the mistake can be
        // corrected, and the message gives the key that wasn't found.
        Assert.Equal("Assets/GameAssets/Templates/C.json", missing.File);
        Assert.Contains("Missing.json", missing.Message);
        Assert.Contains("line", Assert.Throws<ObjectFileException>(() => loader.LoadTemplate("Assets/GameAssets/Templates/D.json")).Message);
        // A failed load must leave no half-built objects behind in the world's first scene.
        Assert.Empty(_world.Scenes[0].RootObjects);
    }

    private const string PlacedKey = "Assets/GameAssets/Templates/Placed.json";
    private const string MapKey = "Assets/GameAssets/Map.json";

    // A template and a map that places it, overriding its position and one field of its component;
    // each case damages one value (or writes a key twice) in one of the two files.
    public static TheoryData<string, string, string, string> DamagedValues => new()
    {
        { "template field", PlacedKey, "Part.Speed", "cannot read \"fast\"" },
        { "map field", MapKey, "Part.Id", "cannot read \"five\"" },
        { "template scale", PlacedKey, "scale", "1e39 is beyond the range of a decimal number" },
        { "map position", MapKey, "position", "1e39 is beyond the range of a decimal number" },
        { "map float field", MapKey, "Part.Speed", "-1e39 is beyond the range of a decimal number" },
        { "template key twice", PlacedKey, "", "line 3, column 5: the key \"Id\" is written twice in one object" },
        { "map key twice", MapKey, "", "line 2, column 19: the key \"name\" is written twice in one object" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void ADamagedValueIsReportedAgainstTheFileThatHoldsIt(string damage, string file, string field, string reason)
    {
        // At most one of these conditions is true for a given case, so the rest of both files
        // stays valid and the error can have just one cause. 1e39 is valid JSON but larger than
        // the greatest float, about 3.4e38.
        string speed = damage == "template field" ? "\"fast\"" : "2";
        string scale = damage == "template scale" ? "[1, 1e39, 1]" : "[1, 1, 1]";
        string twice = damage == "template key twice" ? "\"Id\": 2, " : "";
        Write(PlacedKey, $$"""
            { "name": "Placed", "scale": {{scale}},
              "components": [ { "type": "Part", "Speed": {{speed}}, "Id": 1,
                {{twice}}"Label": "placed" } ] }
            """);
        string id = damage == "map field" ? "\"five\"" : "5";
        string position = damage == "map position" ? "[1e39, 0, 0]" : "[1, 0, 0]";
        string mapSpeed = damage == "map float field" ? ", \"Speed\": -1e39" : "";
        string name = damage == "map key twice" ? "\"name\": \"A\", " : "";
        Write(MapKey, $$"""
            { "objects": [ { "template": "{{PlacedKey}}",
              "name": "Here", {{name}}"position": {{position}}, "components": [ { "type": "Part", "Id": {{id}}{{mapSpeed}} } ] } ] }
            """);
        var loader = new ObjectFileLoader(_world, _store);

        var e = Assert.Throws<ObjectFileException>(() => loader.LoadScene(MapKey));
        // A template's error can arrive wrapped in that of the map placing it, so the loop goes
        // down to the innermost one, which must name the damaged file. The reason is looked for in
        // the outer message, the one a user sees first.
        var innermost = e;
        while (innermost.InnerException is ObjectFileException inner) innermost = inner;
        Assert.Equal(file, innermost.File);
        // A duplicate key is reported by line and column without a field; null is turned into the
        // empty text the table uses for those cases.
        Assert.Equal(field, innermost.Field ?? "");
        Assert.Contains(reason, e.Message);
        Assert.Empty(_world.Scenes[0].RootObjects);
    }

    [Fact]
    public void TheSameKeyInTwoObjectsOrInACommentIsNoDuplicate()
    {
        // The key "k" occurs in three separate objects, and the second "a" stands inside a
        // comment, so neither counts as a repeat.
        Assert.Null(AssetJson.FindDuplicateKey("""{"a": {"k": 1}, "b": [{"k": 1}, {"k": 2}], /* "a": */ "c": 3}"""));
        // Gives the place of the second "k", counted from 1 in characters: é counts as one, giving
        // column 20, where counting UTF-8 bytes would give 21.
        Assert.Equal(("k", 2, 20), AssetJson.FindDuplicateKey("[{\"k\": 1},\n  {\"é\": 0, \"k\": 1, \"k\": 2}]"));
    }

    /// <summary>
    /// Covers parent steps, an absolute path, backslashes, a drive letter, an empty segment and an
    /// empty key. TryResolve refuses by returning false with a reason, ReadText by throwing.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Assets/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Assets\\GameAssets\\x.txt")]
    [InlineData("C:/x.txt")]
    [InlineData("Assets//x.txt")]
    [InlineData("")]
    public void AssetKeysCannotLeaveTheDataFolder(string key)
    {
        Assert.False(_store.TryResolve(key, out _, out var reason));
        Assert.NotEmpty(reason);
        Assert.Throws<AssetException>(() => _store.ReadText(key));
    }

    [Fact]
    public void TextAssetsLoseTheirByteOrderMark()
    {
        // EF BB BF is the UTF-8 byte order mark; left in, it would become an invisible first
        // character and the text would not equal "hi".
        File.WriteAllBytes(Path.Combine(_root, "Assets", "t.txt"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", _store.ReadText("Assets/t.txt"));
        // A missing file surfaces as the store's own AssetException, so callers needn't catch file
        // system exceptions for it.
        Assert.Throws<AssetException>(() => _store.ReadText("Assets/none.txt"));
    }
}
