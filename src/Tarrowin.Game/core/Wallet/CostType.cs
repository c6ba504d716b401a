namespace BrenvoGames;

/// <summary>The reason of a wallet change; NONE and 20001 to 20004 are never reported to the host.</summary>
public enum CostType
{
    NONE = 0,
    CT_UNLOCKWORKER = 20001,
    CT_WORKERLEVELUP = 20002,
    CT_UNLOCKBUILDING = 20003,
    CT_BUILDINGLEVELUP = 20004,
    CT_BUYSKIN = 20005,
    CT_MINEUP = 20006,
    CT_MINESTOVEUP = 20007,
    CT_BUYWEAPON = 20008,
    /// <summary>Meat bought at a meat stall.</summary>
    CT_BUYMEAT = 20009,
    /// <summary>Wine sold at the wine vat.</summary>
    CT_SELLWINE = 20010,
    GAD_VIDEO = 10001,
    GAD_RICHMAN = 10002,
    GAD_THIEF = 10003,
    GAD_DETECTIVE = 10004,
    GAD_OUTLINE = 10006,
    GAD_NEWSCENE = 10007,
    GAD_STAGE = 10009,
    GAD_BIGEAT = 10010,
    GAD_MINESTOVE = 10010,
    GAD_FALLCASH = 10011,
    GAD_FALLSTONE = 10012,
    GAD_ATM = 10013,
    GAD_MOUNTAIN = 10015,
}
