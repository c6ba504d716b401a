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
/// meat stall) and kills it with SIGKILL at a random moment; then checks the save folder: the
/// file parses with every value readable, a restart runs cleanly (exit 0, no error), and the
/// cash and the ore in the save (<see cref="Ledger"/>) moved only by what the killed run logged
/// as coming in or going out ("money in: N cash", "money out: N ore"), up to some moment of it:
/// a kill leaves a state the game really had. It also lists which of the game's
/// stored keys the checked saves held and which the sessions changed.
/// </summary>
public static partial class KillTool
{
    [GeneratedRegex(@"money (in|out): (\d+) (cash|ore)")]
    private static partial Regex MoneyLine();

    // A piece bought at a stall leaves a kitchen's stock, spent, at the stall's price.
    [GeneratedRegex(@"cooked a piece of goods (\d+) bought at a stall")]
    private static partial Regex CookedLine();

    /// <summary>The sessions the tool can kill: the whole game's, and the goods bought at the stalls and put into the kitchens.</summary>
    public static readonly Dictionary<string, string> Sessions = new(StringComparer.Ordinal)
    {
        ["session"] = "kill-session.txt",
        ["goods"] = "kill-goods.txt",
    };

    // The stored step of a game whose tutorial and mine guide are both done.
    private const int GuideDone = 17;

    public static int Run(int kills, int seed, string flow)
    {
        if (!Sessions.TryGetValue(flow, out var script)) throw new FormatException($"--flow takes {string.Join(" or ", Sessions.Keys)}");
        var rng = new Random(seed);
        var root = Program.DataRoot;
        var ledger = new Ledger(root);
        var desktop = FindDesktop(root);
        var saves = Directory.CreateTempSubdirectory("tarrowin-kill-").FullName;
        var here = AppContext.BaseDirectory;
        int states = 0, failedRestarts = 0, failedSessions = 0, unreadable = 0, killed = 0;
        long lost = 0, created = 0, oreLost = 0, oreCreated = 0;
        var keys = new KeyCoverage();
        try
        {
            var setup = Play(desktop, saves, ["--new-game", "--script", Path.Combine(here, "kill-setup.txt")], null);
            if (setup.Code != 0) throw new InvalidOperationException($"the setup run failed (exit {setup.Code}):\n{setup.Output}");
            // A finished tutorial and mine guide, or the next start would wipe the store.
            var first = Load(saves, out _);
            first.SetInt("Orrilane.GuideStape", GuideDone);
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
                // The session starts in map 1's restaurant, wherever the kill before left the player.
                store.SetInt("Tarrowin.CurrentSceneId", 1);
                store.SetBool(GetPlayerPostionManager.MineKey, false);
                // The pieces bought before, where the cooks left them, make room for the next.
                if (flow == "goods") ledger.EmptyStalls(store);
                store.Save();
                var before = ledger.Read(store);
                var beforeKeys = KeyCoverage.Values(store);

                int delay = 100 + rng.Next(length - 100);
                var run = Play(desktop, saves, Session(script, k), delay);
                if (run.Killed) killed++;
                // A session that ended first was quicker than the first one (the machine's load
                // changes): later kill moments are drawn over the shorter length.
                else if (run.Code == 0) length = Math.Max(300, Math.Min(length, run.Milliseconds));
                else
                {
                    failedSessions++;
                    Console.WriteLine($"session {k} failed before its kill (exit {run.Code}):\n{run.Output}");
                }
                var flows = Moves(saves, "cash", ledger);
                var oreFlows = Moves(saves, "ore", ledger);

                var afterStore = Load(saves, out var problems);
                var after = ledger.Read(afterStore);
                keys.Note(afterStore, beforeKeys);
                states++;
                unreadable += problems;
                Check($"kill {k} after {delay} ms", before.Total, after.Total, flows, ref lost, ref created);
                Check($"kill {k} after {delay} ms, ore", before.Ore, after.Ore, oreFlows, ref oreLost, ref oreCreated);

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
                Check($"restart {k}", after.Total, restarted.Total, Moves(saves, "cash", ledger), ref lost, ref created);
                Check($"restart {k}, ore", after.Ore, restarted.Ore, Moves(saves, "ore", ledger), ref oreLost, ref oreCreated);
                Console.WriteLine($"kill {k}: after {delay} ms{(run.Killed ? "" : " (the run had ended)")}; money {before} -> {after} -> {restarted.Total}, ore {restarted.Ore}");
            }
        }
        finally
        {
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
        keys.Print();
        Console.WriteLine($"kills {killed} of {kills} runs, states checked {states}, unreadable files or values {unreadable}, money lost {lost}, money created {created}, ore lost {oreLost}, ore created {oreCreated}, failed restarts {failedRestarts}, sessions that failed before their kill {failedSessions}");
        return lost == 0 && created == 0 && oreLost == 0 && oreCreated == 0 && failedRestarts == 0 && unreadable == 0 && failedSessions == 0 && keys.Undeclared.Count == 0 ? 0 : 1;
    }

    // At a quarter of the game speed a headless session runs four times as many frames, so the
    // kill moments spread over its game time and not only over the process's start.
    private static string[] Session(string script, int seed) =>
        ["--script", Path.Combine(AppContext.BaseDirectory, script), "--speed", "0.25", "--ad-mode", "success", "--seed", seed.ToString(CultureInfo.InvariantCulture)];

    // The change must be what some first part of the run's logged flows adds up to.
    private static void Check(string what, long before, long after, List<long> flows, ref long lost, ref long created)
    {
        long change = after - before;
        long sum = 0;
        if (change == 0) return;
        foreach (var f in flows)
        {
            sum += f;
            if (sum == change) return;
        }
        long nearest = 0;
        sum = 0;
        foreach (var f in flows) { sum += f; if (Math.Abs(sum - change) < Math.Abs(nearest - change)) nearest = sum; }
        long off = change - nearest;
        if (off > 0) created += off; else lost -= off;
        Console.WriteLine($"{what}: money went {before} -> {after}; the run's flows were [{string.Join(", ", flows)}]");
    }

    // Each run starts a log of its own (the one before becomes tarrowin.previous.log).
    private static List<long> Moves(string saves, string unit, Ledger ledger)
    {
        var flows = new List<long>();
        var log = Path.Combine(saves, "tarrowin.log");
        if (!File.Exists(log)) return flows;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (unit == "cash" && CookedLine().Match(line) is { Success: true } cooked
                && ledger.StallPrices.TryGetValue(int.Parse(cooked.Groups[1].Value, CultureInfo.InvariantCulture), out var price))
            {
                flows.Add(-price);
                continue;
            }
            var m = MoneyLine().Match(line);
            if (!m.Success || m.Groups[3].Value != unit) continue;
            long n = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            flows.Add(m.Groups[1].Value == "in" ? n : -n);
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

    private sealed record Result(int Code, bool Killed, string Output, int Milliseconds);

    private static Result Play(string desktop, string saves, string[] extra, int? killAfterMs)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { desktop, "--headless", "--save-dir", saves }.Concat(extra)) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool killed = false;
        if (killAfterMs is { } ms && !p.WaitForExit(ms))
        {
            p.Kill(); // SIGKILL on Linux: no handler runs, nothing is flushed
            killed = true;
        }
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("a run did not end within two minutes"); }
        p.WaitForExit();
        lock (output) return new Result(killed ? -9 : p.ExitCode, killed, output.ToString(), (int)clock.ElapsedMilliseconds);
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
