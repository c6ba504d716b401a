/*
 * Checks how raylib's log lines decide the outcome of opening the window. One test classifies
 * single lines by level and text; the other runs two openings through RaylibLog.OpenWindow, with
 * the callback playing raylib by passing lines to RaylibLog.Take. RaylibLog.EndProcess is static
 * state, so the second test swaps it and puts it back.
 */
using Raylib_cs;

namespace Tarrowin.Desktop.Tests;

/// <summary>raylib's lines while the window opens: held back, and a failed opening ends the process in one line.</summary>
public sealed class RaylibLogTests
{
    [Theory]
    [InlineData(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW", true)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Failed to initialize Window", true)]
    [InlineData(TraceLogLevel.Warning, "GLAD: Cannot load OpenGL extensions", true)]
    [InlineData(TraceLogLevel.Fatal, "PLATFORM: anything", true)] // past it raylib's own log would end the process
    [InlineData(TraceLogLevel.Warning, "GLFW: Failed to get monitor", false)] // the window opens all the same
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65544 Description: X11: Failed to open display :9", false)] // the reason, before the failure
    public void TheLinesThatSayTheWindowDidNotOpen(TraceLogLevel level, string message, bool failed) =>
        Assert.Equal(failed, RaylibLog.OpeningFailed(level, message));

    [Fact]
    public void AFailedOpeningEndsInOneLineWithItsReasonAndAGoodOneWritesWhatItHeldBack()
    {
        var ended = new List<string>();
        var endProcess = RaylibLog.EndProcess;
        // Collecting the line in a list lets the test process outlive the failed opening; the
        // finally block restores the delegate even when an assertion throws.
        RaylibLog.EndProcess = ended.Add;
        using var log = new LogCapture();
        try
        {
            RaylibLog.OpenWindow(() =>
            {
                RaylibLog.Take(TraceLogLevel.Warning, "GLFW: Failed to get monitor");
                Assert.False(log.Contains("GLFW: Failed to get monitor"));
            });
            Assert.Empty(ended);
            Assert.True(log.Contains("raylib: GLFW: Failed to get monitor"));

            RaylibLog.OpenWindow(() =>
            {
                RaylibLog.Take(TraceLogLevel.Warning, "GLFW: Error: 65544 Description: X11: Failed to open display :9");
                RaylibLog.Take(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW");
            });
            // The bracket opens with the display error, so the monitor line from the first opening
            // has not leaked into the second. The reason loses its "GLFW: Error: 65544
            // Description:" prefix.
            var line = Assert.Single(ended);
            Assert.StartsWith("no window: it could not open on the display", line);
            Assert.Contains("(X11: Failed to open display :9; GLFW: Failed to initialize GLFW)", line);
        }
        finally { RaylibLog.EndProcess = endProcess; }
    }
}
