/*
 * Loads small JSON object files from a temporary asset root and checks the components they produce
 * or the error they raise. Tests put files there with Write and read them back through Load, which
 * goes through ObjectFileLoader. The nested Gauge, Clash and Mark behaviours are what the files
 * name in "type". Failures are checked by the file, object path, field and reason in
 * ObjectFileException, since an author relies on these to find the mistake. The last test runs
 * ObjectFileKeyFixer on text and loads its result.
 */
using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>How authored files spell fields and how templates override, name and remove components.</summary>
public sealed class ObjectFileAuthoringTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly string _root = Directory.CreateTempSubdirectory("tarrowin-authoring-").FullName;
    private readonly AssetStore _store;

    public ObjectFileAuthoringTests()
    {
        // Write does not create folders, so the template folder has to exist before a test writes
        // its first file.
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "GameAssets", "Templates"));
        _store = new AssetStore(_root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Serves both as the asset path given to the loader and, joined to the root, as the place on
    /// disk. Error checks expect File in this same form.
    /// </summary>
    private const string Folder = "Assets/GameAssets/Templates/";

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, Folder + name), json);

    /// <summary>
    /// Makes a new loader over the shared store at each call. The loop that rewrites Bad.json
    /// counts on a load seeing the text written last.
    /// </summary>
    private SceneObject Load(string name) => new ObjectFileLoader(_world, _store).LoadTemplate(Folder + name);

#pragma warning disable CS0649, CS0169 // set by the object files
    /// <summary>
    /// Covers three ways to declare a field: public, private with an underscore, and private with
    /// m_. Their keys in a file are Speed, CellSize and Caption.
    /// </summary>
    public sealed class Gauge : Behaviour
    {
        public float Speed = 1;
        [SerializeField] private float _cellSize = 1;
        [SerializeField] private string m_Caption = "";
        public List<AnimationKey> Keys = [];

        /// <summary>
        /// Lets the tests read the private fields without reflection.
        /// </summary>
        public (float Speed, float CellSize, string Caption) Values => (Speed, _cellSize, m_Caption);
    }

    /// <summary>
    /// Both fields come down to the key CellSize, so a file could not say which one it means.
    /// </summary>
    public sealed class Clash : Behaviour
    {
        public float CellSize;
        [SerializeField] private float _cellSize;
    }

    /// <summary>
    /// Id tells components of the same type apart, so a test can see which were kept, overridden or
    /// removed.
    /// </summary>
    public sealed class Mark : Behaviour
    {
        public int Id;
    }
#pragma warning restore CS0649, CS0169

    [Fact]
    public void EachFieldHasOneKeyAndOtherSpellingsAreRefusedWithTheKeyToWrite()
    {
        Write("Good.json", """
            { "name": "G", "components": [ { "type": "Gauge", "Speed": 2, "CellSize": 0.5, "Caption": "hi",
              "Keys": [ { "Time": 1, "Value": [1, 2, 3] } ] } ] }
            """);
        var gauge = Load("Good.json").GetComponent<Gauge>()!;
        Assert.Equal((2f, 0.5f, "hi"), gauge.Values);
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(gauge.Keys).Value);

        // (key as written, the key the reason must name); each was accepted before there was one spelling.
        (string Written, string Meant)[] wrong =
        [
            ("speed", "Speed"), ("SPEED", "Speed"), ("cellSize", "CellSize"), ("_cellSize", "CellSize"),
            ("cell_size", "CellSize"), ("m_Caption", "Caption"), ("caption", "Caption"),
        ];
        foreach (var (written, meant) in wrong)
        {
            // The component sits on a child so that the object path has two parts, "B/C".
            Write("Bad.json", $$"""{ "name": "B", "children": [ { "name": "C", "components": [ { "type": "Gauge", "{{written}}": 1 } ] } ] }""");
            var e = Assert.Throws<ObjectFileException>(() => Load("Bad.json"));
            // Field repeats the key as the author wrote it, and the right spelling is given in the
            // reason.
            Assert.Equal((Folder + "Bad.json", "B/C", "Gauge." + written), (e.File, e.ObjectPath, e.Field));
            Assert.Contains($"'{meant}'", e.Reason);
        }

        // Records inside a field follow the same rule.
        Write("BadKey.json", """{ "name": "K", "components": [ { "type": "Gauge", "Keys": [ { "time": 1 } ] } ] }""");
        var nested = Assert.Throws<ObjectFileException>(() => Load("BadKey.json"));
        // For a record inside a list, Field stops at the list's own key; the misspelt key is dealt
        // with in the reason.
        Assert.Equal(("K", "Gauge.Keys"), (nested.ObjectPath, nested.Field));
        Assert.Contains("'Time'", nested.Reason);
    }

    [Fact]
    public void TwoFieldsWrittenWithOneKeyAreALoadError()
    {
        Write("Clash.json", """{ "name": "X", "components": [ { "type": "Clash" } ] }""");
        var e = Assert.Throws<ObjectFileException>(() => Load("Clash.json"));
        // The file writes neither field: the type itself cannot be loaded, so the error points at
        // "type".
        Assert.Equal("type", e.Field);
        Assert.Contains("'CellSize'", e.Reason);
    }

    /// <summary>
    /// Two named Marks and two unnamed Gauges: named entries are matched by name, unnamed ones by
    /// their order.
    /// </summary>
    private const string Base = """
        { "name": "Base", "components": [
          { "type": "Mark@Body", "Id": 1 }, { "type": "Mark@Feet", "Id": 2 }, { "type": "Gauge", "Speed": 3 }, { "type": "Gauge", "Speed": 4 } ] }
        """;

    private static int[] Marks(SceneObject o) => o.Components.OfType<Mark>().Select(m => m.Id).ToArray();
    private static float[] Speeds(SceneObject o) => o.Components.OfType<Gauge>().Select(g => g.Speed).ToArray();

    [Fact]
    public void OverridesMatchNamedComponentsByNameAndRemovalsDropThem()
    {
        Write("Base.json", Base);
        Write("Derived.json", """
            { "template": "Assets/GameAssets/Templates/Base.json", "components": [
              { "type": "Mark@Feet", "Id": 20 }, { "type": "-Gauge" }, { "type": "Gauge", "Speed": 40 }, { "type": "Mark@Hand", "Id": 5 } ] }
            """);
        Write("Further.json", """
            { "template": "Assets/GameAssets/Templates/Derived.json", "components": [ { "type": "-Mark@Body" }, { "type": "Mark@Hand", "Id": 50 } ] }
            """);

        var derived = Load("Derived.json");
        // Feet is overridden in its place, from 2 to 20, Body is inherited, and Hand matches
        // nothing in the base, so it is added at the end.
        Assert.Equal([1, 20, 5], Marks(derived));
        // The first unnamed Gauge went; the second unnamed entry overrides the second one.
        Assert.Equal([40f], Speeds(derived));
        var further = Load("Further.json");
        // Applied to the result of Derived: Body is dropped and Hand goes from 5 to 50, while Feet
        // keeps the 20 set one level up.
        Assert.Equal([20, 50], Marks(further));
        // Loaded last to show that the files built on the base did not change it.
        Assert.Equal([1, 2], Marks(Load("Base.json")));
    }

    /// <summary>
    /// A plain "Mark" is refused because the base names its Marks, which leaves open which one is
    /// meant. Three "-Gauge" entries fail because the base has two, so the third finds none left.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "-Mark@Head" }""", "nothing to remove")]
    [InlineData("""{ "type": "-Mark@Body", "Id": 3 }""", "takes no fields")]
    [InlineData("""{ "type": "Mark", "Id": 3 }""", "are named")]
    [InlineData("""{ "type": "Mark@", "Id": 3 }""", "is not")]
    [InlineData("""{ "type": "@Body" }""", "is not")]
    [InlineData("""{ "type": "Mark@Feet" }, { "type": "Mark@Feet" }""", "twice")]
    [InlineData("""{ "type": "-Gauge" }, { "type": "-Gauge" }, { "type": "-Gauge" }""", "nothing to remove")]
    public void BrokenNamesAndRemovalsNameTheFileAndObject(string entries, string reason)
    {
        Write("Base.json", Base);
        Write("Derived.json", $$"""{ "template": "Assets/GameAssets/Templates/Base.json", "name": "D", "components": [ {{entries}} ] }""");
        var e = Assert.Throws<ObjectFileException>(() => Load("Derived.json"));
        // The error names the derived file, where the bad entry stands, and not the base it builds
        // on.
        Assert.Equal((Folder + "Derived.json", "D", "type"), (e.File, e.ObjectPath, e.Field));
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void ARemovalOutsideATemplateHasNothingToRemove()
    {
        Write("Plain.json", """{ "name": "P", "components": [ { "type": "-Mark" } ] }""");
        Assert.Contains("nothing to remove", Assert.Throws<ObjectFileException>(() => Load("Plain.json")).Reason);
    }

    [Fact]
    public void EqualClipsWrittenByTwoFilesShareTheirStatesButNotTheirLists()
    {
        Write("Model.json", """{ "name": "M", "components": [ { "type": "Animator", "States": [ { "Name": "Idle", "Length": 2 } ] } ] }""");
        Write("A.json", """{ "template": "Assets/GameAssets/Templates/Model.json", "name": "A" }""");
        Write("B.json", """{ "template": "Assets/GameAssets/Templates/Model.json", "name": "B" }""");
        Write("C.json", """{ "template": "Assets/GameAssets/Templates/Model.json", "name": "C", "components": [ { "type": "Animator", "States": [ { "Name": "Idle", "Length": 3 } ] } ] }""");
        // One loader reads all three files, unlike Load, which makes a new one each time.
        var loader = new ObjectFileLoader(_world, _store);
        var a = loader.LoadTemplate(Folder + "A.json").GetComponent<Animator>()!;
        var b = loader.LoadTemplate(Folder + "B.json").GetComponent<Animator>()!;
        var c = loader.LoadTemplate(Folder + "C.json").GetComponent<Animator>()!;
        // A and B inherit the same clip and get one state object between them, but separate lists,
        // so adding to one animator's list leaves the other's alone. C writes a length of 3 and
        // must not receive the shared state of length 2.
        Assert.Same(a.States[0], b.States[0]);
        Assert.NotSame(a.States, b.States);
        Assert.Equal((2f, 3f), (a.States[0].Length, c.States[0].Length));
    }

    [Fact]
    public void TheKeyFixerRenamesOnlyMisspeltFieldKeysAndKeepsTheLayout()
    {
        // The uneven spacing is deliberate, since the fixer must keep it. The "color" key inside
        // SharedMaterial is also expected to stay as written.
        const string before = """
            { "name": "G",
              "components": [ { "type": "Gauge", "speed": 2,  "_cellSize": 1, "Keys": [ { "time": 1, "value": [1,2,3] } ] },
                { "type": "MeshRenderer", "mesh": "Cube", "SharedMaterial": { "color": "#fff" } },
                { "type": "Gauge@Second", "Bogus": 1, "m_Caption": "x", "Caption": "y" } ] }
            """;
        var fixer = new ObjectFileKeyFixer();
        var after = fixer.Fix(before, "g.json");
        // The expected text is the input with five keys replaced, so any other change, even to a
        // space, fails the test.
        Assert.Equal(before
            .Replace("\"speed\"", "\"Speed\"").Replace("\"_cellSize\"", "\"CellSize\"").Replace("\"time\"", "\"Time\"")
            .Replace("\"value\"", "\"Value\"").Replace("\"mesh\"", "\"Mesh\""), after);
        // An unknown key, and a misspelling beside its right spelling, are left for the author.
        Assert.Equal(2, fixer.Notes.Count);
        Assert.Contains("'Bogus'", fixer.Notes[0]);
        // Renaming this key would give the component two Caption keys, and the fixer cannot tell
        // which value is wanted.
        Assert.Contains("'m_Caption'", fixer.Notes[1]);
        // The two keys left for the author are taken out by hand first, because the loader refuses
        // them.
        Write("Fixed.json", after.Replace("\"Bogus\": 1, \"m_Caption\": \"x\", ", ""));
        Assert.Equal(2, Load("Fixed.json").GetComponent<Gauge>()!.Speed);
        // Text that has been fixed once must pass through again unchanged.
        Assert.Equal(after, fixer.Fix(after, "g.json"));
    }
}
