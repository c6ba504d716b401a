using System.Globalization;

namespace Tarrowin.Robustness;

/// <summary>
/// Checks that nothing is lost and nothing breaks on bad input:
/// <code>
/// Robustness kill   [--kills N] [--seed S] [--flow session|goods|luckybag|detective] [--at PATTERN]
///                                            SIGKILL a scripted headless session at random moments (or at a log line), restart, check the save
/// Robustness damage [--all] [--seed S]       every stored key damaged in every way (or one way each), one start each
/// Robustness fuzz   [--cases N] [--seed S]   generated script files, command lines, table lines, settings files, ad replies
/// </code>
/// Each prints its figures and exits 1 when any check failed. The short forms CI runs:
/// kill --kills 6, damage (one way per key), fuzz --cases 2000.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Robustness kill [--kills N] [--seed S] [--flow session|goods|luckybag|detective] [--at PATTERN] | damage [--all] [--seed S] | fuzz [--cases N] [--seed S]");
            return args.Length == 0 ? 2 : 0;
        }
        int seed = Option(args, "--seed", 1);
        try
        {
            return args[0] switch
            {
                "kill" => KillTool.Run(Option(args, "--kills", 6), seed, Text(args, "--flow", "session"), args.Contains("--at") ? Text(args, "--at", "") : null),
                "damage" => DamageTool.Run(args.Contains("--all"), seed),
                "fuzz" => Fuzzers.Run(Option(args, "--cases", 2000), seed),
                _ => Usage(args[0]),
            };
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private static int Usage(string what)
    {
        Console.Error.WriteLine($"unknown command '{what}' (kill, damage or fuzz)");
        return 2;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
            throw new FormatException($"{name} takes a whole number");
        return v;
    }

    private static string Text(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length) throw new FormatException($"{name} takes a name");
        return args[i + 1];
    }

    /// <summary>The folder holding Assets/ (the repository root when run from it).</summary>
    public static string DataRoot => Tarrowin.Engine.Assets.AssetStore.Locate().RootDirectory;
}
