/*
 * Renders each sound listed in the tables by its recipe, from EffectRecipes or Music, and writes
 * it to the game's sound folders. MakeAll collects the jobs, runs them in parallel through a
 * temporary WAV file and oggenc, writes the interface sounds directly as WAV, and then has Verify
 * decode the OGG files. Missing recipes, undecodable files and clipping are counted and returned,
 * whereas a missing or failing encoder throws and ends the run.
 */
using System.Diagnostics;
using Raylib_cs;
using Tarrowin.AssetGen.Tables;

namespace Tarrowin.AssetGen.Audio;

/// <summary>
/// Makes every sound the Audio table names, encodes it to OGG Vorbis with oggenc and writes it into
/// the folder of its group; then decodes each file again and reports length, peak and the ends.
/// </summary>
internal sealed class SoundMaker(string root, string tables)
{
    private const string Quality = "3";

    /// <summary>
    /// The filter is a case-sensitive part of a name; null makes everything. The result is the
    /// number of problems, zero when none were found.
    /// </summary>
    public int MakeAll(string? only)
    {
        int problems = 0;
        string sounds = Path.Combine(root, "Assets/GameAssets/Sounds");
        var entries = AssetNames.Sounds(tables).Where(e => only == null || e.Name.Contains(only, StringComparison.Ordinal)).ToList();
        var work = Directory.CreateTempSubdirectory("assetgen-");
        try
        {
            // Checked before any rendering, so a missing tool is reported at once.
            CheckEncoder();
            var jobs = new List<(string Name, Func<MadeSound> Make, List<string> Targets)>();
            foreach (var e in entries)
            {
                // An effect recipe wins over a piece of the same name. Only the function is stored
                // here; the sound is rendered inside the parallel loop.
                Func<MadeSound>? make = EffectRecipes.All.TryGetValue(e.Name, out var effect) ? effect
                    : Music.Pieces.TryGetValue(e.Name, out var piece) ? () => Music.Make(piece) : null;
                if (make == null)
                {
                    Console.Error.WriteLine($"no recipe for the sound {e.Name} (Audio row {e.Id})");
                    problems++;
                    continue;
                }
                // A sound flagged for both groups is encoded twice from the same WAV, once into
                // each folder.
                var targets = new List<string>();
                if (e.InScene) targets.Add(Path.Combine(sounds, e.Name + ".ogg"));
                if (e.InBgm) targets.Add(Path.Combine(sounds, "Bgm", e.Name + ".ogg"));
                jobs.Add((e.Name, make, targets));
            }
            // Jobs run at the same time, so recipes must not share changing state, and names must
            // differ because each names its job's WAV. The order of the printed lines can vary.
            Parallel.ForEach(jobs, job =>
            {
                var sound = job.Make();
                string wav = Path.Combine(work.FullName, job.Name + ".wav");
                WavFile.Write(wav, sound.Samples);
                foreach (var target in job.Targets) Encode(wav, target);
                Console.WriteLine($"{job.Name,-20} {sound.Samples.Length / (double)Synth.Rate,6:F2} s {(sound.Loop ? "loop" : "    ")} ends {Math.Abs(sound.Samples[0]):F4} {Math.Abs(sound.Samples[^1]):F4}  -> {string.Join(", ", job.Targets.Select(t => Path.GetRelativePath(root, t)))}");
            });
            // One matching interface name is enough to write the whole interface set. These files
            // don't go through Verify.
            if (only == null || EffectRecipes.Interface.Keys.Any(k => k.Contains(only, StringComparison.Ordinal)))
                foreach (var (name, make) in EffectRecipes.Interface)
                    WavFile.Write(Path.Combine(root, "Assets/GameAssets/UI/UISounds", name + ".wav"), make().Samples);
            problems += Verify(jobs.SelectMany(j => j.Targets.Select(t => (j.Name, t))).ToList());
        }
        finally
        {
            work.Delete(recursive: true);
        }
        return problems;
    }

    /// <summary>
    /// Only whether the process can start matters; its exit code is not looked at.
    /// </summary>
    private static void CheckEncoder()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("oggenc", "--version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("oggenc not found: install Debian's vorbis-tools (apt-get install -y vorbis-tools)");
        }
    }

    private static void Encode(string wav, string ogg)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ogg)!);
        // A fixed stream serial number makes the output the same on every run.
        var info = new ProcessStartInfo("oggenc") { RedirectStandardError = true, RedirectStandardOutput = true };
        // ArgumentList passes each value as one argument, so paths with spaces need no quoting.
        foreach (var a in new[] { "-Q", "-q", Quality, "--serial", "1", "-o", ogg, wav }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // The error stream is read before waiting: if its pipe filled up, oggenc would block and
        // the wait would not end.
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed for {ogg}: {errors}");
    }

    /// <summary>Decodes every written file and prints length, peak and how far from silence it starts and ends.</summary>
    private unsafe int Verify(List<(string Name, string Path)> files)
    {
        int problems = 0;
        long total = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Console.WriteLine($"{"file",-34} {"length",7} {"peak",8} {"start",7} {"end",7} {"wrap",7}");
        // Sorting by path keeps the report in the same order between runs, whatever order the jobs
        // finished in.
        foreach (var (name, path) in files.OrderBy(f => f.Path, StringComparer.Ordinal))
        {
            total += new FileInfo(path).Length;
            var wave = Raylib.LoadWave(path);
            if (wave.SampleCount == 0)
            {
                Console.Error.WriteLine($"{path}: cannot be decoded");
                problems++;
                continue;
            }
            float* s = Raylib.LoadWaveSamples(wave);
            // SampleCount counts per channel, while the loaded samples are interleaved, so the two
            // are multiplied.
            int n = (int)(wave.SampleCount * wave.Channels);
            float peak = 0;
            for (int i = 0; i < n; i++) peak = Math.Max(peak, Math.Abs(s[i]));
            // The wrap is the jump a loop makes when it repeats: ends of 0.1 and -0.1 look equally
            // quiet but jump by 0.2.
            float start = Math.Abs(s[0]), end = Math.Abs(s[n - 1]), wrap = Math.Abs(s[n - 1] - s[0]);
            // The floor makes pure silence print as -180 dB rather than minus infinity.
            double peakDb = 20 * Math.Log10(Math.Max(peak, 1e-9));
            string rel = System.IO.Path.GetRelativePath(root, path);
            Console.WriteLine($"{rel["Assets/GameAssets/".Length..],-34} {wave.SampleCount / (double)wave.SampleRate,6:F2}s {peakDb,6:F1}dB {start,7:F4} {end,7:F4} {wrap,7:F4}");
            if (peak >= 0.999f) { Console.Error.WriteLine($"{rel}: clips"); problems++; }
            // Both buffers are native memory that the garbage collector doesn't free, so they are
            // released once the figures are printed.
            Raylib.UnloadWaveSamples(s);
            Raylib.UnloadWave(wave);
        }
        Console.WriteLine($"sounds: {files.Count} files, {total / 1024.0:F0} KiB");
        return problems;
    }
}
