namespace BrenvoGames;

public enum StrengthenState
{
    CanClick = 0,
    Using = 1,
    CoolDown = 2,
}

/// <summary>
/// Stand-in for the customer boost: no boost speeds up or marks a character yet. It keeps the
/// boost's state and timings that the main screen's button follows; every state change fires
/// <c>StrengerCustomer</c> (162), as the play does.
/// </summary>
public sealed class StrengthenCustomerManager : Singleton<StrengthenCustomerManager>
{
    public bool IsFirst = true;
    public float FlashTime = 5f;
    public float BtnExitTime = 30f;
    public float CoolDownTime = 120f;
    public float Duration = 60f;
    public StrengthenState StrengthenCurrentState { get; private set; } = StrengthenState.CoolDown;

    public void AddCustomerEffect(Role role) { }
    public void RemoveCustomerEffect(Role role) { }

    public void SetState(StrengthenState state)
    {
        StrengthenCurrentState = state;
        GameEvents.StrengerCustomer.Raise(this);
    }

    public void EnterBuff() => SetState(StrengthenState.Using);
    public void ExitBuff() => SetState(StrengthenState.CoolDown);
    public void Shut() { }
}
