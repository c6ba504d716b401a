using System.Globalization;
using System.Text.Json;
using BrenvoGames;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoSdk;

/// <summary>
/// Whether rewarded videos are offered in this run. At the game's start one GET asks the
/// edition's ad-configuration server, and its reply's hour window decides once for the whole
/// run. Without a server (the bridge's <see cref="AdManager.NoServerBackend"/>, or no address
/// in the settings) videos are on from the start.
///
/// The server is not trusted: only https addresses are asked (plain http only to the loopback
/// address, and only when tests allow it), the reply is read as a JSON document tree for its two
/// fields and nothing else, and every fault of the reply leaves the videos off with an error line.
/// </summary>
public sealed class AdBackendManager
{
    public const string InternationalGameId = "200002";
    public const string DomesticGameId = "100175";

    /// <summary>
    /// The settings that hold each edition's server address (absolute, ending in "/"); empty means
    /// no server. They are host settings (<see cref="Global.HostSettingPrefix"/>), kept by the tutorial's wipe.
    /// </summary>
    public const string DomesticAddressSetting = "Host.AdConfigAddress";
    public const string InternationalAddressSetting = "Host.AdConfigAddress.International";

    public const string AddressPattern = "{0}release/config/getAdConfig?gameId={1}&channelId={2}&environment=1";

    private static AdBackendManager? _instance;

    public static AdBackendManager Instance => _instance ??= new AdBackendManager();

    static AdBackendManager() => ResetRegistry.Register(typeof(AdBackendManager), ResetForTests);

    internal static void ResetForTests()
    {
        _instance = null;
        AllowLoopbackHttp = false;
    }

    /// <summary>Tests serve the configuration from a local listener over plain http.</summary>
    internal static bool AllowLoopbackHttp;

    private bool _isInit;
    private bool _started;

    /// <summary>The configuration has been loaded.</summary>
    public bool IsInit => _isInit;

    /// <summary>Rewarded videos are allowed for the rest of the run.</summary>
    public bool IsRewardAdEnabled { get; private set; }

    /// <summary>The configuration request has been sent and its reply not yet handled.</summary>
    public bool IsRequestRunning { get; private set; }

    /// <summary>Called once, when the game starts; a second call is ignored (there is one request a run).</summary>
    public void InitBackend()
    {
        if (_started)
        {
            Log.Warning("InitBackend was called again; the ad configuration is asked for once a run");
            return;
        }
        _started = true;
        var bridge = AdManager.Instance;
        if (bridge == null)
        {
            Log.Error("InitBackend: there is no bridge object; rewarded videos stay off");
            return;
        }
        bool noAddress = GetBaseAddress(bridge.IsInternational).Length == 0;
        bool noServer = bridge.NoServerBackend || noAddress;
        Log.Info("InitBackend:" + (bridge.NoServerBackend ? "True" : "False"));
        if (noServer)
        {
            if (!bridge.NoServerBackend) Log.Info("no ad-configuration address is set: rewarded videos are enabled without a server");
            _isInit = true;
            IsRewardAdEnabled = true;
            return;
        }
        string channelId = bridge.GetChannelId();
        Log.Debug("channelId:" + channelId);
        string gameId = bridge.IsInternational ? InternationalGameId : DomesticGameId;
        Log.Debug("gameId:" + gameId);
        IsRequestRunning = true;
        bridge.GetServerConfig(gameId, channelId, OnConfigReply);
    }

    /// <summary>The reply handler: "" (no reply) leaves the configuration unloaded.</summary>
    internal void OnConfigReply(string reply)
    {
        IsRequestRunning = false;
        ApplyReply(reply, World.HasCurrent ? World.Current.Time.WallClock.LocalHour : DateTime.Now.Hour);
    }

    internal void ApplyReply(string reply, int hour)
    {
        bool wasInit = _isInit, wasEnabled = IsRewardAdEnabled;
        try { ReadReply(reply, hour); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // Valid JSON can still hold no valid text (a lone surrogate escape in a name or a
            // value): such a reply changes nothing.
            _isInit = wasInit;
            IsRewardAdEnabled = wasEnabled;
            Log.Error("the ad-configuration reply cannot be read (" + e.Message + "); rewarded videos stay as they were");
        }
    }

    private void ReadReply(string reply, int hour)
    {
        if (string.IsNullOrEmpty(reply)) return;
        if (reply.Length > AdManager.MaxConfigReplyBytes)
        {
            Log.Error($"the ad-configuration reply of {reply.Length} characters is over the limit; rewarded videos stay off");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(reply.TrimStart('\uFEFF'), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Error("the ad-configuration reply is not JSON: " + e.Message);
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("success", out var success))
            {
                Log.Error("the ad-configuration reply has no \"success\"; rewarded videos stay off");
                return;
            }
            bool? ok = success.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.String when string.Equals(success.GetString(), "true", StringComparison.OrdinalIgnoreCase) => true,
                JsonValueKind.String when string.Equals(success.GetString(), "false", StringComparison.OrdinalIgnoreCase) => false,
                _ => null,
            };
            if (ok == null)
            {
                Log.Error($"the ad-configuration reply's \"success\" is not a boolean ({success.GetRawText()}); rewarded videos stay off");
                return;
            }
            if (ok == false)
            {
                Log.Info("the ad-configuration server answered without success; rewarded videos stay off");
                return;
            }
            _isInit = true;
            if (!TryReadRewardSwitch(root, out int min, out int max, out string why))
            {
                Log.Error("the ad-configuration reply's rewardSwitch " + why + "; rewarded videos stay off");
                IsRewardAdEnabled = false;
                return;
            }
            IsRewardAdEnabled = IsHourInWindow(hour, min, max);
            Log.Debug("max" + max.ToString(CultureInfo.InvariantCulture) + ",IsRewardAdEnabled:" + (IsRewardAdEnabled ? "True" : "False"));
        }
    }

    private static bool TryReadRewardSwitch(JsonElement root, out int min, out int max, out string why)
    {
        min = max = 0;
        if (!TryChild(root, "data", out var data) || !TryChild(data, "adConfig", out var config) || !TryChild(config, "rewardSwitch", out var value))
        {
            why = "is missing";
            return false;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            why = $"is not a text ({value.GetRawText()})";
            return false;
        }
        var parts = value.GetString()!.Split(',');
        if (parts.Length < 2)
        {
            why = $"\"{value.GetString()}\" has no \",\"";
            return false;
        }
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out min)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out max))
        {
            why = $"\"{value.GetString()}\" is not two whole numbers";
            return false;
        }
        why = "";
        return true;
    }

    private static bool TryChild(JsonElement parent, string name, out JsonElement child)
    {
        child = default;
        return parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out child);
    }

    /// <summary>The window rule: videos after hour <paramref name="min"/> up to and including hour <paramref name="max"/>.</summary>
    public static bool IsHourInWindow(int hour, int min, int max) => hour > min && hour <= max;

    /// <summary>The edition's server address from the settings, or "" when none is set.</summary>
    public static string GetBaseAddress(bool international) =>
        Global.Instance.GetStringCache(international ? InternationalAddressSetting : DomesticAddressSetting, "").Trim();

    /// <summary>The request address: each query value is escaped, so a value cannot add or cut parameters.</summary>
    public static string BuildConfigAddress(string baseAddress, string gameId, string channelId)
    {
        if (baseAddress.Length > 0 && !baseAddress.EndsWith('/')) baseAddress += "/";
        return string.Format(CultureInfo.InvariantCulture, AddressPattern, baseAddress,
            Uri.EscapeDataString(gameId ?? ""), Uri.EscapeDataString(channelId ?? ""));
    }

    /// <summary>Whether the configuration may be asked at this address: https only (and loopback http in tests).</summary>
    public static bool IsAcceptedAddress(string address, out string why)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            why = "it is not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            why = "";
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && AllowLoopbackHttp && uri.IsLoopback)
        {
            why = "";
            return true;
        }
        why = "only https addresses are asked";
        return false;
    }
}
