namespace Tarrowin.Engine.Hosting;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the
/// temporary file is then renamed over the old one (a rename within one folder is atomic).
/// </summary>
public static class AtomicFileWriter
{
    public const string TemporarySuffix = ".tmp";

    /// <param name="beforeReplace">Runs between the flush and the rename; tests throw here to stand for a crash.</param>
    /// <param name="temporary">The temporary file: <paramref name="path"/> + <see cref="TemporarySuffix"/> (a caller that writes often keeps the string).</param>
    public static void Write(string path, string temporary, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        // Unbuffered: the bytes go to the file in one write, with no buffer of the stream's own.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke(temporary);
        File.Move(temporary, path, overwrite: true);
    }
}
