using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Conventions the tables and the code keep: each row class reads its cells in the order of its
/// table's header, and the screens and files the code names by a fixed name are there. (That
/// every authored field is documented is checked beside the desktop, which sees all components.)
/// </summary>
public sealed partial class AuthoringLintTests(DataSet data) : IClassFixture<DataSet>
{
    // ---- tables

    /// <summary>
    /// Feeds a row class a line whose every cell holds its column's position in the header and
    /// lists the fields that end up with another column's position: a read out of order.
    /// </summary>
    private static List<string> ReadOrderProblems(Type rowType, string[] header)
    {
        var problems = new List<string>();
        var cells = new string[header.Length];
        cells[0] = "";
        for (int i = 1; i < cells.Length; i++) cells[i] = i.ToString(CultureInfo.InvariantCulture);
        var row = (DataRowBase)Activator.CreateInstance(rowType)!;
        try { row.ReadColumnsOf(string.Join('\t', cells)); }
        catch (DataRowException e)
        {
            problems.Add($"does not read a line of position numbers: {e.Message}");
            return problems;
        }
        for (int at = 2; at < header.Length; at++)
        {
            var field = rowType.GetField(header[at], BindingFlags.Public | BindingFlags.Instance);
            if (field == null) { problems.Add($"column '{header[at]}' has no field of that name"); continue; }
            object? expected = field.FieldType switch
            {
                var t when t == typeof(int) => at,
                var t when t == typeof(float) => (float)at,
                var t when t == typeof(string) => at.ToString(CultureInfo.InvariantCulture),
                var t when t == typeof(int[]) => new[] { at },
                var t when t == typeof(float[]) => new[] { (float)at },
                _ => null,
            };
            if (expected == null) { problems.Add($"column '{header[at]}': no check for a {field.FieldType.Name} field"); continue; }
            var value = field.GetValue(row);
            bool same = value is Array a ? a.Length == 1 && Equals(a.GetValue(0), ((Array)expected).GetValue(0)) : Equals(value, expected);
            if (!same) problems.Add($"column '{header[at]}' (cell {at}) is read from another cell ({Show(value)})");
        }
        return problems;
    }

    private static string Show(object? value) => value is Array a ? "[" + string.Join(", ", a.Cast<object>()) + "]" : $"{value}";

#pragma warning disable CS0649 // filled by the row reader
    private sealed class SwappedRow : DataRowBase
    {
        public string Name = "";
        public int Cost;
        public string Icon = "";
        public float[] Sizes = [];

        protected override void ReadColumns(ref RowReader row)
        {
            Name = row.Text(nameof(Name));
            Icon = row.Text(nameof(Icon));
            Cost = row.Int(nameof(Cost));
            Sizes = row.FloatList(nameof(Sizes));
        }
    }
#pragma warning restore CS0649

    [Fact]
    public void TheReadOrderCheckCatchesTwoSwappedReads()
    {
        var problems = ReadOrderProblems(typeof(SwappedRow), ["#", "Id", "Name", "Cost", "Icon", "Sizes"]);
        Assert.Equal(2, problems.Count);
        Assert.Contains("'Cost'", problems[0]);
        Assert.Contains("'Icon'", problems[1]);
        Assert.Empty(ReadOrderProblems(typeof(SwappedRow), ["#", "Id", "Name", "Icon", "Cost", "Sizes"]));
    }

    [Fact]
    public void EveryRowClassReadsItsCellsInTheOrderOfItsTablesHeader()
    {
        var p = new Problems();
        foreach (var (name, rowType) in DataSet.Tables)
        {
            var header = data.ReadText(name).Split('\n')[0].Split('\t');
            foreach (var problem in ReadOrderProblems(rowType, header)) p.Add(name, 0, problem);
        }
        p.AssertNone();
    }

    // ---- files the code names

    // Screens the code names that have no form file (the game's own list, which skips them with
    // a note): a screen made for one of them, or no code naming it any more, takes it off the list.
    private static readonly HashSet<string> ScreensWithoutForm = BrenvoGames.Game.ScreensWithoutForm;

    [GeneratedRegex("""(?:OpenForm|AssetUtility\.(Get[A-Za-z]+Asset))\("([^"]+)"|"(Assets/GameAssets/[^"{}*]+\.[a-z0-9]+)"|AssetUtility\.(Get[A-Za-z]+)\("([^"]+)"\)""")]
    private static partial Regex NamedAsset();

    // A screen's name written once: a FormName beside the screen, or a name of the world's ScreenNames.
    [GeneratedRegex("""const string (FormName|\w+) = "([^"]+)";""")]
    private static partial Regex DeclaredScreenName();

    /// <summary>Every asset the game, framework and desktop code name with a fixed text, as (key, form name or null, where).</summary>
    private static List<(string Key, string? Form, string Where)> CodeNamedAssets(string root)
    {
        var found = new List<(string, string?, string)>();
        foreach (var project in new[] { "Tarrowin.Game", "Tarrowin.Screens", "Tarrowin.Framework", "Tarrowin.Desktop" })
        {
            var folder = Path.Combine(root, "src", project);
            Assert.True(Directory.Exists(folder), $"the sources are not beside the assets: {folder}");
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    var line = lines[i];
                    if (line.TrimStart().StartsWith("//", StringComparison.Ordinal) || line.TrimStart().StartsWith("///", StringComparison.Ordinal)) continue;
                    var at = $"{Path.GetRelativePath(root, file)}:{i + 1}";
                    if (DeclaredScreenName().Match(line) is { Success: true } declared && (declared.Groups[1].Value == "FormName" || file.EndsWith("ScreenNames.cs", StringComparison.Ordinal)))
                        found.Add((AssetUtility.GetUIFormAsset(declared.Groups[2].Value), declared.Groups[2].Value, at));
                    foreach (Match m in NamedAsset().Matches(line))
                    {
                        var where = at;
                        if (m.Groups[3].Success) { found.Add((m.Groups[3].Value, null, where)); continue; }
                        var method = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[4].Success ? m.Groups[4].Value : "GetUIFormAsset";
                        var name = m.Groups[2].Success ? m.Groups[2].Value : m.Groups[5].Value;
                        var builder = typeof(AssetUtility).GetMethod(method, BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
                        if (builder == null) continue; // not a key builder (GetDataTableAsset takes two arguments)
                        found.Add(((string)builder.Invoke(null, [name])!, method == "GetUIFormAsset" ? name : null, where));
                    }
                }
            }
        }
        return found;
    }

    [Fact]
    public void EveryScreenAndFileTheCodeNamesExists()
    {
        var store = data.Store;
        var named = CodeNamedAssets(store.RootDirectory);
        Assert.Contains(named, n => n.Form == "MainUI");
        Assert.Contains(named, n => n.Key == GameLauncher.FirstScene);
        var problems = new List<string>();
        foreach (var (key, form, where) in named)
        {
            if (store.Exists(key)) continue;
            if (form != null && ScreensWithoutForm.Contains(form)) continue;
            problems.Add($"{where}: names {key}, which is not there");
        }
        foreach (var form in ScreensWithoutForm)
        {
            if (store.Exists(AssetUtility.GetUIFormAsset(form))) problems.Add($"the screen {form} is authored now; take it off the list of screens without a form");
            if (!named.Any(n => n.Form == form)) problems.Add($"no code names the screen {form} any more; take it off the list");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // ---- Const rows by name

    [GeneratedRegex(@"\b(GetConst\w*|ConstFloat|ConstInt|ConstSeconds|ParseSeconds|Hours)\(\s*\d")]
    private static partial Regex ConstByNumber();

    [GeneratedRegex(@"\bGuideStape\s*(==|!=|>=|<=|>|<|=|is\s*(>=|<=|>|<)?)\s*-?\d|\bShowNext(In|Mine)Guide\(\s*-?\d")]
    private static partial Regex GuideStepByNumber();

    /// <summary>The lines of the game's code that match, as "file:line: text".</summary>
    private List<string> GameCodeLines(Regex pattern)
    {
        var root = data.Store.RootDirectory;
        var found = new List<string>();
        foreach (var file in new[] { "Tarrowin.Game", "Tarrowin.Screens" }.SelectMany(p => Directory.EnumerateFiles(Path.Combine(root, "src", p), "*.cs", SearchOption.AllDirectories)))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (pattern.IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
        }
        return found;
    }

    [Fact]
    public void TheGameReadsConstRowsAndGuideStepsByTheirNames()
    {
        var consts = GameCodeLines(ConstByNumber());
        Assert.True(consts.Count == 0, "name the Const row in ConstId (core/ConstId.cs) and read it by that name:\n" + string.Join("\n", consts));
        var steps = GameCodeLines(GuideStepByNumber());
        Assert.True(steps.Count == 0, "name the guide step in GuideStapes (ui/guide/GuideStapes.cs):\n" + string.Join("\n", steps));
    }
}
