using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>What both notices of an unload carry: the map's asset name and the caller's data.</summary>
public abstract class UnloadSceneEventArgs<TSelf> : GameEventArgs where TSelf : UnloadSceneEventArgs<TSelf>, new()
{
    public string SceneAssetName { get; private set; } = "";
    public object? UserData { get; private set; }

    public static TSelf Create(string sceneAssetName, object? userData)
    {
        var e = ReferencePool.Acquire<TSelf>();
        e.SceneAssetName = sceneAssetName;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        UserData = null;
    }
}

/// <summary>Notice, on a later frame: a map was unloaded (its objects were destroyed inside the unload call).</summary>
public sealed class UnloadSceneSuccessEventArgs : UnloadSceneEventArgs<UnloadSceneSuccessEventArgs>
{
    public static readonly int EventId = FrameworkEventIds.UnloadSceneSuccess;

    public override int Id => EventId;
}

/// <summary>Notice, on a later frame: an unload was asked for a map that is not loaded.</summary>
public sealed class UnloadSceneFailureEventArgs : UnloadSceneEventArgs<UnloadSceneFailureEventArgs>
{
    public static readonly int EventId = FrameworkEventIds.UnloadSceneFailure;

    public override int Id => EventId;
}
