using System.Text.Json;
using System.Text.Json.Nodes;
using Tarrowin.Engine.Assets;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Resources;

/// <summary>
/// Loads assets by their keys ("Assets/GameAssets/..."). Every load is asynchronous: the
/// callbacks come at frame step 4.6 of a later frame, in request order, never inside the
/// call. Keys resolve only inside the data folder; rooted keys and ".." are refused.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent
{
    /// <summary>Set by the base component's editor-resource-mode switch.</summary>
    public ResourceMode ResourceMode => Root.GetComponent<BaseComponent>() is { EditorResourceMode: false } ? ResourceMode.Package : ResourceMode.Editor;

    /// <summary>The resource variant ("en-us", "zh-cn"...); the data set has one variant, so it only records the choice.</summary>
    public string? CurrentVariant { get; private set; }

    public void SetCurrentVariant(string? variant) => CurrentVariant = string.IsNullOrEmpty(variant) ? null : variant;

    /// <summary>Prepares packaged resources; there is nothing to prepare, so the callback just comes on a later frame.</summary>
    public void InitResources(Action initResourcesComplete)
    {
        ArgumentNullException.ThrowIfNull(initResourcesComplete);
        Root.Completions.Add(new ActionCompletion("resource initialisation", initResourcesComplete));
    }

    public bool HasAsset(string assetName) => Root.Setup.Assets?.Exists(assetName) ?? false;

    public void LoadAsset(string assetName, LoadAssetCallbacks callbacks, object? userData = null)
        => LoadAsset(assetName, AssetKind.Auto, 0, callbacks, userData);

    /// <summary>Loads an asset as the given kind; the priority is accepted and not used.</summary>
    public void LoadAsset(string assetName, AssetKind kind, int priority, LoadAssetCallbacks callbacks, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(callbacks);
        float requested = World.Time.RealTimeSinceStart;
        Root.Completions.Add(new ActionCompletion($"asset {assetName}", () => Complete(assetName, kind, callbacks, userData, requested)));
    }

    /// <summary>Assets are plain objects held by their users; there is nothing to release.</summary>
    public void UnloadAsset(object asset) { }

    private void Complete(string assetName, AssetKind kind, LoadAssetCallbacks callbacks, object? userData, float requested)
    {
        object? asset = null;
        LoadResourceStatus status = LoadResourceStatus.NotExist;
        string error;
        var store = Root.Setup.Assets;
        if (store == null) { status = LoadResourceStatus.NotReady; error = "no asset store is configured"; }
        else if (!store.TryResolve(assetName, out _, out var reason)) error = $"bad asset key: {reason}";
        else if (!store.Exists(assetName)) error = "asset not found";
        else
        {
            try { asset = Read(store, assetName, kind == AssetKind.Auto ? KindOf(assetName) : kind); error = ""; }
            catch (Exception e) when (e is AssetException or ObjectFileException or JsonException or FormatException or InvalidOperationException)
            {
                status = LoadResourceStatus.AssetError;
                error = e.Message;
            }
        }
        if (asset != null)
        {
            callbacks.Success(assetName, asset, World.Time.RealTimeSinceStart - requested, userData);
            return;
        }
        if (callbacks.Failure != null) callbacks.Failure(assetName, status, error, userData);
        else Engine.Diagnostics.Log.Error($"asset {assetName} failed to load ({status}): {error}");
    }

    private object Read(AssetStore store, string key, AssetKind kind) => kind switch
    {
        AssetKind.Template => Root.Loader.LoadTemplate(key),
        AssetKind.Text => new TextAsset(key, store.ReadText(key)),
        AssetKind.Json => AssetJson.ParseNode(store.ReadText(key)) ?? throw new InvalidOperationException("the JSON document is empty"),
        AssetKind.Texture => new ImageAsset(key, store.ReadBytes(key), isSprite: false),
        AssetKind.Sprite => new ImageAsset(key, store.ReadBytes(key), isSprite: true),
        AssetKind.Sound => new SoundAsset(key),
        _ => store.ReadBytes(key),
    };

    /// <summary>The kind an asset is read as when the caller does not say.</summary>
    public static AssetKind KindOf(string assetName) => Path.GetExtension(assetName).ToLowerInvariant() switch
    {
        ".json" => AssetKind.Template,
        ".txt" or ".xml" or ".csv" => AssetKind.Text,
        ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
        ".ogg" or ".wav" or ".mp3" => AssetKind.Sound,
        _ => AssetKind.Bytes,
    };
}
