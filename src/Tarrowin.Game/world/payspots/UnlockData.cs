namespace BrenvoGames;

/// <summary>
/// What travels with the pay spot of an unlock point: the point's row, the current level row of
/// what it raises (staff or building level points), the record it belongs to and its kind.
/// </summary>
public sealed class UnlockData
{
    public TBUnlockBase? UnlockBase;
    public DataRowBase? RowBase;
    public LockingData? LockData;
    public UnlockType TypeUnlock;
}
