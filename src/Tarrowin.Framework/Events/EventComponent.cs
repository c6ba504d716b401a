using System.Buffers;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>
/// The event pool: handlers per integer id in subscription order, a first-in first-out queue
/// for <see cref="Fire"/> delivered at the framework's next update, and <see cref="FireNow"/>
/// delivered inside the call. Every delivery goes to the handlers registered when it starts;
/// a handler unsubscribed during the delivery and not yet called is skipped, one subscribed
/// during it does not get that event. A handler that throws is logged with its owner and the
/// delivery goes on with the next one. Main thread only.
/// </summary>
public sealed class EventComponent : FrameworkComponent
{
    /// <summary>
    /// Events delivered by one update at most; the rest wait for the next frame. Only a handler
    /// that fires its own event again every time reaches it, and then the frame goes on.
    /// </summary>
    public const int MaxEventsPerUpdate = 100_000;

    private sealed class Registration(EventHandler<GameEventArgs> handler)
    {
        public readonly EventHandler<GameEventArgs> Handler = handler;
        public bool Removed;
    }

    private readonly Dictionary<int, List<Registration>> _handlers = [];
    private readonly Queue<(object? Sender, GameEventArgs Args)> _queue = new();

    /// <summary>Events waiting in the queue.</summary>
    public int EventCount => _queue.Count;

    /// <summary>Handlers subscribed for an id.</summary>
    public int Count(int id) => _handlers.TryGetValue(id, out var list) ? list.Count : 0;

    public bool Check(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return _handlers.TryGetValue(id, out var list) && IndexOf(list, handler) >= 0;
    }

    /// <summary>Adds a handler for an id; the same handler twice for one id is refused with an error.</summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(id, out var list)) _handlers[id] = list = [];
        if (IndexOf(list, handler) >= 0)
        {
            Log.Error($"event {id}: handler {Describe(handler)} is already subscribed; the second subscription is refused");
            return;
        }
        list.Add(new Registration(handler));
    }

    /// <summary>Removes a handler; a handler that is not subscribed is left alone silently.</summary>
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(id, out var list)) return;
        int at = IndexOf(list, handler);
        if (at < 0) return;
        list[at].Removed = true;
        list.RemoveAt(at);
    }

    /// <summary>Queues an event; its handlers run at the framework's next update, not in this call.</summary>
    public void Fire(object? sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _queue.Enqueue((sender, e));
    }

    /// <summary>Delivers an event at once; a handler may fire further events now, which finish first.</summary>
    public void FireNow(object? sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Deliver(sender, e);
    }

    /// <summary>Frame step 4.1: every queued event, including those queued while this runs.</summary>
    internal void UpdateQueue()
    {
        int delivered = 0;
        while (_queue.Count > 0)
        {
            if (++delivered > MaxEventsPerUpdate)
            {
                Log.Error($"more than {MaxEventsPerUpdate} events in one update (a handler keeps firing events); {_queue.Count} wait for the next frame");
                return;
            }
            var (sender, args) = _queue.Dequeue();
            Deliver(sender, args);
        }
    }

    private void Deliver(object? sender, GameEventArgs e)
    {
        int id = e.Id;
        if (_handlers.TryGetValue(id, out var list) && list.Count > 0)
        {
            int n = list.Count;
            var snapshot = ArrayPool<Registration>.Shared.Rent(n);
            list.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var r = snapshot[i];
                    if (r.Removed) continue;
                    try { r.Handler(sender, e); }
                    catch (Exception ex) { Log.Error($"handler {Describe(r.Handler)} of event {id} failed: {ex}"); }
                }
            }
            finally
            {
                Array.Clear(snapshot, 0, n);
                ArrayPool<Registration>.Shared.Return(snapshot);
            }
        }
        ReferencePool.Release(e);
    }

    private static int IndexOf(List<Registration> list, EventHandler<GameEventArgs> handler)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Handler == handler) return i;
        return -1;
    }

    private static string Describe(EventHandler<GameEventArgs> handler) => CallbackOwner.Describe(handler);
}
