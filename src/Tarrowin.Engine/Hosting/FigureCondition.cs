using System.Text.Json;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// The test of a script's <c>until</c> line: a run-report figure (or a dotted path into one)
/// compared with a value. <c>==</c> and <c>!=</c> compare any value (a number, a quoted string,
/// true or false, a list such as <c>[10001]</c>); <c>&lt;</c>, <c>&lt;=</c>, <c>&gt;</c> and
/// <c>&gt;=</c> compare numbers; <c>has</c> holds when the figure is a list with the value among
/// its items, <c>lacks</c> when it is a list without it.
/// </summary>
public sealed class FigureCondition
{
    private static readonly string[] Operators = ["==", "!=", "<", "<=", ">", ">=", "has", "lacks"];

    private FigureCondition(string figure, string op, JsonElement expected, string text)
    {
        Figure = figure;
        Operator = op;
        Expected = expected;
        Text = text;
    }

    public string Figure { get; }
    public string Operator { get; }
    public JsonElement Expected { get; }

    /// <summary>The condition as the script wrote it.</summary>
    public string Text { get; }

    /// <summary>Reads "FIGURE OP VALUE"; the value may span several words (a list with spaces).</summary>
    public static bool TryParse(ReadOnlySpan<string> words, out FigureCondition? condition, out string? problem)
    {
        condition = null;
        problem = null;
        if (words.Length < 3) { problem = "needs a figure, a comparison and a value"; return false; }
        string op = words[1];
        if (Array.IndexOf(Operators, op) < 0) { problem = $"'{op}' is not a comparison ({string.Join(' ', Operators)})"; return false; }
        string valueText = string.Join(' ', words[2..].ToArray());
        JsonElement expected;
        if (!IsValidText(valueText)) { problem = $"the value '{valueText}' is not valid text"; return false; }
        try { expected = JsonDocument.Parse(valueText).RootElement.Clone(); }
        catch (JsonException)
        {
            // A bare word stands for a string, so "until state == Idle" needs no quotes.
            if (words.Length != 3 || valueText.IndexOfAny(['[', ']', '{', '}', '"']) >= 0) { problem = $"cannot read the value '{valueText}'"; return false; }
            expected = JsonSerializer.SerializeToElement(valueText);
        }
        if (op is "<" or "<=" or ">" or ">=" && expected.ValueKind != JsonValueKind.Number)
        {
            problem = $"'{op}' compares numbers, not '{valueText}'";
            return false;
        }
        condition = new FigureCondition(words[0], op, expected, string.Join(' ', words.ToArray()));
        return true;
    }

    /// <summary>Whether the figure's current value meets the condition (never, while the figure has no value).</summary>
    public bool Holds() => RunReport.TryReadFigure(Figure, out var value) && Holds(value);

    public bool Holds(JsonElement value)
    {
        switch (Operator)
        {
            case "==": return JsonElement.DeepEquals(value, Expected);
            case "!=": return !JsonElement.DeepEquals(value, Expected);
            case "has" or "lacks":
                if (value.ValueKind != JsonValueKind.Array) return false;
                foreach (var item in value.EnumerateArray())
                    if (JsonElement.DeepEquals(item, Expected)) return Operator == "has";
                return Operator == "lacks";
            default:
                if (value.ValueKind != JsonValueKind.Number) return false;
                double a = value.GetDouble(), b = Expected.GetDouble();
                return Operator switch
                {
                    "<" => a < b,
                    "<=" => a <= b,
                    ">" => a > b,
                    _ => a >= b,
                };
        }
    }

    /// <summary>The figure's value as the report would write it, for a failure message.</summary>
    public string DescribeValue() =>
        RunReport.TryReadFigure(Figure, out var value) ? $"{Figure} is {value.GetRawText()}" : $"{Figure} has no value";

    // A lone surrogate cannot become JSON text.
    private static bool IsValidText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }
}
