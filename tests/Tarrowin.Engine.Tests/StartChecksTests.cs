/*
 * Drives StartChecks through a World and collects what reaches its Stop callback in a list. A
 * check is a key with a function that returns null for a whole file or a message for a damaged
 * one. After Start the checks run off the main thread, and a frame or Finish hands a fault over;
 * Ensure, Claim, Passed and Fail settle a file in other ways. The last test starts fresh worlds
 * over one record file to see which checks are skipped.
 */
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Testing;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// The start checks run on their own thread only once started, a file wanted before its check's
/// turn is checked then, and the first fault is handed to the stop once, on the main thread.
/// </summary>
public sealed class StartChecksTests
{
    /// <summary>
    /// Upper limit for each wait, so a check that hangs fails the test and does not block the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so world, stop list and service are
    /// not shared between tests.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();
    private readonly List<string> _stops = [];
    private readonly StartChecks _checks;

    public StartChecksTests()
    {
        _checks = _world.GetService<StartChecks>();
        _checks.Stop = _stops.Add;
    }

    /// <summary>
    /// Runs frames on the test's thread, because a fault found by the checking thread reaches Stop
    /// only in a frame. The sleep gives that thread time to work, and the last assert asks once
    /// more in case the condition came true at the deadline.
    /// </summary>
    private void FramesUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow + Patience;
        while (!done() && DateTime.UtcNow < until)
        {
            _world.RunFrame(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "the checks did not finish");
    }

    [Fact]
    public void NothingRunsBeforeTheStartThenAllRunOnTheirOwnThreadAndTheFirstFaultIsHandedOverOnce()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        _checks.Add("a.json", () => { lock (ranOn) ranOn.Add(Environment.CurrentManagedThreadId); return null; });
        _checks.Add("b.json", () => { lock (ranOn) ranOn.Add(Environment.CurrentManagedThreadId); return "b.json: damaged"; });
        _checks.Add("c.json", () => { lock (ranOn) ranOn.Add(Environment.CurrentManagedThreadId); return "c.json: damaged too"; });
        // Frames alone must not set off a check.
        for (int i = 0; i < 5; i++) _world.RunFrame(1 / 60f);
        Assert.Equal(0, _checks.Checked);

        _checks.Start();
        // Both conditions are needed: the count can reach 3 before a frame has handed the fault
        // over. It has to reach 3 although b.json is damaged.
        FramesUntil(() => _checks.Checked == 3 && _stops.Count > 0);

        Assert.All(ranOn, id => Assert.NotEqual(mainThread, id));
        Assert.Equal(["b.json: damaged"], _stops);
        Assert.Equal("b.json: damaged", _checks.Problem);
        _world.RunFrame(1 / 60f);
        Assert.Single(_stops);
    }

    [Fact]
    public void ACheckThatRanLetsGoOfWhatItHolds()
    {
        // What a check reads with (a loader and the files it kept) lives only as long as the check
        // may still run: run on the thread, wanted first, passed by a real build.
        var held = new[] { "thread.json", "wanted.json", "built.json" }.Select(Add).ToArray();
        Assert.True(_checks.Ensure("wanted.json"));
        _checks.Passed("built.json");
        _checks.Start();
        FramesUntil(() => _checks.Finished);
        // The arrays were made in Add's own frame, so after this collection only something the
        // checks still hold could keep one alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(held, reference => Assert.False(reference.IsAlive));
        Assert.Empty(_stops);
    }

    // A check holding an object of its own; only the weak reference to it stays here.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference Add(string key)
    {
        var files = new byte[1024];
        // The lambda captures the array, so the array lives as long as the check's function is
        // held. Inlining could leave a reference to it in the test's frame.
        _checks.Add(key, () => files.Length > 0 ? null : "empty");
        return new WeakReference(files);
    }

    [Fact]
    public void AFileWantedBeforeItsTurnIsCheckedThenOnTheThreadThatWantsIt()
    {
        int mainThread = Environment.CurrentManagedThreadId, ranOn = 0;
        _checks.Add("whole.json", () => { ranOn = Environment.CurrentManagedThreadId; return null; });
        _checks.Add("damaged.json", () => "damaged.json: line 1: no");

        // Start is never called in this test, so Ensure itself has to run the check.
        Assert.True(_checks.Ensure("whole.json"));
        Assert.Equal(mainThread, ranOn);
        Assert.Empty(_stops);
        // A key without a check counts as whole.
        Assert.True(_checks.Ensure("not-covered.json"));

        Assert.False(_checks.Ensure("damaged.json"));
        // The stop has heard the fault although no frame has run: Ensure hands it over before it
        // returns on the main thread.
        Assert.Equal(["damaged.json: line 1: no"], _stops);
        // Asking again repeats the answer but not the stop.
        Assert.False(_checks.Ensure("damaged.json"));
        Assert.Single(_stops);
    }

    [Fact]
    public void AFileWantedWhileItsCheckRunsIsWaitedFor()
    {
        using var inCheck = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        _checks.Add("slow.json", () =>
        {
            inCheck.Set();
            // The wait has a limit, so the checking thread ends even if the test fails before
            // release is set.
            release.Wait(Patience);
            return "slow.json: damaged";
        });
        _checks.Start();
        Assert.True(inCheck.Wait(Patience));

        // Nullable, so that an Ensure that never answered (null) fails the last assert, unlike one
        // that answered false.
        bool? whole = null;
        var wanting = new Thread(() => whole = _checks.Ensure("slow.json"));
        wanting.Start();
        // The check is held at release.Wait, so Ensure has no answer yet and its thread must still
        // be blocked after 200 ms.
        Assert.False(wanting.Join(TimeSpan.FromMilliseconds(200)));
        release.Set();
        Assert.True(wanting.Join(Patience));
        Assert.False(whole);
    }

    [Fact]
    public void AFileBuiltForRealIsNotCheckedAndABuildThatReportsItsOwnFaultsTakesTheCheckOver()
    {
        int runs = 0;
        // Passed comes before Add here: the key is remembered, and the check added later does not
        // run.
        _checks.Passed("built.json");
        _checks.Add("built.json", () => { runs++; return "never"; });
        _checks.Add("map.json", () => { runs++; return "never either"; });
        _checks.Add("found.json", () => "found.json: damaged");
        // Claiming a check that has not run takes it out of the queue; null says no fault is known
        // so far.
        Assert.Null(_checks.Claim("map.json", out bool stopped));
        Assert.False(stopped);

        _checks.Start();
        // Waits without running frames, since a frame would hand the fault to Stop before it can
        // be claimed.
        var until = DateTime.UtcNow + Patience;
        while (_checks.Checked < 1 && DateTime.UtcNow < until) Thread.Sleep(1);
        // Found, and not handed over yet: the build reports it its own way, and the stop never hears of it.
        Assert.Equal("found.json: damaged", _checks.Claim("found.json", out stopped));
        Assert.False(stopped);
        _world.RunFrame(1 / 60f);

        Assert.Empty(_stops);
        Assert.Equal(0, runs);
        // Only found.json counts as checked; the passed and the claimed file do not.
        Assert.Equal(1, _checks.Checked);
        // The fault was given out by the first claim, so the second gets no message but learns
        // through stopped that there was one.
        Assert.Null(_checks.Claim("found.json", out stopped));
        Assert.True(stopped);
    }

    [Fact]
    public void ARunThatEndsJustAfterItsStartReadsEveryFileFirstAndOneThatNeverStartedReadsNone()
    {
        int runs = 0;
        for (int i = 0; i < 40; i++)
        {
            // A for loop has one i for all its lambdas, so without this copy a check run later
            // would see a changed value.
            int n = i;
            _checks.Add($"{n}.json", () => { Interlocked.Increment(ref runs); return n == 39 ? "39.json: damaged" : null; });
        }
        // Before Start, Finish returns without running anything, and a later Start still works.
        _checks.Finish();
        Assert.Equal(0, runs);

        _checks.Start();
        // Finish waits for all 40 checks and hands over the fault itself, with no frame run.
        _checks.Finish();

        Assert.Equal(40, runs);
        Assert.Equal(["39.json: damaged"], _stops);
    }

    [Fact]
    public void AFaultFoundByABuildOnTheMainThreadStopsAsACheckWould()
    {
        // Fail reaches Stop at once on the main thread, and only the first fault does. Finished is
        // then true although Start was never called.
        _checks.Fail("x.json: does not build");
        _checks.Fail("y.json: nor this");
        Assert.Equal(["x.json: does not build"], _stops);
        Assert.True(_checks.Finished);
    }

    // One start after another over a kept record: each gives the fingerprint, the problem of
    // b.json, what ran and what was skipped. A key outside the record's folder always runs.
    [Fact]
    public void AKeptRecordSkipsTheChecksThatPassedForTheSameFingerprintAndOnlyThose()
    {
        using var folder = new TempFolder();
        var record = folder.File("checks.txt");
        (string? Fingerprint, string? Damage, string[] Ran, int Skipped)[] starts =
        [
            ("one", null, ["data/a.json", "data/b.json", "other/c.json"], 0),
            ("one", null, ["other/c.json"], 2),
            ("two", null, ["data/a.json", "data/b.json", "other/c.json"], 0),
            ("three", "data/b.json: damaged", ["data/a.json", "data/b.json"], 0), // what comes after a fault may not run
            ("two", null, ["other/c.json"], 2), // the damaged start wrote nothing
            (null, null, ["data/a.json", "data/b.json", "other/c.json"], 0),
            ("two", null, ["other/c.json"], 2),
        ];
        // The record carries over from row to row. The null fingerprint runs all three checks and
        // leaves the record for "two" as it was, so the last row still skips two.
        foreach (var (fingerprint, damage, ran, skipped) in starts)
        {
            var (checks, runs, stops) = StartWithRecord(record, fingerprint, damage);
            // Sorted by ordinal, other/c.json comes last, so taking two leaves out the one check
            // that may or may not have run after the fault. Without damage all runs are compared,
            // and an extra one fails.
            Assert.Equal(ran, runs.Order(StringComparer.Ordinal).Take(damage == null ? int.MaxValue : ran.Length));
            Assert.Equal(skipped, checks.Skipped);
            Assert.Equal(damage == null ? [] : [damage], stops);
        }

        // A record cut short, or another's, passes nothing.
        var lines = File.ReadAllLines(record);
        foreach (var damaged in new[] { string.Join("\n", lines[..^1]), "two\ndata/a.json\n", "" })
        {
            // Each pass overwrites the record that the start before it left.
            File.WriteAllText(record, damaged);
            Assert.Equal(3, StartWithRecord(record, "two", null).Runs.Count);
        }
    }

    /// <summary>
    /// Makes one start in a world of its own, shut down even if the start throws. Finish waits for
    /// the checks, so the lists are complete when they are returned.
    /// </summary>
    private static (StartChecks Checks, List<string> Runs, List<string> Stops) StartWithRecord(string record, string? fingerprint, string? damage)
    {
        var world = new World().MakeCurrent();
        try
        {
            var checks = world.GetService<StartChecks>();
            var (runs, stops) = (new List<string>(), new List<string>());
            checks.Stop = stops.Add;
            // Only keys that begin with "data/" are kept in the record. It is set up before the
            // checks are added and started.
            checks.KeepRecord(record, "data/", () => fingerprint);
            foreach (var key in new[] { "data/a.json", "data/b.json", "other/c.json" })
                checks.Add(key, () => { lock (runs) runs.Add(key); return key == "data/b.json" ? damage : null; });
            checks.Start();
            checks.Finish();
            return (checks, runs, stops);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
