/*
 * Turns one web reply into a choice between updating the version list and verifying the resources.
 * OnEnter subscribes and sends the request, the two handlers judge the answer, and OnUpdate
 * changes state once the complete flag is set. Each refusal returns with that flag still false, so
 * the procedure does not move on.
 */
using System.Text;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>
/// Asks the version server whether the resource list is outdated. The address is the build
/// information's CheckVersionUrl with the platform name put in; only HTTPS addresses (plain
/// HTTP to a loopback address in tests) are asked. A failed request, an unreadable reply or
/// a reply that asks for a new build stops the start-up with a message.
/// </summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    private bool m_CheckVersionComplete;
    private bool m_NeedUpdateVersion;
    private VersionInfo? m_VersionInfo;
    /// <summary>
    /// Both event subscriptions held as one; starting from None lets the first OnEnter dispose it
    /// like any later one.
    /// </summary>
    private Subscription _answers = Subscription.None;

    public static string GetPlatformPath() => "Android";

    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        m_CheckVersionComplete = false;
        m_NeedUpdateVersion = false;
        m_VersionInfo = null;
        var events = GameEntry.Event;
        // Drops what an earlier entry may have left, so one reply is not handled twice. The new
        // handlers are in place before the request goes out, so its answer cannot be missed.
        _answers.Dispose();
        _answers = Subscription.Of(
            GameEvents.WebRequestSuccess.Subscribe(events, OnWebRequestSuccess),
            GameEvents.WebRequestFailure.Subscribe(events, OnWebRequestFailure));
        // Without build information the address is empty and still has to pass the check below.
        var format = GameEntry.ResourceUpdate?.BuildInfo?.CheckVersionUrl ?? "";
        var url = format.Replace("{0}", GetPlatformPath(), StringComparison.Ordinal);
        if (!ResourceVersionUpdater.IsAllowedAddress(url))
        {
            StartupStop.Stop($"the version-check address '{url}' is refused (HTTPS only)");
            return;
        }
        // Passing this as the user data is how the handlers recognise their own request.
        GameEntry.WebRequest?.AddWebRequest(url, this);
    }

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (!m_CheckVersionComplete) return;
        if (m_NeedUpdateVersion)
        {
            // Not null here, because the complete flag is set only after the reply has parsed.
            var info = m_VersionInfo!;
            fsm.SetData("VersionListLength", info.VersionListLength);
            fsm.SetData("VersionListHashCode", info.VersionListHashCode);
            fsm.SetData("VersionListCompressedLength", info.VersionListCompressedLength);
            fsm.SetData("VersionListCompressedHashCode", info.VersionListCompressedHashCode);
            ChangeState<ProcedureUpdateVersion>(fsm);
        }
        else ChangeState<ProcedureVerifyResources>(fsm);
    }

    protected override void OnLeave(IFsm<ProcedureComponent> fsm, bool isShutdown)
    {
        _answers.Dispose();
        base.OnLeave(fsm, isShutdown);
    }

    private void OnWebRequestSuccess(WebRequestSuccessEventArgs ne)
    {
        // The event also reports requests made elsewhere; those carry other user data and are
        // ignored.
        if (ne.UserData != this) return;
        m_VersionInfo = VersionInfo.Parse(Encoding.UTF8.GetString(ne.GetWebResponseBytes()));
        if (m_VersionInfo == null) { StartupStop.Stop("the version server's reply is not readable"); return; }
        if (m_VersionInfo.ForceUpdateGame) { StartupStop.Stop("this build is too old: a new build of the game is needed"); return; }
        var updater = GameEntry.ResourceUpdate!.Updater;
        // Backslashes become slashes first, and the prefix must be accepted before the check may
        // count as complete.
        if (!updater.SetUpdatePrefixUri(m_VersionInfo.UpdatePrefixUri.Replace('\\', '/')))
        {
            StartupStop.Stop("the version server named a download address that is not HTTPS", logAsError: false);
            return;
        }
        m_CheckVersionComplete = true;
        // The comparison is made here, while OnUpdate, which holds the state machine, acts on it.
        m_NeedUpdateVersion = updater.CheckVersionList(m_VersionInfo.InternalResourceVersion);
    }

    private void OnWebRequestFailure(WebRequestFailureEventArgs ne)
    {
        if (ne.UserData != this) return;
        StartupStop.Stop($"the version check failed: {ne.ErrorMessage}");
    }
}
