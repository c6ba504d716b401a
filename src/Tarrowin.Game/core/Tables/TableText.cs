namespace BrenvoGames;

/// <summary>A table text that breaks the reading rules: names the table, the line and the reason.</summary>
public sealed class TableTextException(string table, int line, string reason, Exception? inner = null)
    : Exception($"{table}: line {line}: {reason}", inner)
{
    public string Table { get; } = table;
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}

/// <summary>
/// Reads a whole table text synchronously with the same rules as the table loader: lines end with
/// "\r", "\n" or "\r\n"; empty lines and lines starting with "#" are skipped; every other line is one
/// row, parsed by the row class; a repeated id fails the table. A leading byte-order mark is ignored.
/// </summary>
public static class TableText
{
    /// <summary>The data lines of a text with their line numbers (from 1).</summary>
    public static List<(int Line, string Text)> DataLines(string text)
    {
        var result = new List<(int, string)>();
        int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        int lineNumber = 1;
        for (int i = start; i <= text.Length; i++)
        {
            bool end = i == text.Length;
            if (!end && text[i] != '\r' && text[i] != '\n') continue;
            var line = text.Substring(start, i - start);
            if (line.Length > 0 && line[0] != '#') result.Add((lineNumber, line));
            if (!end && text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
            lineNumber++;
        }
        return result;
    }

    /// <summary>Parses every data line into a row of <typeparamref name="T"/>, in file order.</summary>
    public static List<T> Parse<T>(string table, string text) where T : DataRowBase, new()
    {
        var rows = new List<T>();
        var lineOfId = new Dictionary<int, int>();
        foreach (var (line, content) in DataLines(text))
        {
            var row = new T();
            try
            {
                row.ParseDataRow(content, null);
            }
            catch (DataRowException e)
            {
                throw new TableTextException(table, line, e.Message, e);
            }
            if (!lineOfId.TryAdd(row.Id, line))
                throw new TableTextException(table, line, $"id {row.Id} already used on line {lineOfId[row.Id]}");
            rows.Add(row);
        }
        return rows;
    }
}
