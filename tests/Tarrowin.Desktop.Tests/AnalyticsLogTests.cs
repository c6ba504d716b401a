/*
 * Runs an AnalyticsLog on a disk whose free room the test sets, and checks that an event which
 * does not fit leaves nothing in the file, that lost events are counted, and that writing resumes
 * by itself.
 */
using Tarrowin.Desktop.Host;

namespace Tarrowin.Desktop.Tests;

public sealed class AnalyticsLogTests
{
    [Fact]
    public void OnAFullDiskEventsAreDroppedWholeAndTheFileResumesOnceThereIsRoom()
    {
        using var folder = new TempFolder();
        var path = folder.File(SubstituteHost.AnalyticsFileName);
        var disk = new FullDisk();
        var analytics = new AnalyticsLog(path, disk.Open);
        using var log = new LogCapture();
        analytics.Append("""{"eventId":"first"}""");
        disk.Room = 8; // the start of the next event fits, then the disk is full
        analytics.Append("""{"eventId":"AdShow","cash":12000}""");
        analytics.Append("""{"eventId":"AdSuccess"}""");
        // Both the half-written event and the one after it count, yet the two failures may log
        // this message only once.
        Assert.Equal(2, analytics.Dropped);
        Assert.Single(log.Sink.Entries, e => e.Text.Contains($"analytics cannot be written to {path}", StringComparison.Ordinal));

        disk.Room = long.MaxValue;
        analytics.Append("""{"eventId":"again"}""");
        Assert.Equal(["""{"eventId":"first"}""", """{"eventId":"again"}"""], File.ReadAllLines(path));
        Assert.True(log.Contains($"analytics are written to {path} again; 2 events were dropped"));
        // The count starts over after the message has reported its 2.
        Assert.Equal(0, analytics.Dropped);
    }
}
