using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>Notice, on a later frame: a map was unloaded (its objects were destroyed inside the unload call).</summary>
public sealed class UnloadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.UnloadSceneSuccess;

    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public object? UserData { get; private set; }

    public static UnloadSceneSuccessEventArgs Create(string sceneAssetName, object? userData)
    {
        var e = ReferencePool.Acquire<UnloadSceneSuccessEventArgs>();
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
