using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class ScriptWalkTests
{
    /// <summary>Runs a script over a body that walks the way the stick points, at a speed, in frames of a length.</summary>
    private static (ScriptPlayer Script, Transform Body, int Frames) Walk(string text, float speed, float frame, Quaternion turn, Func<Vector3, Vector3>? blocked = null)
    {
        var f = new UiFixture();
        var stick = UiFixture.Stretch("Joystick", f.Canvas()).SceneObject.AddComponent<VirtualJoystick>();
        var body = new SceneObject("Body").Transform;
        body.Rotation = turn;
        ScriptPlayer.PlayerRoot = () => body;
        var script = new ScriptPlayer(text, "walk.txt");
        double clock = 0;
        int frames = 0;
        for (; frames < 400 && !script.QuitRequested; frames++)
        {
            f.World.Input.BeginFrame();
            script.BeforeFrame(f.World, clock);
            f.World.RunFrame(frame);
            var d = stick.Direction;
            var next = body.Position + body.TransformDirection(new Vector3(d.X, 0, d.Y)) * speed * frame;
            body.Position = blocked?.Invoke(next) ?? next;
            clock += frame;
            script.AfterFrame(f.World);
        }
        return (script, body, frames);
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
