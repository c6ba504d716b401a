using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// What a subscription of the catalogue hands back: disposing it takes its handler off the event
/// pool it was put on. It is taken off once however often it is disposed, and
/// <see cref="None"/> (what a subscription without an event pool gives) holds nothing. An owner
/// that listens to several events keeps them as one through <see cref="Of"/>.
/// </summary>
/// <remarks>
/// The subscription is also what the pool calls: it reads the record's items through its entry's
/// reader (a static function, made once) and calls the typed handler, so a delivery allocates
/// nothing, and an error line names the typed handler, not this one.
/// </remarks>
public sealed class Subscription : IDisposable, IForwardingCallback
{
    /// <summary>Holds no handler; disposing it does nothing.</summary>
    public static readonly Subscription None = new(null, 0, null, null, null);

    private EventComponent? _events;
    private readonly int _id;
    private readonly Delegate? _handler;
    private readonly Action<Delegate, object?, GameEventArgs>? _read;
    private readonly EventHandler<GameEventArgs>? _delivery;
    private Subscription[]? _parts;

    private Subscription(EventComponent? events, int id, Delegate? handler, Action<Delegate, object?, GameEventArgs>? read, Subscription[]? parts)
    {
        _events = events;
        _id = id;
        _handler = handler;
        _read = read;
        _parts = parts;
        if (handler != null) _delivery = Deliver;
    }

    /// <summary>
    /// Puts a typed handler on the pool for an id; <paramref name="read"/> hands a record's items
    /// (and, where the entry offers it, its sender) to it. With no pool, <see cref="None"/>.
    /// </summary>
    internal static Subscription Add(EventComponent? events, int id, Delegate handler, Action<Delegate, object?, GameEventArgs> read)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (events == null) return None;
        var subscription = new Subscription(events, id, handler, read, null);
        events.Subscribe(id, subscription._delivery!);
        return subscription;
    }

    /// <summary>Several subscriptions ended together.</summary>
    public static Subscription Of(params Subscription[] parts) => new(null, 0, null, null, parts);

    /// <summary>Whether a handler of this subscription is still on its pool.</summary>
    public bool IsActive
    {
        get
        {
            if (_events != null) return true;
            if (_parts == null) return false;
            foreach (var part in _parts)
                if (part.IsActive) return true;
            return false;
        }
    }

    Delegate? IForwardingCallback.Forwarded => _handler;

    private void Deliver(object? sender, GameEventArgs e) => _read!(_handler!, sender, e);

    public void Dispose()
    {
        if (_events is { } events)
        {
            _events = null;
            events.Unsubscribe(_id, _delivery!);
        }
        if (_parts is { } parts)
        {
            _parts = null;
            foreach (var part in parts) part.Dispose();
        }
    }
}
