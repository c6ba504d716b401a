using System.Runtime.InteropServices;
using System.Text;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// A file the command line names for the run to read (a script, a scene): only a regular file
/// of at most a given size is read, and no more than that size of it. A device (/dev/zero), a
/// pipe or a folder would otherwise be read without end or block the start before the first frame.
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
        if (info.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes} bytes");
    }

    /// <summary>The text of the file (UTF-8 unless a byte-order mark says otherwise), after <see cref="Check"/>.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        Check(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // A file that grew since the check is still read no further than the bound.
        var buffer = new byte[64 * 1024];
        using var kept = new MemoryStream();
        int n;
        while (kept.Length <= maxBytes && (n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - kept.Length))) > 0)
            kept.Write(buffer, 0, n);
        if (kept.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes} bytes");
        kept.Position = 0;
        using var reader = new StreamReader(kept, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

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
