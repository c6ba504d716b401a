using System.Globalization;
using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>A cell that does not fit its column: names the column and the reason.</summary>
public sealed class DataRowException(string column, int cell, string reason) : Exception($"column '{column}' (cell {cell}): {reason}")
{
    public string Column { get; } = column;
    public int Cell { get; } = cell;
    public string Reason { get; } = reason;
}

/// <summary>
/// Reads the cells of one line in column order: cell 0 is ignored, cell 1 is the id, the
/// columns follow. A missing cell or a number that does not parse fails with the column's name.
/// </summary>
public ref struct RowReader
{
    private readonly string[] _cells;
    private int _next;

    public RowReader(string[] cells)
    {
        _cells = cells;
        _next = 1;
    }

    private string Take(string column)
    {
        if (_next >= _cells.Length) throw new DataRowException(column, _next, "missing cell");
        return _cells[_next++];
    }

    public int Int(string column)
    {
        int at = _next;
        var cell = Take(column);
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        throw new DataRowException(column, at, $"'{cell}' is not a whole number");
    }

    public float Float(string column)
    {
        int at = _next;
        var cell = Take(column);
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new DataRowException(column, at, $"'{cell}' is not a finite number");
    }

    public string Text(string column) => Take(column);
    public int[] IntList(string column) => DataTableExtension.ParseInt32Arr(Take(column));
    public float[] FloatList(string column)
    {
        int at = _next;
        var cell = Take(column);
        // A piece that is no number reads as 0, as everywhere; NaN and the infinities are refused.
        foreach (var piece in cell.Split('|', StringSplitOptions.RemoveEmptyEntries))
            if (float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !float.IsFinite(v))
                throw new DataRowException(column, at, $"'{piece}' is not a finite number");
        return DataTableExtension.ParseFloatArr(cell);
    }
}

/// <summary>The base of every table row: the id in cell 1, the columns after it.</summary>
public abstract class DataRowBase : IDataRow
{
    protected int m_Id;

    public int Id => m_Id;

    /// <summary>Fills the row from one line; throws <see cref="DataRowException"/> for a cell that does not fit.</summary>
    public bool ParseDataRow(string dataRowString, object? userData)
    {
        var cells = dataRowString.Split(DataTableExtension.DataSplitSeparators);
        for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim(DataTableExtension.DataTrimSeparators);
        var reader = new RowReader(cells);
        m_Id = reader.Int("Id");
        ReadColumns(ref reader);
        return true;
    }

    protected abstract void ReadColumns(ref RowReader row);
}
