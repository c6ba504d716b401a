namespace Tarrowin.Framework.DataTables;

/// <summary>
/// A row class of a data table. The table makes one object per data line with the
/// parameterless constructor and hands it the line's cells; the row reads its id and its
/// columns in order through the reader, which fails the table with the column's name when a
/// cell is missing or does not parse. Rows are not changed after loading.
/// </summary>
public interface IDataRow
{
    int Id { get; }

    /// <summary>Fills the row from the line; false refuses the line and fails the table.</summary>
    bool ParseDataRow(DataRowReader row, object? userData);
}
