using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Resources;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the image loader of the main interface. UI images get the picture's key at
/// once when the picture exists (the renderer reads it); textures for art materials are loaded
/// through the asset-loading component and cached by key. Sprite renderers do not exist yet,
/// so sprite requests are only logged.
/// </summary>
public static class LoadImageTool
{
    private static readonly Dictionary<string, ImageAsset> Cache = new(StringComparer.Ordinal);

    static LoadImageTool() => ResetRegistry.Register(typeof(LoadImageTool), ResetForTests);

    // Seams the main interface fills in when its images exist (tests fill them too).
    internal static Func<SceneObject, Component?> FindImage = DefaultFindImage;
    internal static Func<SceneObject, Component?> FindSpriteRenderer = static _ => null;
    internal static Func<Component, string> SpriteNameOf = DefaultSpriteName;

    private static Component? DefaultFindImage(SceneObject o) => o.GetComponent<Image>();
    private static string DefaultSpriteName(Component c) => c is Image image ? image.SpriteName : "";
    internal static Action<Component, string, bool>? ImageRequested;
    internal static Action<Component, string>? SpriteRequested;

    /// <summary>Lettered art exists in an English form for every language but simplified Chinese.</summary>
    private static string ForLanguage(string path) =>
        LanguageTool.IsChinese ? path : path.Replace("ChineseArtFont/", "EnglishArtFont/", StringComparison.Ordinal);

    public static void LoadImage(Component image, string path, bool setNativeSize)
    {
        var key = AssetUtility.GetUIAtlas(ForLanguage(path));
        Log.Debug($"image {key} asked for {image.SceneObject.Name}");
        ImageRequested?.Invoke(image, key, setNativeSize);
        if (image is not Image ui) return;
        if (GameEntry.Resource?.HasAsset(key) != true)
        {
            Log.Error($"cannot load the image {key}: asset not found");
            return;
        }
        ui.Sprite = key;
        if (setNativeSize) ui.SetNativeSize();
    }

    public static void LoadSprite(Component spriteRenderer, string path)
    {
        var key = AssetUtility.GetUIAtlas(ForLanguage(path));
        Log.Debug($"sprite {key} asked for {spriteRenderer.SceneObject.Name}");
        SpriteRequested?.Invoke(spriteRenderer, key);
    }

    /// <summary>Loads a texture from the texture folder and hands it over (at once when cached); a failure is logged and not handed over.</summary>
    public static void LoadTextureForArtMat(string path, Action<ImageAsset> callBack)
    {
        var key = AssetUtility.GetTexture(ForLanguage(path));
        if (Cache.TryGetValue(key, out var cached)) { callBack(cached); return; }
        var resource = GameEntry.Resource;
        if (resource == null) return;
        resource.LoadAsset(key, AssetKind.Texture, 0, new LoadAssetCallbacks(
            (name, asset, _, _) =>
            {
                if (asset is not ImageAsset image) return;
                Cache[name] = image;
                callBack(image);
            },
            (name, _, error, _) => Log.Error($"cannot load the texture {name}: {error}")));
    }

    internal static void ResetForTests()
    {
        Cache.Clear();
        FindImage = DefaultFindImage;
        FindSpriteRenderer = static _ => null;
        SpriteNameOf = DefaultSpriteName;
        ImageRequested = null;
        SpriteRequested = null;
    }
}
