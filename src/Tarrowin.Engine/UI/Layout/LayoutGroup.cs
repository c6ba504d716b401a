using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Arranges the active children of its object (in sibling order; inactive children and
/// layout elements marked to ignore layout are skipped). It drives their anchors to the top
/// left, their positions and, when it controls child sizes, their sizes.
/// </summary>
public abstract class LayoutGroup : UiSettingComponent, ILayoutSize
{
    [SerializeField, FieldInfo("Space inside the edges: {\"Left\":..,\"Right\":..,\"Top\":..,\"Bottom\":..}.")]
    private Padding _padding;

    [SerializeField, FieldInfo("Where the children sit when they do not fill the group.")]
    private Alignment _childAlignment = Alignment.TopLeft;

    private readonly List<RectTransform> _children = [];
    private int _preferredStamp = -1;
    private float _preferredX, _preferredY;
    private int _preferredStampY = -1;

    public Padding Padding { get => _padding; set { _padding = value; Changed(); } }
    public Alignment ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; Changed(); } } }

    private int Stamp => SceneObject.InWorld ? Ui.LayoutStamp : 0;

    protected RectTransform Rect => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The children the group arranges, in sibling order.</summary>
    protected List<RectTransform> Children
    {
        get
        {
            _children.Clear();
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i).SceneObject;
                if (!c.ActiveSelf) continue;
                var rt = c.GetComponent<RectTransform>();
                if (rt == null || UiLayout.Ignores(rt)) continue;
                _children.Add(rt);
            }
            return _children;
        }
    }

    /// <summary>The preferred size along an axis, memoised within one layout pass.</summary>
    public float GetPreferredSize(int axis)
    {
        int stamp = Stamp;
        if (axis == 0)
        {
            if (_preferredStamp != stamp || stamp == 0) { _preferredX = CalculatePreferred(0); _preferredStamp = stamp; }
            return _preferredX;
        }
        if (_preferredStampY != stamp || stamp == 0) { _preferredY = CalculatePreferred(1); _preferredStampY = stamp; }
        return _preferredY;
    }

    protected abstract float CalculatePreferred(int axis);

    /// <summary>Sets the children's sizes and positions along one axis (0 x, 1 y).</summary>
    protected internal abstract void ArrangeAlong(int axis);

    /// <summary>Places a child along an axis: its start measured from the group's left (x) or top (y) edge, and its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float start, float size)
    {
        var amin = child.AnchorMin;
        var amax = child.AnchorMax;
        if (axis == 0) { amin.X = 0; amax.X = 0; } else { amin.Y = 1; amax.Y = 1; }
        child.AnchorMin = amin;
        child.AnchorMax = amax;
        var sd = child.SizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        child.SizeDelta = sd;
        var p = child.Pivot;
        var ap = child.AnchoredPosition;
        if (axis == 0) ap.X = start + size * p.X;
        else ap.Y = -start - size * (1 - p.Y);
        child.AnchoredPosition = ap;
    }

    protected static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Rect.Width : child.Rect.Height;

    protected float InnerSize(int axis)
    {
        var r = Rect.Rect;
        return axis == 0 ? r.Width - _padding.Horizontal : r.Height - _padding.Vertical;
    }

    protected float PaddingStart(int axis) => axis == 0 ? _padding.Left : _padding.Top;
    protected float PaddingTotal(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>The alignment fraction along an axis measured from the start edge (left, top).</summary>
    protected float AlignmentFromStart(int axis) =>
        axis == 0 ? AlignmentFractions.Horizontal(_childAlignment) : 1f - AlignmentFractions.Vertical(_childAlignment);
}
