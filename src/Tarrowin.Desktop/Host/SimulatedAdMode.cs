namespace Tarrowin.Desktop.Host;

/// <summary>How the substitute host answers a rewarded-video request (--ad-mode).</summary>
public enum SimulatedAdMode
{
    /// <summary>Shows the simulated video; the player finishes or closes it.</summary>
    Dialog,
    /// <summary>Answers "AdSuccess" on the next frame, for unattended runs.</summary>
    Success,
    /// <summary>Answers "AdFail" on the next frame, for unattended runs.</summary>
    Fail,
}
