using System.Globalization;
using System.Text;

namespace Tarrowin.Engine.Diagnostics;

/// <summary>
/// Text from outside (a script line, a command-line value, a file name, a table cell, a stored
/// key) as a message shows it: every control character is written as an escape (\0, \t, \n, \r,
/// else \xHH), so that none clears the terminal, sets its title, rings it, or starts a line of
/// its own in the log. Other text, backslashes included, stays as it is.
/// </summary>
public static class Printable
{
    /// <summary>The text with its control characters escaped; the same string when it has none.</summary>
    public static string Escape(string? text) => Escape(text, keepLineBreaks: false);

    /// <summary>
    /// The same, but a line break ("\n", or "\r\n") is kept: the log's own lines may span several
    /// (an error's stack trace); the echoed input in them is escaped where it is put in.
    /// </summary>
    public static string EscapeKeepingLines(string? text) => Escape(text, keepLineBreaks: true);

    private static string Escape(string? text, bool keepLineBreaks)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int first = 0;
        while (first < text.Length && !Escaped(text, first, keepLineBreaks)) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!Escaped(text, i, keepLineBreaks)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\0': sb.Append("\\0"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append("\\x").Append(((int)c).ToString(c < 0x100 ? "x2" : "x4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    private static bool Escaped(string text, int i, bool keepLineBreaks)
    {
        char c = text[i];
        if (!char.IsControl(c)) return false;
        if (!keepLineBreaks) return true;
        return !(c == '\n' || (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n'));
    }
}
