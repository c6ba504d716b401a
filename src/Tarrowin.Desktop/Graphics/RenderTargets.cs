using Raylib_cs;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// The GPU side of the world's render textures: one raylib render texture per name in the
/// <see cref="RenderTextureStore"/>, made when a camera first draws into it and unloaded when
/// the store releases it. The UI shows a preview with <see cref="TryGet"/>.
/// </summary>
public sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<string, (RenderTexture Description, RenderTexture2D Target)> _targets = new(StringComparer.Ordinal);
    private readonly List<string> _stale = [];
    private int _storeVersion = -1;

    /// <summary>The window's targets (one window per process).</summary>
    public static RenderTargets? Active { get; internal set; }

    /// <summary>
    /// The pixels a camera drew into the named texture, if it drew any yet. Raylib keeps render
    /// textures bottom-up: draw them with a source rectangle of negative height.
    /// </summary>
    public static bool TryGet(string name, out Texture2D texture)
    {
        texture = default;
        if (Active == null || !Active._targets.TryGetValue(name, out var t)) return false;
        texture = t.Target.Texture;
        return true;
    }

    /// <summary>Drops targets whose texture the store released or replaced.</summary>
    internal void Sync(RenderTextureStore store)
    {
        if (store.Version == _storeVersion) return;
        _storeVersion = store.Version;
        foreach (var (name, t) in _targets)
            if (!store.TryGet(name, out var current) || !ReferenceEquals(current, t.Description)) _stale.Add(name);
        foreach (var name in _stale)
        {
            Unload(_targets[name].Target);
            _targets.Remove(name);
        }
        _stale.Clear();
    }

    /// <summary>The target for a camera's texture name, made at the store's size (or the default size for a name the store lacks).</summary>
    internal RenderTexture2D Get(RenderTextureStore store, string name)
    {
        if (_targets.TryGetValue(name, out var t)) return t.Target;
        if (!store.TryGet(name, out var description))
        {
            description = store.Create(name, RenderTextureStore.DefaultSize, RenderTextureStore.DefaultSize);
            _storeVersion = store.Version;
        }
        var target = Raylib.LoadRenderTexture(description.Width, description.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        NativeResources.Made(NativeKind.RenderTarget, NativeSizes.RenderTarget(target));
        _targets[name] = (description, target);
        return target;
    }

    private static void Unload(RenderTexture2D target)
    {
        NativeResources.Freed(NativeKind.RenderTarget, NativeSizes.RenderTarget(target));
        Raylib.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        foreach (var (_, t) in _targets) Unload(t.Target);
        _targets.Clear();
        if (Active == this) Active = null;
    }
}
