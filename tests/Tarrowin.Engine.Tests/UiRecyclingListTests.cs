/*
 * Tests a scroll list that keeps cells just for the items in or next to the view and reuses them
 * while scrolling. The nested Source hands out and takes back cells and records which index each
 * one was last given, so a test can compare the list's own bookkeeping with what a cell really
 * shows. One test scrolls by setting the position, then by a drag, then shrinks the list. The
 * other leaves out the source and lets the list copy a template.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiRecyclingListTests
{
    private sealed class Source : ICellSource, ICellDataSource
    {
        public readonly Transform Content;
        /// <summary>
        /// Returned cells wait here, and GetObject drains them before building a new one. Created
        /// therefore counts distinct cells, which is what the reuse checks rely on.
        /// </summary>
        public readonly Stack<Transform> Idle = new();
        public int Created;
        public readonly Dictionary<Transform, int> Shown = [];

        public Source(Transform content) { Content = content; }

        public Transform GetObject()
        {
            if (Idle.Count > 0) return Idle.Pop();
            Created++;
            var o = new SceneObject("Cell" + Created);
            o.Transform.SetParent(Content, false);
            o.AddComponent<RectTransform>();
            return o.Transform;
        }

        /// <summary>
        /// Dropping the Shown entry makes a later lookup of an idle cell fail, so the list can't
        /// pass by keeping a returned cell without providing its data again.
        /// </summary>
        public void ReturnObject(Transform cell) { Idle.Push(cell); Shown.Remove(cell); }
        public void ProvideData(Transform cell, int index) => Shown[cell] = index;
    }

    [Fact]
    public void OnlyVisibleItemsHaveCellsAndScrollingReusesThem()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var viewRt = UiFixture.ImageBox("View", canvas, 0, 0, 600, 500).RectTransform;
        var view = viewRt.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.Inertia = false;
        view.MovementType = ScrollMovementType.Clamped;
        // Anchored and pivoted at the view's top edge, so AnchoredPosition.Y equals the distance
        // scrolled. The height starts at 0 because the list sets it from the item count.
        var content = UiFixture.Rect("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, pivot: new Vector2(0.5f, 1));
        view.Content = content;
        var list = viewRt.SceneObject.AddComponent<RecyclingScrollList>();
        list.CellSize = 90;
        list.Spacing = 10;
        var source = new Source(content.Transform);
        list.CellSource = source;
        list.DataSource = source;
        list.TotalCount = 200;

        // Each item takes 90 + 10 units, and the last has no gap after it: 19990.
        Assert.Equal(200 * 100 - 10, content.Rect.Height);
        // 500 units show items 0..4 (and a part of 5); one spare cell after the view.
        Assert.Equal(Enumerable.Range(0, 7).ToList(), list.Cells.Select(c => c.Index).Order().ToList());
        int created = source.Created;

        content.AnchoredPosition = new Vector2(0, 100 * 50);   // item 50 at the top
        f.Frame();
        var shown = list.Cells.Select(c => c.Index).Order().ToList();
        // The view covers 5000 to 5500: items 50 to 54 fill it, 55 touches its lower edge, and 49
        // and 56 are spares on each side. At the top there was no item before the view, hence 7
        // cells then, 8 now and at most one more created.
        Assert.Equal(Enumerable.Range(49, 8).ToList(), shown);
        Assert.True(source.Created <= created + 1, $"created {source.Created} cells for a view of 7");
        // A reused cell must carry both the data and the place of its new index, for example item
        // 50 at -5000.
        foreach (var (index, cell) in list.Cells)
        {
            Assert.Equal(index, source.Shown[cell]);
            Assert.Equal(-index * 100f, cell.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        }

        f.Drag(new Vector2(540, 960), new Vector2(540, 960 + 1000), steps: 10);
        f.Frame();
        Assert.True(source.Created <= 9, $"created {source.Created} cells in all");
        // Dragging 1000 up from 5000 ends near 6000, where items 59 to 66 are due. The lower bound
        // of 58 allows for stopping slightly short.
        Assert.All(list.Cells, c => Assert.InRange(c.Index, 58, 66));

        // Three items need 290 units, less than the 500 of the view, so the old offset is no
        // longer valid. Cells and position are checked without running a frame: the setter itself
        // must bring both up to date.
        list.TotalCount = 3;
        Assert.Equal([0, 1, 2], list.Cells.Select(c => c.Index).Order().ToArray());
        Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Fact]
    public void WithoutASourceItCopiesTheTemplate()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var viewRt = UiFixture.ImageBox("View", canvas, 0, 0, 600, 300).RectTransform;
        var view = viewRt.SceneObject.AddComponent<ScrollView>();
        var content = UiFixture.Rect("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, pivot: new Vector2(0.5f, 1));
        view.Content = content;
        var template = UiFixture.ImageBox("Row", content, 0, 0, 100, 100).SceneObject;
        var list = viewRt.SceneObject.AddComponent<RecyclingScrollList>();
        list.CellTemplate = template;
        list.CellSize = 100;
        list.TotalCount = 50;
        // The template is switched off so that it doesn't appear as an extra row beside its
        // copies.
        Assert.False(template.ActiveSelf);
        // Rows 0 to 2 fill the 300 units, row 3 touches the lower edge and row 4 is the spare.
        Assert.Equal(5, list.Cells.Count);
        Assert.All(list.Cells, c => Assert.Equal("Row", c.Cell.Name));
    }
}
