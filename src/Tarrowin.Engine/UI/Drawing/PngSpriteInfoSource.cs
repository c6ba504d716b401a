using System.Buffers.Binary;
using System.Numerics;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Engine.UI;

/// <summary>Reads the size of PNG images of the asset store from their header, once per key.</summary>
public sealed class PngSpriteInfoSource(AssetStore store) : ISpriteInfoSource
{
    private readonly Dictionary<string, Vector2?> _sizes = new(StringComparer.Ordinal);

    public bool TryGetSize(string key, out Vector2 size)
    {
        if (!_sizes.TryGetValue(key, out var known))
        {
            known = Read(key);
            _sizes[key] = known;
        }
        size = known ?? Vector2.Zero;
        return known.HasValue;
    }

    private Vector2? Read(string key)
    {
        if (!store.TryResolve(key, out var path, out _) || !File.Exists(path)) return null;
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(header) < 24) return null;
            return ReadPngSize(header);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The width and height of a PNG from its first 24 bytes; null when it is not a PNG.</summary>
    public static Vector2? ReadPngSize(ReadOnlySpan<byte> header)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < 24 || !header[..8].SequenceEqual(signature)) return null;
        if (header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R') return null;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        return new Vector2(w, h);
    }
}
