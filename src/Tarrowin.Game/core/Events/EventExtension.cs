using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// The game's raise on the framework's event pool, used by the catalogue (<see cref="GameEvents"/>)
/// only: game code raises and listens through the catalogue's typed entries.
/// </summary>
public static class EventExtension
{
    /// <summary>Queues the event; its handlers run at the event pool's next update.</summary>
    public static void Fire(EventComponent eventComponent, CustomEventType eventType, object? sender, object?[]? userData)
        => eventComponent.Fire(sender, GameEventBase.Create(eventType, userData));

    /// <summary>Delivers the event at once; every handler has run when this returns.</summary>
    public static void FireNow(EventComponent eventComponent, CustomEventType eventType, object? sender, object?[]? userData)
        => eventComponent.FireNow(sender, GameEventBase.Create(eventType, userData));
}
