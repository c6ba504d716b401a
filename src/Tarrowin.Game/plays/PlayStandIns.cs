namespace BrenvoGames;

/// <summary>Stand-in for the sunbathing play: the main screen's skip button ends it.</summary>
public sealed class Sunbathing
{
    public bool Ended;
    public void EnterGameOver(bool skipped) => Ended = true;
}

/// <summary>Stand-in for the fireworks play: its remaining buff time in seconds.</summary>
public sealed class Fireworks
{
    public float CurrentTime;
}

/// <summary>Stand-in for the falling-cash play: the main screen pauses it in the mine.</summary>
public sealed class FallCash
{
    public bool Paused { get; private set; }
    public void IsPause(bool pause) => Paused = pause;
}

/// <summary>Stand-in for the meteorites play: the main screen pauses it in the mine.</summary>
public sealed class FallMeteorite
{
    public bool Paused { get; private set; }
    public void IsPause(bool pause) => Paused = pause;
}

/// <summary>Stand-in for the fishing farm whose mini-game runs: whether its basket is full.</summary>
public sealed class FishingFarm
{
    public bool Full;
    public bool IsFull() => Full;
}

public enum StrengthenState
{
    CanClick = 0,
    Using = 1,
    CoolDown = 2,
}

/// <summary>
/// Stand-in for the customer-boost play: its state and timings. Every state change fires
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

    public void SetState(StrengthenState state)
    {
        StrengthenCurrentState = state;
        if (GameEntry.Event is { } events) EventExtension.Fire(events, CustomEventType.StrengerCustomer, this, []);
    }

    public void EnterBuff() => SetState(StrengthenState.Using);
    public void ExitBuff() => SetState(StrengthenState.CoolDown);
    public void Shut() { }

    /// <summary>No boost runs yet, so no character is sped up or marked.</summary>
    public void AddCustomerEffect(Role role) { }
    public void RemoveCustomerEffect(Role role) { }
}
