namespace Tarrowin.AssetGen.Tables;

/// <summary>
/// One data table read by column name. The files start with a "#" line naming the columns; every
/// row starts with an empty cell, so cell i of a row lines up with name i of the header.
/// </summary>
internal sealed class TableFile
{
    private readonly string[] _columns;
    private readonly List<string[]> _rows = [];

    public TableFile(string name, string text)
    {
        Name = name;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0 || !lines[0].StartsWith('#'))
            throw new InvalidDataException($"table {name}: the first line is not a \"#\" header");
        _columns = lines[0].Split('\t');
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0 || lines[i].StartsWith('#')) continue;
            var cells = lines[i].Split('\t');
            if (cells.Length != _columns.Length)
                throw new InvalidDataException(
                    $"table {name} line {i + 1}: {cells.Length} cells, the header names {_columns.Length}");
            _rows.Add(cells);
        }
    }

    public string Name { get; }

    public int Count => _rows.Count;

    public static TableFile Load(string folder, string name) =>
        new(name, File.ReadAllText(Path.Combine(folder, name + ".txt")));

    /// <summary>The cells of one column in file order.</summary>
    public IEnumerable<string> Column(string column)
    {
        int index = Array.IndexOf(_columns, column);
        if (index < 0) throw new InvalidDataException($"table {Name} has no column {column}");
        foreach (var row in _rows) yield return row[index];
    }

    /// <summary>Rows as dictionaries, for readers that need several columns of one row.</summary>
    public IEnumerable<Func<string, string>> Rows()
    {
        foreach (var row in _rows)
        {
            var cells = row;
            yield return column =>
            {
                int index = Array.IndexOf(_columns, column);
                if (index < 0) throw new InvalidDataException($"table {Name} has no column {column}");
                return cells[index];
            };
        }
    }
}
