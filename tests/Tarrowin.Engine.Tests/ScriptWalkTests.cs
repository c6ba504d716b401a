using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class ScriptWalkTests
{
    /// <summary>Runs a script over a body that walks the way the stick points, at a speed, in frames of a length.</summary>
    private static (ScriptPlayer Script, Transform Body, int Frames) Walk(string text, float speed, float frame, Quaternion turn, Func<Vector3, Vector3>? blocked = null) =>
        Walk(text, speed, _ => (frame, false), turn, blocked);

    /// <summary>
    /// The same with each frame's length from <paramref name="frames"/> (by frame number), told to
    /// the script as the host tells it, and frames in which the body is held where it stands.
    /// </summary>
    private static (ScriptPlayer Script, Transform Body, int Frames) Walk(string text, float speed, Func<int, (float Length, bool Held)> frames, Quaternion turn,
        Func<Vector3, Vector3>? blocked = null, Action<Vector3>? seen = null)
    {
        var f = new UiFixture();
        var stick = UiFixture.Stretch("Joystick", f.Canvas()).SceneObject.AddComponent<VirtualJoystick>();
        var body = new SceneObject("Body").Transform;
        body.Rotation = turn;
        ScriptPlayer.PlayerRoot = () => body;
        var script = new ScriptPlayer(text, "walk.txt");
        double clock = 0;
        int count = 0;
        for (; count < 400 && !script.QuitRequested; count++)
        {
            var (frame, held) = frames(count);
            f.World.Input.BeginFrame();
            script.BeforeFrame(f.World, clock, frame);
            f.World.RunFrame(frame);
            var d = stick.Direction;
            var next = body.Position + body.TransformDirection(new Vector3(d.X, 0, d.Y)) * speed * frame;
            if (!held) body.Position = blocked?.Invoke(next) ?? next;
            seen?.Invoke(body.Position);
            clock += frame;
            script.AfterFrame(f.World);
        }
        return (script, body, count);
    }

    [Theory]
    // Short frames, and long ones (a fast game speed in a slow window: 3 m a frame at full tilt).
    [InlineData(4f, 1 / 60f, 0f)]
    [InlineData(6f, 0.5f, 0f)]
    [InlineData(6f, 0.5f, 90f)]
    public void AWalkEndsAtItsPointHoweverLongTheFramesAndLetsTheStickGo(float speed, float frame, float turnDegrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        var (script, body, _) = Walk("walk 7.5 -3 within 20\nwalk 7.5 2 within 20\nquit\n", speed, frame, turn);

        Assert.Null(script.Failure);
        Assert.InRange(Vector2.Distance(new Vector2(body.Position.X, body.Position.Z), new Vector2(7.5f, 2f)), 0, ScriptPlayer.WalkArrival);
    }

    [Theory]
    // A window on a loaded machine: short frames and now and then a stall of a tenth of a second
    // (at --speed 6 a step of 3 m at full tilt), after a short frame or after a frame in which the
    // player was held (s: 1/60 s, L: 0.1 s, h: 1/60 s held where it stands).
    [InlineData("s s s L")]
    [InlineData("s L s s s s s L L")]
    [InlineData("s h L")]
    [InlineData("L s")]
    public void AWalkOnUnevenFramesNeverCarriesThePlayerPastItsPoint(string pattern)
    {
        var steps = pattern.Split(' ');
        float farX = float.MinValue, farZ = float.MinValue;
        var (script, body, _) = Walk("walk 7.5 0 within 20\nwalk 7.5 2 within 20\nquit\n", 6f * 6f, // 6 m/s at --speed 6
            i => (steps[i % steps.Length] == "L" ? 0.1f : 1 / 60f, steps[i % steps.Length] == "h"), Quaternion.Identity,
            seen: p => { farX = MathF.Max(farX, p.X); farZ = MathF.Max(farZ, p.Z); });

        Assert.Null(script.Failure);
        Assert.InRange(Vector2.Distance(new Vector2(body.Position.X, body.Position.Z), new Vector2(7.5f, 2f)), 0, ScriptPlayer.WalkArrival);
        Assert.InRange(farX, 0, 7.5f + ScriptPlayer.WalkArrival);
        Assert.InRange(farZ, 0, 2f + ScriptPlayer.WalkArrival);
    }

    /// <summary>Walks its object the way the stick points, in the frame, as the player's steering does.</summary>
    private sealed class Walker : Behaviour
    {
        public VirtualJoystick Stick = null!;
        public Transform Body = null!;
        public float Speed;
        public float FarX = float.MinValue;

        protected internal override void Update()
        {
            var d = Stick.Direction;
            Body.Position += new Vector3(d.X, 0, d.Y) * Speed * World.Time.DeltaTime;
            FarX = MathF.Max(FarX, Body.Position.X);
        }
    }

    /// <summary>Sets the length of the frames after this one: four short, then a stall.</summary>
    private sealed class Stalls(HeadlessBackend backend) : IRunPilot
    {
        public void BeforeFrame(World world) => backend.FrameStep = world.FrameCount % 5 == 4 ? 0.1f : 1 / 60f;
    }

    [Fact]
    public void TheRunnerTellsAWalkHowLongTheComingFrameIs()
    {
        var f = new UiFixture();
        var stick = UiFixture.Stretch("Joystick", f.Canvas()).SceneObject.AddComponent<VirtualJoystick>();
        var body = new SceneObject("Body").Transform;
        var walker = new SceneObject("Walker").AddComponent<Walker>();
        (walker.Stick, walker.Body, walker.Speed) = (stick, body, 36f); // 6 m/s at --speed 6
        ScriptPlayer.PlayerRoot = () => body;
        var backend = new HeadlessBackend();
        var runner = new HostRunner(f.World, backend, new RunOptions()) { Pilot = new Stalls(backend) };
        runner.Script = new ScriptPlayer("walk 10 0 within 20\nquit\n", "walk.txt");

        runner.Run(_ => { });

        Assert.Null(runner.Script.Failure);
        Assert.InRange(walker.FarX, 0, 10f + ScriptPlayer.WalkArrival);
    }

    [Fact]
    public void AWalkThatCannotArriveFailsNamingTheLineAndWhereThePlayerStands()
    {
        // A wall at x = 2 stops the body.
        var (script, _, _) = Walk("frames 1\nwalk 5 0 within 3\nquit\n", 4f, 0.1f, Quaternion.Identity, p => p with { X = MathF.Min(p.X, 2f) });

        Assert.Equal("walk.txt: line 2: 'walk 5 0 within 3' failed: after 3 s the player stands at (2, 0)", script.Failure);
    }

    [Theory]
    [InlineData("walk 1 within 5")]
    [InlineData("walk 1 2 in 5")]
    [InlineData("walk 1 x within 5")]
    [InlineData("walk 1 2 within -1")]
    public void BadWalkLinesAreRefusedWhenTheScriptLoads(string line)
    {
        var e = Assert.Throws<FormatException>(() => new ScriptPlayer(line, "t.txt"));
        Assert.StartsWith("t.txt: line 1:", e.Message);
    }
}
