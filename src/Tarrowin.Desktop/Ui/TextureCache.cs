using Raylib_cs;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Desktop.Ui;

/// <summary>
/// Sprite textures by asset key, loaded once with mipmaps. A missing or unreadable image
/// draws as a magenta and grey checker and is logged once.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly AssetStore _store;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private Texture2D _placeholder;

    public TextureCache(AssetStore store) { _store = store; }

    public Texture2D Get(string key)
    {
        if (_textures.TryGetValue(key, out var t)) return t;
        t = Load(key);
        _textures[key] = t;
        return t;
    }

    private Texture2D Load(string key)
    {
        if (_store.TryResolve(key, out var path, out var reason) && File.Exists(path))
        {
            // Raylib's own lines for a picture it cannot read name the file by its full path and
            // say no more than the line below; they are held back while it loads.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Texture2D tex;
            try { tex = Raylib.LoadTexture(path); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                NativeResources.Made(NativeKind.Texture, Graphics.NativeSizes.Texture(tex));
                return tex;
            }
            Log.Warning($"cannot read the image {key}; drawing a placeholder");
        }
        else Log.Warning($"image not found: {key}{(reason.Length > 0 ? $" ({reason})" : "")}; drawing a placeholder");
        return Placeholder();
    }

    private Texture2D Placeholder()
    {
        if (Raylib.IsTextureValid(_placeholder)) return _placeholder;
        var image = Raylib.GenImageChecked(32, 32, 8, 8, new Color(255, 0, 255, 255), new Color(128, 128, 128, 255));
        _placeholder = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_placeholder, TextureFilter.Point);
        NativeResources.Made(NativeKind.Texture, Graphics.NativeSizes.Texture(_placeholder));
        return _placeholder;
    }

    public void Dispose()
    {
        foreach (var (_, t) in _textures) if (t.Id != _placeholder.Id) Unload(t);
        _textures.Clear();
        if (Raylib.IsTextureValid(_placeholder)) Unload(_placeholder);
    }

    private static void Unload(Texture2D t)
    {
        NativeResources.Freed(NativeKind.Texture, Graphics.NativeSizes.Texture(t));
        Raylib.UnloadTexture(t);
    }
}
