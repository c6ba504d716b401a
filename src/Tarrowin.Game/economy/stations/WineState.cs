namespace BrenvoGames;

/// <summary>An ingredient of a wine vat: the item, how many are held and how many are needed.</summary>
public sealed class WineRes
{
    public int ItemId;
    public int Num;
    public int NeedNum;
}

/// <summary>Where a wine vat is in its round, stored as its number.</summary>
public enum WineState
{
    WS_NONE = 0,
    WS_NEED_RES = 1,
    WS_CLOCK_COUNT = 2,
    WS_GOT_WINE = 3,
    WS_WAIT_MAKING = 4,
    WS_WineOnTable = 5,
}
