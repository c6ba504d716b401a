/*
 * Exercises the bridge between the game and its host in both directions, with a recording host in
 * place of a real one. A request goes out through ShowRewardedAd, the answer comes back as text
 * through HandleShowReawrdResult or a call posted to the inbox, and the asserts compare what the
 * requester heard with the commands and event JSON the host recorded. xunit builds a new instance,
 * and so a new BridgeWorld, for each case, and Dispose takes it down. The classes share one
 * collection, so they run one after another and don't meet in the static game state.
 */
using System.Text.Json;
using BrenvoSdk;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class HostBridgeVideoTests : IDisposable
{
    /// <summary>
    /// WithVideos puts the configuration in a state where requests are accepted; without it
    /// ShowRewardedAd answers AdFail at once and no result could be tested.
    /// </summary>
    private readonly BridgeWorld _w = new BridgeWorld().WithVideos();
    private readonly LogCapture _log = new();
    private readonly List<string> _heard = [];

    public void Dispose()
    {
        _log.Dispose();
        _w.Dispose();
    }

    private AdManager Bridge => _w.Bridge;
    private RecordingHost Host => _w.Host;

    /// <summary>
    /// The defaults explain the JSON expected below: ADType.UFO is reported as adPoint 10002 and
    /// scene "3" as LevelID 3.
    /// </summary>
    private void Request(ADType type = ADType.UFO, string scene = "3") => Bridge.ShowRewardedAd(scene, type, _heard.Add);

    /// <summary>
    /// The text before the first '|' is the kind, and for AdFail the number of fields decides what
    /// the rest means. Two fields give a code ("AdFail|200" reports errCode 200), three give a
    /// message and leave the code blank ("AdFail|200|no fill" reports just "no fill"), and one or
    /// four leave both blank.
    /// </summary>
    [Theory]
    [InlineData("AdSuccess", "AdSuccess", null, null)]
    [InlineData("AdSuccess|0|watched", "AdSuccess", null, null)]
    [InlineData("AdFail", "AdFail", "", "")]
    [InlineData("AdFail|200", "AdFail", "200", "")]
    [InlineData("AdFail|200|no fill", "AdFail", "", "no fill")]
    [InlineData("AdFail||no fill", "AdFail", "", "no fill")]
    [InlineData("AdFail|1|2|3", "AdFail", "", "")]
    [InlineData("AdShow", "AdShow", null, null)]
    [InlineData("AdClick|x", "AdClick", null, null)]
    [InlineData("garbage|1", "garbage", null, null)]
    [InlineData("|AdSuccess", "", null, null)]
    public void AResultReachesTheRequesterAsItsKindAndFailuresReportTheirFields(string result, string kind, string? errCode, string? errMsg)
    {
        Request();
        // Drops the AdRequest event that the request itself sent, so the comparison below sees the
        // result's event alone.
        Host.Events.Clear();
        Bridge.HandleShowReawrdResult(result);
        Assert.Equal([kind], _heard);
        // An unknown kind maps to null: the requester still hears the word, but no event may reach
        // the host.
        var expected = kind switch
        {
            "AdFail" => $$"""{"adPoint":"10002","LevelID":"3","errCode":"{{errCode}}","errMsg":"{{errMsg}}","eventId":"AdFail"}""",
            "AdSuccess" or "AdShow" or "AdClick" => $$"""{"adPoint":"10002","LevelID":"3","eventId":"{{kind}}"}""",
            _ => null,
        };
        Assert.Equal(expected == null ? [] : [expected], Host.Events);
        // Only a terminal kind ends the request.
        Assert.Equal(kind is "AdSuccess" or "AdFail" ? false : true, Bridge.HasPendingRequest);
    }

    /// <summary>
    /// Null and "" are dropped before any kind is read. This differs from "|AdSuccess" above, which
    /// is not empty and reaches the requester as the kind "".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptyResultIsIgnoredAndKeepsTheRequest(string? result)
    {
        Request();
        Host.Events.Clear();
        Bridge.HandleShowReawrdResult(result);
        Assert.Empty(_heard);
        Assert.Empty(Host.Events);
        Assert.True(Bridge.HasPendingRequest);
    }

    [Fact]
    public void AcceptedRequestAsksTheHostToShowOrToLoadAndReportsTheRequest()
    {
        Request(ADType.ATM, "2");
        Assert.Empty(_heard); // nothing until the host answers
        // Ends the first request; while it was pending the second would be refused and no load
        // command would be recorded.
        Bridge.HandleShowReawrdResult("AdSuccess");
        // With the host not ready the same request turns into a load command, which carries "0" in
        // place of the scene. The AdRequest event is sent in both cases.
        Host.Ready = false;
        Request(ADType.ATM, "2");
        Assert.Equal([("ShowRewardVideoAd", "2"), ("LoadRewardAd", "0")], Host.Commands);
        Assert.Equal(2, Host.EventsNamed("AdRequest").Count());
        Assert.Equal("""{"adPoint":"10016","LevelID":"2","eventId":"AdRequest"}""", Host.Events[0]);
    }

    /// <summary>
    /// AdShow and AdClick leave the request open and AdSuccess closes it. The three results after
    /// that find nothing pending, so they produce neither a callback nor an event, just one log
    /// line each, hence the count of 3.
    /// </summary>
    [Fact]
    public void OneRequestIsPaidOnceWhateverTheHostRepeats()
    {
        Request();
        Bridge.HandleShowReawrdResult("AdShow");
        Bridge.HandleShowReawrdResult("AdClick");
        Bridge.HandleShowReawrdResult("AdSuccess");
        Bridge.HandleShowReawrdResult("AdSuccess");
        Bridge.HandleShowReawrdResult("AdFail|3");
        Bridge.HandleShowReawrdResult("AdShow");
        Assert.Equal(["AdShow", "AdClick", "AdSuccess"], _heard);
        Assert.Single(Host.EventsNamed("AdSuccess"));
        Assert.Empty(Host.EventsNamed("AdFail"));
        Assert.Equal(3, _log.Sink.Entries.Count(e => e.Text.Contains("no request pending", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A result carries no mark of the request it belongs to, so it goes to whichever one is
    /// pending. Refusing the second request at once keeps the first requester from losing its
    /// reward to the second.
    /// </summary>
    [Fact]
    public void ARequestWhileOneIsPendingIsRefusedAndTheVideoShowingPaysItsOwnRequester()
    {
        // The cash machine's pad and a pad beside it claimed in one frame.
        var first = new List<string>();
        Bridge.ShowRewardedAd("1", ADType.ATM, first.Add);
        Request(ADType.LocustSound, "1");
        // The refusal is told to the second requester alone, before the host has answered
        // anything.
        Assert.Equal(["AdFail"], _heard);
        Bridge.HandleShowReawrdResult("AdShow");
        Bridge.HandleShowReawrdResult("AdSuccess");
        Assert.Equal(["AdShow", "AdSuccess"], first);
        Assert.Equal(["AdFail"], _heard);
        Assert.Single(Host.Commands); // the host was asked for one video
        // The event still names the first request's point, 10016 for ADType.ATM, so the refused
        // call did not overwrite the pending one's data.
        Assert.Equal("""{"adPoint":"10016","LevelID":"1","eventId":"AdSuccess"}""", Host.EventsNamed("AdSuccess").Single());
        Assert.True(_log.Sink.Contains("refused"));
        // Once it has ended, the next request is taken.
        Request(ADType.LocustSound, "1");
        Bridge.HandleShowReawrdResult("AdSuccess");
        Assert.Equal(["AdFail", "AdSuccess"], _heard);
    }

    [Fact]
    public void AResultWithNoRequestEverMadeSendsNothingAndCallsNothing()
    {
        Bridge.HandleShowReawrdResult("AdSuccess");
        Assert.Empty(Host.Events);
        Assert.True(_log.Sink.Contains("no request pending"));
    }

    /// <summary>
    /// The bridge must clear the pending request before it calls back. If it cleared it afterwards,
    /// the request made inside the callback would be refused or wiped out.
    /// </summary>
    [Fact]
    public void ARequesterMayAskAgainFromInsideItsCallback()
    {
        int grants = 0;
        void Again(string word)
        {
            if (word != "AdSuccess") return;
            // Asks again on the first grant only, so two results give exactly two grants and the
            // chain ends. An AdFail from a refused request is ignored above and would show as a
            // missing second grant.
            if (++grants == 1) Bridge.ShowRewardedAd("1", ADType.Copy, Again);
        }
        Bridge.ShowRewardedAd("1", ADType.Copy, Again);
        Bridge.HandleShowReawrdResult("AdSuccess");
        Assert.True(Bridge.HasPendingRequest); // the second request survived the end of the first
        Bridge.HandleShowReawrdResult("AdSuccess");
        Assert.Equal(2, grants);
        Assert.False(Bridge.HasPendingRequest);
    }

    /// <summary>
    /// HandleShowReawrdResult has to catch what the callback throws: an exception passing through
    /// it would fail this test before the asserts.
    /// </summary>
    [Fact]
    public void AThrowingRequesterIsLoggedAndTheRequestStillEnds()
    {
        Bridge.ShowRewardedAd("1", ADType.Copy, _ => throw new InvalidOperationException("boom"));
        Bridge.HandleShowReawrdResult("AdSuccess");
        Assert.False(Bridge.HasPendingRequest);
        Assert.Contains(_log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void TestModeSucceedsBeforeTheCallReturnsAndNothingReachesTheHost()
    {
        Bridge.NeedCloseAd = true;
        bool returned = false;
        bool heardBeforeReturn = false;
        // The callback notes whether the line after the call has run yet: returned is still false
        // while ShowRewardedAd is on the stack, so true here proves a synchronous answer.
        Bridge.ShowRewardedAd("1", ADType.DropCash, word => { _heard.Add(word); heardBeforeReturn = !returned; });
        returned = true;
        Assert.Equal(["AdSuccess"], _heard);
        Assert.True(heardBeforeReturn);
        Assert.True(Bridge.IsRewardADReady());
        Assert.Equal("Test", Bridge.GetChannelId());
        Bridge.SendGameStep((int)GameStep.GS_ENTER_MAIN_UI);
        // CallCount stays 0 although readiness, channel id and a game step were all requested
        // above, so test mode answers or drops each of them before the host.
        Assert.Equal(0, Host.CallCount);
    }

    /// <summary>
    /// The rows amount to one rule: the developer switch must be on, and then either test mode or
    /// the host's permission is enough.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]  // test mode alone never opens the debug panel
    [InlineData(true, true, false, true)]   // test mode with the developer switch: no host asked
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)] // the host may refuse
    [InlineData(false, false, true, false)]
    public void TheDebugPanelNeedsTheDeveloperSwitch(bool testMode, bool developerSwitch, bool hostAllows, bool shown)
    {
        Bridge.NeedCloseAd = testMode;
        _w.Services.DeveloperTools = developerSwitch;
        Host.AllowsDebugPanel = hostAllows;
        Assert.Equal(shown, Bridge.IsEnableGMTool());
    }

    [Fact]
    public void HostQueriesAnswerFromTheHostOutsideTestMode()
    {
        Host.ChannelId = "Shop&Co";
        Assert.Equal("Shop&Co", Bridge.GetChannelId());
        Assert.Equal(42, Bridge.GetGameVersion());
        Bridge.NeedCloseAd = true;
        // In test mode the version comes from Global instead of the host, so the two sources can
        // be told apart.
        Assert.Equal(BrenvoGames.Global.Instance.Version, Bridge.GetGameVersion());
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class HostBridgeUnavailableVideoTests : IDisposable
{
    private readonly BridgeWorld _w = new(); // no configuration: videos unavailable
    private readonly List<string> _heard = [];

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The bridge writes this failure itself, before the call returns: code 200 appears although
    /// the host sent no result, and the host gets the AdFail event but no command.
    /// </summary>
    [Fact]
    public void ARequestFailsAtOnceWithCode200AndNoRequestEvent()
    {
        _w.Bridge.ShowRewardedAd("5", ADType.Stage, _heard.Add);
        Assert.Equal(["AdFail"], _heard);
        Assert.Equal(["""{"adPoint":"10004","LevelID":"5","errCode":"200","errMsg":"","eventId":"AdFail"}"""], _w.Host.Events);
        Assert.Empty(_w.Host.Commands);
    }

    [Fact]
    public void ARequestWithoutCallbackSendsNothingAndALaterResultIsIgnored()
    {
        // Makes a request with a callback first, so that there is an earlier requester who could
        // wrongly be called again by the stray AdSuccess below. The heard list must stay at its
        // one AdFail.
        _w.Bridge.ShowRewardedAd("1", ADType.RichMan, _heard.Add);
        _w.Host.Events.Clear();
        _w.Bridge.ShowRewardedAd("5", ADType.Stage, null);
        _w.Bridge.HandleShowReawrdResult("AdSuccess");
        Assert.Equal(["AdFail"], _heard);
        Assert.Empty(_w.Host.Events);
    }
}

/// <summary>
/// Post only queues a call under an object name and a method name; the frame then finds the target
/// and makes the call. That is what lets host threads reach game code that runs on the main thread.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class HostInboxTests : IDisposable
{
    private readonly BridgeWorld _w = new BridgeWorld().WithVideos();
    private readonly LogCapture _log = new();
    private readonly List<string> _heard = [];

    public void Dispose()
    {
        _log.Dispose();
        _w.Dispose();
    }

    [Fact]
    public void CallsPostedFromAnotherThreadArriveInTheNextFrameOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int heardOn = -1;
        // Records the thread the callback runs on, to be compared with the test's own thread after
        // the frame.
        _w.Bridge.ShowRewardedAd("1", ADType.UFO, word => { _heard.Add(word); heardOn = Environment.CurrentManagedThreadId; });
        var inbox = _w.Services.Inbox;
        var poster = new Thread(() =>
        {
            inbox.Post(AdManager.BridgeObjectName, AdManager.OpenIdMethod, "open-7");
            inbox.Post(AdManager.BridgeObjectName, AdManager.ResultMethod, "AdShow");
            inbox.Post(AdManager.BridgeObjectName, AdManager.ResultMethod, "AdSuccess|0|ok");
        });
        poster.Start();
        // Joining first means that all three calls are already queued when the next asserts run.
        // That nothing has been heard then shows that posting does not deliver; the time limit
        // just keeps a blocked poster from hanging the test.
        Assert.True(poster.Join(TimeSpan.FromSeconds(5)));
        Assert.Empty(_heard);
        Assert.Equal("", _w.Bridge.OpenId);
        _w.Frame();
        // The words arrive in the order they were posted. A swap would lose AdShow, because
        // AdSuccess ends the request.
        Assert.Equal(["AdShow", "AdSuccess"], _heard);
        Assert.Equal(mainThread, heardOn);
        Assert.Equal("open-7", _w.Bridge.OpenId);
    }

    [Fact]
    public void CallsForAMissingObjectOrMethodAreLoggedAndDropped()
    {
        var inbox = _w.Services.Inbox;
        inbox.Post("NoSuchObject", AdManager.ResultMethod, "AdSuccess");
        inbox.Post(AdManager.BridgeObjectName, "Reboot", "now");
        _w.Frame();
        // A call that cannot be delivered leaves the queue as well; it is not kept for a later
        // frame.
        Assert.Equal(0, inbox.PendingCount);
        Assert.True(_log.Sink.Contains("'NoSuchObject', but there is no such object"));
        Assert.True(_log.Sink.Contains("Reboot on 'AdManager', which has no such method"));
    }

    [Fact]
    public void WithoutAHostAVideoFailsOnTheNextFrameInsteadOfWaitingForever()
    {
        _w.Services.Bridge = null!; // back to the detached host
        _w.Bridge.ShowRewardedAd("1", ADType.UFO, _heard.Add);
        // Unlike the case where videos are unavailable, the failure does not come inside the call:
        // the request is accepted first and answered by the frame.
        Assert.Empty(_heard);
        _w.Frame();
        Assert.Equal(["AdFail"], _heard);
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class HostAnalyticsTests : IDisposable
{
    private readonly BridgeWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Pairs a sender's key with the exact JSON it must produce, so names, order and number format
    /// are all fixed here. Floats keep seven significant digits: 1f / 3f becomes "0.3333333" and
    /// 1234567.4f becomes "1234567".
    /// </summary>
    public static TheoryData<string, string> Senders => new()
    {
        { "step", """{"step":"10006","eventId":"TarrowinStep"}""" },
        { "enter", """{"totalGold":"1500","sceneId":"2","eventId":"EnterGameScene"}""" },
        { "guide", """{"step":"3","totalGold":"80","sceneId":"1","duration":"12.5","finishTime":"0.3333333","eventId":"NewbieGuide"}""" },
        { "cash", """{"sceneId":"1","totalGold":"900","oreignCount":"7","num":"-150","reason":"10003","debug":"1","eventId":"CashChanged"}""" },
        { "skin", """{"totalGold":"5","sceneId":"1","skinId":"20001","way":"2","eventId":"BuySkin"}""" },
        { "unlock", """{"totalGold":"5","sceneId":"1","unlockId":"101","duration":"1234567","eventId":"UnlockProgress"}""" },
        { "take", """{"totalGold":"5","sceneId":"3","curTakeGold":"60","eventId":"CashTake"}""" },
        { "comment", """{"totalGold":"5","sceneId":"1","goods":"1003","score":"4.5","eventId":"OpenComment"}""" },
        { "archives", """{"totalGold":"5","sceneId":"1","archivesId":"8","gameTime":"3600","eventId":"UnlockArchives"}""" },
    };

    [Theory]
    [MemberData(nameof(Senders))]
    public void EveryEventIsOneFlatObjectOfTextsInTheOrderGivenWithEventIdLast(string sender, string json)
    {
        var b = _w.Bridge;
        // Argument order differs from sender to sender and from the JSON order:
        // SendCashChangeEvent takes the scene before the gold, SendBuySkinEvent the gold before
        // the scene. The unequal numbers make a swap visible.
        Action send = sender switch
        {
            "step" => () => b.SendGameStep((int)GameStep.GS_LOADING_0),
            "enter" => () => b.SendEnterGameSceneEvent(1500, 2),
            "guide" => () => b.SendNewbieGuide(3, 80, 1, 12.5f, 1f / 3f),
            "cash" => () => b.SendCashChangeEvent(1, 900, 7, -150, 10003, 1),
            "skin" => () => b.SendBuySkinEvent(5, 1, 20001, 2),
            "unlock" => () => b.SendUnlockProgressEvent(5, 1, 101, 1234567.4f),
            "take" => () => b.SendCashTakeEvent(5, 3, 60),
            "comment" => () => b.SendOpenComment(5, 1, 1003, 4.5f),
            "archives" => () => b.SendUnlockArchives(5, 1, 8, 3600),
            _ => throw new ArgumentException(sender),
        };
        send();
        send(); // the one event map is cleared between events
        Assert.Equal([json, json], _w.Host.Events);
        // The text parsed is the expected one, which the assert above has shown equal to what was
        // sent, so the check on string values holds for the sent event too.
        using var doc = JsonDocument.Parse(json);
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
    }

    [Fact]
    public void HostTextsAreEscapedIntoValidJson()
    {
        // This world has no configuration, so videos are switched on by hand. Otherwise the
        // request would fail at once and the AdFail found below would lack the host's message.
        _w.Bridge.NoServerBackend = true;
        BrenvoSdk.AdBackendManager.Instance.InitBackend();
        // Unescaped, the quote and brace in this scene would close the value and the object early
        // and break the parse below.
        _w.Bridge.ShowRewardedAd("1\"}", ADType.UFO, _ => { });
        // Three fields with an empty code put the awkward text into errMsg; the Chinese characters
        // must survive the round trip as well.
        _w.Bridge.HandleShowReawrdResult("AdFail||quote \" backslash \\ 视频");
        using var doc = JsonDocument.Parse(_w.Host.EventsNamed("AdFail").Single());
        Assert.Equal("1\"}", doc.RootElement.GetProperty("LevelID").GetString());
        Assert.Equal("quote \" backslash \\ 视频", doc.RootElement.GetProperty("errMsg").GetString());
        Assert.Equal(["adPoint", "LevelID", "errCode", "errMsg", "eventId"], doc.RootElement.EnumerateObject().Select(p => p.Name));
    }
}
