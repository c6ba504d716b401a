/*
 * Turns the command line into asset files under one repository root, then reports how it went
 * through the exit code. Options.Parse decides which of three independent stages run: pictures,
 * models, sounds, in that order. The table folder supplies the picture list and is handed to the
 * sound maker, while models come from their own recipe list. Pictures are drawn in parallel; the
 * other two stages are plain calls on the main thread. Picture and sound problems add up in one
 * counter, which picks the closing message and the exit code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Tarrowin.AssetGen;
using Tarrowin.AssetGen.Art;
using Tarrowin.AssetGen.Audio;
using Tarrowin.AssetGen.Drawing;
using Tarrowin.AssetGen.Models;
using Tarrowin.AssetGen.Tables;

// Makes the game's pictures and sounds from the data tables. Run from anywhere inside the repository:
//   dotnet run --project tools/AssetGen [-- options]
var options = Options.Parse(args);
// Answered before the root is looked up, so the help text also works outside the repository.
if (options.Help)
{
    Console.WriteLine("""
        Usage: dotnet run --project tools/AssetGen -- [options]
          --images             make only the pictures
          --sounds             make only the sounds
          --models             make only the low-poly models
          --only TEXT          make only the assets whose path contains TEXT
          --contact-sheet FILE also write every picture on one sheet (for review; not shipped)
          --root DIR           the repository root (default: found from the working folder)
          --font-latin FILE    the bold Latin font (default: DejaVu Sans Bold)
          --font-chinese FILE  the Chinese font (default: Droid Sans Fallback)
        """);
    return 0;
}

string root = options.Root ?? RepositoryRoot.Find();
string tables = Path.Combine(root, "Assets/GameAssets/Configs/Tables");
var watch = Stopwatch.StartNew();
int failures = 0;

// Fonts are looked up only in here, so a run limited to sounds or models needs none installed. A
// font given as an option also skips the search for that font.
if (options.Images)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    var fonts = new Fonts(new TextMaker(options.LatinFont ?? FontFiles.Find("DejaVuSans-Bold.ttf", root)),
        new TextMaker(options.ChineseFont ?? FontFiles.Find("DroidSansFallbackFull.ttf", root)));
    var catalog = new Catalog(fonts);
    // The filter is a case-sensitive substring test on the path without ".png": "Icon/black" keeps
    // the silhouettes, "icon/" keeps nothing that starts with "Icon/".
    var pictures = AssetNames.Pictures(tables).Where(p => options.Only == null || p.Contains(options.Only, StringComparison.Ordinal)).ToList();
    // A picture without a recipe is reported and counted but does not stop the rest from being
    // drawn. The exit code still becomes 1.
    var missing = pictures.Where(p => catalog.Find(p) == null).ToList();
    foreach (var path in missing) Console.Error.WriteLine($"no recipe for the picture {path}");
    failures += missing.Count;
    var made = new ConcurrentDictionary<string, (int, int, byte[])>();
    // The paths are distinct, because they come from a sorted set, so no two workers write the
    // same file or key. Canvas and pixels are local to one worker; the catalog, with its fonts, is
    // shared by all of them, so finding and painting recipes must stay fit for concurrent use.
    Parallel.ForEach(pictures.Except(missing), path =>
    {
        var recipe = catalog.Find(path)!;
        var canvas = new Canvas(recipe.Width, recipe.Height, recipe.DesignWidth);
        recipe.Paint(canvas);
        var rgba = canvas.ToRgba();
        PngFile.Write(Path.Combine(root, "Assets/GameAssets/UI/UIAtlas", path + ".png"), recipe.Width, recipe.Height, rgba);
        made[path] = (recipe.Width, recipe.Height, rgba);
    });
    Console.WriteLine($"pictures: {made.Count} written in {watch.Elapsed.TotalSeconds:F1} s");
    if (options.ContactSheet != null)
    {
        // Workers finish in any order, so the pictures are sorted by path to give the sheet a
        // repeatable layout. It holds just what this run drew, after the filter.
        ContactSheet.Write(options.ContactSheet, [.. made.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value)]);
        Console.WriteLine($"contact sheet: {options.ContactSheet}");
    }
}

if (options.Models)
{
    var models = ModelRecipes.All.Where(r => options.Only == null || r.Name.Contains(options.Only, StringComparison.Ordinal)).ToList();
    var folder = Path.Combine(root, "Assets/GameAssets/Models");
    Directory.CreateDirectory(folder);
    foreach (var (name, build) in models)
    {
        var builder = new ModelBuilder();
        build(builder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), builder.ToJson());
        Console.WriteLine($"model {name}: {builder.TriangleCount} triangles, {builder.DrawnVertexCount} vertices drawn");
    }
    Console.WriteLine($"models: {models.Count} written");
}

if (options.Sounds)
{
    var sounds = new SoundMaker(root, tables);
    failures += sounds.MakeAll(options.Only);
}

Console.WriteLine($"done in {watch.Elapsed.TotalSeconds:F1} s{(failures > 0 ? $", {failures} problem(s)" : "")}");
return failures == 0 ? 0 : 1;

namespace Tarrowin.AssetGen
{
    internal sealed class Options
    {
        public bool Help, Images = true, Sounds = true, Models = true;
        public string? Only, ContactSheet, Root, LatinFont, ChineseFont;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            bool imagesOnly = false, soundsOnly = false, modelsOnly = false;
            for (int i = 0; i < args.Length; i++)
            {
                // Advances the loop's index, so the value is not read again as an option. When no
                // value follows, the index has not moved and the message names the option itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--help" or "-h": o.Help = true; break;
                    case "--images": imagesOnly = true; break;
                    case "--sounds": soundsOnly = true; break;
                    case "--models": modelsOnly = true; break;
                    case "--only": o.Only = Next(); break;
                    // Made absolute at once, against the working folder, as is the root below.
                    case "--contact-sheet": o.ContactSheet = Path.GetFullPath(Next()); break;
                    case "--root": o.Root = Path.GetFullPath(Next()); break;
                    case "--font-latin": o.LatinFont = Next(); break;
                    case "--font-chinese": o.ChineseFont = Next(); break;
                    default: throw new ArgumentException($"unknown option {args[i]} (see --help)");
                }
            }
            // The three flags add up: "--images --sounds" makes both and leaves models out. With
            // none of them given, the defaults stand and all three stages run.
            if (imagesOnly || soundsOnly || modelsOnly) { o.Images = imagesOnly; o.Sounds = soundsOnly; o.Models = modelsOnly; }
            return o;
        }
    }

    internal static class RepositoryRoot
    {
        public static string Find()
        {
            // Climbs from the working folder to the drive's root; the nearest folder holding the
            // solution file wins.
            for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tarrowin.slnx"))) return dir.FullName;
            throw new InvalidOperationException("run inside the repository (no Tarrowin.slnx above the working folder) or pass --root");
        }
    }

    internal static class FontFiles
    {
        // The game's own font folder first, then where Debian's font packages put them.
        private static readonly string[] Folders =
            ["Assets/GameAssets/Fonts", "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/droid"];

        public static string Find(string file, string root)
        {
            foreach (var folder in Folders)
            {
                // The relative folder is taken from the repository root and the system folders as
                // they stand. The first hit in list order is used.
                string path = Path.IsPathRooted(folder) ? Path.Combine(folder, file) : Path.Combine(root, folder, file);
                if (File.Exists(path)) return path;
            }
            throw new FileNotFoundException(
                $"font {file} not found; install fonts-dejavu-core and fonts-droid-fallback (apt-get) or pass --font-latin / --font-chinese");
        }
    }
}
