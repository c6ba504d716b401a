namespace Tarrowin.Framework.Settings;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the
/// temporary file is then renamed over the old one (a rename within one folder is atomic).
/// </summary>
internal static class AtomicFileWriter
{
    public const string TemporarySuffix = ".tmp";

    /// <param name="beforeReplace">Runs between the flush and the rename; tests throw here to stand for a crash.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = path + TemporarySuffix;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke(temporary);
        File.Move(temporary, path, overwrite: true);
    }
}
