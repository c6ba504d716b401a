/*
 * Drives five input readers with seeded random text and turns the outcomes into an exit code. Run
 * passes one random generator through a method per reader, and each method builds its inputs and
 * hands Case a closure that feeds one input to the real reader and checks what came out. Case
 * files the outcome in that reader's Tally, which Run prints and sums. Three readers refuse by
 * exception; the settings and ad readers refuse by logging an error, so their methods compare the
 * count of logged errors before and after each case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Robustness;

/// <summary>
/// Generated inputs for every reader of outside input: script files, command lines, table
/// lines, settings files and ad-configuration replies, drawn from a seed. Each case either
/// reads or is refused with the reader's own error; any other exception is a crash, a case that
/// takes over two seconds (or a script that never ends) a hang, and a value read that breaks
/// the reader's promise (a NaN in a table, an empty path) a wrong acceptance.
/// </summary>
public static class Fuzzers
{
    /// <summary>
    /// The outcomes need not add up to Cases, because a slow case is counted in Hangs on top of its
    /// own outcome.
    /// </summary>
    private sealed class Tally(string name)
    {
        public string Name = name;
        public int Cases, Read, Refused, Crashes, Hangs, WrongAccepts;
        public override string ToString() =>
            $"{Name}: {Cases} cases, {Read} read, {Refused} refused cleanly, {Crashes} crashes, {Hangs} hangs, {WrongAccepts} wrongly accepted";
    }

    private static readonly string[] Numbers =
        ["0", "1", "-1", "0.5", "2.25", "60", "86400", "86401", "1e300", "-1e300", "1e39", "NaN", "Infinity", "-Infinity", "-NaN",
         "99999999999", "2147483648", "-2147483649", "5184001", "", " ", "x", "1,5", "0x10", "1e", ".", "+3", "\u0663", "\ud800", "12\u00a0"];

    private static readonly string[] Words =
        ["wait", "frames", "key", "touch", "drag", "until", "screenshot", "quit", "debug", "down", "up", "move", "press", "W", "Hyper",
         "within", ">=", "==", "has", "[1,2]", "player.position.0", "guideStep", "#", "shot.png", "switch-map", "\t", "\"", "\\"];

    /// <summary>
    /// Each reader gets the full number of cases, so 1000 means 5000 in total. A repeat needs both
    /// the same seed and the same count, since the readers share one generator. Refusals do not
    /// affect the exit code.
    /// </summary>
    public static int Run(int cases, int seed)
    {
        var rng = new Random(seed);
        var sink = new MemoryLogSink();
        // The elements are evaluated left to right, so this order decides which draws each reader
        // gets; a reader added in the middle changes the inputs of those after it.
        var tallies = new[] { Scripts(rng, cases), CommandLines(rng, cases), Tables(rng, cases), SettingsFiles(rng, cases), AdReplies(rng, cases, sink) };
        int bad = 0;
        foreach (var t in tallies)
        {
            Console.WriteLine(t);
            bad += t.Crashes + t.Hangs + t.WrongAccepts;
        }
        int total = tallies.Sum(t => t.Cases), refused = tallies.Sum(t => t.Refused);
        Console.WriteLine($"fuzz (seed {seed}): {total} cases, {refused} refused cleanly, {tallies.Sum(t => t.Crashes)} crashes, {tallies.Sum(t => t.Hangs)} hangs, {tallies.Sum(t => t.WrongAccepts)} wrongly accepted");
        return bad == 0 ? 0 : 1;
    }

    private static string Pick(Random rng, string[] from) => from[rng.Next(from.Length)];

    /// <summary>
    /// The read closure returns true for a sound value and false for one that breaks the reader's
    /// promise. Its time is looked at only once it has come back, so a closure that could loop for
    /// ever must set its own limit and throw TimeoutException, as the one in Scripts does.
    /// </summary>
    private static void Case(Tally t, Func<bool> read, Func<Exception, bool> isRefusal, string input)
    {
        t.Cases++;
        var clock = Stopwatch.StartNew();
        try
        {
            if (read()) t.Read++;
            else { t.WrongAccepts++; Console.WriteLine($"{t.Name}: wrongly accepted {Show(input)}"); }
        }
        catch (Exception e) when (isRefusal(e)) { t.Refused++; }
        catch (TimeoutException) { t.Hangs++; Console.WriteLine($"{t.Name}: never ends: {Show(input)}"); }
        catch (Exception e) { t.Crashes++; Console.WriteLine($"{t.Name}: crash on {Show(input)}: {e.GetType().Name}: {e.Message}"); }
        // Comes after the catches so that refused and crashed cases are timed too: a read that
        // succeeds after 3 s adds one to Read and one to Hangs.
        if (clock.Elapsed > TimeSpan.FromSeconds(2)) { t.Hangs++; Console.WriteLine($"{t.Name}: {clock.Elapsed.TotalSeconds:0.0} s on {Show(input)}"); }
    }

    private static string Show(string s) => s.Length > 200 ? s[..200] + "…" : s.Replace("\n", "\\n");

    // ---- script files ----

    private static Tally Scripts(Random rng, int n)
    {
        var t = new Tally("script reader");
        var world = new World().MakeCurrent();
        for (int i = 0; i < n; i++)
        {
            var sb = new StringBuilder();
            int lines = 1 + rng.Next(5);
            for (int l = 0; l < lines; l++)
            {
                // Half the lines have a valid shape, so that the odd numbers get past the command
                // word; the others are loose words that test the splitting itself.
                if (rng.Next(2) == 0)
                {
                    // A well-formed command with drawn numbers.
                    string N() => Pick(rng, Numbers);
                    sb.Append(rng.Next(6) switch
                    {
                        0 => $"wait {N()}",
                        1 => $"frames {N()}",
                        2 => $"touch {Pick(rng, ["down", "move", "up"])} {N()} {N()}",
                        3 => $"drag {N()} {N()} {N()} {N()} {N()}",
                        4 => $"until guideStep >= {N()} within {N()}",
                        _ => $"key press {Pick(rng, ["W", "F12", "Hyper", ""])}",
                    }).Append('\n');
                    continue;
                }
                int words = 1 + rng.Next(6);
                for (int w = 0; w < words; w++) sb.Append(rng.Next(2) == 0 ? Pick(rng, Words) : Pick(rng, Numbers)).Append(' ');
                sb.Append('\n');
            }
            // One script in four opens with a command where only the last argument is drawn, such
            // as "drag 0 0 1 1 NaN", so a single bad number is tried among good ones.
            if (rng.Next(4) == 0) sb.Insert(0, $"{Pick(rng, ["wait", "frames", "drag 0 0 1 1", "touch down 1", "until guideStep >= 1 within"])} {Pick(rng, Numbers)}\n");
            var text = sb.ToString();
            Case(t, () =>
            {
                var script = new ScriptPlayer(text, "fuzz.txt");
                // Played on a clock that jumps an hour a frame: any finite wait ends within a day's worth of calls.
                double clock = 0;
                // The limit comes to 200,000 calls of 3600 s, or 720,000,000 s of script time; a
                // script still running then is counted as a hang.
                for (int call = 0; call < 200_000; call++)
                {
                    script.BeforeFrame(world, clock);
                    // Nothing here takes the screenshots a script asks for, so the requests are
                    // dropped every frame.
                    script.PendingScreenshots.Clear();
                    script.AfterFrame(world);
                    if (script.Finished || script.QuitRequested) return true;
                    clock += 3600;
                }
                throw new TimeoutException();
            }, e => e is FormatException, text);
        }
        world.Shutdown();
        return t;
    }

    // ---- command lines ----

    private static readonly string[] Options =
        ["--headless", "--frames", "--seconds", "--speed", "--screenshot", "--save-dir", "--data", "--new-game", "--ad-mode", "--debug-tools",
         "--script", "--report", "--scene", "--uncapped", "--size", "--seed", "--help", "--nope", "-h"];

    private static Tally CommandLines(Random rng, int n)
    {
        var t = new Tally("command line");
        var values = Numbers.Concat(["dialog", "fail", "540x960", "0x0", "64x64", "1x99999999999", "a.png", "dir/", "\0", "--headless"]).ToArray();
        for (int i = 0; i < n; i++)
        {
            var args = new List<string>();
            int count = rng.Next(6);
            for (int a = 0; a < count; a++)
            {
                args.Add(Pick(rng, Options));
                // Two options in three are followed by a value whether they take one or not, so
                // flags meet stray words and other options miss their value.
                if (rng.Next(3) > 0) args.Add(Pick(rng, values));
            }
            Case(t, () =>
            {
                var o = RunOptions.Parse(args);
                // A path may be absent (null), but one that was given must hold more than white
                // space and no NUL character.
                bool pathsOk = new[] { o.Screenshot, o.SaveDir, o.DataDir, o.Script, o.Report, o.Scene }.All(p => p == null || (p.Trim().Length > 0 && !p.Contains('\0')));
                return pathsOk && (o.Seconds == null || double.IsFinite(o.Seconds.Value)) && float.IsFinite(o.Speed) && o.Frames is null or >= 0;
            }, e => e is FormatException, string.Join(" ", args.Select(a => "'" + a + "'")));
        }
        return t;
    }

    // ---- table lines ----

    private static Tally Tables(Random rng, int n)
    {
        var t = new Tally("table reader");
        var types = ProcedurePreload.DataTableNames.Select(DataTableExtension.RowClassOf).Where(x => x != null).Select(x => x!).ToArray();
        var cellPool = Numbers.Concat(["1|2|3", "1|NaN|2", "0|0|-8", "Infinity|1", "a|b", "Cash", new string('9', 400), "\"quoted\"", "|", "||"]).ToArray();
        for (int i = 0; i < n; i++)
        {
            var type = types[rng.Next(types.Length)];
            // Counts only the fields the row class declares itself, as an estimate of its columns;
            // the number of cells then strays from it by up to two, so 5 fields give 3 to 7 cells.
            int columns = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length;
            var sb = new StringBuilder("\t").Append(rng.Next(3) == 0 ? Pick(rng, Numbers) : rng.Next(1, 100000).ToString(CultureInfo.InvariantCulture));
            int cells = Math.Max(0, columns + rng.Next(-2, 3));
            for (int c = 0; c < cells; c++) sb.Append('\t').Append(rng.Next(3) == 0 ? Pick(rng, cellPool) : (rng.Next(1000) / 10.0).ToString(CultureInfo.InvariantCulture));
            var line = sb.ToString();
            Case(t, () =>
            {
                // A new row for each case, so no field keeps a value from the line before.
                var row = (DataRowBase)Activator.CreateInstance(type)!;
                row.ParseDataRow(line, null);
                // Inherited fields are included here, unlike in the column count. Only float and
                // float[] values are tested, so a field of another type passes unchecked.
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (f.GetValue(row) is float v && !float.IsFinite(v)) return false;
                    if (f.GetValue(row) is float[] list && list.Any(x => !float.IsFinite(x))) return false;
                }
                return true;
            }, e => e is DataRowException, type.Name + ":" + line);
        }
        return t;
    }

    // ---- settings files ----

    private static Tally SettingsFiles(Random rng, int n)
    {
        var t = new Tally("settings file");
        var folder = Directory.CreateTempSubdirectory("tarrowin-fuzz-").FullName;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The store writes the starting file itself, so the edits below damage its real
            // format, with an int, a bool, a float and strings that hold JSON of their own.
            var seedStore = new SettingStore(folder);
            seedStore.SetInt("Orrilane.GuideStape", 7);
            seedStore.SetString("Player_Golds", "{\"2\":700}");
            seedStore.SetString("Skins", "[10001]");
            seedStore.SetBool("FishGuide", false);
            seedStore.SetFloat("1WarningLeftTime", 30.5f);
            seedStore.Save();
            var valid = File.ReadAllText(seedStore.FilePath);
            string[] inserts = ["\\ud800", "\\udc00x", "99999999999", "NaN", "\"", "{", "}", ",", "null", "[]", "\\u0000", "{\"int\":1}", "\u00ff", "1e400"];
            for (int i = 0; i < n; i++)
            {
                var sb = new StringBuilder(valid);
                int edits = 1 + rng.Next(3);
                for (int e = 0; e < edits; e++)
                {
                    // The position may equal the length, where an insert appends, a removal does
                    // nothing and a cut keeps all; a cut at 0 leaves an empty file.
                    int at = rng.Next(sb.Length + 1);
                    switch (rng.Next(3))
                    {
                        case 0: sb.Insert(at, Pick(rng, inserts)); break;
                        case 1: if (at < sb.Length) sb.Remove(at, Math.Min(sb.Length - at, 1 + rng.Next(8))); break;
                        default: sb.Length = Math.Min(sb.Length, at); break;
                    }
                }
                var text = sb.ToString();
                // One file in ten starts with the bytes of a UTF-16 byte order mark although UTF-8
                // follows.
                var bytes = rng.Next(10) == 0 ? [0xff, 0xfe, .. Encoding.UTF8.GetBytes(text)] : Encoding.UTF8.GetBytes(text);
                // Clears whatever the case before left in the folder, so that each load finds one
                // file only.
                foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
                File.WriteAllBytes(Path.Combine(folder, SettingStore.FileName), bytes);
                int errorsBefore = sink.Errors.Count();
                bool refused = false;
                Case(t, () =>
                {
                    var store = new SettingStore(folder);
                    store.Load();
                    // Every key is read as all four kinds, whatever it holds, because a getter
                    // that throws on a mismatch must show up as a crash.
                    foreach (var key in store.GetAllSettingNames()) _ = (store.GetString(key), store.GetInt(key), store.GetBool(key), store.GetFloat(key));
                    if (!store.Save()) return false;
                    var again = new SettingStore(folder);
                    again.Load();
                    // Taken after the second load, so an error logged by either load or by the
                    // save marks the case as refused.
                    refused = sink.Errors.Count() > errorsBefore;
                    // The names are sorted so that a different order does not matter; the values
                    // themselves are not compared.
                    return again.GetAllSettingNames().Order().SequenceEqual(store.GetAllSettingNames().Order()) && again.UnreadableKeys.Count == 0;
                }, _ => false, text);
                // A file or a value kept aside with an error line counts as a clean refusal.
                if (refused) { t.Read--; t.Refused++; }
            }
        }
        finally
        {
            Log.RemoveSink(sink);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return t;
    }

    // ---- ad-configuration replies ----

    private static Tally AdReplies(Random rng, int n, MemoryLogSink sink)
    {
        var t = new Tally("ad-configuration reply");
        const string valid = """{"success":true,"data":{"adConfig":{"rewardSwitch":"8,22"}}}""";
        string[] inserts = ["\\ud800", "\\udfff", "\\u0000", "\"", "{", "}", "[", "]", ",", ":", "null", "true", "99999999999", "NaN", "\"success\":", "\uFEFF"];
        Log.AddSink(sink);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var sb = new StringBuilder(valid);
                int edits = 1 + rng.Next(4);
                for (int e = 0; e < edits; e++)
                {
                    int at = rng.Next(sb.Length + 1);
                    if (rng.Next(3) == 0 && at < sb.Length) sb.Remove(at, 1);
                    else sb.Insert(at, Pick(rng, inserts));
                }
                var reply = sb.ToString();
                int errorsBefore = sink.Errors.Count();
                bool refused = false;
                Case(t, () =>
                {
                    // The manager is reached through one shared instance, so it is reset before
                    // each reply is applied.
                    AdBackendManager.ResetForTests();
                    AdBackendManager.Instance.ApplyReply(reply, 12);
                    refused = sink.Errors.Count() > errorsBefore;
                    // No value is checked here, so a reply can fail only by throwing or by being
                    // slow.
                    return true;
                }, _ => false, reply);
                // Case has already counted the reply as read, so it is moved to the refusals, not
                // added to them.
                if (refused) { t.Read--; t.Refused++; }
            }
        }
        finally { Log.RemoveSink(sink); }
        return t;
    }
}
