/*
 * Pins down how TableText turns table text into rows: which line breaks it accepts, which lines it
 * skips, how it numbers lines and what its exception reports for a bad one.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

public class DataSetReaderTests
{
    [Theory]
    [InlineData("#\tId\tAudioName\n\t2\tclick\tScene\t1\n\t3\tdrag\tScene\t1\n")]
    [InlineData("\t2\tclick\tScene\t1\r\n#comment\r\n\r\n\t3\tdrag\tScene\t1")]
    [InlineData("\uFEFF\t2\tclick\tScene\t1\r\r\t3\tdrag\tScene\t1\r")]
    public void LinesEndAtAnyLineBreakAndHeadersAndEmptyLinesAreSkipped(string text)
    {
        var rows = TableText.Parse<TBAudio>("Audio", text);
        Assert.Equal([(2, "click"), (3, "drag")], rows.Select(r => (r.Id, r.AudioName)));
    }

    [Fact]
    public void LineNumbersCountEveryLineBreakOnce()
    {
        var lines = TableText.DataLines("#h\r\n\ta\r\rb\n\n\tc");
        Assert.Equal([(2, "\ta"), (4, "b"), (6, "\tc")], lines);
    }

    [Theory]
    [InlineData("\t2\tclick\tScene\t1\n\t2\tagain\tScene\t1\n", 2, "id 2 already used on line 1")]
    [InlineData("#\n\t2\tclick\tScene\tloud\n", 2, "column 'Category'")]
    [InlineData("\t2\tclick\n", 1, "missing cell")]
    public void ABadLineNamesTheTableTheLineAndTheReason(string text, int line, string reason)
    {
        var e = Assert.Throws<TableTextException>(() => TableText.Parse<TBAudio>("Audio", text));
        Assert.Equal(("Audio", line), (e.Table, e.Line));
        Assert.StartsWith($"Audio: line {line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
