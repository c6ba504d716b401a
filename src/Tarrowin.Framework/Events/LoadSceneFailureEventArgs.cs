/*
 * Carries the asset name, error text and caller's data of a map load that failed. Create takes an
 * object from ReferencePool and overwrites all three properties, and Clear returns them to their
 * defaults.
 */
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>Notice: a map file could not be loaded (missing or unreadable); the message names the reason.</summary>
public sealed class LoadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.LoadSceneFailure;

    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static LoadSceneFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<LoadSceneFailureEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        ErrorMessage = "";
        // Dropping the reference here matters most: a cleared object would otherwise keep the
        // caller's data alive.
        UserData = null;
    }
}
