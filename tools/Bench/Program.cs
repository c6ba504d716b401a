using System.Reflection;

namespace Tarrowin.Bench;

/// <summary>A benchmark reachable as "Bench NAME [args]".</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }

    /// <summary>Runs and prints its figures; returns 0, or 1 when a target is missed.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("Usage: Bench NAME [args]\n");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12}{b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var bench = all.FirstOrDefault(b => b.Name == args[0]);
        // Each benchmark keeps the compile profile of its start-up (see the desktop host); the boot figures count on it.
        if (bench != null) Tarrowin.Engine.Hosting.StartupProfile.Start("bench-" + bench.Name);
        if (bench == null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}' (see --help)");
            return 2;
        }
        return bench.Run(args[1..]);
    }
}
