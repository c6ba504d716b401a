/*
 * Steps a world by hand in frames of 0.1 s and checks what tweens do to their targets, handles and
 * callbacks. The base class makes a world current and hands out its tween service; a test then
 * creates objects and tweens, advances time with Run, and reads positions, handle states and
 * logged callbacks. No time passes between calls to Run, so an assertion sees the state left by
 * the last frame. Expected values come from the frame count: a linear 1 s tween from 0 to 10
 * stands at 5 after five frames.
 */
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace Tarrowin.Engine.Tests;

/// <summary>Frames of 0.1 s, so that tween times read as frame counts.</summary>
public abstract class TweenTestBase
{
    /// <summary>
    /// Tween lengths are chosen as multiples of this step, so a 1 s tween ends on its tenth frame
    /// and a 0.5 s delay lasts five.
    /// </summary>
    protected const float Step = 0.1f;
    /// <summary>
    /// It has to be current before a test body runs, because new SceneObject(name) and the static
    /// Tween methods are given no world. xUnit builds a new instance of the class for each test, so
    /// tweens left active in one test do not reach the next.
    /// </summary>
    protected readonly World World = new World().MakeCurrent();
    protected TweenService Tweens => World.GetService<TweenService>();

    protected void Run(int frames = 1) => Frames.Run(World, frames, Step);

    /// <summary>
    /// Leaves y and z at 0, so a test that moves along x can compare the whole vector.
    /// </summary>
    protected static Transform Obj(string name, float x = 0)
    {
        var t = new SceneObject(name).Transform;
        t.Position = new Vector3(x, 0, 0);
        return t;
    }
}

public class TweenTests : TweenTestBase
{
    /// <summary>
    /// Starts its tween from inside Update, where the order of behaviour updates and tween steps
    /// within one frame matters. CompletedOnFrame stays 0 until the completion callback stores the
    /// frame number.
    /// </summary>
    private sealed class StartsMoveInUpdate : Behaviour
    {
        public Tween Made;
        public int CompletedOnFrame;
        protected internal override void Update()
        {
            // Without this guard each frame would start another move and overwrite Made.
            if (World.FrameCount != 1) return;
            Made = Transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => CompletedOnFrame = World.FrameCount);
        }
    }

    [Fact]
    public void MoveFollowsDefaultEaseAndCompletesOnceAfterTheFinalValue()
    {
        var t = Obj("a");
        int completions = 0;
        // Starts as NaN, so the later comparison with 10 fails if the callback did not run.
        float xAtCompletion = float.NaN;
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => { completions++; xAtCompletion = t.Position.X; });

        Run();
        // After one of ten frames the ease gives 1 - 0.9 * 0.9 = 0.19, so x is 1.9.
        Assert.Equal(10 * Easing.Evaluate(Ease.OutQuad, 0.1f), t.Position.X, 4);
        Run(4);
        Assert.Equal(7.5f, t.Position.X, 4); // ease-out quadratic at half time
        // Brings the count to nine frames of ten, the last moment at which no completion may have
        // been reported.
        Run(4);
        Assert.Equal(0, completions);
        Run();
        Assert.Equal(1, completions);
        // The callback itself recorded this position, so an exact 10 shows that the end value is
        // written before OnComplete runs.
        Assert.Equal(10f, xAtCompletion);
        Assert.False(tween.IsActive);
        Run(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TweenStartedInUpdateTakesItsFirstStepInThatFrame()
    {
        var mover = new SceneObject("m").AddComponent<StartsMoveInUpdate>();
        Run();
        Assert.True(mover.Made.IsActive);
        Assert.True(mover.Transform.Position.X > 0);
        Run(9);
        // The first step fell in frame 1, so the tenth falls in frame 10. A tween that waited for
        // the next frame to begin would complete in frame 11.
        Assert.Equal(10, mover.CompletedOnFrame);
        Assert.Equal(10f, mover.Transform.Position.X);
    }

    [Fact]
    public void TweenChainedFromACompletionBeginsNextFrameAtTheEndValue()
    {
        var line = Obj("line");
        line.LocalScale = Vector3.Zero;
        // Declared ahead of the chain because the completion callback assigns it while a frame is
        // running.
        Tween second = default;
        line.TweenScale(1.1f, 0.2f).SetEase(Ease.OutSine)
            .OnComplete(() => second = line.TweenScale(1f, 0.2f).SetEase(Ease.OutSine));
        // The first tween lasts two frames, so its completion, and with it the creation of the
        // second tween, happens inside the last of these.
        Run(2);
        Assert.True(second.IsActive);
        Assert.Equal(new Vector3(1.1f), line.LocalScale); // the chained tween has not stepped yet
        Run();
        // One of two frames is gone. Ease-out sine at half time is about 0.707, which puts the
        // scale near 1.1 - 0.071 = 1.029.
        Assert.True(line.LocalScale.X < 1.1f && line.LocalScale.X > 1f);
        second.Pause();
        var held = line.LocalScale;
        Run(5);
        Assert.Equal(held, line.LocalScale);
        // Paused frames do not count towards the duration: one frame was played before the pause,
        // so a single frame now completes the 0.2 s.
        second.Play();
        Run();
        Assert.Equal(new Vector3(1f), line.LocalScale);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void KillStopsSilentlyAndKillWithCompletionJumpsToTheEnd()
    {
        var a = Obj("a");
        var b = Obj("b");
        var log = new List<string>();
        var ta = a.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnUpdate(() => log.Add("a.update")).OnComplete(() => log.Add("a.done"));
        // The position is read when the callback runs, so the logged text shows whether the jump
        // to the end came before the call.
        var tb = b.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add($"b.done {b.Position.X}"));
        Run(3);
        // Drops the updates logged while both tweens were running, so that what follows comes from
        // the kills alone.
        log.Clear();

        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(["b.done 10"], log);
        // Three linear frames of ten give x = 3. A plain kill leaves the target there, neither
        // finishing the move nor taking it back.
        Assert.Equal(3f, a.Position.X, 4);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);

        Run(10);
        Assert.Equal(["b.done 10"], log);
        Assert.Equal(3f, a.Position.X, 4);
        ta.Kill(complete: true); // an ended tween stays ended
        Assert.Equal(["b.done 10"], log);
    }

    [Fact]
    public void StaleHandleControlsNothingAfterItsObjectIsReused()
    {
        var a = Obj("a");
        // Lasts a single frame, so that two frames are enough to end it and return its object to
        // the pool.
        var first = a.TweenMove(Vector3.One, 0.1f);
        Run(2);
        Assert.False(first.IsActive);
        Assert.True(Tweens.PooledCount > 0);

        var second = a.TweenMove(new Vector3(5, 0, 0), 1f);
        // Both handles now point at one core object. A handle therefore needs more than the
        // reference to know whether the tween is still its own, which is what the next calls test.
        Assert.Same(first.Core, second.Core); // the pool handed the same object out again
        first.Kill();
        first.Pause();
        // Control calls through an ended handle are ignored, while calls that would configure the
        // tween throw.
        Assert.Throws<InvalidOperationException>(() => first.SetEase(Ease.Linear));
        Assert.Throws<InvalidOperationException>(() => first.OnComplete(() => { }));
        Assert.True(second.IsPlaying);
        Run();
        // The first tween left x at 1 and the second heads from there to 5, so a value above 1
        // proves that the stale Kill and Pause did not touch it.
        Assert.True(a.Position.X > 1);
        // A default handle has no tween behind it and follows the same rule: Kill does nothing and
        // IsActive is false.
        default(Tween).Kill();
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void KillAllTakesEveryTweenOfThatTargetOnly()
    {
        var a = Obj("a");
        var b = Obj("b");
        a.TweenMove(new Vector3(10, 0, 0), 1f);
        a.TweenScale(2f, 1f);
        var ofB = b.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        // One sequence holds a step for each target, to show what becomes of it when just one of
        // the two is killed.
        var seq = Tween.Sequence()
            .Append(a.TweenLocalMoveY(5, 0.5f))
            .Append(b.TweenLocalMoveZ(4, 0.5f).SetEase(Ease.Linear));
        Run();
        var aPosition = a.Position;
        var aScale = a.LocalScale;

        // The three are the move, the scale and the step on this target inside the sequence.
        Assert.Equal(3, Tween.KillAll(a));
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
        Run(10);
        Assert.Equal(aPosition, a.Position);
        Assert.Equal(aScale, a.LocalScale);
        Assert.False(ofB.IsActive);
        // The x of 10 comes from b's own move and the z of 4 from the sequence's second step. The
        // sequence therefore carried on to b after losing its first step.
        Assert.Equal(new Vector3(10, 0, 4), b.Position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillAllOfARectTransformOrItsTransformTakesTheTweensOfBoth()
    {
        // A snapping list kills its cells through whichever of the two it holds.
        foreach (bool byRect in new[] { true, false })
        {
            // A new cell is built for each round, so the count of three cannot include tweens left
            // over from the round before.
            var rect = new SceneObject("cell").AddComponent<UI.RectTransform>();
            var move = rect.Transform.TweenLocalMove(new Vector3(5, 0, 0), 1f);
            var scale = rect.Transform.TweenScale(2f, 1f);
            var anchor = rect.TweenAnchorPos(new Vector2(10, 0), 1f);
            var other = Obj("other").TweenMove(new Vector3(1, 0, 0), 1f);

            // Two tweens target the transform and one the rect transform. Either argument has to
            // find all three and leave the tween of the other object running.
            Assert.Equal(3, byRect ? Tween.KillAll(rect) : Tween.KillAll(rect.Transform));
            Assert.False(move.IsActive || scale.IsActive || anchor.IsActive);
            Assert.False(Tween.IsTweening(rect) || Tween.IsTweening(rect.Transform));
            Assert.True(other.IsActive);
        }
    }

    [Fact]
    public void TweensOnOneTargetRunSideBySideAndTheLaterWinsTheSameProperty()
    {
        var a = Obj("a");
        var early = a.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        var late = a.TweenMove(new Vector3(-10, 0, 0), 1f).SetEase(Ease.Linear);
        a.TweenMoveY(4f, 1f).SetEase(Ease.Linear);
        Run(5);
        // Starting a second tween on the same property does not end the first; both keep stepping,
        // and the one made later writes last.
        Assert.True(early.IsActive);
        Assert.True(late.IsActive);
        // The later tween began from where the earlier one had put the object in that frame.
        Assert.True(a.Position.X < 0);
        // Both full moves keep y at 0, and the y tween, made after them, writes last: half of 4 is
        // 2.
        Assert.Equal(2f, a.Position.Y, 4);
    }

    [Fact]
    public void TweenOfADestroyedTargetEndsWithoutCallbacks()
    {
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var a = Obj("doomed");
            var renderer = Obj("doomed renderer").SceneObject.AddComponent<MeshRenderer>();
            bool called = false;
            var move = a.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => called = true);
            var fade = renderer.TweenFade(0f, 1f).OnComplete(() => called = true);
            int updates = 0;
            // A value tween knows nothing but its getter and setter. SetTarget ties its life to
            // the object, so that destroying the object ends it too.
            var value = Tween.To(() => 0f, _ => updates++, 1f, 1f).SetTarget(a.SceneObject);
            Run(2);
            // Cleared so that the final count holds just the setter calls made after the
            // destruction.
            updates = 0;

            World.Destroy(a.SceneObject);
            World.Destroy(renderer); // the component alone
            // Eight more frames would have completed the tweens, so twelve leave time for a wrong
            // callback to show itself.
            Run(12);
            Assert.False(called);
            Assert.Equal(0, updates);
            Assert.False(move.IsActive || fade.IsActive || value.IsActive);
            Assert.Equal(0, Tweens.ActiveCount);
            Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("doomed"));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Each round is ten frames over 0 to 10. Yoyo at frame 12 is two frames into the way back, so
    /// x is 8; at frame 25 it is half-way through its third round, forward again, so 5. Incremental
    /// starts each round where the last one ended, so frame 15 gives 10 + 5. A count of -1 has no
    /// end: at frame 1013 a Yoyo has done 101 rounds and is three frames into a backward one, hence
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 15, 5f, true)]
    [InlineData(LoopType.Restart, 3, 30, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 12, 8f, true)]
    [InlineData(LoopType.Yoyo, 3, 25, 5f, true)]
    [InlineData(LoopType.Yoyo, 2, 20, 0f, false)]
    [InlineData(LoopType.Incremental, 3, 15, 15f, true)]
    [InlineData(LoopType.Incremental, 3, 30, 30f, false)]
    [InlineData(LoopType.Restart, -1, 1005, 5f, true)]
    [InlineData(LoopType.Yoyo, -1, 1013, 7f, true)]
    public void LoopsPlayTheirRounds(LoopType type, int loops, int frames, float expectedX, bool stillActive)
    {
        var a = Obj("a");
        int completions = 0;
        var tween = a.TweenMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        Run(frames);
        Assert.Equal(expectedX, a.Position.X, 3);
        Assert.Equal(stillActive, tween.IsActive);
        // Completion belongs to the whole tween and not to a round: it comes once after the last
        // round, and with loops still to play it has not come at all.
        Assert.Equal(stillActive ? 0 : 1, completions);
    }

    [Fact]
    public void RealTimeTweenRunsWhileGameTimeStands()
    {
        // Stops game time altogether, so whatever moves from here on runs on unscaled time.
        World.Time.TimeScale = 0;
        var scaled = Obj("scaled");
        var real = Obj("real");
        scaled.TweenMoveX(10, 1f);
        bool done = false;
        // Needs five frames of delay and ten of movement, the fifteen frames run below. The delay
        // is counted in unscaled time as well, otherwise it would not run out.
        real.TweenMoveX(10, 1f).SetUnscaled().SetDelay(0.5f).OnComplete(() => done = true);
        float speed = 0;
        Tween.To(() => speed, v => speed = v, 1f, 1f).SetUnscaled();
        Run(5);
        // The delay has just been used up and the move has not yet taken a step.
        Assert.Equal(0f, real.Position.X);
        Run(10);
        Assert.True(done);
        Assert.Equal(10f, real.Position.X);
        Assert.Equal(1f, speed);
        Assert.Equal(0f, scaled.Position.X);
    }

    [Fact]
    public void DelayedTweenBeginsFromWhereTheTargetIsWhenTheDelayEnds()
    {
        var a = Obj("a");
        a.TweenMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(3);
        Assert.Equal(0f, a.Position.X);
        // Moves the target during the delay. A start value captured at creation would give 5 at
        // half time; one read when the delay ends gives 4 + (10 - 4) / 2 = 7.
        a.Position = new Vector3(4, 0, 0);
        Run(7); // 0.5 s of delay, then 0.5 s of the move
        Assert.Equal(7f, a.Position.X, 4);

        int calls = 0;
        // Due after three frames, so the test looks at two, where nothing may have happened, and
        // at four, where it must have happened once.
        Tween.DelayedCall(0.3f, () => calls++);
        Run(2);
        Assert.Equal(0, calls);
        Run(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ValueTweensWriteFloatsWholeNumbersVectorsAndColours()
    {
        int counter = 0;
        var seen = new List<int>();
        float f = 2;
        Vector2 v2 = Vector2.Zero;
        Color c = Color.Black;
        // OnUpdate runs after the setter in the same frame, so seen receives the value just
        // written and not that of the frame before.
        Tween.To(() => counter, v => counter = v, 100, 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(counter));
        Tween.To(() => f, v => f = v, 4f, 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, v => v2 = v, new Vector2(2, -2), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, v => c = v, Color.White, 1f).SetEase(Ease.Linear);
        var a = Obj("a", 1);
        // The vector is an offset from the start: from (1, 0, 0) the move ends at (2, 2, 0) and
        // passes (1.5, 1, 0) half-way.
        a.TweenMoveBy(new Vector3(1, 2, 0), 1f).SetEase(Ease.Linear);
        Run(5);
        Assert.Equal(50, counter);
        Assert.Equal(3f, f, 4);
        Assert.Equal(new Vector2(1, -1), v2);
        Assert.Equal(0.5f, c.G, 4);
        Assert.Equal(new Vector3(1.5f, 1, 0), a.Position);
        Run(5);
        Assert.Equal(100, counter);
        // Ten entries for ten frames: the last step reports an update too, with the end value
        // already in place.
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 100], seen);
        Assert.Equal(new Vector3(2, 2, 0), a.Position);
    }

    [Fact]
    public void LinearPathRunsAtEvenSpeedThroughItsPoints()
    {
        var a = Obj("a");
        var points = new[] { Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 4, 0) };
        a.TweenPath(points, 0.7f).SetEase(Ease.Linear); // 7 m in 0.7 s
        points[1] = new Vector3(99, 99, 99); // the tween keeps its own copy
        // One metre per frame brings it exactly to the corner after 3 m. Two more frames put it 2
        // m up the second leg, although the legs differ in length.
        Run(3);
        AssertNear(new Vector3(3, 0, 0), a.Position);
        Run(2);
        AssertNear(new Vector3(3, 2, 0), a.Position);
        Run(2);
        AssertNear(new Vector3(3, 4, 0), a.Position);
    }

    [Fact]
    public void CurvedPathPassesThroughItsPointsAndBendsBetweenThem()
    {
        var straight = Obj("s");
        var curved = Obj("c");
        // The start is not among the points, so both paths run from the object's own position at
        // the origin through the apex to (2, 0, 0).
        var points = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) };
        straight.TweenPath(points, 1f).SetEase(Ease.Linear);
        curved.TweenPath(points, 1f, PathType.CatmullRom, 10).SetEase(Ease.Linear);
        // The two straight legs are equally long, so 0.3 of the whole path is 0.6 of the first
        // leg, at (0.6, 0.6, 0).
        Run(3);
        AssertNear(new Vector3(0.6f, 0.6f, 0), straight.Position);
        // Past a third of its length the curve runs outside the chord from start to apex.
        Assert.True(curved.Position.Y > curved.Position.X + 0.05f, $"curve at {curved.Position}");
        Run(2);
        AssertNear(new Vector3(1, 1, 0), curved.Position, 0.02f); // symmetric: the apex is half-way
        Run(5);
        AssertNear(new Vector3(2, 0, 0), curved.Position);
    }

    [Fact]
    public void RotateAroundKeepsWholeTurnsAndRotateToTakesTheShortWay()
    {
        var spin = Obj("spin");
        var turn = Obj("turn");
        // A full turn ends in the orientation it began with. Interpolating between the two
        // orientations would show no movement, so the half-way check for a backward-facing object
        // proves that the angle itself is tweened.
        spin.TweenRotateAround(Rotations.Up, 360f, 1f).SetEase(Ease.Linear);
        // A yaw of 270 degrees is the same as -90, so the short way passes 315 at half time; the
        // long way would pass 135.
        turn.TweenRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        Run(5);
        AssertNear(new Vector3(0, 0, -1), spin.Forward);
        Assert.Equal(315f, turn.EulerAngles.Y, 2);
        Run(5);
        AssertNear(new Vector3(0, 0, 1), spin.Forward);
        Assert.Equal(270f, turn.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Not a Component, which shows that a colour tween needs nothing from its target beyond the
    /// interface.
    /// </summary>
    private sealed class FakeGraphic : IColorTweenTarget
    {
        /// <summary>
        /// Red with full alpha, so that a fade which also disturbed the other channels would be
        /// noticed.
        /// </summary>
        public Color Color { get; set; } = new(1, 0, 0, 1);
    }

    /// <summary>
    /// One component behind four tween interfaces, so that four tweens can run on it together and
    /// each must reach its own property.
    /// </summary>
    private sealed class FakeWidget : Component, IAlphaTweenTarget, IFillTweenTarget, ISliderTweenTarget, IAnchoredPositionTweenTarget
    {
        public float Alpha { get; set; } = 1;
        public float FillAmount { get; set; }
        public float Value { get; set; }
        public Vector2 AnchoredPosition { get; set; }
    }

    [Fact]
    public void ColourAndUiTweensDriveTheirOwnTargetsOnly()
    {
        var shared = new Material("shared") { MainColor = Color.White };
        var r1 = Obj("r1").SceneObject.AddComponent<MeshRenderer>();
        var r2 = Obj("r2").SceneObject.AddComponent<MeshRenderer>();
        var r3 = Obj("r3").SceneObject.AddComponent<MeshRenderer>();
        // All three share one material, and r2 gets no tween: a tween that wrote into the material
        // would show up on r2 and in shared.MainColor.
        r1.SharedMaterial = r2.SharedMaterial = r3.SharedMaterial = shared;
        r1.TweenColor(Color.Red, 1f);
        r3.TweenBlockFade(0.2f, 1f);
        var graphic = new FakeGraphic();
        graphic.TweenFade(0.5f, 1f);
        var widget = Obj("w").SceneObject.AddComponent<FakeWidget>();
        widget.TweenFade(0f, 1f);
        widget.TweenFill(1f, 1f);
        widget.TweenValue(3f, 1f);
        widget.TweenAnchorPos(new Vector2(700, 0), 1f);
        Run(10);

        Assert.Equal(Color.Red, r1.ResolveColor(Material.MainColorProperty));
        Assert.Equal(Color.White, shared.MainColor);
        Assert.Equal(Color.White, r2.ResolveColor(Material.MainColorProperty));
        // A fade changes alpha alone; the white still comes from the shared material.
        Assert.Equal(new Color(1, 1, 1, 0.2f), r3.ResolveColor(Material.MainColorProperty));
        Assert.Same(shared, r3.SharedMaterial);
        Assert.Equal(new Color(1, 0, 0, 0.5f), graphic.Color);
        Assert.Equal((0f, 1f, 3f), (widget.Alpha, widget.FillAmount, widget.Value));
        Assert.Equal(new Vector2(700, 0), widget.AnchoredPosition);
    }

    [Fact]
    public void ThrowingSetterEndsItsTweenOnceAndTheOthersGoOn()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            int throws = 0;
            // Throws at its first step. The count must stay at 1 over ten frames, so a failing
            // tween is ended and not tried again.
            var bad = Tween.To(() => 0f, _ => { throws++; throw new InvalidOperationException("boom"); }, 1f, 1f);
            var a = Obj("a");
            // This exception comes from the completion callback, after the end value has been
            // written, so x still has to be 1.
            a.TweenMoveX(1, 0.5f).OnComplete(() => throw new InvalidOperationException("callback boom"));
            Run(10);
            Assert.Equal(1, throws);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, a.Position.X);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("callback boom"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        var a = Obj("a");
        Assert.Throws<ArgumentOutOfRangeException>(() => a.TweenMove(Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.TweenMove(Vector3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.TweenMove(Vector3.One, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.TweenMove(Vector3.One, 1f).SetDelay(-1));
        // Assert.Throws accepts the exact exception type and no derived one, so an empty path and
        // a zero axis must give a plain ArgumentException, unlike the range errors above.
        Assert.Throws<ArgumentException>(() => a.TweenPath(ReadOnlySpan<Vector3>.Empty, 1f));
        Assert.Throws<ArgumentException>(() => a.TweenRotateAround(Vector3.Zero, 90, 1f));
        var started = a.TweenMove(Vector3.One, 1f);
        // One frame is enough to start the tween. From then on SetDelay is refused because of the
        // tween's state, whatever the value passed.
        Run();
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1));
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together, and names both
    /// vectors when it fails.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
