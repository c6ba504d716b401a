/*
 * Writes a 44-byte RIFF header and then the little-endian samples in one pass, since both size
 * fields follow from the sample count.
 */
using System.Text;

namespace Tarrowin.AssetGen.Audio;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
internal static class WavFile
{
    public static void Write(string path, float[] samples, int rate = Synth.Rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        w.Write(36 + bytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(bytes);
        // Clamping before the cast makes 1.2 (39320) saturate at 32767 instead of wrapping
        // negative.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)Math.Round(s * 32767f), -32768, 32767));
    }
}
