namespace BrenvoGames;

/// <summary>
/// The manning state of one post (a kitchen's stove, a register's till, a seat being cleaned):
/// who works there, who stands there charging and for how long, and the handlers the owner
/// wants run when a worker leaves or is displaced. The player takes a post by standing on it
/// for one second; staff start the same charge on arrival. The owner drives the charge each
/// frame and is called back when it succeeds.
/// </summary>
public sealed class ChargedManager
{
    private int chargedAudioId = -1;
    private int audioId = -1;
    public Role? Worker;
    public Role? StayCharged;
    public float StayTimer;
    public Action? ClearWorkHandle;
    public Action? AIWorkBreakHandle;
    public bool WorkerIsOnTheWay;
    public ChargedStatus chargedStatus = ChargedStatus.CS_NONE;

    /// <summary>Whether the post can start a charge: nobody charging and not charging now.</summary>
    public bool StartCharged() => chargedStatus == ChargedStatus.CS_NONE && StayCharged == null;

    public void StartCharged(Role role)
    {
        StayCharged = role;
        WorkerIsOnTheWay = false;
        role.StartCharged();
        StayTimer = 0;
        chargedStatus = ChargedStatus.CS_ING;
        role.ChargedManager = this;
    }

    public bool CanEnterCharged() => chargedStatus == ChargedStatus.CS_NONE && Worker == null && StayCharged == null;

    public bool CanCharged() => chargedStatus == ChargedStatus.CS_ING && StayCharged != null;

    public bool IsCharging() => chargedStatus == ChargedStatus.CS_ING;

    public void UpdateCharged(float t, Action? success)
    {
        if (chargedStatus != ChargedStatus.CS_ING || StayCharged == null) return;
        StayTimer += t;
        if (StayCharged.StayCharged(StayTimer)) SuccessCharged(success);
    }

    public void SuccessCharged(Action? callBack)
    {
        if (Worker != null)
        {
            AIWorkBreakHandle?.Invoke();
            ClearWork();
        }
        Worker = StayCharged;
        chargedStatus = ChargedStatus.CS_NONE;
        StayCharged = null;
        callBack?.Invoke();
    }

    public void StopCharged() => chargedStatus = ChargedStatus.CS_NONE;

    public void ClearWork()
    {
        if (Worker != null)
        {
            Worker.StopCharged();
            Worker.HUD?.SetWorkProgress(false, 0);
            Worker.SetResetEffectState(false);
            Worker.ChargedManager = null;
            Worker = null;
        }
        StopWorkAudio();
    }

    public void ClearWorkStatus(Role? role, Action? callBack)
    {
        callBack?.Invoke();
        ClearWorkHandle?.Invoke();
        if (role != null && role == StayCharged)
        {
            StopChargedAudio();
            role.StopCharged();
            role.ChargedManager = null;
            StayCharged = null;
        }
        if (role != null && role == Worker) ClearWork();
        WorkerIsOnTheWay = false;
        chargedStatus = ChargedStatus.CS_NONE;
    }

    public void PlayWorkAudio(int audioID)
    {
        if (Worker is not Player || audioId != -1) return;
        audioId = SoundVolumeModule.Instance.PlaySound(audioID, SoundVolumeModule.SceneGroup, false, 0);
    }

    /// <summary>Whether a work sound is kept (the player's work sound plays until the work is cleared).</summary>
    public bool HasWorkAudio => audioId != -1;

    public void StopWorkAudio()
    {
        if (audioId != -1) SoundVolumeModule.Instance.StopSound(audioId);
        audioId = -1;
    }

    public void StopChargedAudio()
    {
        if (chargedAudioId != -1) SoundVolumeModule.Instance.StopSound(chargedAudioId);
        chargedAudioId = -1;
    }

    public void PlayChargedAudio() { }
}
