using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// A file from outside the game's own data that the run reads: one the command line names (a
/// script, a scene), a data file, or one in the save folder (the settings). Only a regular file
/// of at most a given size is read, and no more than that size of it. A device (/dev/zero, or a
/// link to it), a pipe or a folder would otherwise be read without end or block the start
/// before the first frame, beyond the reach of a quit signal. The files the game appends to in
/// the save folder (the log, the analytics) are opened only while <see cref="IsAbsentOrRegular"/>
/// holds, and what stands in the way of one is moved aside (<see cref="MoveAside"/>).
/// </summary>
public static class InputFile
{
    /// <summary>Throws <see cref="IOException"/> naming the file when it is not a regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static void Check(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path} does not exist", path);
        if (!IsRegular(path)) throw new IOException($"{path} is not a regular file");
        if (info.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
    }

    /// <summary>The bytes of the file, after <see cref="Check"/>.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        Check(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        // The usual case in one read of the size the file has; one that grew since the check is
        // still read no further than the bound.
        long length = Math.Min(stream.Length, maxBytes);
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) return bytes.AsSpan(0, read).ToArray(); // it shrank
            read += n;
        }
        var more = new byte[64 * 1024];
        using var grown = new MemoryStream();
        int m;
        while (length + grown.Length <= maxBytes && (m = stream.Read(more, 0, (int)Math.Min(more.Length, maxBytes + 1 - length - grown.Length))) > 0)
            grown.Write(more, 0, m);
        if (grown.Length == 0) return bytes;
        if (length + grown.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
        return [.. bytes, .. grown.ToArray()];
    }

    /// <summary>The text of the file (UTF-8 unless a byte-order mark says otherwise), after <see cref="Check"/>.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// True when nothing stands at the path or a regular file does (a link is followed): a file
    /// the game may open to append to, where a pipe would block the open until a reader came.
    /// </summary>
    public static bool IsAbsentOrRegular(string path)
    {
        if (Directory.Exists(path)) return false;
        return !File.Exists(path) || IsRegular(path);
    }

    /// <summary>
    /// Moves what stands at the path (a file, a pipe, a link, a folder) aside in its folder, as
    /// STEM.TAG-STAMP.EXT (settings.corrupt-20250101-120000.json), and gives the name it now has.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path, string tag)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"{stem}.{tag}-{stamp}{extension}");
        for (int n = 1; Path.Exists(target); n++)
            target = Path.Combine(folder, $"{stem}.{tag}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{extension}");
        // A rename moves a link itself and never opens what stands there.
        if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static bool IsRegular(string path)
    {
        if (OperatingSystem.IsWindows())
            return (File.GetAttributes(path) & (FileAttributes.Directory | FileAttributes.Device)) == 0;
        if (!OperatingSystem.IsLinux()) return true; // the size bound of the read still holds
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return true; // the open reports what is wrong
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        return (mode & FileTypeMask) == RegularFile;
    }

    // statx(2): its record is laid out alike on every Linux architecture.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
