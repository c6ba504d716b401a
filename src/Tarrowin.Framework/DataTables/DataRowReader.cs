using System.Globalization;

namespace Tarrowin.Framework.DataTables;

/// <summary>
/// The cells of one data line, read in column order. Cell 0 is skipped; the first read is
/// cell 1, the row's id; each further read takes the next cell. Numbers are read in the
/// invariant culture ("." as the decimal point, no grouping). A missing cell or a number that
/// does not parse throws <see cref="DataTableFormatException"/> naming the column.
/// </summary>
public sealed class DataRowReader
{
    private readonly string[] _cells;
    private int _next = 1;

    public DataRowReader(string[] cells)
    {
        _cells = cells ?? throw new ArgumentNullException(nameof(cells));
    }

    /// <summary>The cells of a data line: split at every tab (empty cells count), double quotes stripped at both ends.</summary>
    public static DataRowReader FromLine(string dataRowString) => new(DataTableText.SplitCells(dataRowString));

    /// <summary>Every cell of the line, cell 0 included, quotes stripped.</summary>
    public IReadOnlyList<string> Cells => _cells;

    /// <summary>The index of the cell the next read takes.</summary>
    public int NextCellIndex => _next;

    /// <summary>Cell 1 as the row's integer id.</summary>
    public int ReadId() => ReadInt("Id");

    public int ReadInt(string column)
    {
        var cell = Take(column, out int index);
        if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new DataTableFormatException(column, index, $"'{cell}' is not a whole number");
        return value;
    }

    public float ReadFloat(string column)
    {
        var cell = Take(column, out int index);
        if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new DataTableFormatException(column, index, $"'{cell}' is not a number");
        return value;
    }

    /// <summary>The cell as it stands (quotes at its ends already stripped); never fails but for a missing cell.</summary>
    public string ReadText(string column) => Take(column, out _);

    /// <summary>Whole numbers joined by "|"; empty pieces are dropped, a piece that does not parse is 0.</summary>
    public int[] ReadInt32List(string column) => ParseInt32List(Take(column, out _));

    /// <summary>Numbers joined by "|"; empty pieces are dropped, a piece that does not parse is 0.</summary>
    public float[] ReadFloatList(string column) => ParseFloatList(Take(column, out _));

    public static int[] ParseInt32List(string text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            values[i] = int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return values;
    }

    public static float[] ParseFloatList(string text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var pieces = text.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var values = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            values[i] = float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
        return values;
    }

    private string Take(string column, out int index)
    {
        index = _next;
        if (index >= _cells.Length)
            throw new DataTableFormatException(column, index, $"missing: the line has only {_cells.Length} cells");
        _next++;
        return _cells[index];
    }
}
