namespace BrenvoSdk;

/// <summary>
/// The host application around the game, as the bridge calls it: methods of the host's
/// current activity by name, with text arguments, synchronous, on the main thread. The host
/// answers rewarded videos later by posting "HandleShowReawrdResult" to <see cref="HostInbox"/>,
/// never by calling into the game directly.
/// </summary>
public interface IHostBridge
{
    /// <summary>A command with one argument: "ShowRewardVideoAd" with the level text, "LoadRewardAd" with "0".</summary>
    void callJava(string command, string argument);

    /// <summary>A yes-or-no query by name ("IsAdRewardReady").</summary>
    bool CallJavaDirect(string query);

    /// <summary>One analytics event as a compact JSON object.</summary>
    void SendAdEvent(string json);

    string GetChannelId();

    int GetVersionCode();

    /// <summary>Whether the developers' debug panel may be shown.</summary>
    bool IsEnableGMTool();
}
