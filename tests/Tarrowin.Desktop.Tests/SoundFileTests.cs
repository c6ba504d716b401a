using System.Buffers.Binary;
using Raylib_cs;
using Tarrowin.Desktop.Audio;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// Raylib's Vorbis decoder writes past its buffers on a damaged Ogg file and ends the process:
/// every Ogg file is walked page by page first, and one whose pages do not hold is never handed
/// to raylib. The shipped sounds all hold.
/// </summary>
public sealed class SoundFileTests
{
    private static IEnumerable<string> ShippedOggs() =>
        Directory.GetFiles(Path.Combine(AssetStore.Locate().RootDirectory, "Assets"), "*.ogg", SearchOption.AllDirectories);

    [Fact]
    public void EveryShippedOggFileHoldsAndDecodes()
    {
        var files = ShippedOggs().ToArray();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(OggPages.Problem(File.ReadAllBytes(file)) == null, $"{file}: {OggPages.Problem(File.ReadAllBytes(file))}");
            var wave = Raylib.LoadWave(file);
            Assert.True(Raylib.IsWaveValid(wave), file);
            Raylib.UnloadWave(wave);
        }
    }

    // Page 0 of a Vorbis file holds its identification header, page 1 its comments and the
    // codebooks: a few bytes changed there made the decoder write past its buffers.
    [Theory]
    [InlineData("cut to a third", "is cut short")]
    [InlineData("cut to a few bytes", "page 0 is cut short")]
    [InlineData("empty", "it is empty")]
    [InlineData("not an Ogg file", "it is not an Ogg file")]
    [InlineData("a byte changed in the codebooks", "page 1 fails its checksum")]
    [InlineData("a byte changed in the last page", "fails its checksum")]
    [InlineData("a page dropped", "page 1 is out of sequence")]
    [InlineData("its end cut off after a whole page", "does not end the stream")]
    [InlineData("a page of another stream", "page 1 belongs to another stream")]
    public void ADamagedOggFileIsFoundBeforeRaylibReadsIt(string damage, string reason)
    {
        var shipped = File.ReadAllBytes(ShippedOggs().OrderBy(f => f, StringComparer.Ordinal).First());
        var pages = Pages(shipped);
        byte[] damaged = damage switch
        {
            "cut to a third" => shipped[..(shipped.Length / 3)],
            "cut to a few bytes" => shipped[..9],
            "empty" => [],
            "not an Ogg file" => [.. "RIFF"u8, .. shipped[4..]],
            "a byte changed in the codebooks" => Changed(shipped, pages[1].At + pages[1].Length / 2),
            "a byte changed in the last page" => Changed(shipped, shipped.Length - 3),
            "a page dropped" => [.. shipped[..pages[1].At], .. shipped[(pages[1].At + pages[1].Length)..]],
            "its end cut off after a whole page" => shipped[..pages[^1].At],
            "a page of another stream" => Changed(shipped, pages[1].At + 14),
            _ => throw new ArgumentException(damage),
        };
        Assert.Contains(reason, OggPages.Problem(damaged));
    }

    private static byte[] Changed(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static List<(int At, int Length)> Pages(byte[] file)
    {
        var pages = new List<(int, int)>();
        for (int at = 0; at < file.Length;)
        {
            int segments = file[at + 26], length = 27 + segments;
            for (int i = 0; i < segments; i++) length += file[at + 27 + i];
            pages.Add((at, length));
            at += length;
        }
        Assert.True(pages.Count >= 3 && BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pages[1].Item1 + 14)) != 0);
        return pages;
    }
}
