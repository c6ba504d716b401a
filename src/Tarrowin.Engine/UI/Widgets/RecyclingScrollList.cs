using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>Hands out and takes back the cells of a recycling list.</summary>
public interface ICellSource
{
    Transform GetObject();
    void ReturnObject(Transform cell);
}

/// <summary>Fills a cell with the item at an index.</summary>
public interface ICellDataSource
{
    void ProvideData(Transform cell, int index);
}

/// <summary>
/// A long list in a scroll view that keeps cells alive only for the items in view (plus one
/// on each side): as the content scrolls, cells that leave are handed back to the cell source
/// and cells for newly visible items are taken and filled by the data source. Cells are laid
/// out along the view's axis with a fixed size and spacing; the content's length follows the
/// item count. Without a cell source it copies <see cref="CellTemplate"/> and pools the copies itself.
/// </summary>
public sealed class RecyclingScrollList : Behaviour, ICellSource
{
    [FieldInfo("The scroll view whose content holds the cells (default: the one on this object).")]
    public ScrollView? ScrollView;

    [FieldInfo("Cell to copy when no cell source is set (kept inactive).")]
    public SceneObject? CellTemplate;

    [FieldInfo("Cell length along the scrolling axis, canvas units.")]
    public float CellSize = 100f;

    [FieldInfo("Gap between cells.")]
    public float Spacing;

    [FieldInfo("Space before the first and after the last cell.")]
    public float Padding;

    [FieldInfo("Scroll vertically (top to bottom); else horizontally (left to right).")]
    public bool Vertical = true;

    private int _totalCount;
    private int _first, _last = -1;  // visible range of items with cells
    private readonly List<(int Index, Transform Cell)> _cells = [];
    private readonly Stack<Transform> _pool = new();
    private Vector2 _lastContentPosition = new(float.NaN);
    private Rect _lastViewRect;

    /// <summary>Hands out cells; default: this list itself (copies of the template).</summary>
    public ICellSource? CellSource { get; set; }

    /// <summary>Fills cells with data.</summary>
    public ICellDataSource? DataSource { get; set; }

    /// <summary>The number of items; setting it refills the visible cells.</summary>
    public int TotalCount { get => _totalCount; set { _totalCount = Math.Max(0, value); RefillCells(); } }

    /// <summary>The live cells with their item indices (for tests and refreshes).</summary>
    public IReadOnlyList<(int Index, Transform Cell)> Cells => _cells;

    private ScrollView? View => ScrollView.IsAlive() ? ScrollView : ScrollView = SceneObject.GetComponent<ScrollView>();

    /// <summary>Returns every cell and fills the view again from the item at startIndex.</summary>
    public void RefillCells(int startIndex = 0)
    {
        HideTemplate();
        ReturnAll();
        var view = View;
        if (view?.Content == null) return;
        SizeContent(view.Content);
        ScrollToIndex(startIndex);
        UpdateVisible(force: true);
    }

    /// <summary>Fills the live cells again in place (the data changed, the count did not).</summary>
    public void RefreshCells()
    {
        foreach (var (index, cell) in _cells) DataSource?.ProvideData(cell, index);
    }

    /// <summary>Scrolls so that the item is at the start of the view.</summary>
    public void ScrollToIndex(int index)
    {
        var view = View;
        if (view?.Content == null) return;
        index = Math.Clamp(index, 0, Math.Max(0, _totalCount - 1));
        float offset = Padding + index * (CellSize + Spacing);
        float contentLength = ContentLength();
        float viewLength = Vertical ? view.Viewport.Rect.Height : view.Viewport.Rect.Width;
        offset = MathF.Min(offset, MathF.Max(0, contentLength - viewLength));
        var pos = view.Content.AnchoredPosition;
        if (Vertical) pos.Y = offset; else pos.X = -offset;
        view.StopMovement();
        view.Content.AnchoredPosition = pos;
    }

    private float ContentLength() => _totalCount == 0 ? 2 * Padding : 2 * Padding + _totalCount * CellSize + (_totalCount - 1) * Spacing;

    private void SizeContent(RectTransform content)
    {
        if (Vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, ContentLength());
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(ContentLength(), 0);
        }
    }

    protected internal override void LateUpdate() => UpdateVisible(force: false);

    private void UpdateVisible(bool force)
    {
        var view = View;
        var content = view?.Content;
        if (content == null) return;
        var pos = content.AnchoredPosition;
        var viewRect = view!.Viewport.Rect;
        if (!force && pos == _lastContentPosition && viewRect == _lastViewRect) return;
        _lastContentPosition = pos;
        _lastViewRect = viewRect;

        float scrolled = Vertical ? pos.Y : -pos.X;
        float viewLength = Vertical ? viewRect.Height : viewRect.Width;
        float pitch = CellSize + Spacing;
        int first = 0, last = -1;
        if (_totalCount > 0 && pitch > 0)
        {
            first = Math.Clamp((int)MathF.Floor((scrolled - Padding) / pitch) - 1, 0, _totalCount - 1);
            last = Math.Clamp((int)MathF.Floor((scrolled + viewLength - Padding) / pitch) + 1, 0, _totalCount - 1);
            if (scrolled + viewLength < 0 || scrolled - Padding > ContentLength()) last = first - 1;
        }
        // Return the cells that left the range.
        for (int i = _cells.Count - 1; i >= 0; i--)
        {
            var (index, cell) = _cells[i];
            if (index >= first && index <= last) continue;
            Source.ReturnObject(cell);
            _cells.RemoveAt(i);
        }
        for (int index = first; index <= last; index++)
        {
            if (HasCell(index)) continue;
            var cell = Source.GetObject();
            if (cell.Parent != content.Transform) cell.SetParent(content.Transform, false);
            PlaceCell(cell, index);
            _cells.Add((index, cell));
            DataSource?.ProvideData(cell, index);
        }
        _first = first;
        _last = last;
    }

    private bool HasCell(int index)
    {
        for (int i = 0; i < _cells.Count; i++) if (_cells[i].Index == index) return true;
        return false;
    }

    private void PlaceCell(Transform cell, int index)
    {
        var rt = cell.SceneObject.GetComponent<RectTransform>() ?? cell.SceneObject.AddComponent<RectTransform>();
        float start = Padding + index * (CellSize + Spacing);
        if (Vertical)
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, CellSize);
            rt.AnchoredPosition = new Vector2(0, -start);
        }
        else
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(CellSize, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2(start, 0);
        }
    }

    private void ReturnAll()
    {
        foreach (var (_, cell) in _cells) Source.ReturnObject(cell);
        _cells.Clear();
        _lastContentPosition = new Vector2(float.NaN);
    }

    private ICellSource Source => CellSource ?? this;

    // ---- the built-in cell source: copies of the template, pooled ----

    Transform ICellSource.GetObject()
    {
        if (_pool.Count > 0)
        {
            var t = _pool.Pop();
            t.SceneObject.SetActive(true);
            return t;
        }
        if (!CellTemplate.IsAlive()) throw new InvalidOperationException($"recycling list '{SceneObject.Name}' has neither a cell source nor a cell template");
        var copy = World.Instantiate(CellTemplate!, View!.Content!.Transform);
        copy.SetActive(true);
        return copy.Transform;
    }

    void ICellSource.ReturnObject(Transform cell)
    {
        cell.SceneObject.SetActive(false);
        _pool.Push(cell);
    }

    protected internal override void Start() => HideTemplate();

    // A template placed in the scene (under the content) is only a pattern.
    private void HideTemplate()
    {
        if (CellTemplate.IsAlive() && CellTemplate!.IsInScene && CellTemplate.ActiveSelf) CellTemplate.SetActive(false);
    }
}
