namespace Tarrowin.Game.Tests;

/// <summary>
/// The lines of the repository's C# sources under a folder, for the checks that hold the code to
/// its conventions: build output skipped, comment lines left out.
/// </summary>
internal static class SourceLines
{
    public static string Root => Tarrowin.Engine.Assets.AssetStore.Locate().RootDirectory;

    /// <summary>Each code line of the .cs files under <paramref name="folder"/> (relative to the repository), with its "file:line".</summary>
    public static IEnumerable<(string File, string Where, string Text)> Under(string folder)
    {
        var root = Root;
        var full = Path.Combine(root, folder);
        Assert.True(Directory.Exists(full), $"the sources are not found at {full}");
        char sep = Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{sep}obj{sep}", StringComparison.Ordinal) || file.Contains($"{sep}bin{sep}", StringComparison.Ordinal)) continue;
            var relative = Path.GetRelativePath(root, file).Replace(sep, '/');
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal))
                    yield return (relative, $"{relative}:{i + 1}", lines[i].Trim());
        }
    }
}
