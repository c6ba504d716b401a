using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>The game's four operations on the framework's event pool.</summary>
public static class EventExtension
{
    public static void Subscribe(EventComponent eventComponent, int eventType, EventHandler<GameEventArgs> handler)
        => eventComponent.Subscribe(eventType, handler);

    public static void Subscribe(EventComponent eventComponent, CustomEventType eventType, EventHandler<GameEventArgs> handler)
        => eventComponent.Subscribe((int)eventType, handler);

    /// <summary>Unsubscribes only a handler that is registered, so a second call is harmless.</summary>
    public static void Unsubscribe(EventComponent eventComponent, int eventType, EventHandler<GameEventArgs> handler)
    {
        if (eventComponent.Check(eventType, handler)) eventComponent.Unsubscribe(eventType, handler);
    }

    public static void Unsubscribe(EventComponent eventComponent, CustomEventType eventType, EventHandler<GameEventArgs> handler)
        => Unsubscribe(eventComponent, (int)eventType, handler);

    /// <summary>Queues the event; its handlers run at the event pool's next update.</summary>
    /// <summary>
    /// Subscribes every handler when <paramref name="on"/> is true, else unsubscribes them: one
    /// list a screen keeps for its opening and its closing.
    /// </summary>
    public static void SetSubscribed(EventComponent eventComponent, bool on, params ReadOnlySpan<(CustomEventType Type, EventHandler<GameEventArgs> Handler)> handlers)
    {
        foreach (var (type, handler) in handlers)
        {
            if (on) Subscribe(eventComponent, type, handler);
            else Unsubscribe(eventComponent, type, handler);
        }
    }

    public static void Fire(EventComponent eventComponent, CustomEventType eventType, object? sender, object?[]? userData)
        => eventComponent.Fire(sender, GameEventBase.Create(eventType, userData));

    public static void Fire(EventComponent eventComponent, int eventType, object? sender, object?[]? userData)
        => Fire(eventComponent, (CustomEventType)eventType, sender, userData);

    /// <summary>Delivers the event at once; every handler has run when this returns.</summary>
    public static void FireNow(EventComponent eventComponent, CustomEventType eventType, object? sender, object?[]? userData)
        => eventComponent.FireNow(sender, GameEventBase.Create(eventType, userData));

    public static void FireNow(EventComponent eventComponent, int eventType, object? sender, object?[]? userData)
        => FireNow(eventComponent, (CustomEventType)eventType, sender, userData);
}
