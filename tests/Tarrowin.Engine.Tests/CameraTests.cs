/*
 * Checks the camera system: which virtual camera the brain shows, how it blends between two of
 * them, how cameras follow and look at targets, and how impulses shake the view. The constructor
 * puts a camera and its brain into a current world; tests add virtual cameras with Cam, change
 * priorities and step the world with Run. The brain takes up a change in the late phase of a
 * frame, after the updates, so a blend stands at its start in the frame that begins it and moves
 * from the next one on. Expected positions are counted from that frame in steps of 0.1 s.
 */
using System.Numerics;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class CameraTests
{
    private const float Step = 0.1f;
    private readonly World _world = new World().MakeCurrent();
    private readonly CameraBrain _brain;
    private readonly Camera _camera;

    /// <summary>
    /// Objects made with new SceneObject name no world. The field initializer has made this test's
    /// world current before the constructor body runs, so the brain and later cameras meet in the
    /// same one.
    /// </summary>
    public CameraTests()
    {
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        _camera = main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
    }

    private void Run(int frames = 1) => Frames.Run(_world, frames, Step);

    /// <summary>
    /// The component is enabled as it is added, so the order of calls to Cam decides ties in
    /// priority.
    /// </summary>
    private static VirtualCamera Cam(string name, int priority, float x = 0, float fov = 60)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void BrainShowsTheLiveCameraWithTheHighestPriorityTiesToTheLastEnabled()
    {
        // With a cut the new view is complete in the frame of the switch, so one Run per step is
        // enough to compare positions.
        _brain.SetDefaultBlend(CameraBlendStyle.Cut, 0);
        var a = Cam("a", 10, 1);
        var b = Cam("b", 20, 2);
        var c = Cam("c", 20, 3);
        // The steps build on each other, so their order matters: for example, c wins in the fifth
        // only because a, at priority 100, was deactivated in the fourth.
        var steps = new (Action Change, VirtualCamera Expected)[]
        {
            (() => { }, c),                         // b and c tie; c was enabled last
            (() => c.Enabled = false, b),
            (() => a.Priority = 100, a),
            (() => a.SceneObject.SetActive(false), b),
            (() => c.Enabled = true, c),            // enabled again: now the latest of the tie
            (() => _world.Destroy(c.SceneObject), b),
        };
        foreach (var (change, expected) in steps)
        {
            change();
            Run();
            Assert.Same(expected, _brain.ActiveVirtualCamera);
            Assert.Equal(expected.Transform.Position, _brain.Transform.Position);
            Assert.False(_brain.IsBlending);
        }
        // The previous camera is still reported after its object has been destroyed.
        Assert.Same(c, _brain.PreviousVirtualCamera);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear, 5, 0.5f)]
    [InlineData(CameraBlendStyle.Linear, 8, 0.8f)]
    [InlineData(CameraBlendStyle.EaseInOut, 3, 0.216f)]
    [InlineData(CameraBlendStyle.EaseInOut, 5, 0.5f)]
    public void BlendMovesFromTheShownViewWithItsStyleAndTime(CameraBlendStyle style, int frames, float fraction)
    {
        var from = Cam("from", 10, 0, fov: 60);
        var to = Cam("to", 5, 10, fov: 40);
        // The brain must have shown the first camera for a frame, or there would be no view to
        // blend from.
        Run();
        _brain.SetDefaultBlend(style, 1f);
        to.Priority = 100;
        Run(); // the blend starts in this frame's late phase, at the view shown
        Assert.True(_brain.IsBlending);
        Assert.Equal(0f, _brain.Transform.Position.X, 4);
        Run(frames);
        // EaseInOut follows 3t^2 - 2t^3: three frames of a 1 s blend give t = 0.3 and 0.27 - 0.054
        // = 0.216, so X is 2.16 and the field of view 60 - 4.32 = 55.68.
        Assert.Equal(10 * fraction, _brain.Transform.Position.X, 3);
        Assert.Equal(60 - 20 * fraction, _camera.FieldOfView, 3);
        Assert.Same(to, _brain.ActiveVirtualCamera);
        Assert.Same(from, _brain.PreviousVirtualCamera);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear, 53f, 0f, 8f, 175f)] // the play camera to a cut-scene's looking back
    [InlineData(CameraBlendStyle.EaseInOut, 53f, 0f, -14f, 185f)]
    [InlineData(CameraBlendStyle.Linear, 28f, -21f, 53f, 0f)]
    public void ABlendBetweenTwoLevelViewsStaysLevelAndTurnsTheShortWay(CameraBlendStyle style, float fromPitch, float fromHeading, float toPitch, float toHeading)
    {
        var from = Cam("from", 10);
        from.Transform.Rotation = Rotations.FromEuler(fromPitch, fromHeading, 0);
        var to = Cam("to", 5, 10);
        to.Transform.Rotation = Rotations.FromEuler(toPitch, toHeading, 0);
        Run();
        _brain.SetDefaultBlend(style, 1f);
        to.Priority = 100;
        // Smallest angle between the headings. From 0 to 185 it is (185 + 540) % 360 - 180 = -175,
        // so 175 the other way round. The added 540 keeps the remainder positive, as % takes the
        // sign of its left side.
        float turn = MathF.Abs((toHeading - fromHeading + 540f) % 360f - 180f);
        // Eleven frames: frame 0 starts the blend and frame 10 completes its 1 s.
        for (int frame = 0; frame <= 10; frame++)
        {
            Run();
            var t = _brain.Transform;
            // Level: its right along the ground, the horizon across the screen.
            Assert.True(MathF.Abs(t.Right.Y) < 1e-3f, $"frame {frame}: the view rolls ({t.Right})");
            // Its heading never further from either end than the two ends are from each other.
            float heading = Rotations.ToEuler(t.Rotation).Y;
            // On the short way the two distances add up to the turn itself. From 0 to 185, heading
            // -90 gives 90 + 85 = 175 and passes, while heading 90 gives 90 + 95 = 185 and fails.
            float fromStart = MathF.Abs((heading - fromHeading + 540f) % 360f - 180f), toEnd = MathF.Abs((toHeading - heading + 540f) % 360f - 180f);
            Assert.True(fromStart + toEnd <= turn + 0.01f, $"frame {frame}: heading {heading} lies off the short way from {fromHeading} to {toHeading}");
        }
        Assert.False(_brain.IsBlending);
        Assert.True(Quaternion.Dot(_brain.Transform.Rotation, to.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void BlendReportsUntilItsTimeHasPassedAndStandsWithGameTime()
    {
        Cam("from", 10, 0);
        var to = Cam("to", 5, 10);
        Run();
        _brain.SetDefaultBlend(CameraBlendStyle.Linear, 1f);
        to.Priority = 100;
        Run();
        // With game time stopped the blend neither moves nor ends, however many frames run.
        _world.Time.TimeScale = 0;
        Run(5);
        Assert.True(_brain.IsBlending);
        Assert.Equal(0f, _brain.Transform.Position.X, 4);
        _world.Time.TimeScale = 1;
        // Nine frames are 0.9 s of the 1 s blend; the tenth ends it.
        Run(9);
        Assert.True(_brain.IsBlending);
        Run();
        Assert.False(_brain.IsBlending);
        // Compared without a tolerance: the finished blend must stand on the target's position,
        // not merely near it.
        Assert.Equal(10f, _brain.Transform.Position.X);
    }

    [Fact]
    public void ChangeOfTargetMidBlendGoesOnFromTheCurrentPose()
    {
        Cam("a", 10, 0);
        var b = Cam("b", 5, 10);
        var c = Cam("c", 5, -10);
        Run();
        _brain.SetDefaultBlend(CameraBlendStyle.Linear, 1f);
        b.Priority = 100;
        // One frame to start the blend and five to reach half way from 0 to 10.
        Run(6);
        Assert.Equal(5f, _brain.Transform.Position.X, 3);

        c.Priority = 200;
        Run();
        Assert.Equal(5f, _brain.Transform.Position.X, 3); // no jump back to a, or on to b
        Assert.True(_brain.IsBlending);
        // The new blend runs from 5 to -10, so half way is 5 - 7.5 = -2.5.
        Run(5);
        Assert.Equal(-2.5f, _brain.Transform.Position.X, 3);
        Run(5);
        Assert.False(_brain.IsBlending);
        Assert.Equal(-10f, _brain.Transform.Position.X, 3);
    }

    /// <summary>The game's switch with its end action, as the camera manager does it in its update.</summary>
    private sealed class BlendThenAct : Behaviour
    {
        public CameraBrain Brain = null!;
        public readonly List<string> Log = [];
        /// <summary>
        /// Switches to make, keyed by the frame number in which Update makes them.
        /// </summary>
        public readonly Dictionary<int, (VirtualCamera Camera, CameraBlendStyle Style, float Seconds, string Action)> Calls = [];
        private string? _pending;
        /// <summary>
        /// Set for one update after a switch. The brain has not begun the blend while the switching
        /// update runs, so the flag holds back the end action until IsBlending has had a frame to
        /// turn true.
        /// </summary>
        private bool _startBlend;

        protected internal override void Update()
        {
            int frame = World.FrameCount;
            Log.Add($"{frame}:{(Brain.IsBlending ? "blending" : "still")}");
            // An update that clears the flag does not look at the blend, so even a cut acts two
            // frames after its call: called in 5, flag cleared in 6, action in 7.
            if (_startBlend) _startBlend = false;
            else if (!Brain.IsBlending && _pending != null) { Log.Add($"{frame}:{_pending}"); _pending = null; }
            if (!Calls.TryGetValue(frame, out var call)) return;
            // The shown camera is lowered before the new one is raised, so a switch to the camera
            // already shown still leaves it at 100.
            if (Brain.ActiveVirtualCamera != null) Brain.ActiveVirtualCamera.Priority = 1;
            call.Camera.Priority = 100;
            Brain.SetDefaultBlend(call.Style, call.Seconds);
            // Overwrites an action still waiting, which is how a second switch cancels the first
            // one's end action.
            _pending = call.Action;
            _startBlend = true;
        }
    }

    /// <summary>
    /// The call comes in frame 5 and the blend starts late in that frame. Two seconds are 20
    /// frames, so it ends late in frame 25 and update 26 is the first to see it; one second gives
    /// 16 in the same way.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Cut, 2f, 7)]
    [InlineData(CameraBlendStyle.Linear, 2f, 26)]
    [InlineData(CameraBlendStyle.EaseInOut, 1f, 16)]
    public void EndActionRunsOnTheFirstUpdateAfterTheBlend(CameraBlendStyle style, float seconds, int actionFrame)
    {
        Cam("normal", 10, 0);
        var show = Cam("show", 5, 10);
        var switcher = new SceneObject("manager").AddComponent<BlendThenAct>();
        switcher.Brain = _brain;
        switcher.Calls[5] = (show, style, seconds, "act");
        Run(30);

        Assert.Equal([$"{actionFrame}:act"], switcher.Log.Where(e => e.EndsWith(":act")));
        // The brain has switched in the calling frame, so the very next update sees the blend.
        Assert.Contains(style == CameraBlendStyle.Cut ? "6:still" : "6:blending", switcher.Log);
        // The update of the frame in which the blend ends still sees it running, as the brain
        // moves on after the updates.
        Assert.Contains($"{actionFrame - 1}:{(style == CameraBlendStyle.Cut ? "still" : "blending")}", switcher.Log);
    }

    [Fact]
    public void SecondSwitchBeforeTheBlendEndsReplacesTheEndAction()
    {
        var normal = Cam("normal", 10, 0);
        var show = Cam("show", 5, 10);
        var switcher = new SceneObject("manager").AddComponent<BlendThenAct>();
        switcher.Brain = _brain;
        switcher.Calls[5] = (show, CameraBlendStyle.Linear, 2f, "first");
        // Frame 10 falls inside the first 2 s blend. The new 1 s blend ends late in frame 20, so
        // its action runs in 21, and "first" must not appear at all.
        switcher.Calls[10] = (normal, CameraBlendStyle.Linear, 1f, "second");
        Run(40);
        Assert.Equal(["21:second"], switcher.Log.Where(e => e.EndsWith("first") || e.EndsWith("second")));
        Assert.Same(normal, _brain.ActiveVirtualCamera);
        Assert.Equal(100, normal.Priority);
        Assert.Equal(1, show.Priority);
    }

    [Fact]
    public void VirtualCameraFollowsWithItsOffsetAndLooksAtItsTarget()
    {
        var player = new SceneObject("player").Transform;
        // The three cameras cover a rigid follow with a look target, a damped follow without one,
        // and a camera with no target that must keep its own pose.
        var rigid = Cam("rigid", 10);
        rigid.Follow = rigid.LookAt = player;
        rigid.FollowOffset = new Vector3(0, 5, -5);
        var damped = Cam("damped", 1);
        damped.Follow = player;
        damped.FollowDamping = 0.5f;
        var still = Cam("still", 1, 3);
        still.Transform.Rotation = Rotations.FromEuler(30, 0, 0);
        Run();
        player.Position = new Vector3(4, 0, 0);
        Run();

        Assert.Equal(new Vector3(4, 5, -5), rigid.Transform.Position);
        // From (4, 5, -5) to the player at (4, 0, 0) the direction is (0, -5, 5).
        TweenTests.AssertNear(Vector3.Normalize(new Vector3(0, -5, 5)), rigid.Transform.Forward);
        Assert.Equal(rigid.Transform.Position, _brain.Transform.Position);
        AssertSameTurn(rigid.Transform.Rotation, _brain.Transform.Rotation);
        // Damping closes a share 1 - e^(-step / damping) of the gap per frame: with 0.1 and 0.5
        // that is about 0.18, so the camera covers about 0.73 of the 4 units.
        float expected = 4 * (1 - MathF.Exp(-Step / 0.5f));
        Assert.Equal(expected, damped.Transform.Position.X, 4);
        Assert.Equal(new Vector3(3, 0, 0), still.Transform.Position);
        AssertSameTurn(Rotations.FromEuler(30, 0, 0), still.Transform.Rotation);

        // A damped camera arrives and then stands still (it does not creep on by ever smaller steps).
        Run(240);
        Assert.Equal(new Vector3(4, 0, 0), damped.Transform.Position);
        // An unchanged Version is stricter than an equal position: it shows that the transform was
        // left alone for those 60 frames.
        int version = damped.Transform.Version;
        Run(60);
        Assert.Equal(version, damped.Transform.Version);

        // Far from what it follows, it arrives once its gap is too small to see from there: the
        // last step is under a ten-thousandth of its distance, and no frame before it is still.
        var walker = new SceneObject("walker").Transform;
        var far = Cam("far", 1);
        far.Follow = walker;
        far.FollowOffset = new Vector3(0, 16.5f, -16);
        far.FollowDamping = 0.12f;
        // Lets the camera settle at its offset first, so that the walker's move is the whole gap
        // to close.
        Run(240);
        walker.Position = new Vector3(5, 0, 0);
        var goal = walker.Position + far.FollowOffset;
        // The offset is about 23 long, so the gap counts as closed below about 0.0023. Each frame
        // leaves e^(-0.1 / 0.12), about 0.43, of the gap. NaN makes the range check fail if the
        // loop never runs.
        float settled = 1e-4f * far.FollowOffset.Length(), shrink = MathF.Exp(-Step / 0.12f), lastGap = float.NaN;
        for (int frames = 0; far.Transform.Position != goal; frames++)
        {
            Assert.True(frames < 240, "the camera never arrived");
            lastGap = Vector3.Distance(far.Transform.Position, goal);
            Run();
            Assert.NotEqual(lastGap, Vector3.Distance(far.Transform.Position, goal));
        }
        // A last gap below the limit would mean that the camera arrived a frame late; one above
        // limit / shrink, that it jumped while the rest was still large enough to see.
        Assert.InRange(lastGap, settled, settled / shrink);

        _world.Destroy(player.SceneObject);
        Run(); // a lost target leaves the camera where it was
        Assert.Equal(new Vector3(4, 5, -5), rigid.Transform.Position);
    }

    [Fact]
    public void ImpulseShakesTheListeningCameraAndDiesAway()
    {
        // The view stands at the origin, so the brain's position later equals the shake offset
        // itself.
        Cam("view", 10, 0);
        var sourceObj = new SceneObject("shaker");
        var source = sourceObj.AddComponent<ImpulseSource>();
        var strong = new ImpulseSignal { Amplitude = 0.5f, Duration = 1f, Frequency = 3f };
        source.Signal = strong;
        Run();

        source.GenerateImpulse(); // no listener yet: nothing moves
        Run(3);
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);
        // With the three frames before, 1.1 s have passed. The 1 s impulse has run out although
        // nothing listened, so it cannot leak into the second half of the test.
        Run(8);
        Assert.Equal(0, _world.GetService<CameraRig>().ActiveImpulseCount);

        _brain.SceneObject.AddComponent<ImpulseListener>();
        // The impulse is along Y, so X must stay at 0 throughout.
        source.GenerateImpulse(new Vector3(0, 2, 0));
        var early = 0f;
        var late = 0f;
        for (int frame = 1; frame <= 10; frame++)
        {
            Run();
            var offset = _brain.Transform.Position;
            Assert.Equal(_brain.ShakeOffset, offset);
            Assert.Equal(0f, offset.X);
            // Peaks are taken over frames 1 to 4 and 7 to 10, because the offset swings and a
            // single frame could fall near a zero crossing.
            if (frame <= 4) early = MathF.Max(early, MathF.Abs(offset.Y));
            else if (frame >= 7) late = MathF.Max(late, MathF.Abs(offset.Y));
        }
        Assert.True(early > 0.3f, $"early shake {early}");
        Assert.True(late < early / 3, $"late shake {late} against early {early}");
        // The eleventh frame is past the signal's 1 s: the offset is gone and the shown position
        // is the brain's own pose again.
        Run();
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);
        Assert.Equal(0, _world.GetService<CameraRig>().ActiveImpulseCount);
        Assert.Equal(_brain.CurrentPose.Position, _brain.Transform.Position);
    }

    [Fact]
    public void RigAuthoredInAMapFileFollowsAndShakes()
    {
        // BucketCamera has the higher priority but sits on an inactive object, so InGameCamera
        // must win. Follow and LookAt are paths from the root of the map.
        const string map = """
        {"objects": [
          {"name": "Player", "position": [2, 0, 3], "children": [{"name": "CamAttach", "position": [0, 1, 0]}]},
          {"name": "AllCameras", "children": [
            {"name": "InGameCamera", "components": [
              {"type": "VirtualCamera", "Priority": 10, "Follow": "/Player/CamAttach", "LookAt": "/Player",
               "FollowOffset": [0, 8, -6], "FieldOfView": 45}]},
            {"name": "BucketCamera", "active": false, "components": [{"type": "VirtualCamera", "Priority": 50}]}]},
          {"name": "Shaker", "components": [
            {"type": "ImpulseSource", "Signal": {"Amplitude": 0.3, "Duration": 0.5, "Frequency": 4}, "DefaultVelocity": [0, 0, 1]}]}
        ]}
        """;
        var loader = new Tarrowin.Engine.Assets.ObjectFileLoader(_world, new Tarrowin.Engine.Assets.AssetStore(AppContext.BaseDirectory));
        var roots = loader.BuildFromText(map, "map.json");
        _world.AddToScene(_world.CreateScene("map"), roots);
        _brain.SceneObject.AddComponent<ImpulseListener>();
        Run();

        var ingame = _world.FindByPath("AllCameras/InGameCamera")!.GetComponent<VirtualCamera>()!;
        Assert.Same(ingame, _brain.ActiveVirtualCamera);
        // Player (2, 0, 3) plus CamAttach (0, 1, 0) plus the offset (0, 8, -6) gives (2, 9, -3).
        Assert.Equal(new Vector3(2, 9, -3), _brain.Transform.Position);
        Assert.Equal(45f, _camera.FieldOfView);
        // Called without a velocity it uses the authored DefaultVelocity, which points along Z, so
        // Z is the axis to check.
        _world.Find("Shaker")!.GetComponent<ImpulseSource>()!.GenerateImpulse();
        Run();
        Assert.NotEqual(0f, _brain.ShakeOffset.Z);
    }

    /// <summary>
    /// A quaternion and its negative are the same turn, so the sign of the dot product is dropped.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void SourceWithoutSignalWarnsAndShakesNothing()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var source = new SceneObject("unsignalled shaker").AddComponent<ImpulseSource>();
            source.GenerateImpulse(2f);
            Assert.Equal(0, _world.GetService<CameraRig>().ActiveImpulseCount);
            // The warning must carry the object's name, which also picks it out from lines that
            // other tests write to the shared log.
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("unsignalled shaker"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
