using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the wine vat as the registry and the cutting helper meet it: shown with an action, made again.</summary>
public sealed class WineBucket : Behaviour
{
    [NotSerialized] public WineState state;
    public void PlayAction(string action) { }
    public void ReMake() => state = WineState.WS_NEED_RES;
}

/// <summary>Stand-in for a meat stall as the registry meets it.</summary>
public sealed class MeatShop : Behaviour
{
    public void ShowTradePoint() { }
}

/// <summary>Stand-in for the clone machine as the registry meets it.</summary>
public sealed class CloneMachine : Behaviour
{
    public void ShowStaffs() { }
    public void ShowTradePoint() { }
}
