/*
 * Turns straight RGBA bytes, rows from top to bottom, into a PNG. Write emits the signature and
 * then IHDR, IDAT and IEND in that order, each through Chunk, which adds the length and checksum.
 * Compress filters and deflates the whole picture in memory first, because a chunk's length comes
 * before its data.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarrowin.AssetGen.Drawing;

/// <summary>Writes 8-bit RGBA PNG files (one IDAT, Paeth filter on every row).</summary>
internal static class PngFile
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Compress(width, height, rgba));
        Chunk(file, "IEND", []);
    }

    private static byte[] Compress(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // Each row carries one extra byte for its filter type: 2 by 3 pixels take (8 + 1) * 3 = 27
        // bytes.
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            raw[o] = 4; // Paeth
            for (int x = 0; x < stride; x++)
            {
                int i = y * stride + x;
                int a = x >= 4 ? rgba[i - 4] : 0;
                int b = y > 0 ? rgba[i - stride] : 0;
                int c = x >= 4 && y > 0 ? rgba[i - stride - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Ties must go left, above, upper left, as decoders repeat the same choice. With a
                // = 10, b = 20, c = 10, p is 20 and b wins.
                int predictor = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                raw[o + 1 + x] = (byte)(rgba[i] - predictor);
            }
        }
        using var memory = new MemoryStream();
        // The inner using ends before ToArray because disposing the stream writes the last block
        // and checksum.
        using (var z = new ZLibStream(memory, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return memory.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value is chained
        // through both calls and inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
