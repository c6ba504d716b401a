namespace BrenvoGames;

/// <summary>Stand-in for the customers' moods on the loaded map.</summary>
public sealed class EmotionModule : Singleton<EmotionModule>
{
    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }
}
