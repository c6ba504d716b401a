using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>
/// The record of one event. The event pool dispatches by <see cref="Id"/> and, after delivery,
/// clears the record and returns it to <see cref="ReferencePool"/>: handlers read it during
/// the call only and never keep it.
/// </summary>
public abstract class GameEventArgs : EventArgs, IReference
{
    public abstract int Id { get; }

    public abstract void Clear();
}
