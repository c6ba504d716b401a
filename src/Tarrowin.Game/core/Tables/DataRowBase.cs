using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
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
        ReadColumnsOf(dataRowString);
        ReadCells(new TextCells(GetType()));
        return true;
    }

    /// <summary>The id and the columns of a line, without the typed values of its text cells (the read-order check feeds it lines of position numbers).</summary>
    internal void ReadColumnsOf(string dataRowString)
    {
        var cells = dataRowString.Split(DataTableExtension.DataSplitSeparators);
        for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim(DataTableExtension.DataTrimSeparators);
        var reader = new RowReader(cells);
        m_Id = reader.Int("Id");
        ReadColumns(ref reader);
    }

    /// <summary>Reads the columns into the row class's fields in their declaration order; a row class with another layout overrides it.</summary>
    protected virtual void ReadColumns(ref RowReader row)
    {
        foreach (var column in RowColumn.Of(GetType())) column.Read(this, ref row);
    }

    /// <summary>
    /// After the columns: reads the text columns that hold lists, pairs or points into the typed
    /// values beside them (named after the column, "NextID" gives "NextIDValues"), so a cell
    /// that does not hold its form fails the load instead of the play that reads it.
    /// </summary>
    protected virtual void ReadCells(TextCells cells) { }
}

/// <summary>
/// One column of a row class. A row class's public instance fields, in declaration order, are its
/// columns, each read by its type (whole number, number, text, "|"-separated lists of either);
/// they are found once per class.
/// </summary>
public sealed class RowColumn
{
    private enum Kind { Int, Float, Text, IntList, FloatList }

    private static readonly ConcurrentDictionary<Type, RowColumn[]> ByType = new();

    private readonly FieldInfo _field;
    private readonly Kind _kind;

    private RowColumn(FieldInfo field, Kind kind)
    {
        _field = field;
        _kind = kind;
    }

    public string Name => _field.Name;

    /// <summary>The columns of a row class, in file order after the id.</summary>
    public static RowColumn[] Of(Type rowType) => ByType.GetOrAdd(rowType, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .Select(f => new RowColumn(f, KindOf(t, f)))
            .ToArray());

    private static Kind KindOf(Type rowType, FieldInfo f) => f.FieldType switch
    {
        var x when x == typeof(int) => Kind.Int,
        var x when x == typeof(float) => Kind.Float,
        var x when x == typeof(string) => Kind.Text,
        var x when x == typeof(int[]) => Kind.IntList,
        var x when x == typeof(float[]) => Kind.FloatList,
        _ => throw new InvalidOperationException($"{rowType.Name}.{f.Name}: a column of type {f.FieldType.Name} has no reader"),
    };

    public void Read(DataRowBase row, ref RowReader cells)
    {
        object value = _kind switch
        {
            Kind.Int => cells.Int(Name),
            Kind.Float => cells.Float(Name),
            Kind.Text => cells.Text(Name),
            Kind.IntList => cells.IntList(Name),
            _ => cells.FloatList(Name),
        };
        _field.SetValue(row, value);
    }
}
