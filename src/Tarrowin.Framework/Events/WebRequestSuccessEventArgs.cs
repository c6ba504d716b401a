/*
 * Carries a successful web reply to subscribers, with the body behind GetWebResponseBytes. Create
 * takes an object from ReferencePool and fills it; Clear resets it.
 */
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>Notice: a web request answered with a success status; the body is read during the call.</summary>
public sealed class WebRequestSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.WebRequestSuccess;

    private byte[] _bytes = [];

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string WebRequestUri { get; private set; } = "";
    public object? UserData { get; private set; }

    /// <summary>
    /// Hands out the very array given to Create, without a copy, so a write by one reader is seen
    /// by the next. After Clear it returns an empty array.
    /// </summary>
    public byte[] GetWebResponseBytes() => _bytes;

    public static WebRequestSuccessEventArgs Create(int serialId, string uri, byte[] responseBytes, object? userData)
    {
        var e = ReferencePool.Acquire<WebRequestSuccessEventArgs>();
        e.SerialId = serialId;
        e.WebRequestUri = uri;
        e._bytes = responseBytes;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        WebRequestUri = "";
        _bytes = [];
        UserData = null;
    }
}
