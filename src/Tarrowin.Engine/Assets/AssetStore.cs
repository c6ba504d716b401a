using System.Text;
using System.Text.Json;

namespace Tarrowin.Engine.Assets;

/// <summary>A failure to find, read or parse an asset. The message names the asset.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The game's data on disk. Keys are paths such as "Assets/GameAssets/Configs/Tables/Const.txt",
/// relative to the data root (the folder that holds "Assets"). A key resolves only inside the
/// root: rooted paths, backslashes, drive letters and ".." segments are refused.
/// </summary>
public sealed class AssetStore
{
    private readonly string _root;
    private readonly string _rootWithSeparator;

    public AssetStore(string rootDirectory)
    {
        _root = Path.GetFullPath(rootDirectory).TrimEnd(Path.DirectorySeparatorChar);
        _rootWithSeparator = _root + Path.DirectorySeparatorChar;
        if (!Directory.Exists(_root)) throw new AssetException($"data folder not found: {_root}");
    }

    public string RootDirectory => _root;

    /// <summary>The folder, under the data root, that holds the game's own data.</summary>
    public const string GameDataFolder = "Assets/GameAssets";

    /// <summary>Whether a data root holds the game's data (a scene file of its own needs less).</summary>
    public static bool HoldsGameData(string root) => Directory.Exists(Path.Combine(root, "Assets", "GameAssets"));

    /// <summary>
    /// Finds the data root: the given folder, the TARROWIN_DATA variable, or the nearest folder
    /// holding "Assets/GameAssets" above the program or the working directory.
    /// </summary>
    public static AssetStore Locate(string? explicitRoot = null)
    {
        if (!string.IsNullOrEmpty(explicitRoot)) return new AssetStore(explicitRoot);
        var env = Environment.GetEnvironmentVariable("TARROWIN_DATA");
        if (!string.IsNullOrEmpty(env)) return new AssetStore(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (HoldsGameData(dir.FullName))
                    return new AssetStore(dir.FullName);
            }
        }
        throw new AssetException("cannot find the game data (a folder holding Assets/GameAssets); set TARROWIN_DATA");
    }

    /// <summary>Checks a key and gives its file path; throws <see cref="AssetException"/> for a bad key.</summary>
    public string Resolve(string key)
    {
        if (!TryResolve(key, out var path, out var reason)) throw new AssetException($"bad asset key '{key}': {reason}");
        return path;
    }

    public bool TryResolve(string key, out string path, out string reason)
    {
        path = "";
        reason = "";
        if (string.IsNullOrWhiteSpace(key)) { reason = "empty"; return false; }
        if (key.Contains('\\') || key.Contains(':') || key.Contains('\0')) { reason = "backslashes, drive letters and NUL are not allowed"; return false; }
        if (key.StartsWith('/') || Path.IsPathRooted(key)) { reason = "rooted paths are not allowed"; return false; }
        foreach (var segment in key.Split('/'))
        {
            if (segment == ".." || segment == ".") { reason = "'.' and '..' segments are not allowed"; return false; }
            if (segment.Length == 0) { reason = "empty path segment"; return false; }
        }
        var full = Path.GetFullPath(Path.Combine(_root, key.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal)) { reason = "outside the data folder"; return false; }
        path = full;
        return true;
    }

    public bool Exists(string key) => TryResolve(key, out var p, out _) && File.Exists(p);

    /// <summary>
    /// The largest asset file read: sixteen times the largest the game ships (the fallback font).
    /// A data folder given on the command line is outside input too: a pipe, a device or a huge
    /// file in it is refused, not read without end.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public byte[] ReadBytes(string key)
    {
        var path = Resolve(key);
        try { return Hosting.InputFile.ReadBytes(path, MaxFileBytes); }
        catch (FileNotFoundException) { throw new AssetException($"asset not found: {key}"); }
        catch (DirectoryNotFoundException) { throw new AssetException($"asset not found: {key}"); }
        catch (IOException e) { throw new AssetException($"cannot read {key}: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new AssetException($"cannot read {key}: {e.Message}", e); }
    }

    /// <summary>UTF-8 text with a leading byte-order mark removed.</summary>
    public string ReadText(string key)
    {
        var bytes = ReadBytes(key);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    public JsonDocument ReadJson(string key)
    {
        var text = ReadText(key);
        try { return AssetJson.ParseDocument(text); }
        catch (FormatException e) { throw new AssetException($"{key}: {e.Message}", e); }
    }

    /// <summary>Keys of the files in a folder key ("Assets/GameAssets/Scenes"), sorted, optionally by extension.</summary>
    public IReadOnlyList<string> List(string folderKey, string? extension = null, bool recursive = false)
    {
        var dir = Resolve(folderKey);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, extension == null ? "*" : "*" + extension,
            recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);
        var keys = files.Select(f => Path.GetRelativePath(_root, f).Replace(Path.DirectorySeparatorChar, '/')).ToList();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
