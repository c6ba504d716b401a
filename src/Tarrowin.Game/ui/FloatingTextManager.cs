namespace BrenvoGames;

/// <summary>Stand-in for the rising number labels.</summary>
public sealed class FloatingTextManager : Singleton<FloatingTextManager>
{
    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
}
