using BrenvoGames;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoSdk;

/// <summary>
/// The bridge's partner while no host application is attached (tests, tools): it has no
/// videos and answers every video request with "AdFail" on the next frame, drops analytics,
/// reports no channel and the game's own version, and never allows the debug panel.
/// </summary>
public sealed class DetachedHostBridge(HostInbox inbox) : IHostBridge
{
    public void callJava(string command, string argument)
    {
        if (command is "ShowRewardVideoAd" or "LoadRewardAd")
        {
            Log.Warning($"no host application is attached: the rewarded video ({command}) fails");
            inbox.Post(AdManager.BridgeObjectName, AdManager.ResultMethod, "AdFail|0|no host application");
        }
        else Log.Warning($"no host application is attached: {command}({argument}) is dropped");
    }

    public bool CallJavaDirect(string query) => false;

    public void SendAdEvent(string json) => Log.Debug("analytics without a host: " + json);

    public string GetChannelId() => "";

    public int GetVersionCode() => Global.Instance.Version;

    public bool IsEnableGMTool() => false;
}
