using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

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

    // The line after a wait or a frame count runs once its time is over, not before: the clocks
    // the script is run at, and at which of them the next line's touch has come (the last one).
    [Theory]
    [InlineData("wait 0", new[] { 0.0, 0.0 })]
    [InlineData("wait 2.5", new[] { 0.0, 2.49, 2.5 })]
    [InlineData("wait 86400", new[] { 0.0, 86399.9, 86400.0 })]
    [InlineData("frames 0", new[] { 0.0 })]
    [InlineData("frames 3", new[] { 0.0, 0.1, 0.2, 0.3 })]
    public void FiniteTimesLoadAndHoldTheNextLineAsLongAsTheyRead(string line, double[] clocks)
    {
        var world = new World().MakeCurrent();
        var script = new ScriptPlayer(line + "\ntouch down 7 9\n", "t.txt");
        for (int i = 0; i < clocks.Length; i++)
        {
            world.Input.BeginFrame();
            script.BeforeFrame(world, clocks[i]);
            Assert.Equal(i == clocks.Length - 1, world.Input.PointerHeld);
        }
        Assert.Equal(new Vector2(7, world.Input.ScreenHeight - 9), world.Input.PointerPosition);
    }

    [Fact]
    public void FinitePointsLoadAndTouchWhereTheyRead()
    {
        var world = new World().MakeCurrent();
        var input = world.Input;
        float top = input.ScreenHeight; // script points are from the top left
        var script = new ScriptPlayer("touch down 1e3 5\nframes 1\ntouch up 1e3 5\ndrag 0 0 10.5 -3 0\nframes 1\ndrag 2 4 12 -6 2\n", "t.txt");
        script.BeforeFrame(world, 0);
        Assert.Equal((true, new Vector2(1000, top - 5)), (input.PointerHeld, input.PointerPosition));
        script.BeforeFrame(world, 0); // lifted, and the drag of no time puts its finger down
        Assert.Equal(new Vector2(0, top), input.PointerPressPosition);
        script.BeforeFrame(world, 0); // ... and lifts it at its end at once
        Assert.Equal((false, new Vector2(10.5f, top + 3)), (input.PointerHeld, input.PointerPosition));
        script.BeforeFrame(world, 0);
        Assert.Equal(new Vector2(2, top - 4), input.PointerPressPosition);
        script.BeforeFrame(world, 1); // half its time: half its way
        Assert.Equal((true, new Vector2(7, top + 1)), (input.PointerHeld, input.PointerPosition));
        script.BeforeFrame(world, 2);
        Assert.Equal((false, new Vector2(12, top + 6)), (input.PointerHeld, input.PointerPosition));
        Assert.True(script.Finished);
    }
}
