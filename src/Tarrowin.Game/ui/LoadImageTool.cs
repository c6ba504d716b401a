using System.Runtime.CompilerServices;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Resources;

namespace BrenvoGames;

/// <summary>
/// Puts pictures of the asset store on screen at run time: UI images, sprites in the world
/// (images on world-space canvases, which the 3D pass draws) and textures for character
/// previews and lettered art materials. Loads finish later through the resource component;
/// every picture loaded is cached for the run under its asset path, so a second request is
/// served at once. Each target remembers the picture it last asked for, and a load that
/// finishes for an older request only fills the cache: a quick day-then-night switch ends on
/// the night icon whichever load arrives last.
/// </summary>
public static class LoadImageTool
{
    // Sprites are asset keys the renderer draws; a key is cached once its file has loaded.
    private static readonly Dictionary<string, string> imgDic = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ImageAsset> textrueDic = new(StringComparer.Ordinal);
    private static ConditionalWeakTable<Component, string> s_lastAsked = new();

    static LoadImageTool() => ResetRegistry.Register(typeof(LoadImageTool), ResetForTests);

    // Seams for targets other than the engine's image (tests fill them).
    internal static Func<SceneObject, Component?> FindImage = DefaultFindImage;
    internal static Func<SceneObject, Component?> FindSpriteRenderer = static _ => null;
    internal static Func<Component, string> SpriteNameOf = DefaultSpriteName;

    private static Component? DefaultFindImage(SceneObject o) => o.GetComponent<Image>();
    private static string DefaultSpriteName(Component c) => c is Image image ? image.SpriteName : "";
    internal static Action<Component, string, bool>? ImageRequested;
    internal static Action<Component, string>? SpriteRequested;

    /// <summary>Number of sprite paths cached (tests).</summary>
    internal static int CachedSpriteCount => imgDic.Count;

    /// <summary>Lettered art exists in an English form for every language but simplified Chinese.</summary>
    private static string ForLanguage(string path) =>
        LanguageTool.IsChinese || !path.Contains("ChineseArtFont/", StringComparison.Ordinal)
            ? path
            : path.Replace("ChineseArtFont", "EnglishArtFont", StringComparison.Ordinal);

    public static void LoadImage(Component image, string path, bool setNativeSize)
    {
        var key = AssetUtility.GetUIAtlas(ForLanguage(path));
        ImageRequested?.Invoke(image, key, setNativeSize);
        if (image is not Image) return;
        Request(image, key, AssetKind.Sprite, setNativeSize);
    }

    /// <summary>The same for a sprite in the world: an image on a world-space canvas.</summary>
    public static void LoadSprite(Component spriteRenderer, string path)
    {
        var key = AssetUtility.GetUIAtlas(ForLanguage(path));
        SpriteRequested?.Invoke(spriteRenderer, key);
        if (spriteRenderer is not Image) return;
        Request(spriteRenderer, key, AssetKind.Auto, false);
    }

    private static void Request(Component target, string key, AssetKind kind, bool setNativeSize)
    {
        s_lastAsked.AddOrUpdate(target, key);
        if (imgDic.TryGetValue(key, out var sprite))
        {
            Show(target, sprite, setNativeSize);
            return;
        }
        var resource = GameEntry.Resource;
        if (resource == null) return;
        resource.LoadAsset(key, kind, 0, new LoadAssetCallbacks(
            (name, asset, _, _) => Loaded(target, name, asset, setNativeSize),
            (name, _, error, _) => Log.Error($"cannot load the picture {name}: {error}")));
    }

    private static void Loaded(Component target, string key, object asset, bool setNativeSize)
    {
        // A target gone before its picture arrived takes nothing and caches nothing.
        if (!target.IsAlive() || asset is not ImageAsset image) return;
        imgDic[key] = image.AssetName;
        if (s_lastAsked.TryGetValue(target, out var asked) && asked == key) Show(target, image.AssetName, setNativeSize);
    }

    private static void Show(Component target, string sprite, bool setNativeSize)
    {
        if (target is not Image ui || !ui.IsAlive()) return;
        ui.Sprite = sprite;
        if (setNativeSize) ui.SetNativeSize();
    }

    /// <summary>Loads a character texture ("Character/" + path under the texture folder) and hands it over.</summary>
    public static void LoadTexture(string path, Action<ImageAsset>? callBack) =>
        LoadTextureAt(AssetUtility.GetTexture("Character/" + path), callBack);

    /// <summary>Loads a texture from the texture folder and hands it over (at once when cached); a failure is logged and not handed over.</summary>
    public static void LoadTextureForArtMat(string path, Action<ImageAsset>? callBack) =>
        LoadTextureAt(AssetUtility.GetTexture(ForLanguage(path)), callBack);

    private static void LoadTextureAt(string key, Action<ImageAsset>? callBack)
    {
        if (textrueDic.TryGetValue(key, out var cached))
        {
            callBack?.Invoke(cached);
            return;
        }
        var resource = GameEntry.Resource;
        if (resource == null) return;
        resource.LoadAsset(key, AssetKind.Texture, 0, new LoadAssetCallbacks(
            (name, asset, _, _) =>
            {
                if (asset is not ImageAsset image) return;
                textrueDic[name] = image;
                callBack?.Invoke(image);
            },
            (name, _, error, _) => Log.Error($"cannot load the texture {name}: {error}")));
    }

    internal static void ResetForTests()
    {
        imgDic.Clear();
        textrueDic.Clear();
        s_lastAsked = new ConditionalWeakTable<Component, string>();
        FindImage = DefaultFindImage;
        FindSpriteRenderer = static _ => null;
        SpriteNameOf = DefaultSpriteName;
        ImageRequested = null;
        SpriteRequested = null;
    }
}
