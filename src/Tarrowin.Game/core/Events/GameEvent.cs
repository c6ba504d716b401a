using Tarrowin.Framework.Events;

namespace BrenvoGames;

// The declarations behind the catalogue's entries (GameEvents): one per number of items. An
// entry knows its id and the fallback of each item (what a handler gets when a payload is shorter
// or holds another type); it builds the payload, reads it back and hands a delivery's items to
// the typed handler. The delivery function is made once per entry, on its first subscription,
// so a delivery reads the items into locals and calls the handler without allocating.

/// <summary>What every entry of the catalogue shares: its id, its raise onto the pool and its read of an item.</summary>
public abstract class GameEventEntry
{
    private protected GameEventEntry(CustomEventType type) => Type = type;

    /// <summary>The id the entry raises and listens to.</summary>
    public CustomEventType Type { get; }

    private protected void Queue(object? sender, object?[] payload)
    {
        if (GameEntry.Event is { } events) EventExtension.Fire(events, Type, sender, payload);
    }

    private protected void Now(object? sender, object?[] payload)
    {
        if (GameEntry.Event is { } events) EventExtension.FireNow(events, Type, sender, payload);
    }

    private protected Subscription On(EventComponent? events, Delegate handler, Action<Delegate, object?, GameEventArgs> deliver) =>
        Subscription.Add(events, (int)Type, handler, deliver);

    // An item of the payload, or the fallback when the payload is shorter or holds another type.
    private protected static T Item<T>(GameEventArgs e, int index, T fallback) =>
        e is GameEventBase ev && ev.GetParam(index) is T value ? value : fallback;
}

/// <summary>An event that carries nothing.</summary>
public sealed class GameEvent(CustomEventType type) : GameEventEntry(type)
{
    public void Raise(object? sender) => Queue(sender, []);
    public void RaiseNow(object? sender) => Now(sender, []);
    public Subscription Subscribe(EventComponent? events, Action handler) => On(events, handler, static (h, _, _) => ((Action)h)());
    /// <summary>With the sender.</summary>
    public Subscription Subscribe(EventComponent? events, Action<object?> handler) => On(events, handler, static (h, sender, _) => ((Action<object?>)h)(sender));
}

/// <summary>An event that carries one item; the fallbacks are what a handler gets for an item a payload lacks.</summary>
public class GameEvent<T1>(CustomEventType type, T1 fallback1 = default!) : GameEventEntry(type)
{
    private Action<Delegate, object?, GameEventArgs>? _deliver, _deliverWithSender;

    public void Raise(object? sender, T1 item1) => Queue(sender, [item1]);
    public void RaiseNow(object? sender, T1 item1) => Now(sender, [item1]);
    public T1 Read(GameEventArgs e) => Item(e, 0, fallback1);
    public Subscription Subscribe(EventComponent? events, Action<T1> handler) =>
        On(events, handler, _deliver ??= (h, _, e) => ((Action<T1>)h)(Read(e)));
    /// <summary>With the sender first.</summary>
    public Subscription Subscribe(EventComponent? events, Action<object?, T1> handler) =>
        On(events, handler, _deliverWithSender ??= (h, sender, e) => ((Action<object?, T1>)h)(sender, Read(e)));
}

/// <summary>An event that carries two items; the fallbacks are what a handler gets for an item a payload lacks.</summary>
public class GameEvent<T1, T2>(CustomEventType type, T1 fallback1 = default!, T2 fallback2 = default!) : GameEventEntry(type)
{
    private Action<Delegate, object?, GameEventArgs>? _deliver, _deliverWithSender;

    public void Raise(object? sender, T1 item1, T2 item2) => Queue(sender, [item1, item2]);
    public void RaiseNow(object? sender, T1 item1, T2 item2) => Now(sender, [item1, item2]);
    public (T1, T2) Read(GameEventArgs e) => (Item(e, 0, fallback1), Item(e, 1, fallback2));
    public Subscription Subscribe(EventComponent? events, Action<T1, T2> handler) =>
        On(events, handler, _deliver ??= (h, _, e) => { var (a1, a2) = Read(e); ((Action<T1, T2>)h)(a1, a2); });
    /// <summary>With the sender first.</summary>
    public Subscription Subscribe(EventComponent? events, Action<object?, T1, T2> handler) =>
        On(events, handler, _deliverWithSender ??= (h, sender, e) => { var (a1, a2) = Read(e); ((Action<object?, T1, T2>)h)(sender, a1, a2); });
}

/// <summary>An event that carries three items; the fallbacks are what a handler gets for an item a payload lacks.</summary>
public class GameEvent<T1, T2, T3>(CustomEventType type, T1 fallback1 = default!, T2 fallback2 = default!, T3 fallback3 = default!) : GameEventEntry(type)
{
    private Action<Delegate, object?, GameEventArgs>? _deliver, _deliverWithSender;

    public void Raise(object? sender, T1 item1, T2 item2, T3 item3) => Queue(sender, [item1, item2, item3]);
    public void RaiseNow(object? sender, T1 item1, T2 item2, T3 item3) => Now(sender, [item1, item2, item3]);
    public (T1, T2, T3) Read(GameEventArgs e) => (Item(e, 0, fallback1), Item(e, 1, fallback2), Item(e, 2, fallback3));
    public Subscription Subscribe(EventComponent? events, Action<T1, T2, T3> handler) =>
        On(events, handler, _deliver ??= (h, _, e) => { var (a1, a2, a3) = Read(e); ((Action<T1, T2, T3>)h)(a1, a2, a3); });
    /// <summary>With the sender first.</summary>
    public Subscription Subscribe(EventComponent? events, Action<object?, T1, T2, T3> handler) =>
        On(events, handler, _deliverWithSender ??= (h, sender, e) => { var (a1, a2, a3) = Read(e); ((Action<object?, T1, T2, T3>)h)(sender, a1, a2, a3); });
}

/// <summary>An event that carries four items; the fallbacks are what a handler gets for an item a payload lacks.</summary>
public class GameEvent<T1, T2, T3, T4>(CustomEventType type, T1 fallback1 = default!, T2 fallback2 = default!, T3 fallback3 = default!, T4 fallback4 = default!) : GameEventEntry(type)
{
    private Action<Delegate, object?, GameEventArgs>? _deliver, _deliverWithSender;

    public void Raise(object? sender, T1 item1, T2 item2, T3 item3, T4 item4) => Queue(sender, [item1, item2, item3, item4]);
    public void RaiseNow(object? sender, T1 item1, T2 item2, T3 item3, T4 item4) => Now(sender, [item1, item2, item3, item4]);
    public (T1, T2, T3, T4) Read(GameEventArgs e) => (Item(e, 0, fallback1), Item(e, 1, fallback2), Item(e, 2, fallback3), Item(e, 3, fallback4));
    public Subscription Subscribe(EventComponent? events, Action<T1, T2, T3, T4> handler) =>
        On(events, handler, _deliver ??= (h, _, e) => { var (a1, a2, a3, a4) = Read(e); ((Action<T1, T2, T3, T4>)h)(a1, a2, a3, a4); });
    /// <summary>With the sender first.</summary>
    public Subscription Subscribe(EventComponent? events, Action<object?, T1, T2, T3, T4> handler) =>
        On(events, handler, _deliverWithSender ??= (h, sender, e) => { var (a1, a2, a3, a4) = Read(e); ((Action<object?, T1, T2, T3, T4>)h)(sender, a1, a2, a3, a4); });
}

/// <summary>An event that carries five items; the fallbacks are what a handler gets for an item a payload lacks.</summary>
public class GameEvent<T1, T2, T3, T4, T5>(CustomEventType type, T1 fallback1 = default!, T2 fallback2 = default!, T3 fallback3 = default!, T4 fallback4 = default!, T5 fallback5 = default!) : GameEventEntry(type)
{
    private Action<Delegate, object?, GameEventArgs>? _deliver, _deliverWithSender;

    public void Raise(object? sender, T1 item1, T2 item2, T3 item3, T4 item4, T5 item5) => Queue(sender, [item1, item2, item3, item4, item5]);
    public void RaiseNow(object? sender, T1 item1, T2 item2, T3 item3, T4 item4, T5 item5) => Now(sender, [item1, item2, item3, item4, item5]);
    public (T1, T2, T3, T4, T5) Read(GameEventArgs e) => (Item(e, 0, fallback1), Item(e, 1, fallback2), Item(e, 2, fallback3), Item(e, 3, fallback4), Item(e, 4, fallback5));
    public Subscription Subscribe(EventComponent? events, Action<T1, T2, T3, T4, T5> handler) =>
        On(events, handler, _deliver ??= (h, _, e) => { var (a1, a2, a3, a4, a5) = Read(e); ((Action<T1, T2, T3, T4, T5>)h)(a1, a2, a3, a4, a5); });
    /// <summary>With the sender first.</summary>
    public Subscription Subscribe(EventComponent? events, Action<object?, T1, T2, T3, T4, T5> handler) =>
        On(events, handler, _deliverWithSender ??= (h, sender, e) => { var (a1, a2, a3, a4, a5) = Read(e); ((Action<object?, T1, T2, T3, T4, T5>)h)(sender, a1, a2, a3, a4, a5); });
}

/// <summary>An event that carries six items; the fallbacks are what a handler gets for an item a payload lacks.</summary>
public class GameEvent<T1, T2, T3, T4, T5, T6>(CustomEventType type, T1 fallback1 = default!, T2 fallback2 = default!, T3 fallback3 = default!, T4 fallback4 = default!, T5 fallback5 = default!, T6 fallback6 = default!) : GameEventEntry(type)
{
    private Action<Delegate, object?, GameEventArgs>? _deliver, _deliverWithSender;

    public void Raise(object? sender, T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6) => Queue(sender, [item1, item2, item3, item4, item5, item6]);
    public void RaiseNow(object? sender, T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6) => Now(sender, [item1, item2, item3, item4, item5, item6]);
    public (T1, T2, T3, T4, T5, T6) Read(GameEventArgs e) => (Item(e, 0, fallback1), Item(e, 1, fallback2), Item(e, 2, fallback3), Item(e, 3, fallback4), Item(e, 4, fallback5), Item(e, 5, fallback6));
    public Subscription Subscribe(EventComponent? events, Action<T1, T2, T3, T4, T5, T6> handler) =>
        On(events, handler, _deliver ??= (h, _, e) => { var (a1, a2, a3, a4, a5, a6) = Read(e); ((Action<T1, T2, T3, T4, T5, T6>)h)(a1, a2, a3, a4, a5, a6); });
    /// <summary>With the sender first.</summary>
    public Subscription Subscribe(EventComponent? events, Action<object?, T1, T2, T3, T4, T5, T6> handler) =>
        On(events, handler, _deliverWithSender ??= (h, sender, e) => { var (a1, a2, a3, a4, a5, a6) = Read(e); ((Action<object?, T1, T2, T3, T4, T5, T6>)h)(sender, a1, a2, a3, a4, a5, a6); });
}

/// <summary>
/// A notice of the framework (a map, table or web-request load) by its own id: it carries a typed
/// record of its own, handed to the handler as it is, during the call only.
/// </summary>
public sealed class GameNotice<T>(int id) where T : GameEventArgs
{
    /// <summary>The framework's id of the notice.</summary>
    public int Id { get; } = id;

    public Subscription Subscribe(EventComponent? events, Action<T> handler) =>
        Subscription.Add(events, Id, handler, static (h, _, e) => { if (e is T notice) ((Action<T>)h)(notice); });
}
