namespace Tarrowin.Framework.DataTables;

/// <summary>
/// The line and cell rules of table files: lines end at "\r", "\n" or "\r\n"; a leading
/// byte-order mark is dropped; empty lines and lines starting with "#" are skipped; cells are
/// split at every tab (empty cells count) and lose any double quotes at their two ends.
/// </summary>
internal static class DataTableText
{
    /// <summary>Each data line with its 1-based line number in the file.</summary>
    public static IEnumerable<(int LineNumber, string Line)> DataLines(string text)
    {
        int pos = 0, lineNumber = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') pos = 1;
        while (pos < text.Length)
        {
            int end = text.IndexOfAny(LineBreaks, pos);
            if (end < 0) end = text.Length;
            lineNumber++;
            if (end > pos && text[pos] != '#') yield return (lineNumber, text[pos..end]);
            pos = end;
            if (pos < text.Length)
            {
                pos += text[pos] == '\r' && pos + 1 < text.Length && text[pos + 1] == '\n' ? 2 : 1;
            }
        }
    }

    private static readonly char[] LineBreaks = ['\r', '\n'];

    public static string[] SplitCells(string line)
    {
        var cells = line.Split('\t');
        for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim('"');
        return cells;
    }
}
