using Tarrowin.Engine.Hosting;

namespace Tarrowin.Engine.Tests;

/// <summary>Numbers that would never let a script end are refused when it loads, with the file and line.</summary>
public sealed class ScriptNumberTests
{
    [Theory]
    [InlineData("wait Infinity")]
    [InlineData("wait NaN")]
    [InlineData("wait -Infinity")]
    [InlineData("wait 1e300")]
    [InlineData("wait -1")]
    [InlineData("drag 0 0 10 10 NaN")]
    [InlineData("drag 0 0 10 10 Infinity")]
    [InlineData("drag NaN 0 10 10 1")]
    [InlineData("drag 0 0 1e39 10 1")] // beyond a float: an infinite point
    [InlineData("touch down Infinity 5")]
    [InlineData("touch move 5 -NaN")]
    [InlineData("frames 99999999999")]
    [InlineData("frames -1")]
    [InlineData("until waitTest.served >= 3 within NaN")]
    [InlineData("until waitTest.served >= 3 within Infinity")]
    public void NonFiniteAndEndlessNumbersAreRefusedAtLoad(string line)
    {
        var e = Assert.Throws<FormatException>(() => new ScriptPlayer("frames 1\n" + line + "\nquit\n", "t.txt"));
        Assert.StartsWith("t.txt: line 2:", e.Message);
    }

    [Fact]
    public void AnUntilValueThatIsNotValidTextIsRefusedAtLoad()
    {
        var e = Assert.Throws<FormatException>(() => new ScriptPlayer("until guideStep >= \ud800 within 5\n", "t.txt"));
        Assert.StartsWith("t.txt: line 1:", e.Message);
    }

    [Theory]
    [InlineData("wait 0")]
    [InlineData("wait 86400")]
    [InlineData("drag 0 0 10.5 -3 0")]
    [InlineData("touch down 1e3 5")]
    [InlineData("frames 0")]
    public void FiniteTimesAndPointsStillLoad(string line) => _ = new ScriptPlayer(line + "\n", "t.txt");
}
