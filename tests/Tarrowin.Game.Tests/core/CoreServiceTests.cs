/*
 * Exercises the timer service, the object pools and small time, parsing, curve and search helpers
 * directly, without booting the game. The timer tests own a private TimerManager and move its
 * clock by hand through Frames, reading results from a shared log list or from the live timer
 * counts. The pool tests need a current World, since they create, reparent and destroy real scene
 * objects. The helper tests are mostly tables of input and expected output.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

public class TimerManagerTests
{
    private readonly TimerManager _timers = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Passes the same step as both arguments, so normal and delta timers advance alike. The
    /// default 0.5 s step is exact in binary, so due times such as 2 or 4 are hit without rounding
    /// drift.
    /// </summary>
    private void Frames(int n, float dt = 0.5f) { for (int i = 0; i < n; i++) _timers.Update(dt, dt); }

    [Fact]
    public void CountedTimerRunsOnItsDueTimesThenIsGone()
    {
        // Arguments are interval 1, count 3, start 2: the runs fall due at clock 2, 3 and 4, and
        // the third one removes the timer.
        _timers.AddTimer(1, 3, 2, () => _log.Add("f"));
        Frames(3);
        Assert.Empty(_log);          // clock 1.5
        Frames(1);
        Assert.Single(_log);         // clock 2
        Frames(4);
        Assert.Equal(3, _log.Count); // clock 4
        Assert.Equal(0, _timers.MainCount);
    }

    [Fact]
    public void EndlessTimerShorterThanAFrameRunsOncePerFrame()
    {
        // Count 0 means endless. Five intervals of 0.1 s fit in one 0.5 s frame, yet missed runs
        // are not caught up: four frames give four ticks, not twenty.
        _timers.AddTimer(0.1f, 0, 0, () => _log.Add("tick"));
        Frames(4);
        Assert.Equal(4, _log.Count);
    }

    /// <summary>
    /// The error line ends with interval, count and start joined without separators, so 1, 1, -0.5
    /// reads "11-0.5". A refused timer gets id 0 and is not stored.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1, 0f, "error add timer args:-110")]
    [InlineData(1f, -1, 0f, "error add timer args:1-10")]
    [InlineData(1f, 1, -0.5f, "error add timer args:11-0.5")]
    public void NegativeArgumentsAreRefusedWithTheirErrorLine(float interval, int count, float start, string line)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Equal(0, _timers.AddDeltaTimer(interval, count, start, () => { }));
            Assert.Equal(0, _timers.AddTimer(interval, count, start, () => { }));
            // Two entries, because AddDeltaTimer and AddTimer each write the same line.
            Assert.Equal(2, sink.Entries.Count(e => e.Text == line));
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(0, _timers.MainCount + _timers.DeltaCount);
    }

    [Fact]
    public void CallbacksCancelLaterTimersAndNewDeltaTimersWaitForTheNextFrame()
    {
        // The first callback captures the variable, not its value, so it sees the id assigned
        // below before the first frame runs.
        int victim = 0;
        _timers.AddTimer(0, 1, 0, () =>
        {
            _log.Add("first");
            _timers.CancelTimer(victim);
            _timers.AddDeltaTimer(0, 1, 0, () => _log.Add("delta"));
        });
        victim = _timers.AddTimer(0, 1, 0, () => _log.Add("victim"));
        Frames(1);
        Assert.Equal(["first"], _log);
        // Delta timers run before the main ones within an update, so one added from a main
        // callback gets its first turn in the next frame.
        Frames(1);
        Assert.Equal(["first", "delta"], _log);
        // Ids that belong to no timer must be accepted without an exception.
        _timers.CancelTimer(0);
        _timers.CancelTimer(-1);
    }

    [Fact]
    public void IdsStayUniqueAcrossInitSoAStaleCancelSparesTheWalletTimer()
    {
        int saves = 0;
        // Due at 5 s and then every 5 s. It must survive Init; if Init restarted the ids, the
        // one-shot could share this id and its late cancel would stop the saves.
        int wallet = _timers.AddDeltaTimer(5, 0, 5, () => saves++);
        _timers.Init();
        int oneShot = _timers.AddTimer(0, 1, 0.1f, () => { });
        Assert.NotEqual(wallet, oneShot);
        Frames(1);
        _timers.CancelTimer(oneShot); // the owner's usual cancel after its timer has run
        Frames(20);                   // 10 s
        Assert.Equal(2, saves);
    }
}

public class PoolAndHelperTests
{
    /// <summary>
    /// Made current first, because the scene objects below are created without naming a world.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();

    [Fact]
    public void PoolsKeepTheirMaximumAndNamesAndNeverDeactivate()
    {
        var template = SceneObject.CreateTemplate("Goods_Apple");
        var root = new SceneObject("Pool") { HidesSubtree = true };
        // One object is made in advance and at most 20 are kept idle. The first Spawn takes the
        // ready one, the second has to create its own.
        var pool = new SPool("Goods_Apple", template, 1, 20, root.Transform);
        Assert.Equal(1, pool.IdleCount);
        var first = pool.Spawn(true);
        var second = pool.Spawn(false);
        Assert.NotSame(first, second);
        Assert.Equal("Goods_Apple", second.Name);
        Assert.False(second.ActiveSelf);

        var spawned = Enumerable.Range(0, 21).Select(_ => pool.Spawn(true)).ToList();
        // 21 objects come back to a pool with room for 20, so the last one, index 20, is
        // destroyed.
        foreach (var s in spawned) pool.Recycle(s);
        Assert.Equal(20, pool.IdleCount);
        Assert.Equal(20, root.Transform.ChildCount - 2); // first and second are still under the root
        Assert.False(spawned[20].IsAlive());
        // Recycling an object that is already idle changes nothing; a second entry would let two
        // callers receive the same object.
        pool.Recycle(spawned[0]);
        Assert.Equal(20, pool.IdleCount);
        Assert.True(spawned[0].ActiveSelf);

        var registry = new SimplePool();
        registry.CreatePool("X", template, 0, 5, root.Transform);
        // A second pool under a used name is ignored, so the first template stays.
        registry.CreatePool("X", SceneObject.CreateTemplate("Other"), 0, 5, root.Transform);
        Assert.Same(template, registry.GetPool("X")!.Template);
        Assert.Null(registry.GetPool("Y"));
    }

    /// <summary>Puts its own object back into a pool when it is switched off.</summary>
    private sealed class RecyclesOnDisable : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent, hence the null check in OnDisable.
        /// </summary>
        public SPool? Pool;
        protected override void OnDisable() => Pool?.Recycle(SceneObject);
    }

    [Fact]
    public void ADestroyedOrDyingObjectIsNotTakenBackByItsPool()
    {
        var template = SceneObject.CreateTemplate("Cash");
        var root = new SceneObject("Pool") { HidesSubtree = true };
        var pool = new SPool("Cash", template, 0, 20, root.Transform);

        var dead = pool.Spawn(true);
        dead.Transform.SetParent(null, false);
        _world.Destroy(dead);
        pool.Recycle(dead);

        // A bill under a map root that goes away, recycling itself while it is destroyed.
        var map = new SceneObject("Map");
        var dying = pool.Spawn(true);
        dying.Transform.SetParent(map.Transform, false);
        dying.AddComponent<RecyclesOnDisable>().Pool = pool;
        // Destroying the parent disables its child, whose OnDisable calls Recycle in
        // mid-destruction. Accepting it would put a dead object in the idle list and hand it out
        // at the next Spawn.
        _world.Destroy(map);

        Assert.False(dying.IsAlive());
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Null(root.Transform.Find("Cash"));
        var fresh = pool.Spawn(true);
        Assert.True(fresh.IsAlive());
        Assert.NotSame(dying, fresh);
    }

    /// <summary>
    /// Fractions are cut, not rounded, and minutes do not roll over into hours: 6000 s is 100:00.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(125.7f, "02:05")]
    [InlineData(6000f, "100:00")]
    public void FormatTimeGivesMinutesAndSeconds(float seconds, string text) => Assert.Equal(text, TimeUtils.FormatTime(seconds));

    /// <summary>
    /// Hours run past 24 but stop at 999: the last case is 4,000,000 s, or 1111:06:40, and keeps
    /// its true minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(610, "00:10:10")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86400, "24:00:00")]
    [InlineData(90061, "25:01:01")]
    [InlineData(46 * 86400 + 7 * 3600 + 400, "999:06:40")]
    public void HumanizedTimesRunPastADay(int seconds, string text) => Assert.Equal(text, TimeUtils.HumanizeTimeString(seconds));

    [Fact]
    public void PointsListsCurvesAndChildSearch()
    {
        Assert.Equal(new Vector3(1.5f, 0, -3), Tool.GetPointFromString("1.5|0|-3"));
        // Anything short of three parts gives the zero vector instead of an error.
        Assert.Equal(Vector3.Zero, Tool.GetPointFromString("1|2"));
        Assert.Null(Tool.GetArray<float>("", '|'));
        Assert.Equal([0.5f, 2f], Tool.GetArray<float>("0.5|2", '|')!);

        Vector3 p0 = new(0, 0, 0), p1 = new(2, 4, 0), p2 = new(4, 0, 0);
        Assert.Equal(p0, PathUtility.Bezier_2(p0, p1, p2, 0));
        Assert.Equal(p2, PathUtility.Bezier_2(p0, p1, p2, 1));
        // At the midpoint the weights are 1/4, 1/2 and 1/4, which gives (2, 2, 0) here.
        Assert.Equal((p0 + 2 * p1 + p2) / 4, PathUtility.Bezier_2(p0, p1, p2, 0.5f));
        // Height is left out: the points are 100 apart in y, yet the distance is 3. Beyond the
        // limit of 5 the result is -1.
        Assert.Equal(3f, PathUtility.IsDisLonger(new Vector3(0, 0, 0), new Vector3(3, 100, 0), 5, out _));
        Assert.Equal(-1f, PathUtility.IsDisLonger(new Vector3(0, 0, 0), new Vector3(6, 0, 0), 5, out _));

        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var deep = new SceneObject("x"); deep.Transform.SetParent(a.Transform);
        Assert.Same(deep.Transform, TransformUtility.FindChild(root.Transform, "x"));
        var direct = new SceneObject("x"); direct.Transform.SetParent(root.Transform);
        // A direct child wins over a deeper match, even though the branch holding the deeper one
        // was added first.
        Assert.Same(direct.Transform, TransformUtility.FindChild(root.Transform, "x"));
        Assert.Equal(1 << 8, C_LayerMask.Player);
    }
}
