/*
 * Checks or rewrites object files in one of three modes. Main reads the options, finds the asset
 * store, turns the file arguments into asset keys and passes each file's text through either the
 * formatter or the key fixer. A file counts as changed when the resulting text differs from what
 * was read, and only the two rewriting modes save it. Changed keys go to standard output, while
 * errors, notes and the summary go to standard error, so the list can be piped on its own.
 */
using BrenvoGames;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Format;

/// <summary>
/// Keeps the scene, template and form files in their committed layout (see ObjectFileFormatter)
/// and their component keys in the one spelling the loader accepts.
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage: Format (--check | --write | --fix-keys) [--data DIR] [FILE ...]

          --check      list the files that are not in the layout; exit code 1 when there are any
          --write      rewrite the files that are not in the layout
          --fix-keys   rename component field keys written in another spelling ("sizeDelta",
                       "_line", "m_Text") to the key the loader accepts ("SizeDelta", "Line",
                       "Text"); the rest of the text is left as it is

        Without FILEs: every .json file under Assets/GameAssets/Scenes, Templates and UI.
        FILEs are asset keys ("Assets/GameAssets/Scenes/Map1.json") or paths of files.
        --data DIR names the folder that holds Assets/ (found from the working folder otherwise).
        """;

    /// <summary>
    /// Returns 0 when all is well, 1 when --check found files to change, and 2 for bad arguments, a
    /// missing store or files that could not be processed.
    /// </summary>
    public static int Main(string[] args)
    {
        string? mode = null, dataDir = null;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check" or "--write" or "--fix-keys":
                    // Giving the same mode twice is accepted; two different ones are refused.
                    if (mode != null && mode != args[i]) return Fail("choose one of --check, --write and --fix-keys");
                    mode = args[i];
                    break;
                // Needs a value after it. As the last argument it fails this test and is reported
                // below as an unknown option.
                case "--data" when i + 1 < args.Length: dataDir = args[++i]; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    // Only a double dash marks an option, so something like "-x" is taken as a
                    // file name.
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unknown option '{args[i]}'");
                    files.Add(args[i]);
                    break;
            }
        }
        if (mode == null) return Fail("choose one of --check, --write and --fix-keys");

        AssetStore store;
        try { store = AssetStore.Locate(dataDir); }
        catch (AssetException e) { return Fail(e.Message); }
        var keys = files.Count == 0 ? ObjectFileFormatter.AuthoredFiles(store) : files.Select(f => KeyOf(store, f)).ToList();

        int changed = 0, failed = 0;
        // Has to come before the fixer does its work, because the spelling of a key can only be
        // checked against components that are already loaded.
        if (mode == "--fix-keys") LoadComponentAssemblies();
        ObjectFileKeyFixer? fixer = mode == "--fix-keys" ? new ObjectFileKeyFixer() : null;
        foreach (var key in keys)
        {
            string path, text;
            try
            {
                path = store.Resolve(key);
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is AssetException or IOException)
            {
                // A file that cannot be read is counted and passed over, so one bad file does not
                // keep the others from being handled.
                Console.Error.WriteLine($"{key}: {e.Message}");
                failed++;
                continue;
            }
            string result;
            try { result = fixer != null ? fixer.Fix(text, key) : ObjectFileFormatter.Format(text, key); }
            catch (ObjectFileException e)
            {
                Console.Error.WriteLine(e.Message);
                failed++;
                continue;
            }
            // Files that are already right are not written, which keeps their time stamps
            // unchanged.
            if (result == text) continue;
            changed++;
            if (mode == "--check") Console.WriteLine(key);
            else
            {
                File.WriteAllText(path, result);
                Console.WriteLine($"{(fixer != null ? "fixed keys in" : "formatted")} {key}");
            }
        }
        if (fixer != null) foreach (var note in fixer.Notes) Console.Error.WriteLine(note);
        string verb = mode switch { "--check" => "not formatted", "--write" => "formatted", _ => "with keys fixed" };
        Console.Error.WriteLine($"{keys.Count} files, {changed} {verb}{(failed > 0 ? $", {failed} unreadable" : "")}");
        // Failures outrank the check result: with three unformatted files and one unreadable one,
        // --check returns 2, not 1.
        if (failed > 0) return 2;
        return mode == "--check" && changed > 0 ? 1 : 0;
    }

    /// <summary>
    /// An existing file, looked up from the working folder, becomes its path below the store's root
    /// with forward slashes. Anything else is taken as a key already and left for Resolve to accept
    /// or refuse.
    /// </summary>
    private static string KeyOf(AssetStore store, string file)
    {
        if (!File.Exists(file)) return file;
        return Path.GetRelativePath(store.RootDirectory, Path.GetFullPath(file)).Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>
    /// Returns the exit code so that Main can report and leave in a single statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Format: {message}\n\n{Usage}");
        return 2;
    }

    /// <summary>Loads the screens' assembly, the game's and those they build on, so the component registry knows every component.</summary>
    private static void LoadComponentAssemblies()
    {
        // The runtime loads an assembly only on first use, so those that are merely referenced
        // must be loaded by name. This covers direct references, not the references of those in
        // turn.
        foreach (var assembly in new[] { typeof(UGuiForm).Assembly, typeof(ProcedurePreload).Assembly })
            foreach (var name in assembly.GetReferencedAssemblies()) System.Reflection.Assembly.Load(name);
    }
}
