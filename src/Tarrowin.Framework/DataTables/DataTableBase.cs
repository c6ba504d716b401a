using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.DataTables;

/// <summary>A table of one row class, optionally named, held by the data-table component.</summary>
public abstract class DataTableBase
{
    private readonly DataTableComponent _owner;

    private protected DataTableBase(DataTableComponent owner, string name)
    {
        _owner = owner;
        Name = name ?? "";
    }

    public string Name { get; }
    public abstract Type RowType { get; }
    public abstract int Count { get; }

    /// <summary>The row class's full name, then ".Name" when the table is named.</summary>
    public string FullName => Name.Length == 0 ? RowType.FullName! : $"{RowType.FullName}.{Name}";

    public abstract bool HasDataRow(int id);

    /// <summary>
    /// Reads the table's text asset. The result comes as a framework notice (load success or
    /// failure, with this user data) at frame step 4.6 of a later frame, never inside this
    /// call. Reads complete in request order; the priority is accepted and not used.
    /// </summary>
    public void ReadData(string dataTableAssetName, int priority = 0, object? userData = null)
        => _owner.RequestRead(this, dataTableAssetName, userData);

    /// <summary>
    /// Parses a whole table text; the rows are added only when every line is good. Returns
    /// null or the error (line, column, reason).
    /// </summary>
    internal string? ParseText(string text, object? userData) => Parse(text, userData)();

    /// <summary>
    /// Parses a whole table text without touching the table, on any thread; the returned step,
    /// run on the main thread, adds the rows (only when every line was good) and returns null
    /// or the error (line, column, reason).
    /// </summary>
    internal abstract Func<string?> Parse(string text, object? userData);

    public override string ToString() => FullName;
}
