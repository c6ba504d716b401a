/*
 * Checks how a sequence places tweens, pauses and callbacks on one timeline, and what it does when
 * looped, nested, killed or given an item it cannot take. Run moves the world on by frames of 0.1
 * s, so a frame count is a time in tenths of a second. Note writes callbacks into the log with the
 * game time, which lets a test compare order and moment together.
 */
using System.Numerics;
using Tarrowin.Engine.Tweens;

namespace Tarrowin.Engine.Tests;

public class TweenSequenceTests : TweenTestBase
{
    private readonly List<string> _log = [];

    /// <summary>
    /// The time is read when the callback runs, not when Note is called.
    /// </summary>
    private Action Note(string what) => () => _log.Add($"{what}@{World.Time.TimeSinceStart:0.0}");

    [Fact]
    public void TourOfPointsRunsPausesMovesAndCallbacksOnTime()
    {
        var anchor = Obj("anchor");
        var points = new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        var tour = Tween.Sequence().AppendInterval(0.3f);
        for (int i = 0; i < points.Length; i++)
        {
            tour.Append(anchor.TweenMove(points[i], 1.5f).OnComplete(Note($"arrive{i}")));
            tour.AppendInterval(1.5f);
        }
        tour.Append(anchor.TweenMove(Vector3.Zero, 1f)).AppendCallback(Note("back")).OnComplete(Note("done"));
        // Each point takes 1.5 s of moving and 1.5 s of pause: 0.3 + 2 * 3 + 1 = 7.3 s.
        Assert.Equal(0.3f + 3 * 2 + 1, tour.Duration, 4);

        Run(2);
        Assert.Equal(Vector3.Zero, anchor.Position); // still in the opening pause
        Run(28);
        Assert.Equal(points[0], anchor.Position); // pausing at the first point
        // This makes 73 frames, exactly the 7.3 s of the tour. The arrivals fall at 0.3 + 1.5 =
        // 1.8 s and, 3 s later, at 4.8 s.
        Run(43);
        Assert.Equal(["arrive0@1.8", "arrive1@4.8", "back@7.3", "done@7.3"], _log);
        Assert.Equal(Vector3.Zero, anchor.Position);
        Assert.False(tour.IsActive);
    }

    [Fact]
    public void JoinedAndInsertedItemsOverlapAndCallbacksFollowTheTimeline()
    {
        var a = Obj("a");
        Tween.Sequence()
            .Append(a.TweenMoveX(10, 1f).SetEase(Ease.Linear))
            .Join(a.TweenScale(3f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.8f, Note("late"))
            .InsertCallback(0.2f, Note("early"))
            .Insert(0.5f, a.TweenMoveY(5, 0.5f).SetEase(Ease.Linear).OnComplete(Note("y")));
        // At 0.5 s the move and the joined scale are both halfway: X is 5, and the scale is 2 on
        // its way from 1 to 3. The inserted Y move is only about to begin.
        Run(5);
        TweenTests.AssertNear(new Vector3(5, 0, 0), a.Position);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Run(5);
        // "late" was inserted first, but the position on the timeline decides the order.
        Assert.Equal(["early@0.2", "late@0.8", "y@1.0"], _log);
        Assert.Equal(new Vector3(10, 5, 0), a.Position);
    }

    [Fact]
    public void ItemsCrossedInOneFrameRunInOrderAndEachBeginsWhereTheLastEnded()
    {
        var a = Obj("a");
        Tween.Sequence()
            .Append(a.TweenMoveX(1, 0.01f).OnComplete(Note("first")))
            .AppendCallback(Note("between"))
            .Append(a.TweenMoveBy(new Vector3(1, 0, 0), 0.02f).OnComplete(Note("second")))
            .OnComplete(Note("all"));
        // The items last 0.03 s together, so one frame crosses them all. The second move has to
        // take its start from where the first ended, or X would not reach 2.
        Run();
        Assert.Equal(["first@0.1", "between@0.1", "second@0.1", "all@0.1"], _log);
        Assert.Equal(2f, a.Position.X, 5);
    }

    /// <summary>
    /// After 15 frames Restart is halfway through its second pass, at 5. After 12 frames Yoyo is
    /// 0.2 s into its way back, at 8. The way back passes the callback without running it, hence
    /// one call and not two.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 15, 5f, 2)]
    [InlineData(LoopType.Yoyo, 12, 8f, 1)]
    [InlineData(LoopType.Yoyo, 20, 0f, 1)]
    public void SequenceLoopsReplayTheirItemsAndRunCallbacksOnlyForwards(LoopType type, int frames, float expectedX, int callbacks)
    {
        var a = Obj("a");
        int calls = 0;
        Tween.Sequence()
            .Append(a.TweenMoveX(10, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2, type);
        Run(frames);
        Assert.Equal(expectedX, a.Position.X, 3);
        // Takes each row past the 2 s of its two loops before the calls are counted.
        Run(10);
        Assert.Equal(callbacks, calls);
    }

    [Fact]
    public void NestedSequencePlaysInsideItsParent()
    {
        var a = Obj("a");
        var inner = Tween.Sequence()
            .Append(a.TweenMoveX(2, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Note("inner"));
        Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .Append(a.TweenMoveX(0, 0.5f).SetEase(Ease.Linear))
            .OnComplete(Note("outer"));
        Run(5);
        Assert.Equal(0f, a.Position.X, 4);
        // At 0.8 s the inner sequence, which began at 0.5 s, has done 0.3 of its 0.5 s: 2 * 0.6 =
        // 1.2.
        Run(3);
        Assert.Equal(1.2f, a.Position.X, 4);
        Run(7);
        Assert.Equal(["inner@1.0", "outer@1.5"], _log);
        Assert.Equal(0f, a.Position.X);
    }

    [Fact]
    public void KillingWithCompletionRunsTheRemainingCallbacksInOrder()
    {
        var a = Obj("a");
        var seq = Tween.Sequence()
            .Append(a.TweenMoveX(10, 1f).OnComplete(Note("move")))
            .AppendCallback(Note("callback"))
            .Append(a.TweenMoveY(3, 1f))
            .OnComplete(Note("done"));
        var other = Tween.Sequence().AppendInterval(1f).AppendCallback(Note("never")).OnComplete(Note("never"));
        Run(3);

        // Completing jumps to the end and runs the callbacks still to come inside this call, so
        // all are stamped 0.3. The plain Kill below runs none.
        seq.Kill(complete: true);
        other.Kill();
        Assert.Equal(["move@0.3", "callback@0.3", "done@0.3"], _log);
        Assert.Equal(new Vector3(10, 3, 0), a.Position);
        Run(20);
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void SequenceRefusesItemsItCannotDrive()
    {
        var a = Obj("a");
        var running = a.TweenMove(Vector3.One, 1f);
        var endless = a.TweenMove(Vector3.One, 1f).SetLoops(-1);
        var seq = Tween.Sequence();
        var member = a.TweenScale(2f, 1f);
        seq.Append(member);
        // A tween belongs to one sequence at a time, and as a member it can no longer be looped or
        // paused by itself.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(member));
        Assert.Throws<InvalidOperationException>(() => member.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => member.Pause());
        // An endless tween has no end after which a next item could begin.
        Assert.Throws<ArgumentException>(() => seq.Append(endless));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        Assert.Throws<InvalidOperationException>(() => seq.AsTween.SetEase(Ease.Linear));
        // This frame starts both running and seq: a started tween can't be appended, and a started
        // sequence takes no more items.
        Run();
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
