using System.Text.Json;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// The report's figure "native": what the host holds outside the managed heap by kind, and the
/// process's memory once a minute of the frame clock, so that a leak of either shows as a figure.
/// </summary>
public sealed class NativeResourcesTests
{
    [Fact]
    public void EachKindCountsWhatIsAliveItsBytesWhatWasEverMadeAndTheMostAtOnce()
    {
        long count = NativeResources.Count(NativeKind.RenderTarget), made = NativeResources.MadeCount(NativeKind.RenderTarget);
        long bytes = NativeResources.ByteCount(NativeKind.RenderTarget);
        NativeResources.Made(NativeKind.RenderTarget, 4096);
        NativeResources.Made(NativeKind.RenderTarget, 1024);
        NativeResources.Resized(NativeKind.RenderTarget, 1024);
        NativeResources.Freed(NativeKind.RenderTarget, 2048);
        Assert.Equal(count + 1, NativeResources.Count(NativeKind.RenderTarget));
        Assert.Equal(made + 2, NativeResources.MadeCount(NativeKind.RenderTarget));
        Assert.Equal(bytes + 4096, NativeResources.ByteCount(NativeKind.RenderTarget));

        var kind = (Dictionary<string, long>)NativeResources.Figure(new ProcessSamples())["renderTargets"];
        Assert.Equal(["count", "kb", "made", "most"], kind.Keys);
        Assert.True(kind["most"] >= count + 2);
        NativeResources.Freed(NativeKind.RenderTarget, 4096);
    }

    /// <summary>A host without a window that runs frames of 0.05 s until it has run its count.</summary>
    private sealed class Frames(int count) : IHostBackend
    {
        private int _polls;
        public bool IsHeadless => true;
        public void Open(World world, RunOptions options) { }
        public HostEvents Poll(World world)
        {
            world.Input.BeginFrame();
            return new HostEvents { CloseRequested = _polls++ >= count };
        }
        public float NextFrameDelta() => 0.05f;
        public void Idle() { }
        public bool RequestScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void TheReportSamplesTheProcessOnceAMinuteOfTheFrameClockAndAtTheEnd()
    {
        using var dir = new TempFolder("tarrowin-native-");
        var path = dir.File("r.json");
        var world = new World().MakeCurrent();
        // 150 s of frame clock: the samples at minutes 1 and 2, and the end at 2.5.
        var runner = new HostRunner(world, new Frames(3000), RunOptions.Parse(["--headless", "--report", path]));
        runner.Run(_ => { });
        Assert.Equal([1, 2, 2.5], runner.Memory.All.Select(m => m.Minute));
        Assert.All(runner.Memory.All, m => Assert.True(m.RssKb > 0 && m.HeapKb > 0, m.ToString()));
        // Before minute 5 there is nothing to measure growth from.
        Assert.Equal(0, runner.Memory.RssGrowth());

        using var report = JsonDocument.Parse(File.ReadAllText(path));
        var native = report.RootElement.GetProperty("figures").GetProperty("native");
        Assert.True(native.GetProperty("rssKb").GetInt64() > 0);
        Assert.Equal(JsonValueKind.Array, native.GetProperty("minutes").ValueKind);
        foreach (var kind in (ReadOnlySpan<string>)["textures", "fontAtlases", "meshes", "renderTargets", "sounds"])
            Assert.True(native.GetProperty(kind).TryGetProperty("count", out _), kind);
    }
}
