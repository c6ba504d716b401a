using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiTextTests
{
    private readonly UiFixture _f = new();

    private Label MakeLabel(string text, float w, float h, float size = 40)
    {
        var canvas = _f.Canvas();
        var label = UiFixture.Box("Label", canvas, 0, 0, w, h).SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    [Fact]
    public void RichTextTagsStyleRunsAndBadTagsStayText()
    {
        var label = MakeLabel("Pay <color='#09FF00'>120</color> <size=20>coins</size> <bogus> 1<2", 2000, 200);
        Assert.Equal("Pay 120 coins <bogus> 1<2", label.PlainText);
        var runs = label.Runs.ToArray();
        var green = runs.Single(r => r.HasColor);
        Assert.Equal("120", label.PlainText.Substring(green.Start, green.Length));
        Assert.Equal(Color.FromHex("#09FF00"), green.Color);
        var small = runs.Single(r => r.FontSize == 20);
        Assert.Equal("coins", label.PlainText.Substring(small.Start, small.Length));
        // Runs follow each other along the line.
        Assert.True(runs[1].Origin.X > runs[0].Origin.X && runs[2].Origin.X > runs[1].Origin.X);
    }

    [Fact]
    public void WrapsAtSpacesAndBetweenCjkCharactersAndAligns()
    {
        var m = ApproximateTextMeasurer.Instance;
        float word = 0;
        foreach (var c in "hello") word += m.Advance("", c, 40);
        var label = MakeLabel("hello hello hello", word * 2 + 20, 1000);
        Assert.Equal(2, label.LineCount);
        label.Text = "设置金币按钮设置金币";   // 40 units each
        label.RectTransform.SizeDelta = new Vector2(170, 1000);
        Assert.Equal(3, label.LineCount);      // 4 + 4 + 2 characters
        label.Alignment = Alignment.MiddleRight;
        var last = label.Runs[^1];
        Assert.Equal(85 - 80, last.Origin.X, 3);   // right-aligned: the 2-character line ends at the right edge
        label.Text = "line one\nline two";
        Assert.Equal(2, label.LineCount);
    }

    // Widths in ems of the approximate measurer (a CJK character is 1, "L" 0.68, "v" 0.55, "." 0.3, "2" 0.6).
    [Theory]
    [InlineData("客人吃完了，把桌子擦干净吧！", 13.5f, "客人吃完了，把桌子擦干净|吧！")]   // no line starts with closing punctuation
    [InlineData("一「二三", 2.5f, "一|「二|三")]                                  // none ends with opening punctuation
    [InlineData("升级到Lv.2吧！", 4f, "升级到|Lv.2|吧！")]                        // a Latin word in Chinese stays whole, and so does its mark
    [InlineData("你好world你好", 4f, "你好|world你|好")]
    [InlineData("吧！", 1.5f, "吧！")]                                            // a mark that cannot go down runs past the edge
    [InlineData("Clean the table!", 6f, "Clean the|table!")]
    [InlineData("Unbreakable", 3f, "Unbre|akabl|e")]                           // a word wider than the line breaks where it must
    public void WrappedLinesBreakWhereTheRulesOfCjkAndLatinTextLetThem(string text, float ems, string lines)
    {
        var label = MakeLabel(text, ems * 40, 1000);
        var plain = label.PlainText;
        var shown = string.Join("|", label.Runs.ToArray().Select(r => plain.Substring(r.Start, r.Length)));
        Assert.Equal(lines, shown);
    }

    [Fact]
    public void BestFitShrinksALineThatWouldRunPastTheEdge()
    {
        // At 40 the two characters are wider than the box and cannot part: a smaller size fits them.
        var label = MakeLabel("吧！", 70, 200);
        label.BestFit = true;
        label.BestFitMinSize = 10;
        label.BestFitMaxSize = 40;
        Assert.Equal(1, label.LineCount);
        Assert.True(label.Extent.X <= 70, $"{label.Extent.X} wide in a box of 70");
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFitsAndTruncateDropsLines()
    {
        var label = MakeLabel("A fairly long sentence for best fit", 300, 100);
        label.BestFit = true;
        label.BestFitMinSize = 10;
        label.BestFitMaxSize = 80;
        float used = label.UsedFontSize;
        Assert.InRange(used, 10, 79);
        Assert.True(label.Extent.Y <= 100);
        label.BestFitMaxSize = 12;
        Assert.Equal(12, label.UsedFontSize);

        label.BestFit = false;
        label.FontSize = 40;
        label.VerticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(2, label.LineCount);     // 100 units hold two 46.8-unit lines
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.True(label.LineCount > 2);
    }

    [Fact]
    public void OutlinesDrawUnderTheText()
    {
        var label = MakeLabel("Hi", 400, 100);
        label.SceneObject.AddComponent<Outline>().EffectColor = Color.Black;
        _f.Ui.Refresh();
        var cmds = _f.Ui.DrawList.Commands;
        Assert.Equal(5, cmds.Length);
        Assert.All(cmds[..4].ToArray(), c => Assert.Equal(Color.Black, c.Color));
        Assert.Equal(Color.White, cmds[4].Color);
        Assert.Equal("Hi", cmds[4].Text);
    }
}
