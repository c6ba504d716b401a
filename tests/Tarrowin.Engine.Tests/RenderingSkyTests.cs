using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class RenderingSkyTests
{
    private readonly World _world = new World().MakeCurrent();
    private static readonly Color Haze = new(0.8f, 0.9f, 1f);
    private static readonly Color Blue = new(0.2f, 0.5f, 0.9f);

    private Camera Camera(float pitch, bool orthographic = false)
    {
        var o = new SceneObject("Main Camera");
        o.Transform.Position = new(3, 12, -7);
        o.Transform.Rotation = Rotations.FromEuler(pitch, 30, 0);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 40;
        c.Orthographic = orthographic;
        c.ClearColor = Haze;
        c.SkyColor = Blue;
        return c;
    }

    [Theory]
    [InlineData(0f, 480f)]       // level: the horizon crosses the middle
    [InlineData(20f, 0f)]        // looking down by half the field of view: the top row
    [InlineData(-20f, 960f)]     // looking up by as much: the bottom row
    [InlineData(45f, -838.8f)]   // the play camera's kind of view: above the picture, no sky shows
    public void TheHorizonFallsWhereTheCamerasPitchPutsIt(float pitch, float row)
    {
        Assert.Equal(row, SkyGradient.HorizonRow(Camera(pitch), 540, 960), 1f);
    }

    [Fact]
    public void StraightDownAndOrthographicCamerasSeeNoHorizonAndTheSkyFadesToTheHaze()
    {
        Assert.Equal(float.NegativeInfinity, SkyGradient.HorizonRow(Camera(90), 540, 960));
        Assert.Equal(float.NegativeInfinity, SkyGradient.HorizonRow(Camera(30, orthographic: true), 540, 960));
        Assert.Equal(float.PositiveInfinity, SkyGradient.HorizonRow(Camera(-30, orthographic: true), 540, 960));

        var c = Camera(0);
        Assert.Equal(Haze, SkyGradient.At(c, 480, 480, 960));
        Assert.Equal(Haze, SkyGradient.At(c, 480, 900, 960));      // below the horizon
        Assert.Equal(Blue, SkyGradient.At(c, 1200, 0, 960));       // a view height above it and more
        Assert.Equal(0.5f, SkyGradient.At(c, 480, 0, 960).R, 1e-4f); // half way up: half way between
    }
}
