namespace Tarrowin.Framework.DataTables;

/// <summary>
/// A row class of a data table. The table makes one object per data line with the
/// parameterless constructor and hands it the line; the row splits it into cells and reads its
/// id and its columns in order (<see cref="DataRowReader"/> does that by the table rules and
/// names the column of a cell that does not fit). Any exception from the parse, or a false
/// result, fails the whole table with the file, the line and the message. Rows are not changed
/// after loading.
/// </summary>
public interface IDataRow
{
    int Id { get; }

    /// <summary>Fills the row from one data line (without its line break).</summary>
    bool ParseDataRow(string dataRowString, object? userData);
}
