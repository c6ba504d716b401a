using System.Net;
using System.Net.NetworkInformation;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace Tarrowin.Framework.WebRequests;

/// <summary>
/// HTTP GET requests with a time-out and a cap on the reply's size. The request runs off the
/// main thread; its success or failure notice is delivered on the main thread at frame step
/// 4.6 of a later frame. Only http and https addresses are accepted.
/// </summary>
public sealed class WebRequestComponent : FrameworkComponent
{
    [Engine.Scene.FieldInfo("Seconds a request may take before it fails as timed out.")]
    public float TimeoutSeconds = 10f;

    [Engine.Scene.FieldInfo("Largest reply body in bytes; a longer reply fails.")]
    public int MaxResponseBytes = 1 << 20;

    private sealed class Request : PendingCompletion
    {
        public int SerialId;
        public string Uri = "";
        public object? UserData;
        public CancellationTokenSource Cancel = null!;
        public WebRequestComponent Owner = null!;
        // Written by the worker, read by the main thread after IsReady.
        public byte[]? Body;
        public string Error = "";
        public int Status;
        private volatile bool _finished;

        public override bool IsReady => _finished;
        public void Finish() => _finished = true;

        public override void Complete()
        {
            Owner._running.Remove(this);
            if (Body != null) Owner.Root.Notify(Owner, WebRequestSuccessEventArgs.Create(SerialId, Uri, Body, UserData));
            else Owner.Root.Notify(Owner, WebRequestFailureEventArgs.Create(SerialId, Uri, Error, Status, UserData));
        }

        public override string Describe() => $"web request {Uri}";
    }

    private readonly List<Request> _running = [];
    private HttpClient? _client;
    private int _nextSerialId;

    /// <summary>Requests sent and not yet reported.</summary>
    public int TotalAgentCount => _running.Count;

    /// <summary>The device's connection kind; a desktop on any network counts as a local network.</summary>
    public static NetworkReachability Reachability =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    private HttpClient Client => _client ??= new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own time-out below
    };

    /// <summary>Sends a GET; returns the request's serial id. A bad address fails on a later frame like any other request.</summary>
    public int AddWebRequest(string webRequestUri, object? userData = null) =>
        AddWebRequest(webRequestUri, userData, TimeoutSeconds, MaxResponseBytes);

    /// <summary>Sends a GET with its own time-out and reply cap in place of the component's.</summary>
    public int AddWebRequest(string webRequestUri, object? userData, float timeoutSeconds, int maxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(webRequestUri);
        var request = new Request
        {
            SerialId = ++_nextSerialId,
            Uri = webRequestUri,
            UserData = userData,
            Owner = this,
            Cancel = new CancellationTokenSource(),
        };
        _running.Add(request);
        Root.Completions.Add(request);
        if (!System.Uri.TryCreate(webRequestUri, UriKind.Absolute, out var uri) || (uri.Scheme != System.Uri.UriSchemeHttp && uri.Scheme != System.Uri.UriSchemeHttps))
        {
            request.Error = "not an http or https address";
            request.Finish();
            return request.SerialId;
        }
        var timeout = TimeSpan.FromSeconds(Math.Max(0.001, timeoutSeconds));
        int cap = Math.Max(0, maxResponseBytes);
        _ = Task.Run(() => Send(Client, uri, timeout, cap, request));
        return request.SerialId;
    }

    private static async Task Send(HttpClient client, Uri uri, TimeSpan timeout, int cap, Request request)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.Cancel.Token);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            request.Status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                request.Error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
            {
                request.Error = $"the reply of {declared} bytes is larger than the limit of {cap} bytes";
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                int read = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false);
                if (read == 0) break;
                if (body.Length + read > cap)
                {
                    request.Error = $"the reply is larger than the limit of {cap} bytes";
                    return;
                }
                body.Write(buffer, 0, read);
            }
            request.Body = body.ToArray();
        }
        catch (OperationCanceledException) when (!request.Cancel.IsCancellationRequested)
        {
            request.Error = $"timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (OperationCanceledException)
        {
            request.Error = "cancelled";
        }
        catch (HttpRequestException e)
        {
            request.Error = e.Message;
        }
        catch (Exception e)
        {
            request.Error = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            request.Finish();
        }
    }

    /// <summary>Abandons every running request without notices (the quit).</summary>
    internal void CancelAll()
    {
        foreach (var r in _running)
        {
            r.Cancelled = true;
            try { r.Cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }
        _running.Clear();
    }

    protected override void OnDestroy()
    {
        CancelAll();
        _client?.Dispose();
        _client = null;
        base.OnDestroy();
    }

    public override string ToString() => $"web requests ({_running.Count} running)";
}
