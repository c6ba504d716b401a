/*
 * Checks how points convert between world, screen, viewport and rectangle space on a 1000 by 2000
 * screen, whose centre is (500, 1000) and whose y grows upwards. Expected pixels are worked out by
 * hand from the field of view or the canvas scale. The tests with canvases call Refresh after
 * building the tree and before reading hits, corners or the draw list. xUnit makes a new instance
 * for each test, so no test sees another's fixture.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiCoordinateTests
{
    private readonly UiFixture _f = new(1000, 2000);

    /// <summary>
    /// The field of view is the vertical angle: half the height, 1000 px, over tan 45 gives 1000 px
    /// per unit of y/z, and x uses the same scale.
    /// </summary>
    private Camera MakeCamera(Vector3 position, float fov = 90f)
    {
        var o = new SceneObject("Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void WorldToScreenKeepsTheSignOfDepthBehindTheCamera()
    {
        var cam = MakeCamera(Vector3.Zero);   // looks along +z; 90 degrees: 1000 px per unit of x/z
        var ahead = UiCoordinates.WorldToScreenPoint(cam, new Vector3(1, 0.5f, 4));
        UiFixture.AssertNear(new Vector2(500 + 250, 1000 + 125), new Vector2(ahead.X, ahead.Y));
        Assert.Equal(4, ahead.Z, 4);

        var behind = UiCoordinates.WorldToScreenPoint(cam, new Vector3(1, 0.5f, -4));
        UiFixture.AssertNear(new Vector2(500 - 250, 1000 - 125), new Vector2(behind.X, behind.Y));  // mirrored
        Assert.Equal(-4, behind.Z, 4);
        // Both points project to the screen's centre, so only the sign of the depth can tell them
        // apart.
        Assert.False(UiCoordinates.IsOnScreen(cam, new Vector3(0, 0, -4)));
        Assert.True(UiCoordinates.IsOnScreen(cam, new Vector3(0, 0, 4)));

        // The same point as a share of the screen: 750 / 1000 and 1125 / 2000, with the depth left
        // in world units.
        var vp = UiCoordinates.WorldToViewportPoint(cam, new Vector3(1, 0.5f, 4));
        Assert.Equal(new Vector3(0.75f, 0.5625f, 4), vp);

        cam.Transform.EulerAngles = new Vector3(0, 90, 0);   // now looking along +x
        var turned = UiCoordinates.WorldToScreenPoint(cam, new Vector3(4, 0, 0));
        UiFixture.AssertNear(new Vector2(500, 1000), new Vector2(turned.X, turned.Y));
        Assert.True(turned.Z > 0);
    }

    [Fact]
    public void ScreenPointsReachLocalPointsThroughTheRootCanvasCamera()
    {
        var uiCam = MakeCamera(new Vector3(0, 0, -50), fov: 60);
        // Without the tag, this camera has to come from the argument or from the canvas's
        // WorldCamera, which are the two overloads compared below.
        uiCam.SceneObject.Tag = "Untagged";
        var canvas = _f.Canvas(match: 0);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCam;
        canvas.PlaneDistance = 10;
        var box = UiFixture.Box("Box", canvas, 100, -200, 300, 300);
        UiFixture.ImageBox("Hit", box, 0, 0, 300, 300);
        _f.Ui.Refresh();
        // The canvas fills the view, so canvas units map to pixels as for an overlay (scale 1000/1080).
        float s = 1000f / 1080f;
        // The box's centre plus the local offset (50, -30), scaled to pixels: about (638.9,
        // 787.0).
        var screen = new Vector2(500 + (100 + 50) * s, 1000 + (-200 - 30) * s);
        Assert.True(UiCoordinates.ScreenPointToLocalPointInRectangle(box, screen, uiCam, out var local));
        UiFixture.AssertNear(new Vector2(50, -30), local, 0.05f);
        Assert.True(UiCoordinates.ScreenPointToLocalPointInRectangle(box, screen, out var viaCanvas));
        UiFixture.AssertNear(local, viaCanvas, 0.01f);
        Assert.Equal(["Hit"], _f.HitNames(screen.X, screen.Y));

        var corners = new Vector2[4];
        box.GetScreenCorners(corners);
        // Corner 0 is the lower left, half of 300 away from the centre on both axes: about (453.7,
        // 675.9).
        UiFixture.AssertNear(new Vector2(500 + (100 - 150) * s, 1000 + (-200 - 150) * s), corners[0], 0.05f);

        // A ray parallel to the rectangle's plane misses it.
        box.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(UiCoordinates.ScreenPointToLocalPointInRectangle(box, new Vector2(500, 1000), uiCam, out _));
    }

    [Fact]
    public void WorldSpaceCanvasesDrawThroughTheMainCameraFacingItAndTakeNoInput()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var o = new SceneObject("Sign");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LocalScale = new Vector3(0.01f);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 100);
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.FaceCamera = true;
        o.AddComponent<GraphicRaycaster>();
        UiFixture.ImageBox("Panel", rt, 0, 0, 200, 100);
        // The turn must come before Refresh: with both rotations still at identity, the comparison
        // below would hold even if the canvas never faced the camera.
        cam.Transform.EulerAngles = new Vector3(0, 10, 0);
        _f.Ui.Refresh();
        Assert.Equal(cam.Transform.Rotation, o.Transform.Rotation);
        var unit = _f.Ui.DrawList.UnitInDrawOrder(0);
        Assert.True(unit.WorldSpace);
        Assert.Equal(1, unit.Count);
        Assert.Empty(_f.HitNames(500, 1000));
    }
}
