using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiLayoutTests
{
    private static Vector2[] ScreenCorners(RectTransform rt)
    {
        var c = new Vector2[4];
        rt.GetScreenCorners(c);
        return c;
    }

    [Theory]
    // screen, match: the scale factor of a 1080 x 1920 reference
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]      // wide window matching width
    [InlineData(1080, 960, 1f, 0.5f)]    // ... and matching height
    [InlineData(1080, 960, 0.5f, 0.70710677f)] // geometric blend
    public void CanvasScalerMapsTheReferenceResolution(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Canvas(match: match);
        f.Ui.Refresh();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, canvas.Area.X, 2);
        Assert.Equal(h / expected, canvas.Area.Y, 2);
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        var corners = ScreenCorners(root);
        Assert.Equal(Vector2.Zero, corners[0]);
        Assert.Equal(new Vector2(w, h), corners[2]);
    }

    [Theory]
    // screen: the factor that fits a 1080 x 1920 reference inside it, whatever the match
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.375f)]  // landscape: the height rules
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(400, 1000, 0.37037036f)] // narrower than the reference: the width rules
    public void AnExpandingScalerFitsTheReferenceInsideTheScreen(int w, int h, float expected)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Canvas(match: 0.5f);
        canvas.SceneObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = CanvasScreenMatch.Expand;
        f.Ui.Refresh();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.Area.X >= 1080 - 0.01f && canvas.Area.Y >= 1920 - 0.01f, $"area {canvas.Area}");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void AnchorsAndPivotsPlaceRectanglesOnTheScreen(int w, int h)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Canvas(match: 0);
        float s = w / 1080f;
        // A 200 x 100 badge anchored top-right, pivot at its own top-right, 20 units in from both edges.
        var badge = UiFixture.Rect("Badge", canvas, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100), pivot: Vector2.One);
        // A bar stretched along the bottom with 40 units of margin each side, 120 high, sitting on the bottom edge.
        var bar = UiFixture.Rect("Bar", canvas, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(-80, 120), pivot: new Vector2(0.5f, 0));
        // A child centred in the bar with a 10-unit inset (stretched both ways).
        var inner = UiFixture.Rect("Inner", bar, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20));
        f.Ui.Refresh();

        var b = ScreenCorners(badge);
        UiFixture.AssertNear(new Vector2(w - 220 * s, h - 120 * s), b[0]);
        UiFixture.AssertNear(new Vector2(w - 20 * s, h - 20 * s), b[2]);
        var r = ScreenCorners(bar);
        UiFixture.AssertNear(new Vector2(40 * s, 0), r[0]);
        UiFixture.AssertNear(new Vector2(w - 40 * s, 120 * s), r[2]);
        Assert.Equal(new Rect(-490, -50, 980, 100), inner.Rect);
        UiFixture.AssertNear(new Vector2(50 * s, 10 * s), ScreenCorners(inner)[0]);
    }

    [Fact]
    public void ResizingTheScreenRelaysOutAndAnExternalMoveIsKeptAsTheAnchoredPosition()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas(match: 0);
        var panel = UiFixture.Rect("Panel", canvas, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 100), new Vector2(0, 300));
        f.Ui.Refresh();
        Assert.Equal(1080, panel.Rect.Width);
        f.Screen(1080, 1200);   // shorter: the canvas keeps the reference width
        f.Ui.Refresh();
        Assert.Equal(1080, panel.Rect.Width);
        Assert.Equal(new Vector3(0, 100, 0), panel.Transform.LocalPosition);

        // A tween writes the local position directly: the rectangle adopts it.
        panel.Transform.LocalPosition = new Vector3(30, 160, 0);
        Assert.Equal(new Vector2(30, 160), panel.AnchoredPosition);
        panel.SizeDelta = new Vector2(0, 200);
        Assert.Equal(new Vector3(30, 160, 0), panel.Transform.LocalPosition);
    }

    [Fact]
    public void AnUnchangedTreeIsNotRebuiltAndAChangeIs()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var img = UiFixture.ImageBox("A", canvas, 0, 0, 100, 100);
        f.Ui.Refresh();
        int after = f.Ui.RebuildCount;
        f.Ui.Refresh();
        f.Frame(3);
        Assert.Equal(after, f.Ui.RebuildCount);
        img.Color = Rendering.Color.Red;
        f.Ui.Refresh();
        Assert.Equal(after + 1, f.Ui.RebuildCount);
        img.Transform.LocalScale = new Vector3(2, 2, 1);    // a transform change alone is noticed too
        f.Ui.Refresh();
        Assert.Equal(after + 2, f.Ui.RebuildCount);
        img.SceneObject.SetActive(false);
        f.Ui.Refresh();
        Assert.Equal(0, f.Ui.DrawList.CommandCount);
    }

    [Fact]
    public void AValueAndAMoveInOneFrameRebuildOnceAndTheMoveIsTakenIn()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var img = UiFixture.ImageBox("A", canvas, 0, 0, 100, 100);
        var other = UiFixture.ImageBox("B", canvas, 200, 0, 100, 100);
        f.Ui.Refresh();
        int after = f.Ui.RebuildCount;
        // A value marks the UI changed and a move happens in the same frame: one rebuild, after
        // which the moved subtree counts as seen.
        img.Color = Rendering.Color.Red;
        other.RectTransform.AnchoredPosition = new Vector2(240, 0);
        f.Ui.Refresh();
        f.Ui.Refresh();
        f.Frame(2);
        Assert.Equal(after + 1, f.Ui.RebuildCount);
        // The place it was seen at is the one compared: back where it stood before is a change.
        other.RectTransform.AnchoredPosition = new Vector2(200, 0);
        f.Ui.Refresh();
        Assert.Equal(after + 2, f.Ui.RebuildCount);
        img.Color = Rendering.Color.White;
        other.SceneObject.SetActive(false);
        f.Ui.Refresh();
        f.Ui.Refresh();
        Assert.Equal(after + 3, f.Ui.RebuildCount);
        Assert.Equal(1, f.Ui.DrawList.CommandCount);
    }

    [Fact]
    public void AWidgetSetElsewhereAndBackBetweenTwoRefreshesRebuildsNothing()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var img = UiFixture.ImageBox("A", canvas, 0, 0, 100, 100);
        var rt = img.RectTransform;
        f.Ui.Refresh();
        int after = f.Ui.RebuildCount;
        float Width()
        {
            var c = f.Ui.DrawList.Commands[0];
            return MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X)) - MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        }
        float width = Width();
        // Placed, then pushed back to where it stood (a widget kept clear of another), every frame.
        for (int frame = 0; frame < 3; frame++)
        {
            rt.AnchoredPosition = new Vector2(40, 0);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(300, 100);
            rt.SizeDelta = new Vector2(100, 100);
            img.Transform.LocalScale = new Vector3(2, 2, 1);
            img.Transform.LocalScale = Vector3.One;
            f.Ui.Refresh();
        }
        Assert.Equal(after, f.Ui.RebuildCount);
        // A place, a size or a parent's size that really changes is still seen, once.
        rt.AnchoredPosition = new Vector2(40, 0);
        f.Ui.Refresh();
        f.Ui.Refresh();
        Assert.Equal(after + 1, f.Ui.RebuildCount);
        rt.SizeDelta = new Vector2(300, 100);
        f.Ui.Refresh();
        Assert.Equal(after + 2, f.Ui.RebuildCount);
        Assert.Equal(3 * width, Width(), 1);
        f.Screen(540, 960);
        f.Ui.Refresh();
        Assert.Equal(after + 3, f.Ui.RebuildCount);
    }

    private static RectTransform Child(RectTransform parent, string name, float w, float h, bool active = true)
    {
        var rt = UiFixture.Box(name, parent, 0, 0, w, h);
        rt.SceneObject.SetActive(active);
        return rt;
    }

    [Fact]
    public void VerticalGroupStacksChildrenTopDownWithPaddingSpacingAndSkipsInactiveOnes()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var list = UiFixture.Box("List", canvas, 0, 0, 400, 1000);
        var g = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = new Padding(10, 20, 30, 0);
        g.Spacing = 5;
        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = true;
        g.ChildAlignment = Alignment.TopCenter;
        var a = Child(list, "A", 50, 100);
        Child(list, "Hidden", 50, 999, active: false);
        var b = Child(list, "B", 50, 60);
        f.Ui.Refresh();
        // Local rectangles of the children in the list's space (origin at its centre, y up).
        Vector2 TopLeft(RectTransform rt) => new Vector2(rt.Transform.LocalPosition.X + rt.Rect.XMin, rt.Transform.LocalPosition.Y + rt.Rect.YMax);
        Assert.Equal(new Vector2(-190, 470), TopLeft(a));
        Assert.Equal(new Vector2(370, 100), a.Rect.Size);
        Assert.Equal(new Vector2(-190, 365), TopLeft(b));
        Assert.Equal(new Vector2(370, 60), b.Rect.Size);
        Assert.Equal(30 + 100 + 5 + 60, g.GetPreferredSize(1));
    }

    [Fact]
    public void HorizontalGroupSpreadsSpareRoomWithForceExpandAndAlignsWithout()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var row = UiFixture.Box("Row", canvas, 0, 0, 600, 100);
        var g = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        var a = Child(row, "A", 100, 50);
        var b = Child(row, "B", 200, 50);
        g.ChildAlignment = Alignment.MiddleRight;
        f.Ui.Refresh();
        // Sizes kept, block pushed to the right: 600 - (100 + 10 + 200) = 290 spare.
        Assert.Equal(-300 + 290 + 50, a.Transform.LocalPosition.X);
        Assert.Equal(-300 + 290 + 110 + 100, b.Transform.LocalPosition.X);
        Assert.Equal(0, a.Transform.LocalPosition.Y);

        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = true;
        var pa = a.SceneObject.AddComponent<LayoutElement>();
        pa.PreferredWidth = 100;
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        f.Ui.Refresh();
        // Each gets half of the 290 spare.
        Assert.Equal(245, a.Rect.Width);
        Assert.Equal(345, b.Rect.Width);
        Assert.Equal(-300 + 245 + 10 + 345 / 2f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void GridFillsRowsAndAFitterSizesItsContent()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var content = UiFixture.Rect("Content", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(330, 10), pivot: new Vector2(0.5f, 1));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(15, 5);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Child(content, "C" + i, 10, 10)).ToArray();
        f.Ui.Refresh();
        Assert.Equal((3, 3), grid.GridShape(7));
        Assert.Equal(3 * 80 + 2 * 5, content.Rect.Height);
        // Cell 4 is in row 1, column 1.
        Assert.Equal(new Vector2(100, 80), cells[4].Rect.Size);
        Assert.Equal(-165 + 115 + 50, cells[4].Transform.LocalPosition.X);
        Assert.Equal(-(85 + 40), cells[4].Transform.LocalPosition.Y);
    }

    [Fact]
    public void FitterFollowsATextsPreferredSize()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var rt = UiFixture.Box("Label", canvas, 0, 0, 10, 10);
        var label = rt.SceneObject.AddComponent<Label>();
        label.FontSize = 40;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Text = "Coins 金币";
        var fitter = rt.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        f.Ui.Refresh();
        var m = ApproximateTextMeasurer.Instance;
        float expected = 0;
        foreach (var ch in "Coins 金币") expected += m.Advance("", ch, 40);
        Assert.Equal(expected, rt.Rect.Width, 3);
        Assert.Equal(1.17f * 40, rt.Rect.Height, 3);
    }

    [Theory]
    // A group gives a canvas nested in it (drawn as its own unit) the room a sibling's longer words leave.
    [InlineData("group")]
    // A fitter sizes a panel to its longer words, and a canvas nested in the panel stretches with it.
    [InlineData("fitter")]
    public void ACanvasNestedWhereTheLayoutResizesItIsBuiltAgainNotCopied(string by)
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        RectTransform nestedRect;
        Label words;
        if (by == "group")
        {
            var row = UiFixture.Box("Row", canvas, 0, 0, 600, 100);
            var g = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
            // Pivoted on its left edge and first in the row: it keeps its place and only its width changes.
            nestedRect = UiFixture.Rect("Nested", row, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50), new Vector2(0, 0.5f));
            words = UiFixture.Box("Words", row, 0, 0, 100, 50).SceneObject.AddComponent<Label>();
        }
        else
        {
            var panel = UiFixture.Rect("Panel", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 60), new Vector2(0, 0.5f));
            var fitter = panel.SceneObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.PreferredSize;
            words = panel.SceneObject.AddComponent<Label>();
            nestedRect = UiFixture.Stretch("Nested", panel);
        }
        words.HorizontalOverflow = HorizontalWrapMode.Overflow;
        words.Text = "ab";
        nestedRect.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        UiFixture.Stretch("Fill", nestedRect).SceneObject.AddComponent<Image>();
        var ui = f.Ui;
        ui.CheckCopies = true;
        ui.Refresh();
        float width = nestedRect.Rect.Width;

        words.Text = "words a good deal longer than before";
        ui.Refresh();
        Assert.NotEqual(width, nestedRect.Rect.Width);
        Assert.True(ui.CopiesThatDiffered == 0, ui.FirstDifference);
        // What is drawn is the fill at its new width.
        var list = ui.DrawList;
        int unit = Enumerable.Range(0, list.UnitCount).Single(u => list.UnitInDrawOrder(u).Canvas.SceneObject == nestedRect.SceneObject);
        var fill = Assert.Single(list.CommandsOfUnit(unit).ToArray());
        Assert.Equal(nestedRect.Rect.Width * canvas.ScaleFactor, fill.P2.X - fill.P0.X, 0.01f);
    }
}

/// <summary>A widget's canvas follows the canvases added to, destroyed on and taken from its ancestors.</summary>
public sealed class UiCanvasLookupTests
{
    [Fact]
    public void AWidgetFindsTheCanvasesAboveItAsTheyComeAndGo()
    {
        var f = new UiFixture();
        var root = f.Canvas("Root");
        var panel = UiFixture.Box("Panel", root, 0, 0, 100, 100);
        var widget = UiFixture.Box("Widget", panel, 0, 0, 10, 10);
        Assert.Same(root, widget.Canvas);

        var nested = panel.SceneObject.AddComponent<Canvas>();
        Assert.Same(nested, widget.Canvas);
        Assert.Same(root, nested.RootCanvas);
        Assert.False(nested.IsRootCanvas);

        f.World.Destroy(nested); // gone at once for the lookups, though removed from the object later
        Assert.Same(root, widget.Canvas);
        Frames.Run(f.World);
        Assert.Same(root, widget.Canvas);

        var again = panel.SceneObject.AddComponent<Canvas>();
        Assert.Same(again, widget.Canvas);
        f.World.Destroy(root);
        Frames.Run(f.World);
        Assert.Same(again, widget.Canvas);
        Assert.True(again.IsRootCanvas);
    }
}
