/*
 * Exercises the event component on a fresh framework fixture, since xUnit creates and disposes one
 * instance of the class per test. Handlers made by Recorder append to the shared _log, so the
 * order of that list is the order of delivery the tests assert. Fire only queues an event and
 * needs _fx.Frames to deliver it, while FireNow delivers before it returns. One test also follows
 * an event record back into the reference pool, and the last one checks id values by reflection
 * without firing anything.
 */
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace Tarrowin.Framework.Tests;

public class EventTests : IDisposable
{
    private readonly FrameworkFixture _fx = new();
    private readonly List<string> _log = [];
    private EventComponent Events => _fx.Events;

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The line is added before the follow-up action runs, so nested deliveries appear after the
    /// event that caused them. Each call makes a new delegate; a test that wants to unsubscribe
    /// must keep the one it subscribed.
    /// </summary>
    private EventHandler<GameEventArgs> Recorder(string name, Action<GameEventArgs>? then = null) => (_, e) =>
    {
        _log.Add($"{name}:{e.Id}{(e is TestEvent t && t.Text.Length > 0 ? "/" + t.Text : "")}");
        then?.Invoke(e);
    };

    [Fact]
    public void QueuedEventsWaitForTheNextUpdateAndEventsQueuedDuringDeliveryFollowInTheSameUpdate()
    {
        // 101 is queued while 100 is being delivered and lands behind 102, which was already
        // waiting: hence a, c, b in one frame.
        Events.Subscribe(100, Recorder("a", _ => Events.Fire(this, TestEvent.Create(101, "queued by a"))));
        Events.Subscribe(101, Recorder("b"));
        Events.Subscribe(102, Recorder("c"));
        Events.Fire(this, TestEvent.Create(100));
        Events.Fire(this, TestEvent.Create(102));
        Assert.Empty(_log);
        _fx.Frames();
        Assert.Equal(["a:100", "c:102", "b:101/queued by a"], _log);
        Assert.Equal(0, Events.EventCount);
    }

    [Fact]
    public void FireNowNestsAndFinishesInnerDeliveriesBeforeTheOuterHandlerGoesOn()
    {
        Events.Subscribe(100, Recorder("unlock", _ =>
        {
            Events.FireNow(this, TestEvent.Create(102));
            _log.Add("unlock resumes");
            Events.FireNow(this, TestEvent.Create(106));
        }));
        Events.Subscribe(100, Recorder("guide"));
        Events.Subscribe(102, Recorder("building", _ => Events.FireNow(this, TestEvent.Create(106, "nested"))));
        Events.Subscribe(106, Recorder("kitchen"));
        Events.FireNow(this, TestEvent.Create(100));
        // 106 arrives twice: from inside building, before unlock resumes, and then from unlock
        // itself. The second handler of 100, guide, has to wait for both.
        Assert.Equal(["unlock:100", "building:102", "kitchen:106/nested", "unlock resumes", "kitchen:106", "guide:100"], _log);
    }

    [Fact]
    public void EachDeliveryGoesToTheHandlersSubscribedWhenItStarts()
    {
        var late = Recorder("late");
        var skipped = Recorder("skipped");
        Events.Subscribe(120, Recorder("first", _ =>
        {
            // Removal counts at once, even in the running delivery, but a handler added now waits
            // for the next one.
            Events.Unsubscribe(120, skipped);
            Events.Subscribe(120, late);
        }));
        Events.Subscribe(120, skipped);
        Events.FireNow(this, TestEvent.Create(120));
        Assert.Equal(["first:120"], _log);
        // The first handler repeats its changes here; late is already subscribed, so the repeat is
        // refused and it is logged once.
        Events.FireNow(this, TestEvent.Create(120));
        Assert.Equal(["first:120", "first:120", "late:120"], _log);
    }

    [Fact]
    public void SubscriptionRulesRefuseDoublesAndIgnoreAbsentHandlers()
    {
        using var log = new LogCapture();
        var h = Recorder("h");
        Events.Unsubscribe(147, h); // before ever subscribing: nothing happens
        Events.Subscribe(147, h);
        Events.Subscribe(147, h);
        Assert.True(log.Contains("event 147: handler"));
        Assert.Equal(1, Events.Count(147));
        Assert.True(Events.Check(147, h));
        Events.Unsubscribe(147, h);
        Events.Unsubscribe(147, h);
        Assert.False(Events.Check(147, h));
        Events.FireNow(this, TestEvent.Create(147)); // no handler: dropped silently
        Assert.Empty(_log);
    }

    [Fact]
    public void RecordsAreClearedAndReusedAfterDeliveryAndAFaultyHandlerDoesNotStopTheOthers()
    {
        using var log = new LogCapture();
        OnlyHereEvent? seen = null;
        string payloadDuringCall = "";
        Events.Subscribe(130, (_, _) => throw new InvalidOperationException("faulty handler 130"));
        // The payload is copied during the call because the record is cleared after delivery, when
        // seen points to the emptied object.
        Events.Subscribe(130, (_, e) => { seen = (OnlyHereEvent)e; payloadDuringCall = seen.Payload; });
        var fired = ReferencePool.Acquire<OnlyHereEvent>();
        fired.Payload = "payload";
        Events.Fire(this, fired);
        _fx.Frames();
        Assert.Same(fired, seen);
        Assert.Equal("payload", payloadDuringCall);
        Assert.Equal("", fired.Payload);
        Assert.True(log.Contains("faulty handler 130"));
        Assert.Same(fired, ReferencePool.Acquire<OnlyHereEvent>()); // the pool hands the record out again
    }

    /// <summary>
    /// Acquired only in the test above, so the final Acquire can expect the very record that was
    /// released.
    /// </summary>
    private sealed class OnlyHereEvent : GameEventArgs
    {
        public string Payload = "";
        /// <summary>
        /// The id follows the payload: 130 while it has text, 0 at length zero. The payload must
        /// therefore be set before the event is fired.
        /// </summary>
        public override int Id => Payload.Length == 0 ? 0 : 130;
        public override void Clear() => Payload = "";
    }

    [Fact]
    public void FrameworkNoticeIdsStayClearOfTheGameEvents()
    {
        foreach (var field in typeof(FrameworkEventIds).GetFields())
        {
            // Reading with a null target works only for static fields and constants; an instance
            // field would make this throw.
            int id = (int)field.GetValue(null)!;
            Assert.False(id is >= 100 and <= 168, $"{field.Name} = {id}");
        }
        var ids = typeof(FrameworkEventIds).GetFields().Select(f => (int)f.GetValue(null)!).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
