/*
 * Checks when a script moves on to its next line: after a condition on a figure, once a command's
 * game is ready, or a frame after a screenshot or typed text. The static constructor registers the
 * figures that the conditions read, and tests change the thread-static fields to move a figure or
 * the readiness from frame to frame. Play drives the script and the world in step and records what
 * each frame showed, which the tests compare with an expected sequence. The last test covers how a
 * run's seed is chosen and reported.
 */
using System.Text.Json;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class ScriptWaitTests
{
    /// <summary>
    /// A static constructor runs once for the class, whereas an instance constructor would register
    /// the same names again for each test case.
    /// </summary>
    static ScriptWaitTests()
    {
        RunReport.AddFigure("waitTest", () => new Dictionary<string, object>
        {
            ["served"] = 3,
            ["points"] = new[] { 10001, 10002 },
            ["maps"] = new[] { new[] { 1 }, new[] { 20001, 20002 } },
            ["state"] = "Idle",
        });
        // A figure whose name holds a dot, and one that shares its first word.
        RunReport.AddFigure("waitTest.position", () => new[] { -2.5, 0.0, 4.0 });
        // The lambda reads the field whenever the figure is asked for, so assigning s_count
        // between frames is enough to change it.
        RunReport.AddFigure("waitTest.count", () => s_count);
    }

    /// <summary>
    /// Each thread has its own copy, starting at 0, so a test sets it before playing and must play
    /// on the same thread.
    /// </summary>
    [ThreadStatic] private static int s_count;

    [Theory]
    [InlineData("waitTest.served >= 3", true)]
    [InlineData("waitTest.served > 3", false)]
    [InlineData("waitTest.served == 3", true)]
    [InlineData("waitTest.served != 3", false)]
    [InlineData("waitTest.served < 3.5", true)]
    [InlineData("waitTest.served <= 2", false)]
    [InlineData("waitTest.points has 10002", true)]
    [InlineData("waitTest.points has 10003", false)]
    [InlineData("waitTest.points lacks 10003", true)]
    [InlineData("waitTest.points lacks 10002", false)]
    [InlineData("waitTest.points == [10001, 10002]", true)]
    [InlineData("waitTest.points == [10001]", false)]
    [InlineData("waitTest.points.length == 2", true)]
    [InlineData("waitTest.points.0 == 10001", true)]
    [InlineData("waitTest.maps.1 has 20002", true)]
    [InlineData("waitTest.state == Idle", true)]
    [InlineData("waitTest.state == \"Idle\"", true)]
    [InlineData("waitTest.position.0 <= -2", true)]
    [InlineData("waitTest.position.2 > 4", false)]
    // A path that leads nowhere never holds, whatever the comparison.
    [InlineData("waitTest.points.7 != 1", false)]
    [InlineData("waitTest.nothing != 1", false)]
    [InlineData("waitTest.nothing lacks 1", false)]
    [InlineData("noSuchFigure != 1", false)]
    // A number against a list or a string is simply unequal.
    [InlineData("waitTest.points >= 1", false)]
    public void ConditionsReadTheFigureTheReportWrites(string text, bool holds)
    {
        // Splitting at spaces cuts a list such as [10001, 10002] into two words, which the parser
        // has to join again.
        Assert.True(FigureCondition.TryParse(text.Split(' '), out var condition, out var problem), problem);
        Assert.Equal(holds, condition!.Holds());
    }

    /// <summary>
    /// The bad line comes second, after a good one, so the expected prefix also proves that lines
    /// are counted from 1.
    /// </summary>
    [Theory]
    [InlineData("until waitTest.served >= 3")]
    [InlineData("until waitTest.served >= 3 within")]
    [InlineData("until waitTest.served >= 3 within -1")]
    [InlineData("until waitTest.served >= 3 within x")]
    [InlineData("until waitTest.served => 3 within 5")]
    [InlineData("until waitTest.state < Idle within 5")]
    [InlineData("until waitTest.points == [10001 within 5")]
    [InlineData("until waitTest.served >= within 5")]
    public void BadUntilLinesAreRefusedWhenTheScriptLoads(string line)
    {
        var e = Assert.Throws<FormatException>(() => new ScriptPlayer("frames 1\n" + line, "t.txt"));
        Assert.StartsWith("t.txt: line 2:", e.Message);
    }

    /// <summary>
    /// Plays at most the given number of 0.1 s frames and returns one mark for each: T while the
    /// pointer is held, otherwise -, followed by S if a screenshot is pending. The quit request is
    /// tested only at the top of the loop, so the frame in which it comes is still recorded.
    /// </summary>
    private static List<string> Play(ScriptPlayer script, World world, int frames, Action<int>? beforeFrame = null)
    {
        var seen = new List<string>();
        double clock = 0;
        for (int frame = 0; frame < frames && !script.QuitRequested; frame++)
        {
            // The hook runs before BeginFrame, so it still sees the input of the frame before, and
            // what it sets is in place when the script runs.
            beforeFrame?.Invoke(frame);
            world.Input.BeginFrame();
            script.BeforeFrame(world, clock);
            seen.Add($"{(world.Input.PointerHeld ? "T" : "-")}{(script.PendingScreenshots.Count > 0 ? "S" : "")}");
            // The list is emptied here, or a picture asked for once would mark the later frames
            // with S too.
            script.PendingScreenshots.Clear();
            world.RunFrame(0.1f);
            clock += 0.1;
            script.AfterFrame(world);
        }
        return seen;
    }

    [Fact]
    public void UntilHoldsTheScriptUntilTheFigureMeetsItThenGoesOnInThatFrame()
    {
        var world = new World().MakeCurrent();
        s_count = 0;
        var script = new ScriptPlayer("until waitTest.count >= 3 within 10\ntouch down 1 1\nquit\n");
        // The count equals the frame number, so frames 0 to 2 fail the condition and frame 3 meets
        // it and touches at once.
        var seen = Play(script, world, 20, frame => s_count = frame);

        Assert.Equal(["-", "-", "-", "T"], seen);
        Assert.Null(script.Failure);
        Assert.True(script.QuitRequested);
    }

    [Fact]
    public void UntilPastItsTimeFailsNamingTheFileTheLineAndTheValue()
    {
        var world = new World().MakeCurrent();
        s_count = 2;
        var script = new ScriptPlayer("frames 1\nuntil waitTest.count == 5 within 0.5\ntouch down 1 1\n", "wait.txt");
        var seen = Play(script, world, 20);

        Assert.DoesNotContain("T", seen);
        Assert.Equal("wait.txt: line 2: 'until waitTest.count == 5 within 0.5' failed: after 0.5 s waitTest.count is 2", script.Failure);
        // One frame for the first line and about five of 0.1 s for the wait; the range leaves room
        // for rounding in the summed clock. Ending well short of 20 shows that a failure also
        // stops the play.
        Assert.InRange(seen.Count, 6, 8);
    }

    [ThreadStatic] private static bool s_gameRuns;
    [ThreadStatic] private static List<string>? s_ran;

    [Fact]
    public void ACommandThatNeedsTheGameWaitsAtItsLineForItThenForAtMostItsBound()
    {
        // The last argument tells whether the command may run yet. The action itself throws while
        // the game is not running, so a call made too early would surface as a failure.
        ScriptPlayer.RegisterCommand("waitTestWord", (_, w) => (s_ran ??= []).Add(s_gameRuns ? "ran " + w[0] : throw new InvalidOperationException("not running")), () => s_gameRuns);
        var world = new World().MakeCurrent();
        s_ran = [];
        s_gameRuns = false;
        var script = new ScriptPlayer("waitTestWord a\ntouch down 1 1\nquit\n", "w.txt");
        var seen = Play(script, world, 20, frame => s_gameRuns = frame >= 3);
        Assert.Equal(["-", "-", "-", "T"], seen); // the lines after it wait with it
        Assert.Equal(["ran a"], s_ran);
        Assert.Null(script.Failure);

        // A game that never runs: past the bound the word runs and says what it lacks.
        s_ran = [];
        s_gameRuns = false;
        script = new ScriptPlayer("waitTestWord b\nquit\n", "w.txt");
        // At 0.1 s a frame the bound is ten frames for each second. The 5 extra let the failure
        // end the play, not the frame limit, which the range of at most 2 extra then confirms.
        int frames = Play(script, world, (int)(ScriptPlayer.ReadyWaitSeconds * 10) + 5).Count;
        Assert.Equal("w.txt: line 1: 'waitTestWord b' failed: not running", script.Failure);
        Assert.InRange(frames, ScriptPlayer.ReadyWaitSeconds * 10, ScriptPlayer.ReadyWaitSeconds * 10 + 2);
    }

    [Fact]
    public void TypedTextReachesTheFrameItIsTypedInOnly()
    {
        var world = new World().MakeCurrent();
        var script = new ScriptPlayer("type 12 ab\ntype 中\nquit\n");
        var typed = new List<string>();
        // Entry n holds what frame n - 1 typed: nothing before frame 0, then the first line's text
        // with its space kept, then the second's.
        Play(script, world, 5, _ => typed.Add(string.Concat(world.Input.TypedCharacters.Select(char.ConvertFromUtf32))));
        // Each frame's characters are read before the next frame begins.
        Assert.Equal(["", "12 ab", "中"], typed.Take(3));
        Assert.Null(script.Failure);
    }

    [Fact]
    public void AScreenshotShowsTheFrameBeforeTheInputOfTheLinesAfterIt()
    {
        var world = new World().MakeCurrent();
        // Frame by frame: a.png is asked for and holds back the touch; the touch comes and one
        // frame passes; b.png; c.png; then the finger lifts and the script quits.
        var script = new ScriptPlayer("screenshot a.png\ntouch down 1 1\nframes 1\nscreenshot b.png\nscreenshot c.png\ntouch up 1 1\nquit\n");
        var seen = Play(script, world, 10);

        // The first picture's frame has no touch yet; two pictures in a row take a frame each.
        Assert.Equal(["-S", "T", "TS", "TS", "-"], seen);
    }

    [Fact]
    public void TheSeedIsTheOneGivenElseOneForHeadlessElseAFreshDraw()
    {
        Assert.Equal(42, RunOptions.Parse(["--seed", "42"]).ResolveSeed());
        Assert.Equal(RunOptions.HeadlessSeed, RunOptions.Parse(["--headless"]).ResolveSeed());
        var window = RunOptions.Parse([]);
        int drawn = window.ResolveSeed();
        // Asking again must give the same number, so the draw is made once and kept; otherwise two
        // readers of the seed could disagree.
        Assert.Equal(drawn, window.ResolveSeed());
        Assert.Throws<FormatException>(() => RunOptions.Parse(["--seed", "x"]));

        var report = new RunReport { Seed = 42 };
        using var doc = JsonDocument.Parse(report.ToJson());
        Assert.Equal(42, doc.RootElement.GetProperty("seed").GetInt32());
    }
}
