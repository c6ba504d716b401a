using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>What the camera shows during map 2's plays: nothing of the map fills the view as the camera moves.</summary>
[Collection(GameCoreCollection.Name)]
public class PlayViewTests
{
    /// <summary>An object as a standing cylinder round its renderers, hidden ones too: where its axis stands, its radius, its foot and its top.</summary>
    private readonly record struct Column(Vector2 Axis, float Radius, float Foot, float Top);

    private static Column ColumnOf(SceneObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        var axis = new Vector2(root.Transform.Position.X, root.Transform.Position.Z);
        float radius = 0, foot = float.MaxValue, top = float.MinValue;
        foreach (var r in renderers)
        {
            var p = r.Transform.Position;
            var s = r.Transform.LossyScale;
            radius = MathF.Max(radius, Vector2.Distance(axis, new Vector2(p.X, p.Z)) + MathF.Max(s.X, s.Z) / 2);
            foot = MathF.Min(foot, p.Y - s.Y / 2);
            top = MathF.Max(top, p.Y + s.Y / 2);
        }
        return new Column(axis, radius, foot, top);
    }

    /// <summary>The share of the main camera's view (a grid of rays through a 9:16 picture) that meets the column.</summary>
    private static float Share(Camera camera, Column c)
    {
        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), aspect = 9f / 16f;
        int hits = 0, rays = 0;
        for (int iy = 0; iy < 32; iy++)
            for (int ix = 0; ix < 18; ix++, rays++)
            {
                var d = Vector3.Normalize(t.Forward + t.Right * (((ix + 0.5f) / 18 * 2 - 1) * tan * aspect) + t.Up * (((iy + 0.5f) / 32 * 2 - 1) * tan));
                if (Meets(t.Position, d, c)) hits++;
            }
        return (float)hits / rays;
    }

    private static bool Meets(Vector3 o, Vector3 d, Column c)
    {
        float ox = o.X - c.Axis.X, oz = o.Z - c.Axis.Y;
        float a = d.X * d.X + d.Z * d.Z, b = 2 * (ox * d.X + oz * d.Z), k = ox * ox + oz * oz - c.Radius * c.Radius;
        if (k <= 0) return o.Y >= c.Foot && o.Y <= c.Top || (d.Y > 0 ? o.Y < c.Top : o.Y > c.Foot);
        float disc = b * b - 4 * a * k;
        if (a < 1e-6f || disc < 0) return false;
        float s = (-b - MathF.Sqrt(disc)) / (2 * a);
        if (s <= 0) return false;
        float y = o.Y + s * d.Y;
        if (y >= c.Foot && y <= c.Top) return true;
        // Through a cap: the ray enters the column's volume above or below and leaves through a cap.
        float s2 = (-b + MathF.Sqrt(disc)) / (2 * a);
        float y2 = o.Y + s2 * d.Y;
        return (y > c.Top && y2 < c.Top) || (y < c.Foot && y2 > c.Foot);
    }

    [Fact]
    public void TheFireworksCameraTurnsAwayFromTheLighthouseOnItsWayToTheRockets()
    {
        using var run = PlayTimingTests.Map2();
        var fireworks = GamePlayManager.Instance.TheFireworks!;
        // The map's one lighthouse is the wonder, beside the launch spot (measured bought or not).
        var lighthouse = ColumnOf(run.Scene.Root!.FindDeep("Monument")!.SceneObject);
        run.Scene.GetPlayer()!.SetPosition(fireworks.Pad!.Transform.Position);
        run.Seconds(1.5f);
        var camera = CameraManager.Instance.MainCamera!;
        fireworks.GameStart();
        float worst = 0;
        for (int i = 0; i < 17 * 60; i++) // the run, the launch, the show and the camera's way back
        {
            run.World.RunFrame(GameRun.Frame);
            worst = MathF.Max(worst, Share(camera, lighthouse));
        }
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.True(worst < 0.05f, $"the lighthouse filled {worst:P0} of the view");
    }

    /// <summary>Whether a point lies inside the main camera's 9:16 view.</summary>
    private static bool InView(Camera camera, Vector3 point)
    {
        var t = camera.Transform;
        var v = point - t.Position;
        float depth = Vector3.Dot(v, t.Forward);
        if (depth <= 0) return false;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return MathF.Abs(Vector3.Dot(v, t.Up)) <= depth * tan && MathF.Abs(Vector3.Dot(v, t.Right)) <= depth * tan * 9f / 16f;
    }

    [Fact]
    public void TheUfoFliesInNoNearerThePlayCameraThanItHovers()
    {
        using var run = PlayTimingTests.Map2(); // the unlock flies the first UFO in, the camera following it
        var plays = GamePlayManager.Instance;
        var camera = CameraManager.Instance.MainCamera!;
        // The wonder's pay spot lies by the shore, where the play camera stands over the UFO's way in.
        run.Scene.GetPlayer()!.SetPosition(plays.TheWonder!.PaySpot!.Transform.Position);
        float nearest = float.MaxValue;
        string at = "";
        for (int flight = 0; flight < 2; flight++)
        {
            var ufo = plays.Ufo!;
            for (int i = 0; i < 13 * 60; i++)
            {
                run.World.RunFrame(GameRun.Frame);
                if (!ufo.ActiveInHierarchy || !InView(camera, ufo.Transform.Position)) continue;
                float d = Vector3.Distance(camera.Transform.Position, ufo.Transform.Position);
                if (d < nearest) (nearest, at) = (d, $"flight {flight} at {ufo.Transform.Position}, the camera at {camera.Transform.Position}");
            }
            // A later delivery, under the play camera (the first one's UFO taken off the map: one flies at a time).
            ufo.SetActive(false);
            plays.StartUFOPlay(false);
        }
        // Hovering it is at least 12 m from any play camera that sees it (the camera stands 16.5 m up).
        Assert.True(nearest >= 12f, $"the UFO passed {nearest:0.0} m from the camera ({at})");
    }

    [Theory]
    [InlineData("MoneyBag")]
    [InlineData("Chest")]
    public void AMeteorBoxsLabelReadsLeftToRightFromTheCutSceneCamerasToo(string pool)
    {
        using var run = PlayTimingTests.Map2();
        var box = SimplePool.Instance.GetPool(pool)!.Spawn(true);
        box.Transform.Position = new Vector3(14, 0, -12);
        var cameras = CameraManager.Instance;
        var label = box.Transform.Find("FallMeteoriteTipsNode/Canvas")!;
        var drawn = label.SceneObject.GetComponent<Tarrowin.Engine.UI.Canvas>()!;
        int seen = 0;
        foreach (var view in new[] { cameras.ShowWonderPointCamera, cameras.FireworksCamera, cameras.NormalCamera })
        {
            cameras.ActiveCamera(view, Tarrowin.Engine.Cameras.CameraBlendStyle.Cut, null, 0f);
            run.Seconds(0.1f);
            var camera = cameras.MainCamera!.Transform;
            // A view that does not take in that place of the map does not draw the label: nothing to read there.
            if (!drawn.Enabled) continue;
            seen++;
            Assert.True(Vector3.Dot(label.Right, camera.Right) > 0.9f, $"{pool}'s label is mirrored from {view!.SceneObject.Name}");
        }
        Assert.True(seen > 0, $"{pool}'s label is drawn from none of the views");
    }
}
