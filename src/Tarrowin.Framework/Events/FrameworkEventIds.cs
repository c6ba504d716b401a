namespace Tarrowin.Framework.Events;

/// <summary>
/// Ids of the framework's own notices. The game's events use ids from 100 up (a few dozen);
/// these stay far above that range so the two can never collide.
/// </summary>
public static class FrameworkEventIds
{
    public const int LoadDataTableSuccess = 10001;
    public const int LoadDataTableFailure = 10002;
    public const int LoadSceneSuccess = 10011;
    public const int LoadSceneFailure = 10012;
    public const int LoadSceneUpdate = 10013;
    public const int LoadSceneDependencyAsset = 10014;
    public const int UnloadSceneSuccess = 10015;
    public const int UnloadSceneFailure = 10016;
    public const int WebRequestSuccess = 10021;
    public const int WebRequestFailure = 10022;
}
