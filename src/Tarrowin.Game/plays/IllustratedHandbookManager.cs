namespace BrenvoGames;

/// <summary>Stand-in for the collection handbook; it remembers the last tip delay it was asked for.</summary>
public sealed class IllustratedHandbookManager : Singleton<IllustratedHandbookManager>
{
    public float LastShowDelay;

    public void Init() { }
    public void RefreshShowTime(float seconds, bool force) => LastShowDelay = seconds;
    public void UnlockIllustratedHandbookByUnlockType(int unlockType, int id) { }
    public void DalayShow() { }
}
