using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Engine.Tests;

/// <summary>Outside text echoed in a message: its control characters are shown escaped, in the log and on the console.</summary>
public sealed class PrintableTests
{
    [Theory]
    [InlineData("key press \u001b[2J\u001b]0;title\u0007", "key press \\x1b[2J\\x1b]0;title\\x07")] // clears the terminal, sets its title
    [InlineData("a\0b", "a\\0b")]
    [InlineData("one\ntwo\r\nthree\tfour", "one\\ntwo\\r\\nthree\\tfour")]
    [InlineData("c1 \u009b31m del \u007f", "c1 \\x9b31m del \\x7f")]
    [InlineData("C:\\saves\\中文 ü", "C:\\saves\\中文 ü")] // backslashes and other text stay
    public void ControlCharactersAreEscapedAndTheRestKept(string text, string shown) =>
        Assert.Equal(shown, Printable.Escape(text));

    [Fact]
    public void TextWithoutControlCharactersIsTheSameString()
    {
        var text = "settings.json is not a regular file";
        Assert.Same(text, Printable.Escape(text));
        Assert.Same(text, Printable.EscapeKeepingLines(text));
    }

    [Fact]
    public void EveryLogLineShowsControlCharactersEscapedButKeepsItsOwnLineBreaks()
    {
        using var log = new LogCapture();
        Log.Error("line 2: 'Hyper\u001b[2J' failed: a stack trace follows\n   at Frame()\r\n   at Caller()\u0007\rover");
        Assert.Contains("line 2: 'Hyper\\x1b[2J' failed: a stack trace follows\n   at Frame()\r\n   at Caller()\\x07\\rover", log.Errors);
    }
}
