namespace BrenvoGames;

/// <summary>Stand-in for the collection handbook; it remembers the last tip delay it was asked for.</summary>
public sealed class IllustratedHandbookManager : Singleton<IllustratedHandbookManager>
{
    public float LastShowDelay;

    /// <summary>The handbook button is available (stored for all maps).</summary>
    public bool IsUnlockIllustratedHandbook
    {
        get => Global.Instance.GetBoolCache("Player.UnlockIllustratedHandbook", false);
        set => Global.Instance.SetBoolCache("Player.UnlockIllustratedHandbook", value);
    }

    public void Init() { }
    public void RefreshShowTime(float seconds, bool force) => LastShowDelay = seconds;
    public void UnlockIllustratedHandbookByUnlockType(int unlockType, int id) { }
    public void DalayShow() { }
}
