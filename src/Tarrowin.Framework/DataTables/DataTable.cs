namespace Tarrowin.Framework.DataTables;

/// <summary>The rows of one row class, by id and in file order. Read-only once loaded.</summary>
public sealed class DataTable<T> : DataTableBase where T : class, IDataRow, new()
{
    private readonly Dictionary<int, T> _byId = [];
    private readonly List<T> _rows = [];
    private readonly Dictionary<int, int> _lineById = [];

    internal DataTable(DataTableComponent owner, string name) : base(owner, name) { }

    public override Type RowType => typeof(T);
    public override int Count => _rows.Count;

    /// <summary>The rows in file order, without a copy.</summary>
    public IReadOnlyList<T> Rows => _rows;

    public override bool HasDataRow(int id) => _byId.ContainsKey(id);

    public T? GetDataRow(int id) => _byId.TryGetValue(id, out var row) ? row : null;

    /// <summary>The line of the table file that holds the row (1 for the first line), or 0 when there is no such row.</summary>
    public int LineOf(int id) => _lineById.TryGetValue(id, out var line) ? line : 0;

    /// <summary>Every row in file order (a new array).</summary>
    public T[] GetAllDataRows() => _rows.ToArray();

    /// <summary>The rows for which the condition holds, in file order.</summary>
    public T[] GetDataRows(Predicate<T> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var found = new List<T>();
        GetDataRows(condition, found);
        return found.ToArray();
    }

    /// <summary>The same, added to a list the caller keeps (no allocation).</summary>
    public void GetDataRows(Predicate<T> condition, List<T> results)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(results);
        foreach (var row in _rows)
            if (condition(row)) results.Add(row);
    }

    internal override Func<string?> Parse(string text, object? userData)
    {
        var parsed = new List<T>();
        var seen = new Dictionary<int, int>(); // id -> line
        foreach (var (lineNumber, line) in DataTableText.DataLines(text))
        {
            var row = new T();
            try
            {
                if (!row.ParseDataRow(line, userData)) return () => $"line {lineNumber}: the row class {typeof(T).Name} refused the line";
            }
            catch (Exception e)
            {
                // Cell errors carry the column in their message; anything else may be a fault of the row class.
                return () =>
                {
                    if (e is not DataTableFormatException) Engine.Diagnostics.Log.Debug($"{typeof(T).Name} line {lineNumber}: {e}");
                    return $"line {lineNumber}: {e.Message}";
                };
            }
            if (!seen.TryAdd(row.Id, lineNumber)) return () => $"line {lineNumber}: id {row.Id} repeats the row of line {seen[row.Id]}";
            parsed.Add(row);
        }
        return () =>
        {
            foreach (var row in parsed)
                if (_byId.ContainsKey(row.Id)) return $"line {seen[row.Id]}: id {row.Id} is already in the table";
            foreach (var row in parsed)
            {
                _byId.Add(row.Id, row);
                _rows.Add(row);
                _lineById[row.Id] = seen[row.Id];
            }
            return null;
        };
    }
}
