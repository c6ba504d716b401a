/*
 * Holds the --size argument to its bounds: both sides from 64 to 4096 are taken, and one side
 * outside is enough for a refusal with one exact message.
 */
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Engine.Tests;

public sealed class RunOptionsTests
{
    [Theory]
    [InlineData("4096x4096", true)]
    [InlineData("64x64", true)]
    [InlineData("4097x960", false)]
    [InlineData("16384x16384", false)] // 2 GB of window and minutes without a line
    [InlineData("63x960", false)]
    public void TheWindowSizeIsBounded(string size, bool accepted)
    {
        if (accepted)
        {
            // Rebuilding the text from the parsed width and height checks both sides at once.
            var o = RunOptions.Parse(["--size", size]);
            Assert.Equal(size, $"{o.Width}x{o.Height}");
            return;
        }
        var e = Assert.Throws<FormatException>(() => RunOptions.Parse(["--size", size]));
        Assert.Equal("--size takes WIDTHxHEIGHT, each side from 64 to 4096 pixels, for example 540x960", e.Message);
    }
}
