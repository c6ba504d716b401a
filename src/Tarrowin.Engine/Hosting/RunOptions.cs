using System.Globalization;
using System.Text;

namespace Tarrowin.Engine.Hosting;

/// <summary>The command line of the game, shared by the desktop program and the tests.</summary>
public sealed class RunOptions
{
    public bool Help { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public float Speed { get; set; } = 1f;
    public string? Screenshot { get; set; }
    public string? SaveDir { get; set; }
    public string? DataDir { get; set; }
    public bool NewGame { get; set; }
    public string AdMode { get; set; } = "dialog";

    /// <summary>Whether the command line named the video answer (<c>--ad-mode</c>) rather than leaving the default.</summary>
    public bool AdModeGiven { get; set; }
    public bool DebugTools { get; set; }
    public string? Script { get; set; }
    public string? Report { get; set; }
    public string? Scene { get; set; }
    public bool Uncapped { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>
    /// Whether a run without a window (headless, the tests and the tools that boot the game)
    /// measures text with the shipped fonts' metrics, as the window does, so that both hosts
    /// place labels and count what is hidden alike; else with
    /// <see cref="UI.ApproximateTextMeasurer"/>. The window measures with the fonts either way.
    /// </summary>
    public bool FontMetrics { get; set; } = FontMetricsByDefault;

    /// <summary>
    /// On: a run without a window places its labels and judges the overlap, hidden and
    /// small-text figures with the widths the window draws (the bold font is wider than the
    /// approximation), so a label the window would hide is hidden headless too.
    /// </summary>
    public const bool FontMetricsByDefault = true;

    /// <summary>
    /// The seed of the game's random draws. Headless runs keep <see cref="HeadlessSeed"/> unless
    /// given one, so they repeat exactly; the window draws a fresh seed unless given one.
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>The seed of every headless run that names none.</summary>
    public const int HeadlessSeed = 1;

    /// <summary>The seed this run plays with: the one given, else the host's default (drawn once and kept).</summary>
    public int ResolveSeed() => Seed ??= Headless ? HeadlessSeed : Random.Shared.Next(1, 1_000_000);

    /// <summary>Options that later parts of the game add, by name without the dashes.</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    private static readonly (string Name, string Arg, string Help)[] Table =
    [
        ("--help", "", "show this list and exit"),
        ("--headless", "", "run without a window (a fixed clock: every frame advances 1/60 s)"),
        ("--frames", "N", "stop after N frames"),
        ("--seconds", "S", "stop after S seconds of frame clock (real time; headless 1/60 s a frame)"),
        ("--speed", "X", "run game time X times faster than the frame clock (0.1 to 6)"),
        ("--screenshot", "FILE", "write the last frame to a PNG file"),
        ("--save-dir", "DIR", "keep saves, logs and analytics in DIR"),
        ("--data", "DIR", "read the game data from DIR (the folder holding Assets)"),
        ("--new-game", "", "start from empty saves (the old settings file is kept aside)"),
        ("--ad-mode", "dialog|success|fail", "how the simulated rewarded video answers"),
        ("--debug-tools", "", "show the debug panel"),
        ("--script", "FILE", "play a file of timed input commands"),
        ("--report", "FILE", "write a JSON summary of the run"),
        ("--scene", "KEY", "boot into a scene file instead of the game"),
        ("--uncapped", "", "lift the 60 frames per second cap (benchmarks)"),
        ("--size", "WxH", "window size in pixels, each side 64 to 4096 (default 540x960)"),
        ("--seed", "N", "seed the random draws (headless default 1; the window draws one)"),
    ];

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Tarrowin.Desktop [options]");
        sb.AppendLine();
        foreach (var (name, arg, help) in Table)
            sb.AppendLine($"  {(name + " " + arg).PadRight(34)}{help}");
        return sb.ToString();
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            // A file or folder: an empty name, or one with a NUL in it, names nothing.
            string NextPath()
            {
                var v = Next();
                if (string.IsNullOrWhiteSpace(v) || v.Contains('\0')) throw new FormatException($"{a} needs a file or folder name, not '{Diagnostics.Printable.Escape(v)}'");
                return v;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    o.Frames = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0 ? f : throw new FormatException("--frames takes a whole number of frames");
                    break;
                case "--seconds":
                    o.Seconds = double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s) ? s : throw new FormatException("--seconds takes a finite number of seconds");
                    break;
                case "--speed":
                    o.Speed = float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x is >= 0.1f and <= 6f ? x : throw new FormatException("--speed takes a number from 0.1 to 6");
                    break;
                case "--screenshot": o.Screenshot = NextPath(); break;
                case "--save-dir": o.SaveDir = NextPath(); break;
                case "--data": o.DataDir = NextPath(); break;
                case "--new-game": o.NewGame = true; break;
                case "--ad-mode":
                    o.AdMode = Next();
                    o.AdModeGiven = true;
                    if (o.AdMode is not ("dialog" or "success" or "fail")) throw new FormatException("--ad-mode takes dialog, success or fail");
                    break;
                case "--debug-tools": o.DebugTools = true; break;
                case "--script": o.Script = NextPath(); break;
                case "--report": o.Report = NextPath(); break;
                case "--scene": o.Scene = NextPath(); break;
                case "--uncapped": o.Uncapped = true; break;
                case "--seed":
                    o.Seed = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : throw new FormatException("--seed takes a whole number");
                    break;
                case "--size":
                {
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
                        throw new FormatException($"--size takes WIDTHxHEIGHT, each side from {MinSide} to {MaxSide} pixels, for example 540x960");
                    o.Width = w; o.Height = h;
                    break;
                }
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && ExtraOptions.Contains(a))
                    {
                        o.Extra[a[2..]] = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                        break;
                    }
                    throw new FormatException($"unknown option '{Diagnostics.Printable.Escape(a)}' (see --help)");
            }
        }
        return o;
    }

    /// <summary>
    /// The sides a --size may have. The largest is past a 4K screen either way up; a window
    /// larger than any screen only costs memory (at 16384 x 16384, 2 GB before its first frame).
    /// </summary>
    public const int MinSide = 64, MaxSide = 4096;

    /// <summary>Options that later parts of the game accept; they register them here before parsing.</summary>
    public static readonly HashSet<string> ExtraOptions = new(StringComparer.Ordinal);
}
