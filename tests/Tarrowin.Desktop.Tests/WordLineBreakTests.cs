using System.Text;
using Tarrowin.Desktop.Ui;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// Every word of the words table in both languages, wrapped at every width a box can give it
/// (from two characters wide to its whole line, in steps of a quarter of its size), with the
/// metrics the headless runs use and with the shipped fonts' the window draws with: no line starts
/// with closing punctuation or ends with opening punctuation, and a Latin word is parted only
/// where it is wider than the box by itself.
/// </summary>
public sealed class WordLineBreakTests
{
    private const float Size = 40;

    // The marks of the words and their like, as a reader of either language sees them.
    private const string Closing = "!%),.:;?]}、。，．：；！？）］｝」』》】〕〉…’”";
    private const string Opening = "([{（［｛「『《【〔〈‘“";

    /// <summary>The words of the table's text columns, with their places for a number filled as the game fills them.</summary>
    private static IEnumerable<(string Where, string Text)> Words()
    {
        string[]? header = null;
        foreach (var line in File.ReadLines(FontAtlasPackingTests.RepoFile("Assets/GameAssets/Configs/Tables/Words.txt")))
        {
            var cells = line.Split('\t');
            if (line.StartsWith('#')) { header ??= cells; continue; }
            if (header == null) continue;
            string id = cells[Array.IndexOf(header, "Id")];
            foreach (var column in (string[])["ChineseSimplified", "English"])
            {
                var text = cells[Array.IndexOf(header, column)].Replace("{0}", "12", StringComparison.Ordinal).Replace("|", "12", StringComparison.Ordinal);
                if (text.Length > 0) yield return ($"word {id} ({column})", text);
            }
        }
    }

    [Fact]
    public void NoWordWrapsWithAMarkOnTheWrongSideOfALineOrALatinWordParted()
    {
        var fonts = FontMeasurer.Of(AssetStore.Locate());
        var measurers = new (string Name, ITextMeasurer Measurer, string Font)[]
        {
            ("headless", ApproximateTextMeasurer.Instance, Label.DefaultFont),
            ("window", fonts, Label.DefaultFont),
            ("window bold", fonts, "DejaVuSans-Bold"),
        };
        var layout = new TextLayout();
        TextStyle[] styles = [new TextStyle(false, default, 0)];
        var faults = new StringBuilder();
        int words = 0, layouts = 0;
        foreach (var (where, text) in Words())
        {
            words++;
            foreach (var (name, m, font) in measurers)
            {
                var settings = new TextLayout.Settings
                {
                    Font = font, FontSize = Size, LineSpacing = 1, Alignment = Alignment.TopLeft,
                    HorizontalWrap = HorizontalWrapMode.Wrap, VerticalWrap = VerticalWrapMode.Overflow,
                };
                float whole = Width(text, 0, text.Length, m, font);
                for (float width = 2 * Size; width < whole + Size / 4; width += Size / 4)
                {
                    layouts++;
                    layout.Layout(text, default, styles, new Rect(0, 0, width, 100_000), settings, m);
                    var runs = layout.Runs;
                    for (int l = 0; l < runs.Length; l++)
                    {
                        int start = runs[l].Start, end = start + runs[l].Length;
                        string at = $"{where}, {name}, {width / Size:0.##} ems: \"{Shown(text, runs)}\"";
                        if (l > 0 && Closing.Contains(text[start])) faults.AppendLine($"{at}: a line starts with '{text[start]}'");
                        if (l < runs.Length - 1 && end > start && Opening.Contains(text[end - 1])) faults.AppendLine($"{at}: a line ends with '{text[end - 1]}'");
                        // A line that ends inside a Latin word: only where the word with its marks is wider than the box.
                        if (l < runs.Length - 1 && end == runs[l + 1].Start && end > start && IsLatin(text[end - 1]) && IsLatin(text[end]))
                        {
                            var (from, to) = LatinUnit(text, end);
                            if (Width(text, from, to, m, font) <= width) faults.AppendLine($"{at}: \"{text[from..to]}\" is parted though it fits the line");
                        }
                    }
                }
            }
            if (faults.Length > 20_000) break;
        }
        Assert.True(faults.Length == 0, faults.ToString());
        Assert.True(words > 600, $"only {words} words were read");
        Assert.True(layouts > 50_000, $"only {layouts} layouts were judged");
    }

    private static bool IsLatin(char c) => c < 0x80 && char.IsLetterOrDigit(c);

    // The run of characters around a place that no rule parts: letters, digits and the marks beside them.
    private static (int From, int To) LatinUnit(string text, int at)
    {
        static bool Joined(char c) => c != ' ' && !(ApproximateTextMeasurer.IsWide(c) && !Closing.Contains(c) && !Opening.Contains(c));
        int from = at, to = at;
        while (from > 0 && Joined(text[from - 1])) from--;
        while (to < text.Length && Joined(text[to])) to++;
        return (from, to);
    }

    private static float Width(string text, int from, int to, ITextMeasurer m, string font)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += m.Advance(font, text[i], Size);
        return w;
    }

    private static string Shown(string text, ReadOnlySpan<TextRunInfo> runs)
    {
        var b = new StringBuilder();
        foreach (var r in runs) b.Append(b.Length > 0 ? "|" : "").Append(text, r.Start, r.Length);
        return b.ToString();
    }
}
