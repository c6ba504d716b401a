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
#pragma warning disable IDE1006 // fixed name: the host activity's method, as the host names it
    void callJava(string command, string argument);
#pragma warning restore IDE1006

    /// <summary>A yes-or-no query by name ("IsAdRewardReady").</summary>
    bool CallJavaDirect(string query);

    /// <summary>One analytics event as a compact JSON object.</summary>
    void SendAdEvent(string json);

    string GetChannelId();

    int GetVersionCode();

    /// <summary>Whether the developers' debug panel may be shown.</summary>
    bool IsEnableGMTool();
}
