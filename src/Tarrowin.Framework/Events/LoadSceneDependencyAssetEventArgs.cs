using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>
/// Notice: a dependency of a map was loaded. Map files carry their templates inline, so the
/// scene component sends none; the id exists for subscribers that expect it.
/// </summary>
public sealed class LoadSceneDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.LoadSceneDependencyAsset;

    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public string DependencyAssetName { get; private set; } = "";
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static LoadSceneDependencyAssetEventArgs Create(string sceneAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        var e = ReferencePool.Acquire<LoadSceneDependencyAssetEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.DependencyAssetName = dependencyAssetName;
        e.LoadedCount = loadedCount;
        e.TotalCount = totalCount;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        DependencyAssetName = "";
        LoadedCount = 0;
        TotalCount = 0;
        UserData = null;
    }
}
