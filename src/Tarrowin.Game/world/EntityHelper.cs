using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the pooled-effect spawner: one-shot effects are not shown yet.</summary>
public static class EntityHelper
{
    public static void ShowSimpleEffect(string effectName, float duration, float speed, Transform? at) { }
}
