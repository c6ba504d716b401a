using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// What a data set and the code that reads it are, in one line: a SHA-256 over every file of a
/// folder (its path under the folder, its bytes and its length, in the paths' order), over the
/// files of the assemblies named (their build's id where they have no file) and the runtime's
/// version. Two starts with the same fingerprint read the same bytes
/// with the same code, so a check that passed for one passes for the other. A folder that holds
/// something other than regular files, more than <see cref="MaxFiles"/> files or more than
/// <see cref="MaxBytes"/> bytes has none: what reads it then checks it as if for the first time.
/// </summary>
public static class DataFingerprint
{
    /// <summary>The most bytes read for one fingerprint: far above the game's own data (a few tens of megabytes).</summary>
    public const long MaxBytes = 1L << 30;

    /// <summary>The most files read for one fingerprint (a link that loops stops here).</summary>
    public const int MaxFiles = 100_000;

    /// <summary>The fingerprint of <paramref name="folder"/> read by <paramref name="code"/>, or null (see the class).</summary>
    public static string? Of(string folder, IEnumerable<Assembly> code)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> number = stackalloc byte[8];
        hash.AppendData(Encoding.UTF8.GetBytes(Environment.Version.ToString()));
        long total = 0;
        var buffer = new byte[64 * 1024];
        foreach (var assembly in code)
        {
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
            // Its bytes as well, so that the fingerprint does not rest on the build's id alone.
            if (assembly.Location is { Length: > 0 } file && !AppendFile(hash, file, Path.GetFileName(file), buffer, number, ref total)) return null;
        }
        if (Directory.Exists(folder) && !AppendFolder(hash, folder, buffer, number, ref total)) return null;
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static bool AppendFolder(IncrementalHash hash, string folder, byte[] buffer, Span<byte> number, ref long total)
    {
        string[] files;
        try
        {
            files = [.. Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }).Take(MaxFiles + 1)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (files.Length > MaxFiles) return false;
        var names = files.Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/')).ToArray();
        Array.Sort(names, files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
            if (!AppendFile(hash, files[i], names[i], buffer, number, ref total)) return false;
        return true;
    }

    // The file's name, bytes and length; false when it is not a regular file, cannot be read or passes the bound.
    private static bool AppendFile(IncrementalHash hash, string file, string name, byte[] buffer, Span<byte> number, ref long total)
    {
        try
        {
            if (!InputFile.IsAbsentOrRegular(file)) return false;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            hash.AppendData([0]);
            long length = 0;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                length += n;
                if ((total += n) > MaxBytes) return false;
                hash.AppendData(buffer, 0, n);
            }
            // The length after the bytes, so that one file's end cannot pass for the next one's name.
            BinaryPrimitives.WriteInt64LittleEndian(number, length);
            hash.AppendData(number);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
