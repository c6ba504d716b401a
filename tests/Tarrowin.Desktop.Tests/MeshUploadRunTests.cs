using System.Numerics;
using Tarrowin.Desktop.Graphics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// A merged mesh keeps no copy of the vertices it sent to the GPU: it sends again only the runs of
/// instances that changed, put into world space on the way. The runs must take in every changed
/// instance, and leave out unchanged ones but for short gaps between two changed.
/// </summary>
public sealed class MeshUploadRunTests
{
    private static MeshInstance At(float x) => new() { Model = Matrix4x4.CreateTranslation(x, 0, 0), MainColor = Vector4.One };

    /// <summary>The runs <see cref="GpuMesh.NextRun"/> gives over a chunk, as "start+length".</summary>
    private static string Runs(MeshInstance[] now, MeshInstance[] before, int gap, int longest)
    {
        var runs = new List<string>();
        for (int k = 0; GpuMesh.NextRun(now, before, k, gap, longest, out int start, out int length); k = start + length)
        {
            Assert.InRange(length, 1, longest);
            runs.Add($"{start}+{length}");
        }
        return string.Join(' ', runs);
    }

    [Theory]
    // Which of eight instances moved since the last upload ('x'), with '+' for instances new at
    // the end (none there before); the gap and the longest run; the runs sent.
    [InlineData("........", 0, 100, "")]
    [InlineData("x.......", 0, 100, "0+1")]
    [InlineData(".x.x....", 0, 100, "1+1 3+1")]
    [InlineData(".x.x....", 1, 100, "1+3")]
    [InlineData(".x..x...", 1, 100, "1+1 4+1")]
    [InlineData(".x..x...", 2, 100, "1+4")]
    [InlineData("xxxxxxxx", 0, 3, "0+3 3+3 6+2")]
    [InlineData("......++", 0, 100, "6+2")]
    [InlineData("x.....++", 4, 100, "0+1 6+2")]
    public void RunsTakeEveryChangedInstanceAndOnlyShortGaps(string changes, int gap, int longest, string expected)
    {
        var now = changes.Select((c, i) => At(c == 'x' ? i + 100 : i)).ToArray();
        var before = Enumerable.Range(0, changes.Count(c => c != '+')).Select(i => At(i)).ToArray();
        Assert.Equal(expected, Runs(now, before, gap, longest));
    }

    [Fact]
    public void AColourChangeIsAChangeAndANewBufferSendsEverything()
    {
        var before = Enumerable.Range(0, 5).Select(i => At(i)).ToArray();
        var now = before.ToArray();
        now[2].HighlightColor = new Vector4(1, 0, 0, 1);
        Assert.Equal("2+1", Runs(now, before, 0, 100));
        // A buffer made new (nothing drawn before) gets every instance.
        Assert.Equal("0+5", Runs(now, [], 0, 100));
    }
}
