using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the falling-cash play: the main screen pauses it in the mine.</summary>
public sealed class FallCash : Behaviour
{
    public bool Paused { get; private set; }
    public void IsPause(bool pause) => Paused = pause;
}

/// <summary>Stand-in for the fishing farm whose mini-game runs: whether its basket is full, and the view the game blends to.</summary>
public sealed class FishingFarm
{
    public bool Full;
    public VirtualCamera? VirtualCamera;
    public bool IsFull() => Full;
}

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

/// <summary>Stand-in for the record of one drop point, shared by falling cash and the meteorites.</summary>
public sealed class DropCashItem
{
    public SceneObject? Entity;
    public bool IsCanTake;
    public Transform? DropPoint;
    public int TimeID;
    public CurrencyType Currency = CurrencyType.None;
    public int CurrencyCount;

    /// <summary>The label of a meteor's chest or bag: the map's last unlocked point's CashBox for cash, DiamondBox otherwise.</summary>
    public void RefreshItemText(Game? game)
    {
        if (!Entity.IsAlive() || Entity!.Transform.Find("FallMeteoriteTipsNode") == null) return;
        var last = game?.CurrentLockingData?.GetLastUnlockBase();
        var label = Entity.Transform.Find("FallMeteoriteTipsNode/Canvas/Content/Text")?.SceneObject.GetComponent<Tarrowin.Engine.UI.Label>();
        int value = Currency == CurrencyType.Cash ? last?.CashBox ?? 0 : last?.DiamondBox ?? 0;
        CurrencyCount = value;
        if (label != null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
