using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the pay spots of the offered unlock points; it keeps the map root it was given.</summary>
public sealed class UnLockManager : Singleton<UnLockManager>
{
    public Transform? Root;

    public void Init(Transform? root) => Root = root;
}
