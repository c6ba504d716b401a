using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// The screen box of what a subtree draws is measured again when, and only when, something it is
/// made of changed: every kind of change gives the box a fresh walk and the new answer, and a
/// frame that changed nothing under it (or only beside it) walks nothing.
/// </summary>
public sealed class UiDrawnBoundsTests
{
    private readonly UiFixture _f = new(1080, 1920);

    [Fact]
    public void ASubtreeIsWalkedAgainForEachChangeUnderOrAboveItAndForNothingElse()
    {
        var canvas = _f.Canvas();
        var holder = UiFixture.Box("Holder", canvas, 0, 0, 600, 600);
        var root = UiFixture.Box("Widget", holder, 0, 0, 200, 100);
        var plate = UiFixture.ImageBox("Plate", root, 0, 0, 200, 100);
        var hang = UiFixture.ImageBox("Hang", root, 0, -120, 80, 40);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var beside = UiFixture.ImageBox("Beside", canvas, 300, 300, 50, 50);
        _f.Frame();
        var ui = _f.Ui;

        // Nothing shown (all faded out) is no box.
        Rect Box() => ui.DrawnBounds(root, out var box) ? box : default;
        long Walks() => WorkCounts.SubtreesWalked.Total;

        var first = Box();
        var changes = new (string What, Action Change)[]
        {
            ("a part moved", () => hang.RectTransform.AnchoredPosition += new Vector2(0, -30)),
            ("a part resized", () => hang.RectTransform.SizeDelta = new Vector2(300, 40)),
            ("a part hidden", () => hang.SceneObject.SetActive(false)),
            ("a part shown", () => hang.SceneObject.SetActive(true)),
            ("a picture turned clear", () => plate.Color = new Color(1, 1, 1, 0)),
            ("a picture disabled", () => hang.Enabled = false),
            ("the group faded out", () => group.Alpha = 0.01f),
            ("the group back", () => group.Alpha = 1f),
            ("what holds it moved", () => holder.AnchoredPosition += new Vector2(40, 0)),
            ("its own rectangle resized", () => root.SizeDelta = new Vector2(260, 120)),
            ("the screen turned", () => _f.Screen(1920, 1080)),
        };
        var before = first;
        foreach (var (what, change) in changes)
        {
            change();
            long walks = Walks();
            var now = Box();
            Assert.True(Walks() == walks + 1, $"{what}: not measured again");
            // Measured again, it is what a fresh walk of the tree finds: the same box twice over.
            Assert.Equal(now, Box());
            Assert.True(Walks() == walks + 1, $"{what}: measured twice");
            before = now;
        }
        Assert.NotEqual(first, before);

        // Nothing under it or above it changed: no walk, however many frames and asks (once the
        // frame has laid the canvas out for the turned screen).
        _f.Frame();
        Box();
        long still = Walks();
        beside.RectTransform.AnchoredPosition += new Vector2(5, 5);
        beside.Color = new Color(1, 0, 0, 1);
        _f.Frame(3);
        for (int i = 0; i < 5; i++) Box();
        Assert.Equal(still, Walks());
    }

    [Fact]
    public void AMovedCameraSetsWhatTheLastWalkFoundWhereItFallsNowWithoutAWalk()
    {
        var (eye, root, far) = SignSeenFromAfar();
        var ui = _f.Ui;

        (bool Any, Rect Box, Rect Both) Look() =>
            (ui.DrawnBounds(root, out var box), box, ui.RectAndDrawnBounds(root, out var both) ? both : default);
        (bool, Rect, Rect) Fresh()
        {
            root.Drawn = null;
            return Look();
        }

        Look();
        // The camera moves, turns, widens and narrows; the far part leaves the view and comes back
        // (a walk leaves out a graphic with a corner off the view, and takes it in again).
        var moves = new (string What, Action Move)[]
        {
            ("moved aside", () => eye.Transform.Position = new Vector3(1.5f, 0.5f, -10)),
            ("turned off the far part", () => eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.5f, 0, 0)),
            ("turned back", () => eye.Transform.Rotation = Quaternion.Identity),
            ("moved close", () => eye.Transform.Position = new Vector3(0, 0, -3)),
            ("narrowed", () => eye.GetComponent<Camera>()!.FieldOfView = 20),
        };
        foreach (var (what, move) in moves)
        {
            move();
            long walked = WorkCounts.SubtreesWalked.Total, seen = WorkCounts.SubtreesSeenAgain.Total;
            var now = Look();
            Assert.True(WorkCounts.SubtreesWalked.Total == walked, $"{what}: walked");
            Assert.True(WorkCounts.SubtreesSeenAgain.Total == seen + 1, $"{what}: not seen again");
            Assert.Equal(now, Look());
            Assert.True(WorkCounts.SubtreesSeenAgain.Total == seen + 1, $"{what}: seen again twice");
            Assert.Equal(Fresh(), now);
        }

        // A part that moves as the camera does is walked again.
        Look();
        far.RectTransform.AnchoredPosition += new Vector2(-400, 0);
        eye.Transform.Position = new Vector3(0.5f, 0, -8);
        long before = WorkCounts.SubtreesWalked.Total;
        var after = Look();
        Assert.Equal(before + 1, WorkCounts.SubtreesWalked.Total);
        Assert.Equal(Fresh(), after);
    }

    [Fact]
    public void AMeasureThatStopsAtAnEdgeStopsExactlyWhenTheBoxIsNotWholeOnTheScreen()
    {
        var (eye, root, far) = SignSeenFromAfar();
        var ui = _f.Ui;
        (bool Any, Rect Box) Fresh()
        {
            root.Drawn = null;
            return (ui.DrawnBounds(root, out var box), box);
        }
        static bool Whole(Rect b) => b.XMin >= 0 && b.YMin >= 0 && b.XMax <= 1080 && b.YMax <= 1920;

        var views = new (string What, Action Move, bool Off)[]
        {
            ("the far part off to the side", () => eye.Transform.Position = new Vector3(0.5f, 0, -10), true),
            ("drawn back, all of it seen", () => eye.Transform.Position = new Vector3(2, 0, -40), false),
            ("close, the plate wider than the view", () => eye.Transform.Position = new Vector3(0, 0, -3), true),
            ("between the two, the far part behind it", () => { eye.Transform.Position = new Vector3(6.2f, 0, -0.5f); eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2, 0, 0); }, false),
            ("turned away from all of it", () => eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0), false),
        };
        foreach (var (what, move, off) in views)
        {
            ui.DrawnBounds(root, out _);
            move();
            long walked = WorkCounts.SubtreesWalked.Total, seen = WorkCounts.SubtreesSeenAgain.Total;
            bool any = UiSystem.DrawnBoundsUnlessOff(root, out var box, out bool stopped);
            // Stopped at the edge, nothing is measured; otherwise it is the measure as ever.
            Assert.True(WorkCounts.SubtreesWalked.Total == walked && WorkCounts.SubtreesSeenAgain.Total == seen + (stopped ? 0 : 1), $"{what}: measured");
            var fresh = Fresh();
            Assert.True(stopped == off && fresh.Any == !what.StartsWith("turned away") && (fresh.Any && !Whole(fresh.Box)) == off, $"{what}: stopped {stopped}, fresh {fresh}");
            if (!stopped) Assert.Equal(fresh, (any, box));
        }

        // Seen through the camera it was measured by, a box off the screen stops it too; a part
        // changed since is measured again whole.
        eye.Transform.Rotation = Quaternion.Identity;
        eye.Transform.Position = new Vector3(0, 0, -10);
        ui.DrawnBounds(root, out _);
        Assert.True(UiSystem.DrawnBoundsUnlessOff(root, out _, out bool offStill) && offStill);
        far.RectTransform.AnchoredPosition += new Vector2(-10, 0);
        long walks = WorkCounts.SubtreesWalked.Total;
        UiSystem.DrawnBoundsUnlessOff(root, out var after, out bool offAfter);
        Assert.True(!offAfter && WorkCounts.SubtreesWalked.Total == walks + 1);
        Assert.Equal(Fresh().Box, after);
    }

    // A sign of the world ten metres before the main camera: a plate in the middle of the view
    // and a part seven metres to its side, off the view.
    private (SceneObject Eye, RectTransform Root, Image Far) SignSeenFromAfar()
    {
        var eye = new SceneObject("Eye") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, -10);
        var o = new SceneObject("Signs");
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(600, 600);
        o.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        o.Transform.LocalScale = new Vector3(0.01f);
        var root = UiFixture.Box("Sign", rect, 0, 0, 300, 100);
        UiFixture.ImageBox("Plate", root, 0, 0, 300, 100);
        var far = UiFixture.ImageBox("Far", root, 700, 0, 120, 60);
        _f.Frame();
        return (eye, root, far);
    }
}
