namespace Tarrowin.Framework.Resources;

/// <param name="duration">Real seconds from the request to the callback.</param>
public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);

public delegate void LoadAssetFailureCallback(string assetName, LoadResourceStatus status, string errorMessage, object? userData);

/// <summary>The callbacks of an asset load; both run at frame step 4.6 of a later frame.</summary>
public sealed class LoadAssetCallbacks(LoadAssetSuccessCallback success, LoadAssetFailureCallback? failure = null)
{
    public LoadAssetSuccessCallback Success { get; } = success ?? throw new ArgumentNullException(nameof(success));
    public LoadAssetFailureCallback? Failure { get; } = failure;
}
