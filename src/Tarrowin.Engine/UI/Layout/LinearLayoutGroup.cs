/*
 * Measures and places children in a single line, with MainAxis telling which axis the line runs
 * along. CalculatePreferred adds the children up along that axis and takes the largest across it.
 * ArrangeAlong handles one axis per call: across the line each child is placed on its own, while
 * along it a first loop totals preferred sizes and flexible shares and a second hands out the
 * spare room.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Children in a row (horizontal) or a column (vertical, top to bottom) with spacing. With
/// "control child size" the group sets the children's sizes to their preferred sizes plus a
/// share of the spare room; "force expand" makes every child take a share (or, across the
/// axis, the full inner size).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [SerializeField, FieldInfo("Space between children along the axis.")]
    private float _spacing;

    [SerializeField, FieldInfo("Set the children's widths.")]
    private bool _childControlWidth;

    [SerializeField, FieldInfo("Set the children's heights.")]
    private bool _childControlHeight;

    [SerializeField, FieldInfo("Spread spare width over the children (across a column: full width).")]
    private bool _childForceExpandWidth;

    [SerializeField, FieldInfo("Spread spare height over the children (across a row: full height).")]
    private bool _childForceExpandHeight;

    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Changed(); } } }
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; Changed(); } }
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; Changed(); } }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; Changed(); } }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; Changed(); } }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>
    /// Measuring and arranging both use this, so a child the group does not control counts with the
    /// size it has now, not its preferred one.
    /// </summary>
    private float ChildSize(RectTransform child, int axis) => Controls(axis) ? UiLayout.GetPreferredSize(child, axis) : CurrentSize(child, axis);

    protected override float CalculatePreferred(int axis)
    {
        var children = Children;
        float total = 0;
        if (axis == MainAxis)
        {
            for (int i = 0; i < children.Count; i++) total += ChildSize(children[i], axis);
            if (children.Count > 1) total += _spacing * (children.Count - 1);
        }
        else
        {
            for (int i = 0; i < children.Count; i++) total = MathF.Max(total, ChildSize(children[i], axis));
        }
        return total + PaddingTotal(axis);
    }

    protected internal override void ArrangeAlong(int axis)
    {
        var children = Children;
        if (children.Count == 0) return;
        float inner = InnerSize(axis);
        float start = PaddingStart(axis);
        float align = AlignmentFromStart(axis);
        bool control = Controls(axis), expand = Expands(axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                // Flexible shares play no part across the line: a controlled child gets the full
                // inner size or its preferred size.
                float size = control ? (expand ? inner : UiLayout.GetPreferredSize(c, axis)) : CurrentSize(c, axis);
                float offset = (inner - size) * align;
                SetChildAlongAxis(c, axis, start + offset, size);
            }
            return;
        }
        float preferredTotal = _spacing * (children.Count - 1);
        float flexTotal = 0;
        for (int i = 0; i < children.Count; i++)
        {
            preferredTotal += ChildSize(children[i], axis);
            float flex = UiLayout.GetFlexibleSize(children[i], axis);
            // A child with no share of its own gets 1 and a larger share is kept. The second loop
            // must apply the same rule, or the slots would not add up to the spare room.
            if (expand) flex = MathF.Max(flex, 1f);
            flexTotal += flex;
        }
        // Never negative: children that do not fit keep their sizes and run past the far edge.
        float spare = MathF.Max(0, inner - preferredTotal);
        // Once any child takes a share, the slots use up the spare room, so only a line without
        // shares is shifted as a whole.
        float pos = start + (flexTotal > 0 ? 0 : spare * align);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float pref = ChildSize(c, axis);
            float flex = UiLayout.GetFlexibleSize(c, axis);
            if (expand) flex = MathF.Max(flex, 1f);
            // With 300 inside, spacing 10, preferred sizes 100 and 50 and a share of 1 each, the
            // spare is 140 and the slots are 170 and 120, which with the spacing fill 300.
            float slot = pref + (flexTotal > 0 ? spare * flex / flexTotal : 0);
            float size = control ? slot : CurrentSize(c, axis);
            // An uncontrolled child keeps its size and is aligned inside its slot; a controlled
            // one fills the slot, so its offset is zero.
            SetChildAlongAxis(c, axis, pos + (slot - size) * align, size);
            pos += slot + _spacing;
        }
    }
}
