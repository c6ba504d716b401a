using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Resources;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the image loader of the main interface. Textures for art materials are
/// loaded for real (cached by key); UI images and sprite renderers do not exist yet, so the
/// image and sprite requests are only logged, and the lookups of an object's image and
/// sprite renderer answer none until the UI toolkit provides them.
/// </summary>
public static class LoadImageTool
{
    private static readonly Dictionary<string, ImageAsset> Cache = new(StringComparer.Ordinal);

    // Seams the main interface fills in when its images exist (tests fill them too).
    internal static Func<SceneObject, Component?> FindImage = static _ => null;
    internal static Func<SceneObject, Component?> FindSpriteRenderer = static _ => null;
    internal static Func<Component, string> SpriteNameOf = static _ => "";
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
        FindImage = static _ => null;
        FindSpriteRenderer = static _ => null;
        SpriteNameOf = static _ => "";
        ImageRequested = null;
        SpriteRequested = null;
    }
}
