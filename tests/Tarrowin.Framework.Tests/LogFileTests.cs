using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Logging;

namespace Tarrowin.Framework.Tests;

public class LogFileTests
{
    [Fact]
    public void LinesGoToTheLogFileAndThePreviousRunIsKeptOnce()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(FrameworkLogging.PreviousLogFileName), "two runs ago");
        File.WriteAllText(folder.File(FrameworkLogging.LogFileName), "last run");
        var marker = Guid.NewGuid().ToString("N");
        using (FrameworkLogging.Install(folder.Path, console: false))
        {
            Log.Warning($"warning {marker}");
            Log.Error($"error {marker}");
        }
        Log.Error($"after removal {marker}");
        var lines = File.ReadAllLines(folder.File(FrameworkLogging.LogFileName)).Where(l => l.Contains(marker)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains($"warning: warning {marker}", lines[0]);
        Assert.Contains($"error: error {marker}", lines[1]);
        Assert.Equal("last run", File.ReadAllText(folder.File(FrameworkLogging.PreviousLogFileName)));
    }

    [Fact]
    public void OnAFullDiskTheLinesAreDroppedAndClosingTheFileDoesNotThrow()
    {
        // Linux's device that answers every write with "no space left on device"; elsewhere there is nothing to show.
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink("/dev/full");
        sink.Write(new LogEntry(LogLevel.Error, "cannot write the settings file", 1));
        sink.Write(new LogEntry(LogLevel.Notice, "run ended after 2 frames with exit code 0", 2));
        sink.Dispose();
    }
}
