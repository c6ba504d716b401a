namespace Tarrowin.Framework.Core;

/// <summary>
/// The owner of a callback that only hands its call on to another (a typed event handler behind
/// the pool's untyped one): error lines name the callback it hands on to.
/// </summary>
public interface IForwardingCallback
{
    Delegate? Forwarded { get; }
}
