using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Host;

/// <summary>
/// The host application of the desktop build, in the process: rewarded videos are a simulated
/// video overlay (or an immediate answer for unattended runs), analytics are appended to a local
/// file, the channel id comes from the settings and the version code from the build. It opens
/// no port, sends nothing over the network, and its results go into the game only through the
/// bridge's inbox, one frame later at the earliest.
/// </summary>
public sealed class SubstituteHost : IHostBridge
{
    public const string ChannelSetting = "Host.ChannelId";
    public const string DefaultChannel = "Desktop";
    public const string AnalyticsFileName = "analytics.jsonl";

    private readonly World _world;
    private readonly HostInbox _inbox;
    private readonly bool _developerTools;
    private SimulatedVideoOverlay? _overlay;

    public SubstituteHost(World world, SimulatedAdMode mode, string analyticsPath, bool developerTools)
    {
        _world = world;
        _inbox = HostServices.Of(world).Inbox;
        Mode = mode;
        Analytics = new AnalyticsLog(analyticsPath);
        _developerTools = developerTools;
    }

    public SimulatedAdMode Mode { get; }

    public AnalyticsLog Analytics { get; }

    /// <summary>The overlay of the video being shown, or null.</summary>
    public SimulatedVideoOverlay? Overlay => _overlay.IsAlive() ? _overlay : null;

    /// <summary>Puts the substitute host, the desktop haptics and the developer switch into a world.</summary>
    public static SubstituteHost Install(World world, RunOptions options, string saveFolder)
    {
        var host = new SubstituteHost(world, ParseMode(options.AdMode), Path.Combine(saveFolder, AnalyticsFileName), options.DebugTools);
        var services = HostServices.Of(world);
        services.Bridge = host;
        services.Haptics = new DesktopHaptics();
        services.DeveloperTools = options.DebugTools;
        return host;
    }

    public static SimulatedAdMode ParseMode(string? text) => text switch
    {
        "success" => SimulatedAdMode.Success,
        "fail" => SimulatedAdMode.Fail,
        _ => SimulatedAdMode.Dialog,
    };

    public void callJava(string command, string argument)
    {
        switch (command)
        {
            // The simulated videos are always loaded, so a load request is answered like a show.
            case "ShowRewardVideoAd":
            case "LoadRewardAd":
                PlayVideo(argument);
                break;
            default:
                Log.Warning($"the substitute host has no command {command}({argument})");
                break;
        }
    }

    private void PlayVideo(string level)
    {
        switch (Mode)
        {
            case SimulatedAdMode.Success:
                Answer(RewardedVideoResult.Show);
                Answer(RewardedVideoResult.Success + "|0|simulated video watched");
                break;
            case SimulatedAdMode.Fail:
                Answer(RewardedVideoResult.Fail + "|0|the simulated video is set to fail");
                break;
            default:
                if (Overlay != null)
                {
                    Log.Info("a simulated video is already showing; no second one opens");
                    return;
                }
                Log.Info($"showing a simulated rewarded video (level {level})");
                _overlay = SimulatedVideoOverlay.Open(_world, Answer);
                Answer(RewardedVideoResult.Show);
                break;
        }
    }

    private void Answer(string result) => _inbox.Post(AdManager.BridgeObjectName, AdManager.ResultMethod, result);

    public bool CallJavaDirect(string query)
    {
        if (query == "IsAdRewardReady") return true;
        Log.Warning($"the substitute host has no query {query}");
        return false;
    }

    public void SendAdEvent(string json) => Analytics.Append(json);

    public string GetChannelId() => Global.Instance.GetStringCache(ChannelSetting, DefaultChannel);

    public int GetVersionCode() => Global.Instance.Version;

    public bool IsEnableGMTool() => _developerTools;
}
