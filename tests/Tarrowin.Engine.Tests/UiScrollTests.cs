/*
 * Drives a vertical scroll view through simulated drags and checks where its content comes to
 * rest. The constructor builds the same view for each test, since xUnit creates a new instance per
 * test, and the tests then choose the movement type and inertia they need. Positions are read as
 * the content's AnchoredPosition.Y: 0 shows the top and 1400 the end. The normalized position runs
 * the other way, from 1 at the top to 0 at the end.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiScrollTests
{
    private readonly UiFixture _f = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;

    // A 600-unit-high view over 2000 units of content, top-anchored, vertical only.
    public UiScrollTests()
    {
        var canvas = _f.Canvas();
        var viewRt = UiFixture.ImageBox("View", canvas, 0, 0, 600, 600).RectTransform;
        viewRt.SceneObject.AddComponent<RectMask>();
        _view = viewRt.SceneObject.AddComponent<ScrollView>();
        _content = UiFixture.Rect("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 2000), pivot: new Vector2(0.5f, 1));
        _view.Content = _content;
        _view.Horizontal = false;
        _f.Ui.Refresh();
    }

    /// <summary>
    /// A positive distance moves the pointer up and scrolls towards the end of the content; a
    /// negative one pulls the content down. More steps spread the same distance over more pointer
    /// moves.
    /// </summary>
    private void DragUp(float distance, int steps = 4)
    {
        var from = new Vector2(540, 960);
        _f.Drag(from, from + new Vector2(0, distance), steps);
    }

    [Fact]
    public void ClampedContentStopsAtItsEnds()
    {
        _view.MovementType = ScrollMovementType.Clamped;
        _view.Inertia = false;
        DragUp(-300);    // pulling down at the top: nowhere to go
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
        DragUp(2500, steps: 10);
        Assert.Equal(1400, _content.AnchoredPosition.Y, 3);  // 2000 - 600
        Assert.Equal(0, _view.VerticalNormalizedPosition, 3);
        // Halfway along the 1400 units of travel, not half of the 2000 units of content.
        _view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(700, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ElasticContentStretchesLessThanThePointerAndSpringsBack()
    {
        _view.MovementType = ScrollMovementType.Elastic;
        // Without inertia, the return after the release is the work of the spring alone.
        _view.Inertia = false;
        var from = new Vector2(540, 960);
        _f.Press(from.X, from.Y);
        _f.MoveTo(from.X, from.Y - 100);
        _f.MoveTo(from.X, from.Y - 300);
        float pulled = _content.AnchoredPosition.Y;
        // Negative means the content hangs below its top position. The pointer moved 300, so a
        // value of -300 would mean no resistance at all.
        Assert.InRange(pulled, -299, -1);    // past the top, but by less than the pointer moved
        _f.Release(from.X, from.Y - 300);
        _f.Frame(60);
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void InertiaKeepsTheContentMovingAfterTheReleaseAndDies()
    {
        _view.MovementType = ScrollMovementType.Clamped;
        _view.DecelerationRate = 0.1f;
        DragUp(400, steps: 4);
        float atRelease = _content.AnchoredPosition.Y;
        _f.Frame(5);
        float coasting = _content.AnchoredPosition.Y;
        Assert.True(coasting > atRelease + 10, $"released at {atRelease}, then {coasting}");
        _f.Frame(600);
        float rest = _content.AnchoredPosition.Y;
        _f.Frame(10);
        // Compared without a tolerance: the speed must end at exactly zero, not just become too
        // small to notice.
        Assert.Equal(rest, _content.AnchoredPosition.Y);
        Assert.Equal(Vector2.Zero, _view.Velocity);
        Assert.InRange(rest, atRelease, 1400);

        DragUp(400, steps: 4);
        // The drag leaves a release speed, as the first one did. Stopping must discard it, so five
        // more frames may not move the content.
        _view.StopMovement();
        float stopped = _content.AnchoredPosition.Y;
        _f.Frame(5);
        Assert.Equal(stopped, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void AScrollbarFollowsAndDrivesThePosition()
    {
        // Despite its name this is the view's own rectangle. The track becomes a child of the view
        // and, at x 310 to 330, sits just outside its right edge at 300.
        var canvas = _view.RectTransformOf();
        var track = UiFixture.ImageBox("Track", canvas, 320, 0, 20, 600);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = UiFixture.Stretch("Handle", track);
        _view.VerticalScrollbar = bar;
        _view.MovementType = ScrollMovementType.Clamped;
        _view.VerticalNormalizedPosition = 0;
        // The handle's share of the track is view over content: 600 / 2000.
        Assert.Equal(0.3f, bar.Size, 3);
        Assert.Equal(0, bar.Value, 3);
        // Now the other direction: setting the bar has to move the content from 1400 back to the
        // top.
        bar.Value = 1;
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
    }
}

internal static class ScrollTestExtensions
{
    /// <summary>
    /// The component's object must have a RectTransform: the ! silences the compiler and checks
    /// nothing at run time.
    /// </summary>
    public static RectTransform RectTransformOf(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;
}
