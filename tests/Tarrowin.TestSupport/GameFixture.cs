using System.Globalization;
using System.Reflection;
using System.Text;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Core;

namespace Tarrowin.TestSupport;

/// <summary>
/// A small data folder for boots: the real first scene and its two config assets, the real
/// screens, every table
/// (empty unless a test gives rows) and a one-cube template for each fixed preload name and each
/// row-driven name the rows ask for.
/// </summary>
public sealed class FixtureData : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tarrowin-data-").FullName;
    private readonly Dictionary<string, List<string>> _rows = new(StringComparer.Ordinal);

    public FixtureData()
    {
        var real = AssetStore.Locate().RootDirectory;
        foreach (var key in new[] { GameLauncher.FirstScene, "Assets/GameAssets/Configs/BuildInfo.json", "Assets/GameAssets/Configs/DefaultDictionary.xml" })
            Copy(System.IO.Path.Combine(real, key), key);
        foreach (var name in ProcedurePreload.Preloads) Template(AssetUtility.GetPreLoadAsset(name), name);
        // The shipped fonts, which the start reads and checks: linked, not copied (they are 5 MB).
        foreach (var font in Directory.GetFiles(System.IO.Path.Combine(real, FontMeasurer.FontFolder), "*.ttf"))
        {
            var to = System.IO.Path.Combine(Path, FontMeasurer.FontFolder, System.IO.Path.GetFileName(font));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
            File.CreateSymbolicLink(to, font);
        }
        // The screens every map entry opens, with the widgets they place.
        const string forms = "Assets/GameAssets/UI/UIForms";
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(real, forms), "*.json", SearchOption.AllDirectories))
            Copy(file, System.IO.Path.GetRelativePath(real, file).Replace('\\', '/'));
        // The minimum the game core reads: map 1 with its starting cash and music, and its words.
        Row("StageBase", 1, ("Reward", "500"), ("Bgm", "1"));
        Row("StageBase", 2, ("Reward", "900"), ("Bgm", "2"));
        Row("Audio", 1, ("AudioName", "map1"));
        Row("Audio", 2, ("AudioName", "map2"));
        Row("Words", 65, ("ChineseSimplified", "视频失败"), ("English", "The video failed"));
        Row("Cloth", 20001, ("Amount", "3"));
    }

    public AssetStore Store => new(Path);

    public void Copy(string from, string key)
    {
        var to = System.IO.Path.Combine(Path, key);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
    }

    public void Write(string key, string text)
    {
        var to = System.IO.Path.Combine(Path, key);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
        File.WriteAllText(to, text);
    }

    public void Delete(string key) => File.Delete(System.IO.Path.Combine(Path, key));

    public void Template(string key, string name) =>
        Write(key, $$"""{"name": "{{name}}", "components": [{"type": "MeshRenderer", "Mesh": "Cube"}]}""");

    /// <summary>Adds a data line to a table: every column of the row class in order, the given ones set, the others 0 or empty.</summary>
    public void Row(string table, int id, params (string Column, string Value)[] cells) =>
        RawLine(table, Line(DataTableExtension.RowClassOf(table) ?? throw new ArgumentException(table), id, cells));

    /// <summary>A data line of a row class: every column in order, the given ones set, the others 0 or empty.</summary>
    public static string Line(Type rowType, int id, params (string Column, string Value)[] cells)
    {
        var given = cells.ToDictionary(c => c.Column, c => c.Value);
        var line = new StringBuilder("\t").Append(id.ToString(CultureInfo.InvariantCulture));
        foreach (var f in rowType.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
        {
            line.Append('\t');
            if (given.Remove(f.Name, out var v)) line.Append(v);
            else if (f.FieldType == typeof(int) || f.FieldType == typeof(float)) line.Append('0');
        }
        if (given.Count > 0) throw new ArgumentException($"{rowType.Name} has no column {string.Join(", ", given.Keys)}");
        return line.ToString();
    }

    /// <summary>Reads a loaded row again from its own cells with some of them changed (a test's variant of a shipped row).</summary>
    public static void Reread(DataRowBase row, params (string Column, string Value)[] cells)
    {
        var given = cells.ToDictionary(c => c.Column, c => c.Value);
        var all = new List<(string, string)>();
        foreach (var f in row.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            all.Add((f.Name, given.TryGetValue(f.Name, out var v) ? v : CellText(f.GetValue(row))));
        row.ParseDataRow(Line(row.GetType(), row.Id, [.. all]), null);
    }

    private static string CellText(object? value) => value switch
    {
        int[] ints => string.Join('|', ints),
        float[] floats => string.Join('|', floats.Select(f => f.ToString(CultureInfo.InvariantCulture))),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    /// <summary>A row read from such a line, as the table loader reads it (the typed cells too).</summary>
    public static T Parse<T>(int id, params (string Column, string Value)[] cells) where T : DataRowBase, new()
    {
        var row = new T();
        row.ParseDataRow(Line(typeof(T), id, cells), null);
        return row;
    }

    public void RawLine(string table, string line)
    {
        if (!_rows.TryGetValue(table, out var list)) _rows[table] = list = [];
        list.Add(line);
    }

    /// <summary>Writes every table file (a header line, then the rows).</summary>
    public void WriteTables()
    {
        foreach (var name in ProcedurePreload.DataTableNames)
        {
            var text = "#\tId\tcolumns\n" + string.Join("\n", _rows.TryGetValue(name, out var l) ? l : []) + "\n";
            Write(AssetUtility.GetDataTableAsset(name, false), text);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One run of the real boot on a data folder and a save folder, on the fixed 1/60 s clock.</summary>
public sealed class GameRun
{
    public const float Frame = Frames.Step;

    public World World { get; }
    public FrameworkRoot Root { get; }

    private GameRun(World world, FrameworkRoot root)
    {
        World = world;
        Root = root;
    }

    public static GameRun Boot(FixtureData data, string saveDir, bool newGame = false, AssetStore? store = null, bool fontMetrics = RunOptions.FontMetricsByDefault)
    {
        data.WriteTables();
        GameCoreReset.ForTests();
        var world = new World().MakeCurrent();
        var options = new RunOptions { SaveDir = saveDir, NewGame = newGame, Seed = TestSeed.Value, FontMetrics = fontMetrics };
        var root = GameLauncher.BootGame(world, store ?? data.Store, options, ScreenDoor.Instance, installLog: false);
        return new GameRun(world, root);
    }

    /// <summary>Runs frames until the main procedure is current or the start-up asked to quit.</summary>
    public bool RunUntilMain(int maxFrames = 30)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            World.RunFrame(Frame);
            if (ProcedureMain.Current != null) return true;
            if (World.QuitRequested) return false;
        }
        return false;
    }

    public void Seconds(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) World.RunFrame(Frame);
    }

    public void Quit() => World.Shutdown();
}
