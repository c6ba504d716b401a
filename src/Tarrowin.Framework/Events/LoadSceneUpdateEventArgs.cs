using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>
/// Notice: progress of a map load. A map is built in one step, so the scene component sends
/// none; the id exists so that subscribers written for progress work unchanged.
/// </summary>
public sealed class LoadSceneUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.LoadSceneUpdate;

    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static LoadSceneUpdateEventArgs Create(string sceneAssetName, float progress, object? userData)
    {
        var e = ReferencePool.Acquire<LoadSceneUpdateEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.Progress = progress;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        Progress = 0;
        UserData = null;
    }
}
