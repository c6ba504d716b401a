using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Robustness;

/// <summary>
/// Plays a scripted headless session (kill-session.txt: the bill pile collected, the mine and
/// the furnace, a theft and the detective's investigation, map 2's plays, the lucky bag and the
/// meat stall) and kills it with SIGKILL at a random moment, or the moment its log shows a line
/// of a given pattern; then checks the save folder: the file parses with every value readable, a
/// restart runs cleanly (exit 0, no error), and the cash and the ore in the save
/// (<see cref="Ledger"/>) moved only by what the killed run logged as coming in or going out
/// ("money in: N cash", "money out: N ore"), up to some moment of it: a kill leaves a state the
/// game really had. A run killed at a line must have on disk every flow logged up to that line:
/// what a line says was given is never taken back by a kill. It also lists which of the game's
/// stored keys the checked saves held and which the sessions changed.
/// </summary>
public static partial class KillTool
{
    [GeneratedRegex(@"money (in|out): (\d+) (cash|ore)")]
    private static partial Regex MoneyLine();

    // A piece bought at a stall leaves a kitchen's stock, spent, at the stall's price.
    [GeneratedRegex(@"cooked a piece of goods (\d+) bought at a stall")]
    private static partial Regex CookedLine();

    /// <summary>
    /// The sessions the tool can kill, with the map each starts on: the whole game's, the goods
    /// bought at the stalls and put into the kitchens, a meteor's lucky bag won with a video, and
    /// a theft whose detective is hired.
    /// </summary>
    public static readonly Dictionary<string, (string Script, int Map)> Sessions = new(StringComparer.Ordinal)
    {
        ["session"] = ("kill-session.txt", 1),
        ["goods"] = ("kill-goods.txt", 1),
        ["luckybag"] = ("kill-luckybag.txt", 2),
        ["detective"] = ("kill-detective.txt", 1),
    };

    // The stored step of a game whose tutorial and mine guide are both done.
    private const int GuideDone = 17;

    /// <param name="at">With a pattern, each run is killed the moment its log shows a line that matches it, not at a random moment.</param>
    public static int Run(int kills, int seed, string flow, string? at = null)
    {
        if (!Sessions.TryGetValue(flow, out var session)) throw new FormatException($"--flow takes {string.Join(", ", Sessions.Keys)}");
        var (script, map) = session;
        Regex? killAt;
        try { killAt = at == null ? null : new Regex(at, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1)); }
        catch (ArgumentException e) { throw new FormatException($"--at takes a pattern: {e.Message}"); }
        var rng = new Random(seed);
        var root = Program.DataRoot;
        var ledger = new Ledger(root);
        var desktop = FindDesktop(root);
        var saves = Directory.CreateTempSubdirectory("tarrowin-kill-").FullName;
        var here = AppContext.BaseDirectory;
        int states = 0, failedRestarts = 0, failedSessions = 0, unreadable = 0, killed = 0, takenBack = 0;
        long lost = 0, created = 0, oreLost = 0, oreCreated = 0;
        var keys = new KeyCoverage();
        try
        {
            var setup = Play(desktop, saves, ["--new-game", "--script", Path.Combine(here, "kill-setup.txt")], null);
            if (setup.Code != 0) throw new InvalidOperationException($"the setup run failed (exit {setup.Code}):\n{setup.Output}");
            // A finished tutorial and mine guide, or the next start would wipe the store.
            var first = Load(saves, out _);
            first.SetInt("Orrilane.GuideStape", GuideDone);
            first.SetInt("Tarrowin.CurrentSceneId", map);
            first.Save();
            keys.Note(first, null);
            // One whole session first, to draw the kill moments over its length.
            var beforeWhole = KeyCoverage.Values(first);
            var timer = Stopwatch.StartNew();
            var whole = Play(desktop, saves, Session(script, 0), null);
            int length = Math.Max(300, (int)timer.ElapsedMilliseconds);
            Console.WriteLine($"a whole session takes {length} ms");
            if (whole.Code != 0) throw new InvalidOperationException($"the session does not run to its end (exit {whole.Code}):\n{whole.Output}");
            keys.Note(Load(saves, out _), beforeWhole);
            for (int k = 1; k <= kills; k++)
            {
                // Bills on the pile to collect, and a finished tutorial (so nothing is wiped).
                var store = Load(saves, out _);
                store.SetInt("1_50001_cash", store.GetInt("1_50001_cash") + 12 * (1 + rng.Next(20)));
                store.SetInt("Orrilane.GuideStape", GuideDone);
                // The session starts in its map's restaurant, wherever the kill before left the player.
                store.SetInt("Tarrowin.CurrentSceneId", map);
                store.SetBool(GetPlayerPostionManager.MineKey, false);
                // The pieces bought before, where the cooks left them, make room for the next.
                if (flow == "goods") ledger.EmptyStalls(store);
                // Each theft of its own, with no investigation of a kill before still running.
                if (flow == "detective")
                    foreach (var key in (string[])[InvestigationRecord.CashKey, InvestigationRecord.LeftKey, InvestigationRecord.TheftKey]) store.SetInt(key, 0);
                store.Save();
                var before = ledger.Read(store);
                var beforeKeys = KeyCoverage.Values(store);

                int delay = 100 + rng.Next(length - 100);
                var run = Play(desktop, saves, Session(script, k), killAt == null ? delay : null, killAt);
                string when = killAt == null ? $"after {delay} ms" : $"at \"{run.KilledAt}\"";
                if (run.Killed) killed++;
                else if (killAt != null)
                {
                    failedSessions++;
                    Console.WriteLine($"session {k} ended (exit {run.Code}) with no line matching \"{at}\":\n{run.Output}");
                }
                // A session that ended first was quicker than the first one (the machine's load
                // changes): later kill moments are drawn over the shorter length.
                else if (run.Code == 0) length = Math.Max(300, Math.Min(length, run.Milliseconds));
                else
                {
                    failedSessions++;
                    Console.WriteLine($"session {k} failed before its kill (exit {run.Code}):\n{run.Output}");
                }
                var flows = Moves(saves, "cash", ledger, run.KilledAt, out int cashDue);
                var oreFlows = Moves(saves, "ore", ledger, run.KilledAt, out int oreDue);

                var afterStore = Load(saves, out var problems);
                var after = ledger.Read(afterStore);
                keys.Note(afterStore, beforeKeys);
                states++;
                unreadable += problems;
                Check($"kill {k} {when}", before.Total, after.Total, flows, cashDue, ref lost, ref created, ref takenBack);
                Check($"kill {k} {when}, ore", before.Ore, after.Ore, oreFlows, oreDue, ref oreLost, ref oreCreated, ref takenBack);

                // The restart: the game starts on the save and runs two seconds cleanly.
                var report = Path.Combine(saves, "restart.json");
                var again = Play(desktop, saves, ["--frames", "120", "--report", report], null);
                bool clean = again.Code == 0 && File.Exists(report) && ErrorCount(report) == 0;
                if (!clean)
                {
                    failedRestarts++;
                    Console.WriteLine($"restart {k} failed (exit {again.Code}):\n{again.Output}");
                }
                var restartedStore = Load(saves, out problems);
                var restarted = ledger.Read(restartedStore);
                keys.Note(restartedStore, KeyCoverage.Values(afterStore));
                states++;
                unreadable += problems;
                Check($"restart {k}", after.Total, restarted.Total, Moves(saves, "cash", ledger, null, out _), 0, ref lost, ref created, ref takenBack);
                Check($"restart {k}, ore", after.Ore, restarted.Ore, Moves(saves, "ore", ledger, null, out _), 0, ref oreLost, ref oreCreated, ref takenBack);
                Console.WriteLine($"kill {k}: {when}{(run.Killed ? "" : " (the run had ended)")}; money {before} -> {after} -> {restarted.Total}, ore {restarted.Ore}");
            }
        }
        finally
        {
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
        keys.Print();
        Console.WriteLine($"kills {killed} of {kills} runs{(killAt == null ? "" : $" at \"{at}\"")}, states checked {states}, unreadable files or values {unreadable}, money lost {lost}, money created {created}, ore lost {oreLost}, ore created {oreCreated}, flows a kill took back after their line {takenBack}, failed restarts {failedRestarts}, sessions that failed before their kill {failedSessions}");
        return lost == 0 && created == 0 && oreLost == 0 && oreCreated == 0 && takenBack == 0 && failedRestarts == 0 && unreadable == 0 && failedSessions == 0 && keys.Undeclared.Count == 0 ? 0 : 1;
    }

    // At a quarter of the game speed a headless session runs four times as many frames, so the
    // kill moments spread over its game time and not only over the process's start.
    private static string[] Session(string script, int seed) =>
        ["--script", Path.Combine(AppContext.BaseDirectory, script), "--speed", "0.25", "--ad-mode", "success", "--seed", seed.ToString(CultureInfo.InvariantCulture)];

    // The change must be what some first part of the run's logged flows adds up to, and that
    // part holds at least the first <due> flows (those logged up to the line a run was killed at).
    private static void Check(string what, long before, long after, List<long> flows, int due, ref long lost, ref long created, ref int takenBack)
    {
        long change = after - before;
        long sum = 0;
        if (change == 0 && due == 0) return;
        for (int i = 0; i < flows.Count; i++)
        {
            sum += flows[i];
            if (sum == change && i + 1 >= due) return;
        }
        long nearest = 0;
        sum = 0;
        int at = 0;
        for (int i = 0; i < flows.Count; i++) { sum += flows[i]; if (Math.Abs(sum - change) < Math.Abs(nearest - change)) (nearest, at) = (sum, i + 1); }
        long off = change - nearest;
        if (off > 0) created += off; else lost -= off;
        // The money matches the flows before the kill's line, but not those up to it: a kill took back what a line said was given.
        if (off == 0 && at < due) takenBack++;
        Console.WriteLine($"{what}: money went {before} -> {after}; the run's flows were [{string.Join(", ", flows)}]{(due > 0 ? $", the first {due} logged by the line it was killed at" : "")}");
    }

    // Each run starts a log of its own (the one before becomes tarrowin.previous.log). The flows
    // logged up to the line a run was killed at are counted in <due>.
    private static List<long> Moves(string saves, string unit, Ledger ledger, string? killedAt, out int due)
    {
        var flows = new List<long>();
        due = 0;
        var log = Path.Combine(saves, "tarrowin.log");
        if (!File.Exists(log)) return flows;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        bool past = killedAt == null;
        while (reader.ReadLine() is { } line)
        {
            if (unit == "cash" && CookedLine().Match(line) is { Success: true } cooked
                && ledger.StallPrices.TryGetValue(int.Parse(cooked.Groups[1].Value, CultureInfo.InvariantCulture), out var price))
                flows.Add(-price);
            else if (MoneyLine().Match(line) is { Success: true } m && m.Groups[3].Value == unit)
            {
                long n = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                flows.Add(m.Groups[1].Value == "in" ? n : -n);
            }
            if (!past) due = flows.Count;
            if (line == killedAt) past = true;
        }
        return flows;
    }

    private static SettingStore Load(string saves, out int problems)
    {
        var store = new SettingStore(saves);
        int asideBefore = Directory.GetFiles(saves, "settings.corrupt-*").Length;
        store.Load();
        problems = store.UnreadableKeys.Count + Directory.GetFiles(saves, "settings.corrupt-*").Length - asideBefore;
        if (problems > 0) Console.WriteLine($"the settings file is damaged: {string.Join(", ", store.UnreadableKeys)}");
        return store;
    }

    private static int ErrorCount(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.TryGetProperty("errorCount", out var n) ? n.GetInt32() : -1;
    }

    /// <param name="KilledAt">The whole log line a run was killed at, when it was killed at a line.</param>
    private sealed record Result(int Code, bool Killed, string Output, int Milliseconds, string? KilledAt = null);

    private static Result Play(string desktop, string saves, string[] extra, int? killAfterMs, Regex? killAt = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { desktop, "--headless", "--save-dir", saves }.Concat(extra)) info.ArgumentList.Add(a);
        // The run's log is read as it grows: with no log before it, the run starts a new file.
        var log = Path.Combine(saves, "tarrowin.log");
        if (killAt != null) File.Delete(log);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool killed = false;
        string? killedAt = null;
        if (killAfterMs is { } ms && !p.WaitForExit(ms))
        {
            p.Kill(); // SIGKILL on Linux: no handler runs, nothing is flushed
            killed = true;
        }
        else if (killAt != null && WatchFor(p, log, killAt) is { } line)
        {
            p.Kill();
            killed = true;
            killedAt = line;
        }
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("a run did not end within two minutes"); }
        p.WaitForExit();
        lock (output) return new Result(killed ? -9 : p.ExitCode, killed, output.ToString(), (int)clock.ElapsedMilliseconds, killedAt);
    }

    // Reads the run's log as it is written, a whole line at a time, until a line matches (it is
    // returned the moment it is seen) or the run ends (null). The file is written unbuffered, a
    // line in one write, so a line is seen about as soon as the game has written it.
    private static string? WatchFor(Process p, string log, Regex pattern)
    {
        var deadline = Stopwatch.StartNew();
        FileStream? stream = null;
        try
        {
            string pending = "";
            var buffer = new byte[64 * 1024];
            var decoder = System.Text.Encoding.UTF8.GetDecoder();
            var chars = new char[buffer.Length + 1];
            while (deadline.ElapsedMilliseconds < 120_000)
            {
                if (stream == null && File.Exists(log))
                {
                    try { stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
                    catch (FileNotFoundException) { }
                }
                int n = stream?.Read(buffer, 0, buffer.Length) ?? 0;
                if (n > 0)
                {
                    var lines = (pending + new string(chars, 0, decoder.GetChars(buffer, 0, n, chars, 0))).Split('\n');
                    // The last part is a line still being written (or empty after a whole line).
                    pending = lines[^1];
                    foreach (var line in lines[..^1])
                        if (pattern.IsMatch(line.TrimEnd('\r'))) return line.TrimEnd('\r');
                    continue;
                }
                if (p.HasExited) return null;
                Thread.Sleep(1);
            }
            return null;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    private static string FindDesktop(string root)
    {
        var bin = Path.Combine(root, "src/Tarrowin.Desktop/bin");
        var found = Directory.Exists(bin)
            ? Directory.GetFiles(bin, "Tarrowin.Desktop.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        return found ?? throw new FileNotFoundException("build the game first (dotnet build Tarrowin.slnx): no Tarrowin.Desktop.dll under src/Tarrowin.Desktop/bin");
    }
}
