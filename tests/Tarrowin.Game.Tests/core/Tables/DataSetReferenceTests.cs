using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// What the authored files and the code name by a fixed value is in the data set: every word id
/// a screen, template, map or line of code gives has a row with an English and a Simplified
/// Chinese text, every sound id the code plays has a row, and every asset path a file names is
/// shipped. Each failure names the file and line (or object path) that names the missing thing.
/// </summary>
public sealed partial class DataSetReferenceTests(DataSet data) : IClassFixture<DataSet>
{
    // Places in the code where a whole number is a word id: a text looked up, a tip, a pay spot's
    // label, a button's or child's text, and fields or constants named after words.
    [GeneratedRegex(@"\bGetLang\(\s*(?<id>\d+)\s*\)|\bTip\(\s*(?<id>\d+)\s*\)|\.Init\(\s*(?<id>\d+)\s*,|\bButtonTextChange\([^,()]+,\s*(?<id>\d+)\s*\)|\bSetChildText\([^,()]+,[^,()]+,\s*(?<id>\d+)\s*\)|\b_?[A-Za-z]*[Ww]ord(?:Id|ID)?[A-Za-z]*\s*=\s*(?<id>\d+)\b(?!\.)")]
    private static partial Regex CodeWord();

    // Places where a whole number is a sound id: a sound played, a choice of two or a random range
    // inside the call, constants named after sounds and a helper's working sound.
    [GeneratedRegex(@"\bPlaySound\(\s*(?<id>\d+)\s*,|\bPlaySound\([^;]*?\?\s*(?<id>\d+)\s*:\s*(?<id>\d+)|\bPlaySound\(\s*GameRandom\.Range\(\s*(?<lo>\d+)\s*,\s*(?<hi>\d+)\s*\)|\bconst int (?!Max)\w*(?:Sound|Audio)\w*\s*=\s*(?<id>\d+)|\bWorkAudio\s*=\s*(?<id>\d+)")]
    private static partial Regex CodeSound();

    /// <summary>Every match of the pattern in the game's code, as (number, "file:line").</summary>
    private List<(int Id, string Where)> ScanCode(Regex pattern)
    {
        var root = data.Store.RootDirectory;
        var found = new List<(int, string)>();
        foreach (var file in new[] { "Tarrowin.Game", "Tarrowin.Screens" }.SelectMany(p => Directory.EnumerateFiles(Path.Combine(root, "src", p), "*.cs", SearchOption.AllDirectories)))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimStart();
                if (line.StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in pattern.Matches(line))
                {
                    var where = $"{Path.GetRelativePath(root, file)}:{i + 1}";
                    foreach (Capture c in m.Groups["id"].Captures) found.Add((int.Parse(c.Value, CultureInfo.InvariantCulture), where));
                    if (m.Groups["lo"].Success)
                        for (int id = int.Parse(m.Groups["lo"].Value, CultureInfo.InvariantCulture); id < int.Parse(m.Groups["hi"].Value, CultureInfo.InvariantCulture); id++)
                            found.Add((id, where));
                }
            }
        }
        return found;
    }

    /// <summary>Every authored object file: the maps, the templates and the screens.</summary>
    private IEnumerable<string> AuthoredFiles()
    {
        var root = data.Store.RootDirectory;
        foreach (var folder in new[] { "Assets/GameAssets/Scenes", "Assets/GameAssets/Templates", "Assets/GameAssets/UI/UIForms" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                yield return Path.GetRelativePath(root, file).Replace('\\', '/');
    }

    /// <summary>Every property of a JSON tree with the object path it sits in.</summary>
    private static IEnumerable<(string Path, string Name, JsonElement Value)> Properties(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var here = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? path + "/" + n.GetString() : path;
            foreach (var p in e.EnumerateObject())
            {
                yield return (here, p.Name, p.Value);
                foreach (var inner in Properties(p.Value, here)) yield return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                foreach (var inner in Properties(item, path)) yield return inner;
    }

    private bool HasBothTexts(int id) =>
        data.Words.Get(id) is { } w && w.English.Trim().Length > 0 && w.ChineseSimplified.Trim().Length > 0;

    [Fact]
    public void EveryWordTheCodeNamesByNumberHasBothLanguages()
    {
        var named = ScanCode(CodeWord()).Where(w => w.Id != 0).ToList();
        var problems = named.Where(w => !HasBothTexts(w.Id)).Select(w => $"{w.Where}: word {w.Id} has no row with an English and a Chinese text").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The scan must see the usual forms, or a changed call would silently check nothing.
        foreach (var id in new[] { 65, 66, 67, 68, 200071, 200086, 200234, 200235, 313105 })
            Assert.True(named.Any(w => w.Id == id), $"the scan of the code no longer finds word {id}");
    }

    [Fact]
    public void EverySoundTheCodePlaysByNumberHasARow()
    {
        var named = ScanCode(CodeSound());
        var problems = named.Where(s => !data.Audio.Has(s.Id)).Select(s => $"{s.Where}: sound {s.Id} has no Audio row").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        foreach (var id in new[] { 2, 5, 7, 12, 22, 26, 41, 43, 50 })
            Assert.True(named.Any(s => s.Id == id), $"the scan of the code no longer finds sound {id}");
    }

    [Fact]
    public void EveryWordAndAssetAnAuthoredFileNamesExists()
    {
        var problems = new List<string>();
        int words = 0, assets = 0;
        foreach (var file in AuthoredFiles())
        {
            using var doc = data.Store.ReadJson(file);
            foreach (var (path, name, value) in Properties(doc.RootElement, ""))
            {
                if (name is "WordId" or "WordText" && value.ValueKind == JsonValueKind.Number && value.GetInt32() != 0)
                {
                    words++;
                    if (!HasBothTexts(value.GetInt32())) problems.Add($"{file} {path}: {name} {value.GetInt32()} has no row with an English and a Chinese text");
                }
                else if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text
                         && text.StartsWith("Assets/", StringComparison.Ordinal) && Path.HasExtension(text))
                {
                    assets++;
                    if (!data.Store.Exists(text)) problems.Add($"{file} {path}: {name} names {text}, which is not there");
                }
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} missing:\n" + string.Join("\n", problems));
        Assert.True(words > 40 && assets > 200, $"only {words} word ids and {assets} asset paths were found: the files were not read");
    }
}

/// <summary>
/// The rules that tie the tables to the objects of the loaded maps: the guide points lie on the
/// objects they name, every play a map lists finds its object and component, the thief's
/// cut-scene, the cameras the map's plays show, the clone machine's staff, the factories' raw
/// kinds and the grasshopper areas' target points.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class MapObjectDataTests
{
    private static readonly (int Play, string Camera)[] PlayCameras =
        [(GamePlayManager.PlayWine, "BucketCamera"), (GamePlayManager.PlaySunBath, "SunChairCamera1"), (GamePlayManager.PlayFirework, "FireworkCamera"), (GamePlayManager.PlayWonder, "WonderCamera")];

    [Fact]
    public void EachMapHoldsTheObjectsItsRowsGuidePointsAndPlaysName()
    {
        using var run = new WorldRun();
        using var log = new LogCapture();
        var problems = new List<string>();
        var stages = GameEntry.DataTable!.GetDataTable<TBStageBase>()!;
        var characters = GameEntry.DataTable.GetDataTable<TBCharacterBase>()!;
        foreach (var stage in stages.GetAllDataRows())
        {
            if (stage.Id != 1)
            {
                run.Game.SwitchScene(stage.Id, true);
                if (!run.RunUntilLoaded(120)) { problems.Add($"map {stage.Id} did not load"); continue; }
            }
            var map = $"map {stage.Id}";
            var world = run.World;
            var root = world.FindWithTag("SceneRoot")!;
            void Near(int row, Vector3 at, string what)
            {
                if (Vector3.Distance(GuideManager.GetGuildPoint(row), at) > 0.01f) problems.Add($"{map}: Steer row {row} is at {GuideManager.GetGuildPoint(row)}, not at {what} {at}");
            }

            // The mine guide: the transfer on the restaurant side, the stones, the way back.
            if (world.FindWithTag("Mountain") is { } mountain)
            {
                Near(24, stage.TransferPointResValue!.Value, "the restaurant's transfer point");
                foreach (var row in new[] { 25, 26, 27 }) Near(row, mountain.Transform.Position, "the mine's stones (\"Mountain\")");
                Near(28, stage.TransferPointMineValue!.Value, "the mine's transfer point");
            }
            var plays = Cell.TryInts(stage.SpecialPlay, out var listed) ? listed : [];
            var manager = GamePlayManager.Instance;
            // The first UFO's hints: its pay spot, then the food area and work spot of the kitchen that cuts the big fish.
            if (plays.Contains(GamePlayManager.PlayUfo))
            {
                if (world.Find("UFOPoint")?.Transform.Find("tradePiont") is { } pad) Near(7, pad.Position, "the UFO's pay spot");
                else problems.Add($"{map}: the UFO play needs \"UFOPoint\" with its child \"tradePiont\"");
                var cutter = run.Scene.GetBuildingById(30003);
                if (cutter?.Transform.Find("FoodArea") is { } food && cutter.Transform.Find("CookArea") is { } cook)
                {
                    Near(8, food.Position, "the sashimi counter's food area");
                    Near(9, cook.Position, "the sashimi counter's work spot");
                }
                else problems.Add($"{map}: the UFO hints need the sashimi counter 30003 with \"FoodArea\" and \"CookArea\"");
            }

            // Every play the map lists finds its object and component through the plays' lookup.
            foreach (var (play, found) in new (int, object?)[]
                     {
                         (GamePlayManager.PlayUfo, manager.UFORoot), (GamePlayManager.PlayWine, manager.TheBucket), (GamePlayManager.PlaySunBath, manager.TheSunBath),
                         (GamePlayManager.PlayFirework, manager.TheFireworks), (GamePlayManager.PlayStage, manager.TheStage), (GamePlayManager.PlayWonder, manager.TheWonder),
                         (GamePlayManager.PlayFallCash, manager.TheFallCash), (GamePlayManager.PlayMeteorite, manager.TheFallMeteorite),
                     })
                if (plays.Contains(play) && found == null) problems.Add($"{map}: lists play {play}, whose object or component the map lacks");

            // The cameras: the play camera always, the thief's cut-scene, the wave's and each listed play's.
            var wanted = new List<string> { "InGameCamera" };
            if (world.Find("ThiefPoint") != null) wanted.Add("Cutscene");
            if (GameEntry.DataTable.GetDataTable<TBLocus>()!.GetAllDataRows().Any(l => l.Strage == stage.Id)) wanted.Add("LocustareaCamera");
            wanted.AddRange(PlayCameras.Where(c => plays.Contains(c.Play)).Select(c => c.Camera));
            foreach (var name in wanted)
                if (CameraManager.Instance.GetVirtualCamera(name) is not { Enabled: true }) problems.Add($"{map}: camera \"{name}\" under \"AllCameras\", enabled");

            // The thief's escape ends with the cut-scene whose stop signal the receiver hears.
            if (world.Find("ThiefPoint") != null)
            {
                if (world.Find("Receiver")?.GetComponent<StopSignalReceiver>() == null) problems.Add($"{map}: \"Receiver\" with its stop-signal receiver");
                if (root.Transform.Find("ThiefCutscene")?.SceneObject.GetComponent<Tarrowin.Engine.Timeline.SequencePlayer>() == null) problems.Add($"{map}: \"ThiefCutscene\" with its timeline");
            }
            foreach (var clone in root.GetComponentsInChildren<CloneMachine>(true))
                if (characters.GetDataRow(clone.StaffId1)?.Type != 7 || characters.GetDataRow(clone.StaffId2)?.Type != 3)
                    problems.Add($"{map}: the clone machine's StaffId1 {clone.StaffId1} must be a cleaner (7) and StaffId2 {clone.StaffId2} a carrier (3)");
            foreach (var factory in root.GetComponentsInChildren<Factory>(true))
                if (factory.ComsumeItems.Count != 1) problems.Add($"{map}: factory {factory.BuildingId} has {factory.ComsumeItems.Count} raw kinds; one");
            foreach (var area in root.GetComponentsInChildren<GrasshopperDefenseArea>(true))
                if (area.SceneObject.GetComponentsInChildren<GrasshopperTargetPoint>(true).Count() < 2)
                    problems.Add($"{map}: grasshopper area {area.SceneObject.Name} needs at least two target points");
        }
        problems.AddRange(log.Errors.Select(e => "error logged: " + e));
        problems.AddRange(log.Sink.Entries.Where(e => e.Text.Contains("lists a play", StringComparison.Ordinal)).Select(e => "logged: " + e.Text));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
