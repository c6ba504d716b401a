/*
 * Checks the data that authored files give to components, from two sides: one test walks the
 * component types by reflection and looks for fields without a description, the other loads the
 * authored files themselves. Both call LoadComponents first, and both gather their problems in a
 * list that is asserted at the end, so that one run names them all.
 */
using System.Reflection;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Tests;

/// <summary>Every field that a scene, template or form file may set says what it is for.</summary>
public sealed class AuthoredFieldLintTests
{
    /// <summary>The assemblies whose components files place: engine, framework, game, screens and desktop.</summary>
    private static readonly Assembly[] ComponentAssemblies =
    [
        typeof(Component).Assembly, typeof(Tarrowin.Framework.Resources.TextAsset).Assembly,
        typeof(ProcedurePreload).Assembly, typeof(UGuiForm).Assembly, typeof(Tarrowin.Desktop.Showcase.ShowcaseSpinner).Assembly,
    ];

    /// <summary>Every component known to the registry, and the framework's readers (text assets) registered.</summary>
    private static void LoadComponents()
    {
        foreach (var assembly in ComponentAssemblies) ComponentRegistry.Default.Scan(assembly);
        // Runs the static constructor without creating a FrameworkRoot. The runtime runs it at
        // most once, so both tests may ask for it.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Tarrowin.Framework.Core.FrameworkRoot).TypeHandle);
    }

    [Fact]
    public void EveryFieldAFileMaySetIsDocumented()
    {
        LoadComponents();
        var problems = new List<string>();
        var pending = new Queue<Type>();
        foreach (var assembly in ComponentAssemblies)
            foreach (var type in assembly.GetTypes())
                if (!type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type)) pending.Enqueue(type);
        var seenTypes = new HashSet<Type>();
        var seenFields = new HashSet<FieldInfo>();
        // The queue grows while it is drained, as record types found in fields join it. The
        // seenTypes check ends the walk even where records contain each other.
        while (pending.Count > 0)
        {
            var type = pending.Dequeue();
            if (!seenTypes.Add(type)) continue;
            AuthoredType authored;
            // A type that cannot be read is reported by its message and its fields are passed
            // over; the walk goes on.
            try { authored = AuthoredType.Of(type); }
            catch (InvalidOperationException e) { problems.Add(e.Message); continue; }
            foreach (var field in authored.Fields)
            {
                // A record inside a field (animator states, paddings) is authored too.
                if (AuthoredType.RecordTypeOf(field.FieldType) is { } record) pending.Enqueue(record);
                // Comes after the record is queued, so a field with a description still has its
                // record's own fields checked.
                if (!seenFields.Add(field.Field) || !string.IsNullOrWhiteSpace(field.Description)) continue;
                problems.Add($"{field.Field.DeclaringType!.FullName}.{field.Field.Name} (written \"{field.Key}\")");
            }
        }
        Assert.True(problems.Count == 0,
            $"{problems.Count} authored field(s) without a [FieldInfo(\"...\")] description (or with clashing keys):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void EveryAuthoredFileLoadsWithItsKeysSpelledOneWay()
    {
        LoadComponents();
        var world = new World().MakeCurrent();
        var store = AssetStore.Locate();
        var loader = new ObjectFileLoader(world, store);
        var problems = new List<string>();
        var files = ObjectFileFormatter.AuthoredFiles(store);
        // Guards against an empty or misdirected file list, with which the loop would find no
        // problems and pass.
        Assert.Contains("Assets/GameAssets/Scenes/Map1.json", files);
        foreach (var key in files)
        {
            try
            {
                // A scene is built into the world, so its roots are destroyed before the next
                // file; other files are only loaded as templates.
                if (key.StartsWith("Assets/GameAssets/Scenes/", StringComparison.Ordinal))
                    foreach (var root in loader.BuildScene(key)) world.Destroy(root);
                else loader.LoadTemplate(key);
            }
            catch (ObjectFileException e) { problems.Add(e.Message); }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} file(s) do not load:\n" + string.Join("\n", problems));
    }
}
