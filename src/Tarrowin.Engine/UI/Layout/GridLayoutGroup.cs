/*
 * Places children in equal cells and reports the room they need. CalculatePreferred and
 * ArrangeAlong both take their column and row counts from GridShape, so measuring and placing
 * follow the same rule. In flexible mode the columns come from the group's current inner width, so
 * the width must be settled before the height is measured or the children are placed.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>How many columns or rows a grid has.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField, FieldInfo("Size of every cell in canvas units.")]
    private Vector2 _cellSize = new(100, 100);

    [SerializeField, FieldInfo("Space between cells: x between columns, y between rows.")]
    private Vector2 _spacing;

    [SerializeField, FieldInfo("Flexible, FixedColumnCount or FixedRowCount.")]
    private GridConstraint _constraint;

    [SerializeField, FieldInfo("The column or row count of a fixed constraint.")]
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; Changed(); } } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Changed(); } } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; Changed(); } }
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); Changed(); } }

    /// <summary>Columns and rows for a number of children.</summary>
    public (int Columns, int Rows) GridShape(int count)
    {
        if (count == 0) return (0, 0);
        int cols;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, _constraintCount); break;
            // Rounds up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3 columns. The clamp keeps
            // the divisor at 1 or more even if the field was not set through the property.
            case GridConstraint.FixedRowCount: cols = (count + Math.Max(1, _constraintCount) - 1) / Math.Max(1, _constraintCount); break;
            default:
                float inner = InnerSize(0);
                // Solves n * cell + (n - 1) * gap <= inner for n: an inner width of 320 with cells
                // of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing
                // a column that just fits.
                cols = Math.Max(1, (int)MathF.Floor((inner + _spacing.X + 0.001f) / MathF.Max(1e-3f, _cellSize.X + _spacing.X)));
                break;
        }
        // Drops columns no child would reach, so alignment works on the occupied width.
        cols = Math.Min(cols, count);
        int rows = (count + cols - 1) / cols;
        return (cols, rows);
    }

    protected override float CalculatePreferred(int axis)
    {
        int count = Children.Count;
        var (cols, rows) = GridShape(count);
        // An empty flexible grid still asks for the width of one cell.
        int n = axis == 0 ? (_constraint == GridConstraint.Flexible ? Math.Max(cols, 1) : cols) : rows;
        float cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        float gap = axis == 0 ? _spacing.X : _spacing.Y;
        return PaddingTotal(axis) + n * cell + Math.Max(0, n - 1) * gap;
    }

    protected internal override void ArrangeAlong(int axis)
    {
        var children = Children;
        if (children.Count == 0) return;
        var (cols, rows) = GridShape(children.Count);
        int n = axis == 0 ? cols : rows;
        float cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        float gap = axis == 0 ? _spacing.X : _spacing.Y;
        float used = n * cell + (n - 1) * gap;
        // The grid is aligned as one block; a short last row still begins at the first column.
        float start = PaddingStart(axis) + (InnerSize(axis) - used) * AlignmentFromStart(axis);
        for (int i = 0; i < children.Count; i++)
        {
            int index = axis == 0 ? i % cols : i / cols;
            SetChildAlongAxis(children[i], axis, start + index * (cell + gap), cell);
        }
    }
}
