/*
 * Splits tagged text into three outputs that belong together: the plain text, a style index for
 * each of its UTF-16 units, and the table those indices point into, which is how TextLayout reads
 * them. Parse scans once from left to right, and at each '<' asks TryTag for a tag's shape, then
 * checks the value itself, with TryColor for colours. An opening tag appends a style and a closing
 * tag returns to an earlier index, so table entries are never changed once added.
 */
using System.Globalization;
using System.Text;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.UI;

/// <summary>The style of a stretch of text: an optional colour and an optional size.</summary>
public readonly record struct TextStyle(bool HasColor, Color Color, float Size);

/// <summary>
/// The rich-text subset: <c>&lt;color=#rrggbb&gt;</c> (also quoted, with alpha, or a few colour
/// names), <c>&lt;size=N&gt;</c>, their closing tags, and <c>&lt;b&gt;</c>/<c>&lt;i&gt;</c>, which
/// are accepted and dropped. Tags nest. A malformed or unknown tag stays as plain text.
/// </summary>
public static class RichText
{
    /// <summary>Strips the tags; gives the plain text, the style index of each character and the style table (entry 0 is the default).</summary>
    public static string Parse(string source, List<TextStyle> styles, List<ushort> styleOfChar)
    {
        styles.Clear();
        styleOfChar.Clear();
        // The default entry has Size 0 and no colour; TextLayout takes a size of 0 as the base
        // size.
        styles.Add(default);
        var plain = new StringBuilder(source.Length);
        var stack = new List<(string Tag, int Style)>();
        int current = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<' && TryTag(source, i, out int end, out string name, out string? value, out bool closing))
            {
                if (closing)
                {
                    // Searches from the innermost tag outward and also drops whatever was opened
                    // inside the match: in "<color=red><size=20>a</color>b", b is back at style 0.
                    // A closing tag with no match changes no style but is still removed from the
                    // text.
                    for (int s = stack.Count - 1; s >= 0; s--)
                    {
                        if (stack[s].Tag != name) continue;
                        current = stack[s].Style;
                        stack.RemoveRange(s, stack.Count - s);
                        break;
                    }
                    i = end;
                    continue;
                }
                // Starts from a copy of the style in force, so a size inside a colour keeps that
                // colour.
                var style = styles[current];
                bool ok = true;
                switch (name)
                {
                    case "color":
                        ok = value != null && TryColor(value, out var col);
                        // Parsed again because the && above can skip the first call, which leaves
                        // col not definitely assigned for the compiler.
                        if (ok) { TryColor(value!, out col); style = style with { HasColor = true, Color = col }; }
                        break;
                    case "size":
                        ok = value != null && float.TryParse(value.Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0;
                        if (ok) { float.TryParse(value!.Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out size); style = style with { Size = size }; }
                        break;
                    case "b" or "i":
                        ok = value == null;
                        break;
                    default:
                        ok = false;
                        break;
                }
                if (ok)
                {
                    // Stores the index in force before this tag, which is what its closing tag
                    // restores.
                    stack.Add((name, current));
                    styles.Add(style);
                    current = styles.Count - 1;
                    i = end;
                    continue;
                }
            }
            // Only the '<' of a rejected tag is taken as text and the scan resumes right after it,
            // so "<<b>x" gives "<x".
            plain.Append(c);
            styleOfChar.Add((ushort)Math.Min(current, ushort.MaxValue));
            i++;
        }
        return plain.ToString();
    }

    private static bool TryTag(string s, int start, out int end, out string name, out string? value, out bool closing)
    {
        end = 0; name = ""; value = null; closing = false;
        int close = s.IndexOf('>', start + 1);
        // The '>' may stand at most 64 characters after the '<'.
        if (close < 0 || close - start > 64) return false;
        var body = s.AsSpan(start + 1, close - start - 1);
        if (body.Length == 0) return false;
        if (body[0] == '/') { closing = true; body = body[1..]; }
        int eq = body.IndexOf('=');
        var n = (eq < 0 ? body : body[..eq]).Trim();
        if (n.Length == 0) return false;
        foreach (var ch in n) if (!char.IsAsciiLetter(ch)) return false;
        name = n.ToString().ToLowerInvariant();
        if (name is not ("color" or "size" or "b" or "i")) return false;
        if (eq >= 0)
        {
            if (closing) return false;
            // An empty value, as in "<size=>", becomes "" rather than null, so it fails in Parse's
            // value check.
            value = body[(eq + 1)..].Trim().ToString();
        }
        end = close + 1;
        return true;
    }

    private static bool TryColor(string value, out Color color)
    {
        var v = value.Trim().Trim('"', '\'');
        color = Color.White;
        switch (v.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = new Color(1, 0.92f, 0.016f); return true;
            case "grey" or "gray": color = Color.Gray; return true;
        }
        return v.StartsWith('#') && Color.TryParseHex(v, out color);
    }
}
