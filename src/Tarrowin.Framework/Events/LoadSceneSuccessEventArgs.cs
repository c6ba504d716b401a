using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>Notice: a map file was loaded; its objects have had their creation callbacks.</summary>
public sealed class LoadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.LoadSceneSuccess;

    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    /// <summary>Real seconds from the request to the load.</summary>
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static LoadSceneSuccessEventArgs Create(string sceneAssetName, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<LoadSceneSuccessEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        Duration = 0;
        UserData = null;
    }
}
