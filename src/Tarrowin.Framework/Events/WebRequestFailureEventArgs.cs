/*
 * Carries the outcome of a failed web request: its serial number, address, error text, status and
 * the caller's data. Create takes an object from ReferencePool and sets all five properties, and
 * Clear undoes exactly those.
 */
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>Notice: a web request failed (refused, timed out, an error status, an oversize reply).</summary>
public sealed class WebRequestFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.WebRequestFailure;

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string WebRequestUri { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    /// <summary>The HTTP status when the server answered, otherwise 0.</summary>
    public int StatusCode { get; private set; }
    public object? UserData { get; private set; }

    public static WebRequestFailureEventArgs Create(int serialId, string uri, string errorMessage, int statusCode, object? userData)
    {
        var e = ReferencePool.Acquire<WebRequestFailureEventArgs>();
        e.SerialId = serialId;
        e.WebRequestUri = uri;
        e.ErrorMessage = errorMessage;
        e.StatusCode = statusCode;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        WebRequestUri = "";
        ErrorMessage = "";
        // Zero is also what a request without a server answer reports, so a cleared object never
        // shows the status of an earlier reply, such as 404.
        StatusCode = 0;
        UserData = null;
    }
}
