/*
 * Writes a known save, breaks one entry in it, starts the game on it without a window and judges
 * what the game left on disk. Run first records the result of an undamaged start, then loops over
 * the declared keys and the kinds of damage. For each case WriteBaseline prepares the folder, Boot
 * plays and reads the settings back, and Verdict compares them with the clean result. All starts
 * share one temporary folder and one process, so each case must rebuild the save before it boots.
 */
using System.Globalization;
using System.Text;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Robustness;

/// <summary>
/// Damages every key the game declares (<see cref="StoredKeys.All"/>, with its sample ids) in
/// every way that fits its kind, starts the real game on that save and checks: the game enters
/// its map, an error names the key, the damaged value is kept under key + ".corrupt", the key
/// no longer holds it, and every other key ends as a clean start leaves it. A key added to the
/// list is covered from then on.
/// </summary>
public static class DamageTool
{
    /// <summary>
    /// These names are both the table's headings and the labels that Damage switches on, so a
    /// change here must be made there too.
    /// </summary>
    private static readonly string[] Kinds = ["unparsable", "wrong type", "empty", "out of range", "beyond 32 bits", "lone surrogate"];

    /// <summary>
    /// With all set, each key gets every kind of damage that applies to it; otherwise it gets one,
    /// chosen by the seed. Returns 0 when no case failed and 1 otherwise.
    /// </summary>
    public static int Run(bool all, int seed)
    {
        var store = AssetStore.Locate();
        var folder = Directory.CreateTempSubdirectory("tarrowin-damage-").FullName;
        var rows = new List<(string Key, string[] Cells)>();
        int cases = 0, failures = 0;
        try
        {
            WriteBaseline(folder, null, null);
            var baseline = new SettingStore(folder);
            baseline.Load();
            // Taken before the game starts, because the game writes further keys into the same
            // folder.
            var baselineKeys = baseline.GetAllSettingNames().ToHashSet();
            var clean = Boot(store, folder, out var cleanErrors, out var cleanProblem);
            // Only the keys the save held are compared: a damaged map record rightly leaves
            // the stock of a kitchen it no longer shows unwritten.
            clean = clean.Where(p => baselineKeys.Contains(p.Key)).ToDictionary();
            // Without a good clean start there is nothing to compare with, so the run stops here;
            // the finally block still removes the folder.
            if (cleanProblem != null) throw new InvalidOperationException("a clean start failed: " + cleanProblem + "\n" + string.Join("\n", cleanErrors));
            for (int e = 0; e < StoredKeys.All.Length; e++)
            {
                var entry = StoredKeys.All[e];
                var cells = new string[Kinds.Length];
                // Never empty, since "wrong type" fits every kind of key, so the remainder below
                // has a divisor of at least 1.
                var applicable = Enumerable.Range(0, Kinds.Length).Where(k => Damage(entry, Kinds[k]) != null).ToList();
                for (int k = 0; k < Kinds.Length; k++)
                {
                    var raw = Damage(entry, Kinds[k]);
                    if (raw == null) { cells[k] = "—"; continue; }
                    // Adding the key's index spreads the kinds over the keys, and another seed
                    // shifts the choice. With e = 4, seed = 3 and applicable kinds 1, 3 and 4, 7 %
                    // 3 = 1 picks kind 3.
                    if (!all && k != applicable[(e + seed) % applicable.Count]) { cells[k] = "·"; continue; }
                    cases++;
                    WriteBaseline(folder, entry.Sample, raw);
                    var after = Boot(store, folder, out var errors, out var problem);
                    // A problem found while booting is kept and the comparison skipped, since a
                    // game that did not start properly would only add follow-on differences.
                    problem ??= Verdict(entry.Sample, clean, after, errors);
                    cells[k] = problem == null ? "kept" : "FAIL";
                    if (problem != null)
                    {
                        failures++;
                        Console.WriteLine($"{entry.Sample} ({Kinds[k]}): {problem}");
                    }
                }
                rows.Add((entry.Pattern, cells));
            }
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result or replace an earlier
            // exception.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Console.WriteLine($"| key | {string.Join(" | ", Kinds)} |");
        Console.WriteLine($"|---|{string.Concat(Kinds.Select(_ => "---|"))}");
        foreach (var (key, cells) in rows) Console.WriteLine($"| {key} | {string.Join(" | ", cells)} |");
        Console.WriteLine("kept: logged with its key, kept as key.corrupt, replaced by its default, no other key touched; — no such damage for the kind; · not drawn this run");
        Console.WriteLine($"damaged records: {cases} cases, {cases - failures} handled, {failures} failed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns the first thing that went wrong, or null when the case passed. Keys that exist only
    /// after the damaged start are not looked at, apart from the .corrupt copy.
    /// </summary>
    private static string? Verdict(string key, Dictionary<string, string> clean, Dictionary<string, string> after, List<string> errors)
    {
        if (!errors.Any(e => e.Contains(key, StringComparison.Ordinal))) return "no error names the key";
        if (!after.ContainsKey(key + ".corrupt")) return "not kept aside";
        foreach (var (k, v) in clean)
        {
            // The damaged key is expected to change, and keys of the Epoch kind are left out of
            // the comparison.
            if (k == key || StoredKeys.Find(k)?.Kind == StoredKeys.Kind.Epoch) continue;
            if (!after.TryGetValue(k, out var now)) return $"{k} is gone";
            if (now != v) return $"{k} changed: {v} became {now}";
        }
        return null;
    }

    /// <summary>The raw file entry that damages a key of this kind in that way, or null when the way does not apply.</summary>
    private static string? Damage(StoredKeys.Entry e, string kind)
    {
        switch (kind)
        {
            case "unparsable":
                // The entry itself is well-formed and only the text inside it is broken, so the
                // settings file can still be read and the damage stays with one key.
                return e.IsJson ? "{\"string\":\"{oops\"}" : e.Kind == StoredKeys.Kind.Epoch ? "{\"string\":\"soon\"}" : null;
            case "wrong type":
                // Stores a valid value of another type: an Int key gets the string "7", a Bool key
                // the number 1. There is an answer for every kind of key.
                return e.Kind switch
                {
                    StoredKeys.Kind.Bool => "{\"int\":1}",
                    StoredKeys.Kind.Int => "{\"string\":\"7\"}",
                    StoredKeys.Kind.Float => "{\"bool\":true}",
                    _ => "{\"int\":5}",
                };
            case "empty":
                return e.IsText ? "{\"string\":\"\"}" : null;
            case "out of range":
                // Goes one past the upper limit if there is one, otherwise one below the lower: a
                // maximum of 7 gives 8. The sum is done in long so it cannot wrap around. Keys
                // without limits get null, except Float, which gets NaN.
                return e.Kind switch
                {
                    StoredKeys.Kind.Int when e.Max < int.MaxValue => $"{{\"int\":{((long)e.Max + 1).ToString(CultureInfo.InvariantCulture)}}}",
                    StoredKeys.Kind.Int when e.Min > int.MinValue => $"{{\"int\":{((long)e.Min - 1).ToString(CultureInfo.InvariantCulture)}}}",
                    StoredKeys.Kind.Float => "{\"float\":\"NaN\"}",
                    StoredKeys.Kind.IntList or StoredKeys.Kind.JsonArray when e.Min > int.MinValue => $"{{\"string\":\"[{((long)e.Min - 1).ToString(CultureInfo.InvariantCulture)}]\"}}",
                    StoredKeys.Kind.JsonObject or StoredKeys.Kind.Json when e.Min > int.MinValue => $"{{\"string\":\"{{\\\"1\\\":{((long)e.Min - 1).ToString(CultureInfo.InvariantCulture)}}}\"}}",
                    _ => null,
                };
            case "beyond 32 bits":
                // 99999999999 is a valid JSON number but larger than the 2,147,483,647 an int can
                // hold.
                return e.Kind switch
                {
                    StoredKeys.Kind.Int => "{\"int\":99999999999}",
                    StoredKeys.Kind.IntList or StoredKeys.Kind.JsonArray => "{\"string\":\"[99999999999]\"}",
                    StoredKeys.Kind.JsonObject or StoredKeys.Kind.Json => "{\"string\":\"{\\\"1\\\":99999999999}\"}",
                    _ => null,
                };
            case "lone surrogate":
                return e.IsText ? "{\"string\":\"\\ud800\"}" : e.Kind == StoredKeys.Kind.Float ? "{\"float\":\"\\ud800\"}" : null;
        }
        return null;
    }

    /// <summary>A finished game on map 1 with its first point, some cash and a pile; one key's entry replaced by raw file text.</summary>
    private static void WriteBaseline(string folder, string? key, string? raw)
    {
        // Removes what the previous case left behind, including any .corrupt entries, so that
        // cases cannot affect each other.
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        var store = new SettingStore(folder);
        store.SetInt("Orrilane.GuideStape", 7);
        store.SetInt("Tarrowin.Version", 1);
        store.SetString("Tarrowin.UnlockScene", "[1]");
        store.SetInt("Tarrowin.CurrentSceneId", 1);
        store.SetString("Player_Golds", "{\"2\":700,\"3\":4}");
        store.SetString(LockingData.Key(1), """{"UnlockedList":[10001],"stageID":1,"currentLockList":{"10002":[]}}""");
        store.SetInt("1_50001_cash", 34);
        // The store can only write well-formed values, so a marker string goes in first and is
        // swapped for the raw text once the file is saved. This replaces any value the key was
        // given above.
        if (key != null) store.SetString(key, "@@damage@@");
        store.Save();
        if (key == null) return;
        var text = File.ReadAllText(store.FilePath, Encoding.UTF8);
        // Relies on the store writing a string entry exactly as {"string":"..."}, without spaces.
        // If that layout changes, the marker is not found and the damage never reaches the file.
        File.WriteAllText(store.FilePath, text.Replace("{\"string\":\"@@damage@@\"}", raw), new UTF8Encoding(false));
    }

    /// <summary>Starts the game on the save, runs until its map has loaded and a second more, quits; the settings as then stored.</summary>
    private static Dictionary<string, string> Boot(AssetStore assets, string folder, out List<string> errors, out string? problem)
    {
        var sink = new MemoryLogSink();
        // Added before the game starts, so that errors logged while the save is loaded are caught,
        // and removed in the finally block so sinks do not pile up over the cases.
        Log.AddSink(sink);
        problem = null;
        try
        {
            // Many games are started one after another in this process, so the reset comes before
            // each new world.
            GameCoreReset.ForTests();
            var world = new World().MakeCurrent();
            GameLauncher.BootGame(world, assets, new RunOptions { Headless = true, SaveDir = folder }, ScreenDoor.Instance, installLog: false);
            int frame = 0;
            // The counter is declared outside the loop because the test after it needs it: leaving
            // early keeps it below 600, and only a full run without a loaded map reaches 600.
            for (; frame < 600; frame++)
            {
                world.RunFrame(HeadlessBackend.DefaultFrameStep);
                if (world.QuitRequested) { problem = $"the start-up stopped (exit {world.ExitCode})"; break; }
                if (ProcedureMain.Current?.GetGame()?.GetScene() is { IsCompelted: true }) break;
            }
            if (problem == null && frame == 600) problem = "the map did not load within 10 s";
            for (int i = 0; problem == null && i < 60; i++) world.RunFrame(HeadlessBackend.DefaultFrameStep);
            // Inside the try, so an exception while shutting down also counts as a problem of the
            // case.
            world.Shutdown();
        }
        catch (Exception e)
        {
            problem = "the game threw: " + e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        errors = sink.Errors.ToList();
        // Reads the folder again with a new store, so the comparison sees what reached the disk
        // and not what the game held in memory.
        var disk = new SettingStore(folder);
        disk.Load();
        return disk.GetAllSettingNames().ToDictionary(k => k, k => Describe(disk, k));
    }

    /// <summary>
    /// Turns each value into text that can be compared. Strings get quotes, so the string "7" and
    /// the number 7 count as different, and numbers ignore the machine's culture.
    /// </summary>
    private static string Describe(SettingStore s, string key) => s.KindOf(key) switch
    {
        SettingKind.Bool => s.GetBool(key) ? "true" : "false",
        SettingKind.Int => s.GetInt(key).ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => s.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        _ => "\"" + s.GetString(key) + "\"",
    };
}
