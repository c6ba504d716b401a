/*
 * Races four threads and the calling thread for one SideWork result over 50 rounds, then checks
 * that a function that throws gives its exception to a second read of Result as well as the first.
 */
using Tarrowin.Engine.Tasks;

namespace Tarrowin.Engine.Tests;

/// <summary>Work put beside the main thread runs once, whoever begins it, and hands over its result or its fault.</summary>
public sealed class SideWorkTests
{
    [Fact]
    public void TheWorkRunsOnceWhoeverAsksAndEveryAskerGetsItsResult()
    {
        for (int round = 0; round < 50; round++)
        {
            int runs = 0;
            // The spin keeps the work running long enough for other askers to arrive in the middle
            // of it.
            var work = new SideWork<int>(() => { Interlocked.Increment(ref runs); Thread.SpinWait(2000); return 42; });
            var askers = Enumerable.Range(0, 4).Select(_ => new Thread(() => Assert.Equal(42, work.Result))).ToList();
            askers.ForEach(t => t.Start());
            Assert.Equal(42, work.Result);
            askers.ForEach(t => t.Join());
            Assert.Equal(1, runs);
            Assert.True(work.IsDone);
        }
    }

    [Fact]
    public void AFaultIsThrownToTheAskerWithItsOwnStack()
    {
        var work = new SideWork<int>(() => throw new FormatException("line 3: no"));
        var e = Assert.Throws<FormatException>(() => work.Result);
        Assert.Equal("line 3: no", e.Message);
        Assert.Throws<FormatException>(() => work.Result);
    }
}
