namespace Tarrowin.Engine.Hosting;

/// <summary>
/// A file the command line names for the run to write (the report, the last picture), checked
/// before the run starts: a place that cannot take it is said then, not after the whole run.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> with the
    /// reason when the file cannot be written there: it is a folder, a file stands where a folder
    /// of its path belongs, or the folder or the file refuses writing. A file is neither written
    /// nor left behind by the check; a missing folder is made, as the write would make it.
    /// </summary>
    public static void Check(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException("it is a folder, not a file");
        if (File.Exists(full))
        {
            // A pipe or a device the user named (/dev/stdout) takes what is written as it comes;
            // opening a pipe now would wait for its reader.
            if (!InputFile.IsAbsentOrRegular(full)) return;
            using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return;
        }
        for (var parent = Path.GetDirectoryName(full); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) throw new IOException($"{parent} is a file, not a folder");
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }
}
