/*
 * Covers the log file in normal use and on a full disk. The first test installs logging through
 * FrameworkLogging and writes with the static Log class, while the others drive FileLogSink
 * directly with LogEntry values. FullDisk opens the stream for the sink, and its Room sets how
 * much can still be written, so a test can make writes fail and later succeed. The sink must
 * survive failed writes, count the lost lines and note them in the file when there is room.
 */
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
        // Log is static, so tests running at the same time may write here too; the random marker
        // picks out this test's lines.
        var marker = Guid.NewGuid().ToString("N");
        // Disposing what Install returned detaches the file, so the error logged after the block
        // must not be in it.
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
        // Install replaced the older previous log with the last run's file, so the text from two
        // runs ago is gone.
        Assert.Equal("last run", File.ReadAllText(folder.File(FrameworkLogging.PreviousLogFileName)));
    }

    [Fact]
    public void OnAFullDiskTheLinesAreDroppedAndClosingTheFileDoesNotThrow()
    {
        // Linux's device that answers every write with "no space left on device"; elsewhere a disk without room.
        using var folder = new TempFolder();
        var sink = File.Exists("/dev/full")
            ? new FileLogSink("/dev/full")
            : new FileLogSink(folder.File("full.log"), new FullDisk { Room = 0 }.Open(folder.File("full.log")));
        sink.Write(new LogEntry(LogLevel.Error, "cannot write the settings file", 1));
        sink.Write(new LogEntry(LogLevel.Notice, "run ended after 2 frames with exit code 0", 2));
        // A failed write does not throw but is counted, one for each entry.
        Assert.Equal(2, sink.DroppedLines);
        sink.Dispose();
    }

    [Fact]
    public void TheLinesAFullDiskDroppedAreCountedWhereTheyWentAndNoLineIsTorn()
    {
        using var folder = new TempFolder();
        var path = folder.File(FrameworkLogging.LogFileName);
        var disk = new FullDisk();
        var sink = new FileLogSink(path, disk.Open(path));
        sink.Write(new LogEntry(LogLevel.Info, "before", 1));
        disk.Room = 30; // the start of the next line fits, then the disk is full
        sink.Write(new LogEntry(LogLevel.Error, "cannot write the settings file", 2));
        // Frames 3 to 9 lose seven lines, which with the cut-off line of frame 2 make the 8
        // reported later.
        for (int frame = 3; frame < 10; frame++) sink.Write(new LogEntry(LogLevel.Info, "a line of the gap", frame));
        disk.Room = long.MaxValue;
        // The first write that succeeds puts the notice about lost lines before its own, both with
        // frame 10. The fragment of frame 2 must be gone by then, or the notice would be joined to
        // it.
        sink.Write(new LogEntry(LogLevel.Notice, "room again", 10));
        // Full again to the end: closing the file marks what it dropped, once there is room.
        disk.Room = 5;
        sink.Write(new LogEntry(LogLevel.Info, "one more line", 11));
        sink.Write(new LogEntry(LogLevel.Notice, "run ended after 12 frames with exit code 0", 12));
        disk.Room = long.MaxValue;
        // No later write follows, so Dispose itself has to add the last notice, which carries the
        // frame of the last dropped entry.
        sink.Dispose();

        var lines = File.ReadAllLines(path);
        Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\d+\] [a-z]+: ", line));
        // Cutting 24 characters removes the timestamp, which varies: 10 for the date, a space, 12
        // for the time and a space.
        Assert.Equal(
        [
            "[1] info: before",
            "[10] warning: 8 log lines were dropped here: the disk had no room (No space left on device)",
            "[10] notice: room again",
            "[12] warning: 2 log lines were dropped here: the disk had no room (No space left on device)",
        ], lines.Select(line => line[24..]));
    }
}
