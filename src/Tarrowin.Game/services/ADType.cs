namespace BrenvoSdk;

/// <summary>The rewarded-video placements; the value is reported to analytics as "adPoint".</summary>
public enum ADType
{
    None = 0,
    RichMan = 10001,
    UFO = 10002,
    BigEater = 10003,
    Stage = 10004,
    Copy = 10005,
    MiningBuff = 10006,
    OutLine = 10007,
    CustomerBuff = 10008,
    DropStone = 10009,
    DropCash = 10010,
    LocustSound = 10011,
    LocustSpray = 10012,
    UnlockWeapon = 10013,
    UnlockSkin = 10014,
    Detective = 10015,
    ATM = 10016,
    PlayerStrenger = 10017,
}
