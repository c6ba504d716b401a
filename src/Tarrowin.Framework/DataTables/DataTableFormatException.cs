namespace Tarrowin.Framework.DataTables;

/// <summary>A cell that a row cannot read; the table reader adds the file and the line.</summary>
public sealed class DataTableFormatException(string column, int cellIndex, string reason)
    : Exception($"column '{column}' (cell {cellIndex}): {reason}")
{
    public string Column { get; } = column;
    public int CellIndex { get; } = cellIndex;
    public string Reason { get; } = reason;
}
