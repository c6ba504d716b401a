using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using BrenvoGames;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;

namespace BrenvoSdk;

/// <summary>
/// The game's one gateway to the host application: rewarded videos, analytics events, the
/// host's channel id and version code, the debug-panel permission, and the ad-configuration
/// request. It sits on the first scene's object named <see cref="BridgeObjectName"/>, which the
/// host addresses with its calls (<see cref="HostInbox"/>). It has no per-frame work.
///
/// Rewarded videos: one request is pending at a time. "AdShow" and "AdClick" reach its
/// requester as they come; the first "AdSuccess" or "AdFail" is delivered once and ends it. A
/// request made while one is pending is refused: its requester hears "AdFail" at once and the
/// pending one keeps its answer, so a video is never paid to another requester than the one it
/// was shown for (two pads claimed in one frame). A result with nothing pending is logged and
/// dropped, so a repeated or late result can never pay twice.
/// </summary>
public sealed class AdManager : Behaviour, IHostCallTarget
{
    /// <summary>The name of the bridge object in the first scene: part of the contract with the host.</summary>
    public const string BridgeObjectName = "AdManager";

    /// <summary>The host's method names for its calls into the game.</summary>
    public const string ResultMethod = "HandleShowReawrdResult";
    public const string OpenIdMethod = "SetOpenId";

    /// <summary>The largest ad-configuration reply read.</summary>
    public const int MaxConfigReplyBytes = 64 * 1024;

    public static AdManager? Instance { get; private set; }

    static AdManager() => ResetRegistry.Register(typeof(AdManager), ResetForTests);

    [FieldInfo("Test mode: no call reaches the host, every rewarded video succeeds at once, analytics are dropped.")]
    public bool NeedCloseAd;

    [FieldInfo("No ad-configuration request: rewarded videos are enabled at start.")]
    public bool NoServerBackend;

    [FieldInfo("The international edition: selects the game id and the ad-configuration server.")]
    public bool IsInternational;

    /// <summary>Seconds the ad-configuration request may take.</summary>
    internal float ConfigTimeoutSeconds = 10f;

    private ADType _adType;
    // The pending request's receiver; null when no request is pending.
    private Action<string>? _rewardCallback;
    private readonly OrderedDictionary<string, string> _params = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _jsonBuffer = new(256);
    private string _openId = "";
    private string _levelID = "";

    /// <summary>The open id the host reported ("" until it does).</summary>
    public string OpenId => _openId;

    /// <summary>Whether a rewarded-video request waits for its result.</summary>
    public bool HasPendingRequest => _rewardCallback != null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive())
            Log.Warning($"a second host bridge on '{SceneObject.Name}' takes over from the one on '{Instance.SceneObject.Name}'");
        Instance = this;
        _openId = "";
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    /// <summary>The host application, looked up anew at every call.</summary>
    private IHostBridge Host => HostServices.Of(World).Bridge;

    // ---- rewarded videos ----

    /// <summary>
    /// Asks for a rewarded video for a placement; <paramref name="rewardAction"/> receives the
    /// result kinds ("AdShow", "AdClick", then "AdSuccess" or "AdFail"). In test mode it receives
    /// "AdSuccess" before this returns; while videos are unavailable, or while another request
    /// is pending, "AdFail" likewise.
    /// </summary>
    public void ShowRewardedAd(string sceneId, ADType adType, Action<string>? rewardAction)
    {
        if (_rewardCallback != null)
        {
            Log.Warning($"a rewarded video for {adType} was asked while the one for {_adType} is pending; it is refused");
            if (rewardAction == null) return;
            try { rewardAction(RewardedVideoResult.Fail); }
            catch (Exception e) { Log.Error($"the receiver of a refused rewarded video failed: {e}"); }
            return;
        }
        var backend = AdBackendManager.Instance;
        _adType = adType;
        _rewardCallback = rewardAction;
        _levelID = sceneId ?? "";
        if (backend.IsInit && backend.IsRewardAdEnabled)
        {
            SendRewardAdRequestEvent(adType);
            if (NeedCloseAd)
            {
                HandleShowReawrdResult(RewardedVideoResult.Success);
                return;
            }
            if (IsRewardADReady()) callAndroidPlayAd("ShowRewardVideoAd", _levelID);
            else callAndroidPlayAd("LoadRewardAd", "0");
            return;
        }
        if (rewardAction != null) HandleShowReawrdResult(RewardedVideoResult.Fail + "|200");
    }

    /// <summary>A result from the host (or from <see cref="ShowRewardedAd"/> itself).</summary>
    public void HandleShowReawrdResult(string? result)
    {
        if (string.IsNullOrEmpty(result)) return;
        var callback = _rewardCallback;
        if (callback == null)
        {
            Log.Warning($"rewarded-video result \"{result}\" arrived with no request pending; it is dropped");
            return;
        }
        var parsed = RewardedVideoResult.Parse(result);
        switch (parsed.Kind)
        {
            case RewardedVideoResult.Show: SendRewardAdShowEvent(_adType); break;
            case RewardedVideoResult.Click: SendRewardAdClickEvent(_adType); break;
            case RewardedVideoResult.Success: SendRewardAdSuccessEvent(_adType); break;
            case RewardedVideoResult.Fail: SendRewardAdFailEvent(_adType, parsed.ErrCode, parsed.ErrMsg); break;
        }
        // Ended before the requester runs, so that a request made from inside the callback stays pending.
        if (parsed.IsTerminal) _rewardCallback = null;
        try { callback(parsed.Kind); }
        catch (Exception e) { Log.Error($"the receiver of rewarded-video result {parsed.Kind} failed: {e}"); }
    }

    public void SetOpenId(string? openId) => _openId = openId ?? "";

    bool IHostCallTarget.ReceiveHostCall(string method, string argument)
    {
        switch (method)
        {
            case ResultMethod: HandleShowReawrdResult(argument); return true;
            case OpenIdMethod: SetOpenId(argument); return true;
            default: return false;
        }
    }

    public bool IsRewardADReady() => GetBoolMethod("IsAdRewardReady");

    // ---- host queries ----

    /// <summary>"Test" in test mode, otherwise the host's channel id.</summary>
    public string GetChannelId()
    {
        if (NeedCloseAd) return "Test";
        try { return Host.GetChannelId() ?? ""; }
        catch (Exception e) { Log.Error($"the host's GetChannelId failed: {e.Message}"); return ""; }
    }

    /// <summary>The game's own version number in test mode, otherwise the host's version code.</summary>
    public int GetGameVersion()
    {
        if (NeedCloseAd) return Global.Instance.Version;
        try { return Host.GetVersionCode(); }
        catch (Exception e) { Log.Error($"the host's GetVersionCode failed: {e.Message}"); return Global.Instance.Version; }
    }

    /// <summary>
    /// Whether the debug panel may be shown: only with the developers' switch on, and outside
    /// test mode only when the host agrees too. Test mode alone never allows it.
    /// </summary>
    public bool IsEnableGMTool()
    {
        if (!HostServices.Of(World).DeveloperTools) return false;
        if (NeedCloseAd) return true;
        try { return Host.IsEnableGMTool(); }
        catch (Exception e) { Log.Error($"the host's IsEnableGMTool failed: {e.Message}"); return false; }
    }

    private bool GetBoolMethod(string query)
    {
        if (NeedCloseAd) return true;
        try { return Host.CallJavaDirect(query); }
        catch (Exception e) { Log.Error($"the host's {query} failed: {e.Message}"); return false; }
    }

#pragma warning disable IDE1006 // fixed name: the ad manager's call into the host activity
    private void callAndroidPlayAd(string command, string argument)
#pragma warning restore IDE1006
    {
        if (NeedCloseAd) return;
        try { Host.callJava(command, argument); }
        catch (Exception e) { Log.Error($"the host's {command} failed: {e.Message}"); }
    }

#pragma warning disable IDE1006 // fixed name: the ad manager's call that hands an event to the host
    private void callReportEvent(string json)
#pragma warning restore IDE1006
    {
        if (NeedCloseAd) return;
        try { Host.SendAdEvent(json); }
        catch (Exception e) { Log.Error($"the host's SendAdEvent failed: {e.Message}"); }
    }

    // ---- the ad-configuration request ----

    /// <summary>Starts the ad-configuration GET on this object; <paramref name="callback"/> gets the body, or "" when it failed.</summary>
    public void GetServerConfig(string gameId, string channelId, Action<string> callback)
    {
        string url = AdBackendManager.BuildConfigAddress(AdBackendManager.GetBaseAddress(IsInternational), gameId, channelId);
        if (!AdBackendManager.IsAcceptedAddress(url, out var why))
        {
            Log.Error($"the ad-configuration address {url} is refused: {why}");
            callback("");
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Error("the ad-configuration request cannot run: the bridge object is inactive");
            callback("");
            return;
        }
        StartTask(DoHttpGet(url, callback));
    }

    private sealed class PendingGet
    {
        public bool Done;
        public string Body = "";
        public string Error = "";
        public void OnSuccess(WebRequestSuccessEventArgs s)
        {
            if (s.UserData != this || Done) return;
            Body = Encoding.UTF8.GetString(s.GetWebResponseBytes());
            Done = true;
        }

        public void OnFailure(WebRequestFailureEventArgs f)
        {
            if (f.UserData != this || Done) return;
            Error = f.ErrorMessage;
            Done = true;
        }
    }

    /// <summary>The GET through the framework's web requests, waited for once a frame.</summary>
    private IEnumerator DoHttpGet(string url, Action<string> callback)
    {
        var web = GameEntry.WebRequest;
        var events = GameEntry.Event;
        if (web == null || events == null)
        {
            Log.Error("the ad-configuration request cannot run: the framework has no web requests or no events");
            callback("");
            yield break;
        }
        var pending = new PendingGet();
        using (Subscription.Of(
            GameEvents.WebRequestSuccess.Subscribe(events, pending.OnSuccess),
            GameEvents.WebRequestFailure.Subscribe(events, pending.OnFailure)))
        {
            web.AddWebRequest(url, pending, ConfigTimeoutSeconds, MaxConfigReplyBytes);
            while (!pending.Done) yield return null;
        }
        if (pending.Error.Length > 0) Log.Warning("the ad-configuration request failed: " + pending.Error);
        callback(pending.Error.Length > 0 ? "" : pending.Body);
    }

    // ---- analytics ----

    // The texts go to the host's analytics, never into a web page: non-ASCII stays readable.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private void BeginEvent() => _params.Clear();

    private void Put(string key, string value) => _params[key] = value ?? "";

    /// <summary>Adds "eventId" last, writes the event as one compact JSON object of texts and hands it to the host.</summary>
    private void SendAdEvent(string eventName)
    {
        _params["eventId"] = eventName;
        _jsonBuffer.Clear();
        using (var writer = new Utf8JsonWriter(_jsonBuffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var pair in _params) writer.WriteString(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        callReportEvent(Encoding.UTF8.GetString(_jsonBuffer.WrittenSpan));
    }

    private void SendAdPointEvent(string eventName, ADType type)
    {
        BeginEvent();
        Put("adPoint", Text((int)type));
        Put("LevelID", _levelID);
        SendAdEvent(eventName);
    }

    public void SendRewardAdRequestEvent(ADType type) => SendAdPointEvent("AdRequest", type);
    public void SendRewardAdShowEvent(ADType type) => SendAdPointEvent("AdShow", type);
    public void SendRewardAdClickEvent(ADType type) => SendAdPointEvent("AdClick", type);
    public void SendRewardAdSuccessEvent(ADType type) => SendAdPointEvent("AdSuccess", type);

    public void SendRewardAdFailEvent(ADType type, string errCode, string errMsg)
    {
        BeginEvent();
        Put("adPoint", Text((int)type));
        Put("LevelID", _levelID);
        Put("errCode", errCode);
        Put("errMsg", errMsg);
        SendAdEvent("AdFail");
    }

    /// <summary>A loading milestone, a <see cref="GameStep"/> value.</summary>
    public void SendGameStep(int step)
    {
        BeginEvent();
        Put("step", Text(step));
        SendAdEvent("TarrowinStep");
    }

    public void SendEnterGameSceneEvent(int totalGold, int sceneId)
    {
        BeginEvent();
        Put("totalGold", Text(totalGold));
        Put("sceneId", Text(sceneId));
        SendAdEvent("EnterGameScene");
    }

    public void SendNewbieGuide(int step, int totalGold, int sceneId, float duration, float finishTime)
    {
        BeginEvent();
        Put("step", Text(step));
        Put("totalGold", Text(totalGold));
        Put("sceneId", Text(sceneId));
        Put("duration", Text(duration));
        Put("finishTime", Text(finishTime));
        SendAdEvent("NewbieGuide");
    }

    /// <summary>A wallet change; <paramref name="debug"/> is 1 for cash, 2 for ore and 0 for any other currency.</summary>
    public void SendCashChangeEvent(int sceneId, int totalGold, int oreignCount, int num, int reason, int debug)
    {
        BeginEvent();
        Put("sceneId", Text(sceneId));
        Put("totalGold", Text(totalGold));
        Put("oreignCount", Text(oreignCount));
        Put("num", Text(num));
        Put("reason", Text(reason));
        Put("debug", Text(debug));
        SendAdEvent("CashChanged");
    }

    public void SendBuySkinEvent(int totalGold, int sceneId, int skinId, int way)
    {
        BeginEvent();
        Put("totalGold", Text(totalGold));
        Put("sceneId", Text(sceneId));
        Put("skinId", Text(skinId));
        Put("way", Text(way));
        SendAdEvent("BuySkin");
    }

    public void SendUnlockProgressEvent(int totalGold, int sceneId, int unlockId, float duration)
    {
        BeginEvent();
        Put("totalGold", Text(totalGold));
        Put("sceneId", Text(sceneId));
        Put("unlockId", Text(unlockId));
        Put("duration", Text(duration));
        SendAdEvent("UnlockProgress");
    }

    public void SendCashTakeEvent(int totalGold, int sceneId, int curTakeGold)
    {
        BeginEvent();
        Put("totalGold", Text(totalGold));
        Put("sceneId", Text(sceneId));
        Put("curTakeGold", Text(curTakeGold));
        SendAdEvent("CashTake");
    }

    public void SendOpenComment(int totalGold, int sceneId, int goods, float score)
    {
        BeginEvent();
        Put("totalGold", Text(totalGold));
        Put("sceneId", Text(sceneId));
        Put("goods", Text(goods));
        Put("score", Text(score));
        SendAdEvent("OpenComment");
    }

    public void SendUnlockArchives(int totalGold, int sceneId, int archivesId, int gameTime)
    {
        BeginEvent();
        Put("totalGold", Text(totalGold));
        Put("sceneId", Text(sceneId));
        Put("archivesId", Text(archivesId));
        Put("gameTime", Text(gameTime));
        SendAdEvent("UnlockArchives");
    }
}
