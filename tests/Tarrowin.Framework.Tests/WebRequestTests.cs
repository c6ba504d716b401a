/*
 * Sends real HTTP requests through the framework's WebRequestComponent to a loopback listener and
 * checks the event each one ends in. The constructor starts the server and subscribes to the
 * success and failure events, whose handlers turn an event into one line of text in _notices.
 * Request adds a request, runs frames until a new line appears and returns it, so a test compares
 * a whole outcome as one string. Serve picks the reply by path, and /slow is held until Dispose
 * completes _released.
 */
using System.Net;
using System.Text;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.WebRequests;

namespace Tarrowin.Framework.Tests;

/// <summary>Web requests against a small server on 127.0.0.1; nothing leaves the machine.</summary>
public class WebRequestTests : IDisposable
{
    private readonly FrameworkFixture _fx = new();
    // "/slow" answers only once the test is over: its request times out however loaded the machine.
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackServer _server;
    private readonly string _base;
    private readonly List<string> _notices = [];
    private int _mainThread;

    public WebRequestTests()
    {
        _server = new LoopbackServer(context => Serve(context, _released.Task));
        _base = _server.Address;
        // The success handler compares its own thread with this one, so a delivery from a pool
        // thread would read main=False.
        _mainThread = Environment.CurrentManagedThreadId;
        _fx.Events.Subscribe(WebRequestSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (WebRequestSuccessEventArgs)e;
            _notices.Add($"ok {s.UserData} {Encoding.UTF8.GetString(s.GetWebResponseBytes())} main={Environment.CurrentManagedThreadId == _mainThread}");
        });
        _fx.Events.Subscribe(WebRequestFailureEventArgs.EventId, (_, e) =>
        {
            var f = (WebRequestFailureEventArgs)e;
            _notices.Add($"fail {f.UserData} {f.StatusCode} {f.ErrorMessage}");
        });
    }

    public void Dispose()
    {
        // Released before the server is disposed, as the /slow handler would otherwise still be
        // awaiting this task.
        _released.TrySetResult();
        _fx.Dispose();
        _server.Dispose();
    }

    private static async Task Serve(HttpListenerContext context, Task released)
    {
        var response = context.Response;
        switch (context.Request.Url!.AbsolutePath)
        {
            case "/ok":
                await LoopbackServer.Reply(response, 200, "hello");
                break;
            case "/missing":
                await LoopbackServer.Reply(response, 404, "no");
                break;
            case "/slow":
                await released;
                await LoopbackServer.Reply(response, 200, "late");
                break;
            case "/big":
                await LoopbackServer.Reply(response, 200, new string('x', 100));
                break;
            case "/bigchunked":
                // A chunked reply announces no length, so its size only shows while it is read:
                // ten parts of 10 bytes pass the limit of 50 on the way, and the expected message
                // names no total, unlike the one for /big.
                response.SendChunked = true;
                for (int i = 0; i < 10; i++)
                {
                    var part = Encoding.UTF8.GetBytes(new string('y', 10));
                    await response.OutputStream.WriteAsync(part);
                    await response.OutputStream.FlushAsync();
                }
                response.Close();
                break;
        }
    }

    private WebRequestComponent Web => _fx.Get<WebRequestComponent>();

    private string Request(string uri, object userData)
    {
        // Also the index of the line this request will add, so lines left by earlier requests of
        // the same test are skipped.
        int before = _notices.Count;
        int frame = _fx.World.FrameCount;
        Web.AddWebRequest(uri, userData);
        Assert.Equal(before, _notices.Count); // never inside the call
        // Only a request that never ends runs out of this: every answer decides by what the server said.
        _fx.FramesUntil(() => _notices.Count > before, maxSeconds: 120);
        Assert.True(_fx.World.FrameCount > frame);
        return _notices[before];
    }

    [Fact]
    public void ASuccessCarriesTheBodyAndArrivesOnTheMainThread()
    {
        Assert.Equal("ok check hello main=True", Request(_base + "ok", "check"));
        Assert.Equal(0, Web.TotalAgentCount);
    }

    [Fact]
    public void FailuresNameTheirCause()
    {
        // No loaded machine takes this long for an answer; the held one times out on its own clock.
        Web.TimeoutSeconds = 60f;
        Web.MaxResponseBytes = 50;
        Assert.Equal("fail status 404 HTTP 404 Not Found", Request(_base + "missing", "status"));
        // Only the held path runs under this short limit; it is raised again below so that a slow
        // machine cannot turn a size failure into a timeout.
        Web.TimeoutSeconds = 1f;
        Assert.StartsWith("fail slow 0 timed out after 1 s", Request(_base + "slow", "slow"));
        Web.TimeoutSeconds = 60f;
        Assert.Equal("fail big 200 the reply of 100 bytes is larger than the limit of 50 bytes", Request(_base + "big", "big"));
        Assert.Equal("fail chunked 200 the reply is larger than the limit of 50 bytes", Request(_base + "bigchunked", "chunked"));
        // Status 0 marks a request that got no HTTP answer. Only the start is compared, which
        // leaves the wording of the connection error open.
        Assert.StartsWith("fail refused 0 ", Request($"http://127.0.0.1:{LoopbackServer.FreePort()}/", "refused"));
        Assert.Equal("fail scheme 0 not an http or https address", Request("file:///etc/hostname", "scheme"));
    }
}
