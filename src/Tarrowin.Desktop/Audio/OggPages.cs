using System.Buffers.Binary;

namespace Tarrowin.Desktop.Audio;

/// <summary>
/// An Ogg file walked page by page before raylib's Vorbis decoder is handed it. That decoder
/// trusts the lengths and counts it reads, and a damaged file makes it write past its buffers
/// (a few bytes changed in a sound's first pages ended the process). Each page must begin where
/// the one before ended, lie whole inside the file, belong to the one stream the file begins
/// with and hold its own checksum, which any changed byte breaks; the first page begins the
/// stream and the last ends it. This finds damage, not a file made to get past the decoder.
/// </summary>
public static class OggPages
{
    private static readonly uint[] Crc = MakeCrc();

    /// <summary>What is wrong with the file as an Ogg stream, or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        int at = 0, page = 0;
        uint serial = 0;
        byte flags = 0;
        while (at < file.Length)
        {
            if (file.Length - at < 27) return $"page {page} is cut short";
            if (!file.Slice(at, 4).SequenceEqual("OggS"u8) || file[at + 4] != 0)
                return page == 0 ? "it is not an Ogg file" : $"page {page} does not start where page {page - 1} ended";
            flags = file[at + 5];
            int segments = file[at + 26];
            if (file.Length - at - 27 < segments) return $"page {page} is cut short";
            int length = 27 + segments;
            for (int i = 0; i < segments; i++) length += file[at + 27 + i];
            if (file.Length - at < length) return $"page {page} is cut short";
            var bytes = file.Slice(at, length);
            if (page == 0)
            {
                if ((flags & 2) == 0) return "its first page does not begin a stream";
                serial = BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]);
            }
            else if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]) != serial) return $"page {page} belongs to another stream";
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[18..]) != (uint)page) return $"page {page} is out of sequence";
            if (Checksum(bytes) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[22..])) return $"page {page} fails its checksum";
            at += length;
            page++;
        }
        if (page == 0) return "it is empty";
        return (flags & 4) == 0 ? $"its last page (page {page - 1}) does not end the stream" : null;
    }

    // The page's CRC-32 (polynomial 0x04C11DB7, unreflected, from 0) with its own field as zeros.
    private static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint c = 0;
        for (int i = 0; i < page.Length; i++)
            c = (c << 8) ^ Crc[(byte)((c >> 24) ^ (i is >= 22 and < 26 ? 0 : page[i]))];
        return c;
    }

    private static uint[] MakeCrc()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
