/*
 * Checks which UI boxes lie under a screen point and in what order they are reported, topmost
 * first. A test builds canvases and boxes through the shared fixture, then compares the names from
 * HitNames with the expected list. Boxes are given as centre offset and size, so one at (150, 0,
 * 100, 100) covers x from 100 to 200 right of the centre. Several tests change a property after a
 * first query and ask again, so a query has to reflect the current state and not an earlier
 * result.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiRaycastTests
{
    // 1080 x 1920 screen with a 1080 x 1920 reference: canvas units are pixels, the centre is (540, 960).
    private readonly UiFixture _f = new();

    [Fact]
    public void HitsComeTopFirstAcrossCanvasesAndSiblings()
    {
        var low = _f.Canvas("Low", sortingOrder: 0);
        var high = _f.Canvas("High", sortingOrder: 10);
        var mid = _f.Canvas("Mid", sortingOrder: 5);
        UiFixture.ImageBox("LowBack", low, 0, 0, 400, 400);
        UiFixture.ImageBox("LowFront", low, 0, 0, 200, 200);   // later sibling: on top within its canvas
        UiFixture.ImageBox("HighPanel", high, 0, 0, 100, 100);
        UiFixture.ImageBox("MidPanel", mid, 150, 0, 100, 100);
        Assert.Equal(["HighPanel", "LowFront", "LowBack"], _f.HitNames(540, 960));
        // 150 units right of the centre lies inside MidPanel (100 to 200) and LowBack (up to 200),
        // but past LowFront (up to 100) and HighPanel (up to 50).
        Assert.Equal(["MidPanel", "LowBack"], _f.HitNames(540 + 150, 960));
        Assert.Empty(_f.HitNames(10, 10));

        // Canvas order outweighs creation order: at -1 this canvas falls below Low's 0, so its
        // panel moves from first to last.
        high.SortingOrder = -1;
        Assert.Equal(["LowFront", "LowBack", "HighPanel"], _f.HitNames(540, 960));
    }

    [Fact]
    public void NestedCanvasesSortByOverrideOrElseDrawWithTheirParent()
    {
        var root = _f.Canvas("Root");
        var formA = UiFixture.Stretch("FormA", root);
        var ca = formA.SceneObject.AddComponent<Canvas>();
        ca.OverrideSorting = true;
        ca.SortingOrder = 2100;
        formA.SceneObject.AddComponent<GraphicRaycaster>();
        var formB = UiFixture.Stretch("FormB", root);   // later sibling, but lower order
        var cb = formB.SceneObject.AddComponent<Canvas>();
        cb.OverrideSorting = true;
        cb.SortingOrder = 1100;
        formB.SceneObject.AddComponent<GraphicRaycaster>();
        UiFixture.ImageBox("A", formA, 0, 0, 100, 100);
        UiFixture.ImageBox("B", formB, 0, 0, 100, 100);
        // It takes 1100 from FormB, the nearest canvas above it that has an order of its own. Its
        // box comes before B because it is drawn later within that same canvas.
        var inner = UiFixture.Stretch("InnerOfB", formB);  // a nested canvas without override: part of B
        inner.SceneObject.AddComponent<Canvas>();
        inner.SceneObject.AddComponent<GraphicRaycaster>();
        UiFixture.ImageBox("BInner", inner, 0, 0, 100, 100);
        Assert.Equal(["A", "BInner", "B"], _f.HitNames(540, 960));
        Assert.Equal(2100, formA.SceneObject.GetComponent<Canvas>()!.EffectiveSortingOrder);
        Assert.Equal(1100, inner.SceneObject.GetComponent<Canvas>()!.EffectiveSortingOrder);
    }

    [Fact]
    public void OnlyRaycastTargetsUnderARaycasterAndBlockingGroupsAreHit()
    {
        // The boxes share one centre and the query is made there, so geometry excludes none of
        // them. A name missing from the result is missing because of the one property set on that
        // box.
        var canvas = _f.Canvas();
        UiFixture.ImageBox("Bottom", canvas, 0, 0, 800, 800);
        UiFixture.ImageBox("Decoration", canvas, 0, 0, 600, 600, raycastTarget: false);
        var pass = UiFixture.ImageBox("InPassGroup", canvas, 0, 0, 500, 500);
        pass.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var off = UiFixture.ImageBox("Disabled", canvas, 0, 0, 400, 400);
        off.Enabled = false;
        var inactive = UiFixture.ImageBox("Inactive", canvas, 0, 0, 300, 300);
        inactive.SceneObject.SetActive(false);
        var clear = UiFixture.ImageBox("Transparent", canvas, 0, 0, 200, 200);
        clear.Color = Rendering.Color.Clear;   // invisible but still a raycast target
        Assert.Equal(["Transparent", "Bottom"], _f.HitNames(540, 960));

        // With order 50 this box would come first if it could be hit. The unchanged result shows
        // that a canvas without a raycaster adds nothing and hides nothing below it.
        var noRaycaster = _f.Canvas("NoInput", sortingOrder: 50, raycaster: false);
        UiFixture.ImageBox("Unhittable", noRaycaster, 0, 0, 100, 100);
        Assert.Equal(["Transparent", "Bottom"], _f.HitNames(540, 960));
    }

    [Fact]
    public void MasksClipHitsAndDisabledCanvasesHideTheirTree()
    {
        var canvas = _f.Canvas();
        var view = UiFixture.ImageBox("View", canvas, 0, 0, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        UiFixture.ImageBox("Content", view, 0, 300, 200, 800);  // reaches 200 units above the view
        Assert.Equal(["Content", "View"], _f.HitNames(540, 1050));
        // The point is 290 above the centre: inside Content, which spans -100 to 700, but outside
        // the mask's -100 to 100. The earlier point, 90 above, lies inside both.
        Assert.Empty(_f.HitNames(540, 1250));   // content there is clipped away
        canvas.Enabled = false;
        Assert.Empty(_f.HitNames(540, 960));
    }

    [Fact]
    public void RotatedAndScaledRectanglesAreHitWhereTheyAppear()
    {
        var canvas = _f.Canvas();
        var bar = UiFixture.ImageBox("Bar", canvas, 0, 0, 400, 40);
        // The turn swaps the extents: 200 each way along y and 20 along x. A test against the
        // unrotated rectangle would give the opposite answers for the next two points.
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);   // now upright
        Assert.Equal(["Bar"], _f.HitNames(540, 960 + 150));
        Assert.Empty(_f.HitNames(540 + 150, 960));
        // Scale works along the bar's own x axis, which now points up, so its reach along y drops
        // from 200 to 100. The point at 150 falls outside and the one at 90 stays inside.
        bar.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Empty(_f.HitNames(540, 960 + 150));
        Assert.Equal(["Bar"], _f.HitNames(540, 960 + 90));
    }
}
