/*
 * Checks how AdBackendManager fetches its configuration and what it makes of the reply.
 * HostConfigRequestTests goes the whole way: an address is stored, InitBackend starts the request
 * to a LocalConfigServer over a real socket, and frames run until the reply is handled.
 * HostConfigReplyTests skips the network and gives the reply text and the hour straight to
 * ApplyReply. Two results matter throughout: IsInit says that a successful reply was taken,
 * IsRewardAdEnabled that its hour window is also open. The backend is a static singleton, so its
 * state has to be set up or reset around each case.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using BrenvoGames;
using BrenvoSdk;

namespace Tarrowin.Game.Tests;

/// <summary>
/// A configuration server on the loopback address: it answers each request with the responder's
/// status and body (or, held, only once it is disposed), and records the query it was asked. It
/// stops when disposed.
/// </summary>
public sealed class LocalConfigServer : IDisposable
{
    private readonly LoopbackServer _server;
    /// <summary>
    /// Filled by the responder while the test thread may be reading, so both sides take the lock on
    /// the list.
    /// </summary>
    private readonly List<(string RawUrl, string? ChannelId, string? GameId, string? Environment)> _requests = [];
    /// <summary>
    /// Continuations run asynchronously so that Dispose, on setting the result, does not run the
    /// held responder on its own thread.
    /// </summary>
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LocalConfigServer(int status, string body, bool held = false)
    {
        _server = new LoopbackServer(async context =>
        {
            var q = context.Request.QueryString;
            // Recorded before the wait below, so a held request is listed although it has no
            // answer yet.
            lock (_requests) _requests.Add((context.Request.RawUrl ?? "", q["channelId"], q["gameId"], q["environment"]));
            if (held) await _released.Task;
            await LoopbackServer.Reply(context.Response, status, body);
        });
    }

    public int Port => _server.Port;
    public string Address => _server.Address;

    public (string RawUrl, string? ChannelId, string? GameId, string? Environment)[] Requests
    {
        // Hands out a copy made under the lock; a caller can go through it while more requests
        // arrive.
        get { lock (_requests) return _requests.ToArray(); }
    }

    public static int FreePort() => LoopbackServer.FreePort();

    public void Dispose()
    {
        // Lets held responders go before the server is closed, so that none is left waiting on a
        // task that would never complete. TrySetResult does not throw if Dispose runs twice.
        _released.TrySetResult();
        _server.Dispose();
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class HostConfigRequestTests : IDisposable
{
    /// <summary>
    /// A good reply whose window is 8 to 22. The constructor sets the clock to 12, inside it, so
    /// videos come on whenever this reply is accepted.
    /// </summary>
    private const string Window = """{"success":true,"data":{"adConfig":{"rewardSwitch":"8,22"}}}""";

    private readonly BridgeWorld _w = new();
    private readonly LogCapture _log = new();

    public HostConfigRequestTests()
    {
        // The local server speaks plain http, which is refused unless this static switch is on.
        AdBackendManager.AllowLoopbackHttp = true;
        // No loaded machine answers a loopback request this late: the server's answer decides.
        _w.Bridge.ConfigTimeoutSeconds = 120f;
        // The tests store their address under the international setting and expect the
        // international game id, so the bridge has to be in that mode.
        _w.Bridge.IsInternational = true;
        _w.Clock.LocalHour = 12;
    }

    public void Dispose()
    {
        _log.Dispose();
        _w.Dispose();
    }

    private static AdBackendManager Backend => AdBackendManager.Instance;

    /// <summary>
    /// Starts the configuration request at an address and runs frames until its reply is handled
    /// (on the wall clock: the request goes over a real socket on another thread). The bound only
    /// catches a request that never ends: what the server answers decides every case.
    /// </summary>
    private void Ask(string address, double seconds = 120)
    {
        // The address must be stored before InitBackend, which reads it to decide whether and
        // where to ask.
        GameEntry.Setting!.SetString(AdBackendManager.InternationalAddressSetting, address);
        Backend.InitBackend();
        // A request that was refused before it started also meets this condition, so callers must
        // still assert the outcome they expect.
        Assert.True(_w.FramesUntil(() => !Backend.IsRequestRunning, seconds), "the configuration request did not end");
    }

    [Fact]
    public void TheWindowIsReadFromTheServerAndTheChannelIdArrivesAsOneValue()
    {
        using var server = new LocalConfigServer(200, Window);
        // These characters have a meaning in a query: unescaped, '&' would start a new parameter
        // and '#' would cut off the rest.
        _w.Host.ChannelId = "a&b#c?d=e f";
        GameEntry.Setting!.SetString(AdBackendManager.InternationalAddressSetting, server.Address);
        // Done without Ask because the state between start and reply is under test. The reply is
        // handled in a frame and none has run yet, so the next assert does not depend on the
        // server's speed.
        Backend.InitBackend();
        Assert.True(Backend.IsRequestRunning);

        // Before the reply a video fails at once.
        var heard = new List<string>();
        _w.Bridge.ShowRewardedAd("1", ADType.UFO, heard.Add);
        Assert.Equal(["AdFail"], heard);

        Assert.True(_w.FramesUntil(() => !Backend.IsRequestRunning, seconds: 120));
        Assert.True(Backend.IsInit);
        Assert.True(Backend.IsRewardAdEnabled);
        var request = Assert.Single(server.Requests);
        Assert.Equal("a&b#c?d=e f", request.ChannelId);
        Assert.Equal(AdBackendManager.InternationalGameId, request.GameId);
        Assert.Equal("1", request.Environment);
        // The raw address shows the escaping as sent, with the space as %20; the decoded values
        // above could not tell %20 from a plus sign.
        Assert.StartsWith("/release/config/getAdConfig?gameId=200002&channelId=a%26b%23c%3Fd%3De%20f&environment=1", request.RawUrl);
    }

    /// <summary>
    /// Three ways to fail: a well-formed refusal, which is no error; a body cut off in the middle,
    /// which is logged as not JSON; and status 500, where even a good body is not used.
    /// </summary>
    [Theory]
    [InlineData(200, """{"success":false,"data":{"adConfig":{"rewardSwitch":"8,22"}}}""", false)]
    [InlineData(200, """{"success":tru""", true)]
    [InlineData(500, Window, false)]
    public void AReplyThatIsNotASuccessLeavesTheConfigurationUnloaded(int status, string body, bool errorLogged)
    {
        using var server = new LocalConfigServer(status, body);
        Ask(server.Address);
        Assert.False(Backend.IsInit);
        Assert.False(Backend.IsRewardAdEnabled);
        Assert.Equal(errorLogged, _log.Errors.Any(e => e.Contains("not JSON", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOversizeReplyIsNotRead()
    {
        // The padding goes in as one more property and the text stays valid JSON with success
        // true, so only its size can cause the refusal. The pad alone is as long as the limit,
        // which puts the whole reply over it.
        string padded = Window.Replace("}}}", "}},\"pad\":\"" + new string('x', AdManager.MaxConfigReplyBytes) + "\"}");
        using var server = new LocalConfigServer(200, padded);
        Ask(server.Address);
        Assert.False(Backend.IsInit);
        Assert.True(_log.Sink.Contains("larger than the limit"));
    }

    [Fact]
    public void ASlowServerTimesOut()
    {
        // The server answers only after the test: the request can end by its time-out alone.
        using var server = new LocalConfigServer(200, Window, held: true);
        // Replaces the 120 seconds from the constructor; Ask still waits up to its own, far longer
        // bound.
        _w.Bridge.ConfigTimeoutSeconds = 0.3f;
        Ask(server.Address);
        Assert.False(Backend.IsInit);
        Assert.True(_log.Sink.Contains("timed out"));
    }

    [Fact]
    public void ARefusedConnectionLeavesTheConfigurationUnloaded()
    {
        // Nothing listens on a port just found free, so the connection is refused and the request
        // ends in an error instead of a reply.
        Ask($"http://127.0.0.1:{LocalConfigServer.FreePort()}/");
        Assert.False(Backend.IsInit);
        Assert.True(_log.Sink.Contains("the ad-configuration request failed"));
    }

    [Fact]
    public void PlainHttpIsNeverAskedOutsideTests()
    {
        using var server = new LocalConfigServer(200, Window);
        // Takes back what the constructor allowed. The address is then rejected before a
        // connection is made, which is why the server has seen no request.
        AdBackendManager.AllowLoopbackHttp = false;
        Ask(server.Address);
        Assert.Empty(server.Requests);
        Assert.False(Backend.IsInit);
        Assert.Contains(_log.Errors, e => e.Contains("only https addresses", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnAddressNoRequestIsMadeAndVideosAreOn()
    {
        // No address was stored, and this counts as loaded with videos on, unlike a request that
        // was made and failed.
        Backend.InitBackend();
        Assert.False(Backend.IsRequestRunning);
        Assert.True(Backend.IsInit);
        Assert.True(Backend.IsRewardAdEnabled);
        // The log line carries the bridge's NoServerBackend as it is; the missing address has its own line.
        Assert.True(_log.Sink.Contains("InitBackend:False"));
        Assert.True(_log.Sink.Contains("no ad-configuration address is set"));
    }

    [Fact]
    public void TheTestModeChannelIsAskedAndOnlyOnceARun()
    {
        using var server = new LocalConfigServer(200, Window);
        _w.Bridge.NeedCloseAd = true;
        Ask(server.Address);
        // A second call in the same run must not ask again: Assert.Single would fail on another
        // recorded request. The channel "Test" is the bridge's own test mode answer.
        Backend.InitBackend();
        _w.Frame();
        Assert.Equal("Test", Assert.Single(server.Requests).ChannelId);
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class HostConfigReplyTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// Clears what earlier tests left in the singleton; Dispose does the same for those that
    /// follow.
    /// </summary>
    public HostConfigReplyTests() => AdBackendManager.ResetForTests();

    public void Dispose()
    {
        _log.Dispose();
        AdBackendManager.ResetForTests();
    }

    /// <summary>
    /// The window is open when min &lt; hour &lt;= max. With 8,22 hour 8 is closed, 9 and 22 are
    /// open and 23 is closed. So 0,23 shuts out midnight, -1,23 lets it in, and equal or reversed
    /// bounds leave no open hour.
    /// </summary>
    [Theory]
    [InlineData(8, 22, 8, false)]
    [InlineData(8, 22, 9, true)]
    [InlineData(8, 22, 22, true)]
    [InlineData(8, 22, 23, false)]
    [InlineData(0, 23, 0, false)]
    [InlineData(0, 23, 1, true)]
    [InlineData(-1, 23, 0, true)]
    [InlineData(5, 5, 5, false)]
    [InlineData(22, 8, 12, false)]
    public void TheHourWindowOpensAfterMinAndClosesAfterMax(int min, int max, int hour, bool enabled)
    {
        var backend = AdBackendManager.Instance;
        backend.ApplyReply("""{"success":true,"data":{"adConfig":{"rewardSwitch":""" + $"\"{min},{max}\"" + "}}}", hour);
        // A closed hour is not a failed load: the configuration counts as loaded in each row.
        Assert.True(backend.IsInit);
        Assert.Equal(enabled, backend.IsRewardAdEnabled);
    }

    /// <summary>
    /// The flags are isInit, enabled and error. Success may be a boolean or the text true or false
    /// in any case; anything else is an error and nothing is loaded. Once success is true, a
    /// missing or unreadable window leaves IsInit true but videos off, with an error. An empty
    /// reply and a plain refusal are not logged as errors here.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("""{"success":"TRUE","data":{"adConfig":{"rewardSwitch":"8,22"}}}""", true, true, false)]
    [InlineData("""{"success":"False","data":{"adConfig":{"rewardSwitch":"8,22"}}}""", false, false, false)]
    [InlineData("""{"success":"yes","data":{"adConfig":{"rewardSwitch":"8,22"}}}""", false, false, true)]
    [InlineData("""{"success":1}""", false, false, true)]
    [InlineData("""{"data":{}}""", false, false, true)]
    [InlineData("""[true]""", false, false, true)]
    [InlineData("""not json""", false, false, true)]
    [InlineData("""{"success":true}""", true, false, true)]
    [InlineData("""{"success":true,"data":5}""", true, false, true)]
    [InlineData("""{"success":true,"data":{"adConfig":{"rewardSwitch":8}}}""", true, false, true)]
    [InlineData("""{"success":true,"data":{"adConfig":{"rewardSwitch":"8"}}}""", true, false, true)]
    [InlineData("""{"success":true,"data":{"adConfig":{"rewardSwitch":"a,b"}}}""", true, false, true)]
    [InlineData("""{"success":true,"data":{"adConfig":{"rewardSwitch":" 8 , 22 "}}}""", true, true, false)]
    // Lone surrogate escapes: valid JSON, no valid text, in a value and in a name.
    [InlineData("""{"success":"\ud800","data":{"adConfig":{"rewardSwitch":"8,22"}}}""", false, false, true)]
    [InlineData("""{"success":true,"data":{"adConfig":{"rewardSwitch":"8,\udc00"}}}""", false, false, true)]
    [InlineData("""{"\ud800":1,"success":true,"data":{"adConfig":{"rewardSwitch":"8,22"}}}""", true, true, false)]
    public void AFaultyReplyLeavesVideosOffWithAnErrorLine(string reply, bool isInit, bool enabled, bool error)
    {
        var backend = AdBackendManager.Instance;
        backend.ApplyReply(reply, hour: 12);
        Assert.Equal(isInit, backend.IsInit);
        Assert.Equal(enabled, backend.IsRewardAdEnabled);
        // Counts instead of just searching, so a faulty reply that logs the same trouble twice
        // fails too.
        Assert.Equal(error ? 1 : 0, _log.Errors.Count(e => e.Contains("ad-configuration reply", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A base address with or without a closing slash gets exactly one before "release", and a path
    /// such as /v2 is kept.
    /// </summary>
    [Theory]
    [InlineData("https://cfg.example/", "a&b", "https://cfg.example/release/config/getAdConfig?gameId=200002&channelId=a%26b&environment=1")]
    [InlineData("https://cfg.example/v2", "x#y?z", "https://cfg.example/v2/release/config/getAdConfig?gameId=200002&channelId=x%23y%3Fz&environment=1")]
    public void QueryValuesAreEscaped(string baseAddress, string channel, string address) =>
        Assert.Equal(address, AdBackendManager.BuildConfigAddress(baseAddress, AdBackendManager.InternationalGameId, channel));

    [Theory]
    [InlineData("https://cfg.example/x", false, true)]
    [InlineData("http://cfg.example/", true, false)]
    [InlineData("http://127.0.0.1:9/", false, false)]
    [InlineData("http://127.0.0.1:9/", true, true)]
    [InlineData("http://10.1.2.3/", true, false)]
    [InlineData("ftp://127.0.0.1/", true, false)]
    [InlineData("release/config", true, false)]
    public void OnlyHttpsIsAcceptedAndLoopbackHttpOnlyInTests(string address, bool loopbackAllowed, bool accepted)
    {
        AdBackendManager.AllowLoopbackHttp = loopbackAllowed;
        Assert.Equal(accepted, AdBackendManager.IsAcceptedAddress(address, out _));
    }
}
