using Tarrowin.Framework.Core;

namespace Tarrowin.Desktop;

/// <summary>Where saves, logs and analytics go: the given folder, or the user's data folder.</summary>
public static class UserFolders
{
    /// <summary>
    /// The folder, created if missing and checked to be writable. Throws <see cref="IOException"/>
    /// with one line for the user when it is a file, cannot be created or cannot be written.
    /// </summary>
    public static string SaveFolder(string? explicitFolder)
    {
        string dir = explicitFolder ?? UserDataFolder.Resolve();
        string full;
        try
        {
            full = Path.GetFullPath(dir);
            if (File.Exists(full)) throw new IOException("it is a file, not a folder");
            for (var parent = Path.GetDirectoryName(full); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
                if (File.Exists(parent)) throw new IOException($"{parent} is a file, not a folder");
            Directory.CreateDirectory(full);
            // A folder that exists may still refuse files (read-only, another user's).
            using (new FileStream(Path.Combine(full, $".write-check-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write,
                       FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot use the save folder {dir}: {e.Message}", e);
        }
        return full;
    }
}
