using System.Text.RegularExpressions;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The rooms of the game's code as the READMEs describe them: every folder of the game's world and
/// of its screens is in its room table of <c>src/README.md</c> (or named in its parent's row) and
/// the tables name no folder that is gone; each room of a table opens with a README of what lives
/// there; every screen folder is in the table of <c>screens/README.md</c>; no folder grows past
/// twenty files at its top level; the game's tests are in rooms named as the code's (see
/// <c>tests/Tarrowin.Game.Tests/README.md</c>); and screens are opened into the declared groups only.
/// </summary>
public sealed partial class CodeRoomsTests
{
    private const string Game = "src/Tarrowin.Game/";
    private const string Screens = "src/Tarrowin.Screens/";
    private const string GameTests = "tests/Tarrowin.Game.Tests/";
    private const int MostFilesInARoom = 20;

    /// <summary>The two projects of the game and the heading of each one's room table in src/README.md.</summary>
    public static readonly TheoryData<string, string> Projects = new()
    {
        { Game, "## Rooms of the game" },
        { Screens, "## Rooms of the screens" },
    };

    // A table row's first cell: `folder/`.
    [GeneratedRegex(@"^\|\s*`([^`]+/)`\s*\|(.*)$")]
    private static partial Regex TableRow();

    // A sub-folder named inside a row: `Name/` or `Name/Sub/`.
    [GeneratedRegex(@"`([A-Za-z]+(?:/[A-Za-z]+)*)/`")]
    private static partial Regex NamedFolder();

    /// <summary>A project's folders below its root, as "room/sub/", build output left out.</summary>
    private static List<string> Rooms(string project)
    {
        var root = Path.Combine(SourceLines.Root, project);
        char sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(root, d).Replace(sep, '/') + "/")
            .Where(d => !d.StartsWith("bin/", StringComparison.Ordinal) && !d.StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The rows of the first table of a README under the given heading (or of the whole file): first cell to the rest of the row.</summary>
    private static Dictionary<string, string> Table(string file, string? heading)
    {
        var lines = File.ReadAllLines(Path.Combine(SourceLines.Root, file));
        int from = heading == null ? 0 : Array.FindIndex(lines, l => l.StartsWith(heading, StringComparison.Ordinal));
        Assert.True(from >= 0, $"{file} has no heading \"{heading}\"");
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = from + 1; i < lines.Length && !(heading != null && lines[i].StartsWith("## ", StringComparison.Ordinal)); i++)
            if (TableRow().Match(lines[i]) is { Success: true } m) rows[m.Groups[1].Value] = m.Groups[2].Value;
        Assert.NotEmpty(rows);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void EveryRoomIsInTheReadmesTableAndTheTableNamesOnlyRoomsThatExist(string project, string heading)
    {
        var rooms = Rooms(project);
        var table = Table("src/README.md", heading);
        var problems = new List<string>();
        foreach (var room in rooms)
        {
            if (room.StartsWith("screens/", StringComparison.Ordinal) && room != "screens/") continue; // the screens' own README lists them
            problems.AddRange(NotInTable(room, table));
        }
        problems.AddRange(GoneFromTable(rooms, table));
        Assert.True(problems.Count == 0, $"src/README.md's room table and the folders of {project} differ:\n" + string.Join("\n", problems));
    }

    // A folder is in a room table by a row of its own or named in the row of a folder above it, by its path from there.
    private static IEnumerable<string> NotInTable(string room, Dictionary<string, string> table)
    {
        if (table.ContainsKey(room)) yield break;
        for (int cut = room.LastIndexOf('/', room.Length - 2); cut >= 0; cut = cut == 0 ? -1 : room.LastIndexOf('/', cut - 1))
            if (table.TryGetValue(room[..(cut + 1)], out var row) && row.Contains("`" + room[(cut + 1)..] + "`", StringComparison.Ordinal)) yield break;
        yield return $"{room}: not in the room table (a row of its own, or named by its path in the row of a folder above it)";
    }

    // The rows and the sub-folders named in them that are no folder.
    private static IEnumerable<string> GoneFromTable(List<string> rooms, Dictionary<string, string> table)
    {
        foreach (var (room, row) in table)
        {
            if (!rooms.Contains(room)) yield return $"{room}: in the room table, but there is no such folder";
            foreach (Match m in NamedFolder().Matches(row))
                if (!rooms.Contains(room + m.Groups[1].Value + "/")) yield return $"{room}: its row names `{m.Groups[1].Value}/`, but there is no such folder";
        }
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void EveryRoomOfTheTableOpensWithAReadmeOfWhatLivesThere(string project, string heading)
    {
        var problems = new List<string>();
        foreach (var room in Table("src/README.md", heading).Keys)
        {
            var file = Path.Combine(SourceLines.Root, project, room, "README.md");
            if (!File.Exists(file)) { problems.Add($"{room}: no README.md"); continue; }
            var lines = File.ReadAllLines(file);
            // A heading, then a paragraph that says what lives there.
            if (lines.Length < 3 || !lines[0].StartsWith("# ", StringComparison.Ordinal) || lines[1].Length != 0 || lines[2].Trim().Length == 0)
                problems.Add($"{room}README.md: does not open with a heading and a paragraph of what lives there");
        }
        Assert.True(problems.Count == 0, "each room of src/README.md's table opens with a README of what lives there:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheScreensReadmeListsEveryScreenFolder()
    {
        var folders = Rooms(Screens).Where(r => r.StartsWith("screens/", StringComparison.Ordinal) && r.Count(c => c == '/') == 2)
            .Select(r => r["screens/".Length..]).ToHashSet(StringComparer.Ordinal);
        var listed = Table(Screens + "screens/README.md", null).Keys.ToHashSet(StringComparer.Ordinal);
        Assert.True(folders.SetEquals(listed),
            $"screens/README.md lists the screen folders: missing {string.Join(", ", folders.Except(listed))}; gone {string.Join(", ", listed.Except(folders))}");
    }

    [Theory]
    [InlineData(Game)]
    [InlineData(Screens)]
    [InlineData(GameTests)]
    public void NoRoomHoldsMoreThanTwentyFilesAtItsTopLevel(string project)
    {
        var root = Path.Combine(SourceLines.Root, project);
        var crowded = Rooms(project).Prepend("")
            .Select(r => (Room: r == "" ? $"(the root of {project})" : r, Files: Directory.GetFiles(Path.Combine(root, r)).Length))
            .Where(r => r.Files > MostFilesInARoom).Select(r => $"{r.Room}: {r.Files} files").ToList();
        Assert.True(crowded.Count == 0, $"a room of more than {MostFilesInARoom} files is split into sub-rooms by what lives there (and the room table says so):\n" + string.Join("\n", crowded));
    }

    /// <summary>The game test project's own rooms, beside those named as the code's: the shared helpers and the rules over the code as a whole.</summary>
    private static readonly string[] TestsOwnRooms = [Fixtures, "Rules/"];

    private const string Fixtures = "Fixtures/";

    // A test of xunit: [Fact] or [Theory], with or without arguments.
    [GeneratedRegex(@"\[(?:Fact|Theory)[\](]")]
    private static partial Regex TestMark();

    [Fact]
    public void TheGameTestsAreInRoomsNamedAsTheCodesAndTheirReadmeListsThem()
    {
        var rooms = Rooms(GameTests);
        var table = Table(GameTests + "README.md", null);
        var problems = new List<string>();
        foreach (var room in rooms)
        {
            problems.AddRange(NotInTable(room, table));
            var top = room[..(room.IndexOf('/') + 1)];
            bool ofTheCode = Directory.Exists(Path.Combine(SourceLines.Root, Game, room)) || Directory.Exists(Path.Combine(SourceLines.Root, Screens, room));
            if (!ofTheCode && !TestsOwnRooms.Contains(top))
                problems.Add($"{room}: neither a folder of {Game} or {Screens} (by the same path) nor one of the test project's own rooms ({string.Join(", ", TestsOwnRooms)})");
        }
        problems.AddRange(GoneFromTable(rooms, table));
        var root = Path.Combine(SourceLines.Root, GameTests);
        foreach (var file in Directory.GetFiles(root, "*.cs"))
            problems.Add($"{Path.GetFileName(file)}: at the project's root; a test goes into the room of the code it tests, a shared helper into {Fixtures}");
        char sep = Path.DirectorySeparatorChar;
        foreach (var room in rooms)
            foreach (var file in Directory.GetFiles(Path.Combine(root, room), "*.cs"))
            {
                bool tests = TestMark().IsMatch(File.ReadAllText(file));
                var name = Path.GetRelativePath(root, file).Replace(sep, '/');
                if (room.StartsWith(Fixtures, StringComparison.Ordinal) && tests) problems.Add($"{name}: a test among the shared helpers; it goes into the room of the code it tests");
                if (!room.StartsWith(Fixtures, StringComparison.Ordinal) && !tests) problems.Add($"{name}: holds no test; a helper that tests share goes into {Fixtures}");
            }
        var readme = File.ReadAllLines(Path.Combine(root, "README.md"));
        if (readme.Length < 3 || !readme[0].StartsWith("# ", StringComparison.Ordinal) || readme[1].Length != 0 || readme[2].Trim().Length == 0)
            problems.Add("README.md: does not open with a heading and a paragraph of what lives there");
        Assert.True(problems.Count == 0, $"the rooms of {GameTests} and its README differ:\n" + string.Join("\n", problems));
    }

    // A form opened into a group written as a text: OpenForm(name, "Default") or OpenUIForm(asset, "Tip", ...).
    [GeneratedRegex(@"\b(?:OpenForm|OpenUIForm)\([^,;]+,\s*""")]
    private static partial Regex GroupAsText();

    [Fact]
    public void ScreensAreOpenedIntoTheDeclaredGroups()
    {
        // The one declared list is the framework's groups, in its order.
        Assert.Equal(Tarrowin.Framework.UI.UIComponent.DefaultGroupNames, Constant.UIGroupNames.All);
        var found = SourceLines.Under(Game).Concat(SourceLines.Under(Screens)).Concat(SourceLines.Under("src/Tarrowin.Desktop"))
            .Where(l => GroupAsText().IsMatch(l.Text)).Select(l => $"{l.Where}: {l.Text}").ToList();
        Assert.True(found.Count == 0, "a screen's group is one of Constant.UIGroupNames (Constant.UIGroupNames.DefaultGroup), never a text:\n" + string.Join("\n", found));
    }
}
